namespace Keysmith.Engine.Platform;

/// <summary>Finds the folder that holds the player's settings, log and analytics.</summary>
public static class DataFolder
{
    /// <summary>
    /// Returns the full path of the data folder, creating it: <paramref name="overrideDir"/> when given,
    /// otherwise the per-user data folder of the operating system.
    /// </summary>
    /// <exception cref="InvalidOperationException">No home folder is known and no override was given.</exception>
    /// <exception cref="IOException">The folder cannot be created.</exception>
    public static string Resolve(string? overrideDir)
    {
        string folder = Locate(overrideDir, HostSystems.Current, Environment.GetEnvironmentVariable, Environment.GetFolderPath);
        Directory.CreateDirectory(folder);
        return folder;
    }

    internal static string Locate(
        string? overrideDir,
        HostSystem system,
        Func<string, string?> environment,
        Func<Environment.SpecialFolder, string?> specialFolder)
    {
        if (!string.IsNullOrWhiteSpace(overrideDir))
            return Path.GetFullPath(overrideDir);

        switch (system)
        {
            case HostSystem.Windows:
                string? local = environment("LOCALAPPDATA");
                if (string.IsNullOrEmpty(local))
                    local = specialFolder(Environment.SpecialFolder.LocalApplicationData);
                return Path.Combine(Required(local, "%LOCALAPPDATA%"), "Keysmith");
            case HostSystem.MacOS:
                return Path.Combine(Home(specialFolder), "Library", "Application Support", "Keysmith");
            default:
                // The XDG rules say a relative XDG_DATA_HOME is invalid and must be ignored.
                string? xdg = environment("XDG_DATA_HOME");
                if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg))
                    return Path.Combine(xdg, "keysmith");
                return Path.Combine(Home(specialFolder), ".local", "share", "keysmith");
        }
    }

    static string Home(Func<Environment.SpecialFolder, string?> specialFolder) =>
        Required(specialFolder(Environment.SpecialFolder.UserProfile), "the home folder");

    // Without this an unset home would quietly put the player's data under the working directory.
    static string Required([System.Diagnostics.CodeAnalysis.NotNull] string? folder, string what)
    {
        if (string.IsNullOrEmpty(folder))
            throw new InvalidOperationException($"cannot find {what} for the game's data; give a data folder explicitly");
        return folder;
    }
}
