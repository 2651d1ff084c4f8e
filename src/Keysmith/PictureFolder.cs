using System.Globalization;

namespace Keysmith.Desktop;

/// <summary>Where saved pictures of the keyboard go: the player's pictures folder, under Keysmith.</summary>
public static class PictureFolder
{
    public const string SubFolder = "Keysmith";

    /// <summary>$XDG_PICTURES_DIR when it is an absolute path, else ~/Pictures; with Keysmith under it.</summary>
    public static string Resolve(Func<string, string> environment = null)
    {
        environment ??= Environment.GetEnvironmentVariable;
        string pictures = environment("XDG_PICTURES_DIR");
        if (string.IsNullOrWhiteSpace(pictures) || !Path.IsPathRooted(pictures))
        {
            string home = environment("HOME");
            if (string.IsNullOrWhiteSpace(home)) home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
            pictures = Path.Combine(home, "Pictures");
        }
        return Path.Combine(pictures, SubFolder);
    }

    /// <summary>A new file name in the folder, named by the local time; never one that exists.</summary>
    public static string NewPicturePath(string folder, DateTime now)
    {
        string stem = "keysmith-" + now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        string path = Path.Combine(folder, stem + ".png");
        for (int n = 2; File.Exists(path); n++)
            path = Path.Combine(folder, $"{stem}-{n.ToString(CultureInfo.InvariantCulture)}.png");
        return path;
    }
}
