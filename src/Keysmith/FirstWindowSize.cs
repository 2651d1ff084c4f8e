namespace Keysmith.Desktop;

/// <summary>
/// The size a window opens at when nothing was asked for and nothing was stored: landscape 16:9, about
/// four fifths of the screen's height, so it fits comfortably beside a task bar and never past the screen.
/// </summary>
public static class FirstWindowSize
{
    /// <summary>Share of the screen's height the window takes.</summary>
    public const float HeightShare = 0.8f;
    /// <summary>Share of the screen's width it may take at most (a portrait or very narrow screen).</summary>
    public const float WidthShare = 0.9f;

    /// <summary>The size for a screen of the given pixels; the default size when the screen is unknown (zero or less).</summary>
    public static (int Width, int Height) For(int screenWidth, int screenHeight)
    {
        if (screenWidth < CommandLine.MinSide || screenHeight < CommandLine.MinSide)
            return (HostOptions.DefaultWidth, HostOptions.DefaultHeight);
        int h = (int)(screenHeight * HeightShare);
        int w = h * 16 / 9;
        int widest = (int)(screenWidth * WidthShare);
        if (w > widest)
        {
            w = widest;
            h = w * 9 / 16;
        }
        return (Math.Clamp(w, CommandLine.MinSide, CommandLine.MaxSide), Math.Clamp(h, CommandLine.MinSide, CommandLine.MaxSide));
    }
}
