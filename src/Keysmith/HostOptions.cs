namespace Keysmith.Desktop;

/// <summary>What the player (or a script) asked for on the command line.</summary>
public sealed record HostOptions
{
    // Landscape where the screen is unknown; a window sizes itself to its screen (FirstWindowSize).
    public const int DefaultWidth = 1280;
    public const int DefaultHeight = 720;

    /// <summary>Where settings and the log live; null lets the game pick its usual place.</summary>
    public string DataDir { get; init; }

    /// <summary>Quit cleanly after this many frames; null runs until the window closes.</summary>
    public int? Frames { get; init; }

    /// <summary>PNG written from the last drawn frame when quitting; null for none.</summary>
    public string ScreenshotPath { get; init; }

    public bool Headless { get; init; }

    /// <summary>Seconds per frame instead of the wall clock; null steps with the clock.</summary>
    public double? FixedDt { get; init; }

    public int Width { get; init; } = DefaultWidth;
    /// <summary>True when --size was given: it then wins over the size the window had last time.</summary>
    public bool SizeGiven { get; init; }
    public int Height { get; init; } = DefaultHeight;
    /// <summary>
    /// True for a player's start without --size: a window with no stored size then opens landscape at a
    /// size fitted to its screen (<see cref="FirstWindowSize"/>) rather than at Width x Height.
    /// </summary>
    public bool FitFirstWindow { get; init; }

    public bool Autoplay { get; init; }

    /// <summary>Folder for the stage tour's pictures; null when not touring.</summary>
    public string TourDir { get; init; }

    /// <summary>Also log what drawing costs (draw calls, uploads) now and then.</summary>
    public bool Verbose { get; init; }
}
