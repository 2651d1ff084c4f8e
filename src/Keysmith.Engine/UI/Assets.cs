namespace Keysmith.Engine;

/// <summary>Finds the shipped asset folder: next to the build output, or up the tree when run from a source checkout.</summary>
public static class Assets
{
    static string? s_root;

    /// <summary>The folder holding "fonts" and the other shipped files.</summary>
    public static string Root => s_root ??= FindRoot();

    /// <summary>The full path of a shipped file, such as "fonts/Quicksand-Bold.ttf".</summary>
    public static string Path(string relative) => System.IO.Path.Combine(Root, relative);

    static string FindRoot()
    {
        var beside = System.IO.Path.Combine(AppContext.BaseDirectory, "assets");
        if (Directory.Exists(System.IO.Path.Combine(beside, "fonts"))) return beside;
        // Tools and tests started from elsewhere: walk up to the checkout's asset folder.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var candidate = System.IO.Path.Combine(dir.FullName, "assets");
            if (Directory.Exists(System.IO.Path.Combine(candidate, "fonts"))) return candidate;
        }
        return beside;
    }
}
