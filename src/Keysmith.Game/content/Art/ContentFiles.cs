namespace Keysmith.Content.Art;

/// <summary>
/// Finds shipped files under assets/: next to the build first, else in an assets folder of a parent
/// directory (running from the repository during development).
/// </summary>
internal static class ContentFiles
{
    public static string Find(string relative)
    {
        var direct = Path.Combine(AppContext.BaseDirectory, "assets", relative);
        if (File.Exists(direct)) return direct;
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "assets", relative);
            if (File.Exists(candidate)) return candidate;
        }
        throw new FileNotFoundException("shipped file not found: assets/" + relative);
    }
}
