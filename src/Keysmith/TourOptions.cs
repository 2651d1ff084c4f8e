namespace Keysmith.Desktop;

/// <summary>What --tour implies for the rest of the run: the auto-player, a steady step, and a data folder of its own.</summary>
internal static class TourOptions
{
    /// <summary>One picture's worth of play at 60 frames a second, whatever the window manages.</summary>
    public const double Step = 1.0 / 60.0;

    /// <summary>
    /// The tour's options; <paramref name="ownData"/> is the temporary data folder made for it (null
    /// when not touring or when --data-dir was given), so no player's progress is read or changed.
    /// </summary>
    public static HostOptions Apply(HostOptions options, out string ownData)
    {
        ownData = null;
        if (options.TourDir is null) return options;
        if (options.DataDir is null)
        {
            ownData = Path.Combine(Path.GetTempPath(), "keysmith-tour-" + Guid.NewGuid().ToString("N"));
            options = options with { DataDir = ownData };
        }
        // A fixed step keeps every stage's timing the game's own, however slowly the window draws.
        return options with { Autoplay = true, FixedDt = options.FixedDt ?? Step };
    }

    /// <summary>Removes the temporary data folder; a folder that will not go is left for the system to clear.</summary>
    public static void Forget(string ownData)
    {
        if (ownData is null) return;
        try
        {
            if (Directory.Exists(ownData)) Directory.Delete(ownData, recursive: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }
}
