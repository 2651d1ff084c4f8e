namespace Keysmith.UI;

/// <summary>What the pause menu's About panel says: the version, where the player's data is, and what we ship under whose licence.</summary>
public static class AboutText
{
    /// <summary>Every third-party part in a release and its licence; the full texts are in THIRD-PARTY-NOTICES.txt beside the game.</summary>
    public static readonly (string Part, string Licence)[] Shipped =
    {
        ("Raylib", "zlib"),
        ("Raylib-cs", "zlib"),
        ("Jitter2", "MIT"),
        ("SQLite", "public domain"),
        ("Microsoft.Data.Sqlite", "MIT"),
        ("SQLitePCLRaw", "Apache 2.0"),
        ("StbImageSharp", "public domain / MIT"),
        ("StbImageWriteSharp", "public domain / MIT"),
        ("StbTrueTypeSharp", "public domain / MIT"),
        ("DejaVu fonts", "Bitstream Vera licence"),
        ("Quicksand font", "SIL OFL 1.1"),
        (".NET runtime", "MIT"),
    };

    public static string Compose(string versionLine, string dataFolder)
    {
        var sb = new System.Text.StringBuilder();
        sb.Append(versionLine).Append('\n');
        sb.Append("Data folder: ").Append(string.IsNullOrEmpty(dataFolder) ? "(not kept on disk)" : dataFolder).Append("\n\n");
        foreach (var (part, licence) in Shipped)
            sb.Append(part).Append(" - ").Append(licence).Append('\n');
        sb.Append("\nFull texts: THIRD-PARTY-NOTICES.txt");
        return sb.ToString();
    }
}
