using Keysmith.Engine.Storage;

namespace Keysmith.Desktop;

/// <summary>A monitor's area on the desktop, in screen pixels.</summary>
public readonly record struct MonitorArea(int X, int Y, int Width, int Height);

/// <summary>
/// Where the window was when the game last closed: size, position and fullscreen, kept in the stored
/// settings. Read back only within safe bounds: a monitor that has gone, a size larger than any
/// screen or values edited by hand never open the window off-screen or unusable.
/// </summary>
public readonly record struct WindowPlacement(int X, int Y, int Width, int Height, bool Fullscreen)
{
    public const string XKey = "WindowX", YKey = "WindowY", WidthKey = "WindowWidth", HeightKey = "WindowHeight";
    public const string FullscreenKey = "Fullscreen";

    /// <summary>How much of the window (its top strip, where it is grabbed) must lie on a monitor.</summary>
    public const int MinVisible = 64;

    /// <summary>
    /// The stored placement, or null when none was stored or its size is no window's (0, negative, not a
    /// whole number): the window then opens at its default size, and the next close stores a good one.
    /// </summary>
    public static WindowPlacement? Read(IStoredSettings settings, Keysmith.Engine.Diagnostics.ILog log = null)
    {
        if (settings == null || !settings.HasKey(WidthKey) || !settings.HasKey(HeightKey)) return null;
        // A value stored as text or a fraction reads as the default, which no side can have.
        int width = settings.GetInt(WidthKey, int.MinValue), height = settings.GetInt(HeightKey, int.MinValue);
        if (width < CommandLine.MinSide || height < CommandLine.MinSide)
        {
            log?.Info($"window: the stored window size {Shown(settings, WidthKey)} x {Shown(settings, HeightKey)} is not usable; opening at the default size");
            return null;
        }
        return new WindowPlacement(settings.GetInt(XKey, int.MinValue), settings.GetInt(YKey, int.MinValue),
            width, height, settings.GetInt(FullscreenKey) != 0);
    }

    static string Shown(IStoredSettings settings, string key)
    {
        int value = settings.GetInt(key, int.MinValue);
        return value != int.MinValue ? value.ToString(System.Globalization.CultureInfo.InvariantCulture)
            : "'" + new string(settings.GetString(key, "?").Take(40).Select(c => char.IsControl(c) ? '?' : c).ToArray()) + "'";
    }

    public void Store(IStoredSettings settings)
    {
        settings.SetInt(XKey, X);
        settings.SetInt(YKey, Y);
        settings.SetInt(WidthKey, Width);
        settings.SetInt(HeightKey, Height);
        settings.SetInt(FullscreenKey, Fullscreen ? 1 : 0);
        settings.Save();
    }

    /// <summary>
    /// The size clamped to what the largest monitor holds (and the game's smallest side), and the position
    /// kept when enough of the window shows on some monitor; otherwise null, for the window system to centre it.
    /// </summary>
    public (int Width, int Height, (int X, int Y)? Position) FitTo(IReadOnlyList<MonitorArea> monitors, int fallbackWidth, int fallbackHeight)
    {
        int maxW = CommandLine.MaxSide, maxH = CommandLine.MaxSide;
        if (monitors.Count > 0)
        {
            maxW = Math.Clamp(monitors.Max(m => m.Width), CommandLine.MinSide, CommandLine.MaxSide);
            maxH = Math.Clamp(monitors.Max(m => m.Height), CommandLine.MinSide, CommandLine.MaxSide);
        }
        bool sane = Width >= CommandLine.MinSide && Height >= CommandLine.MinSide;
        int w = Math.Clamp(sane ? Width : fallbackWidth, CommandLine.MinSide, maxW);
        int h = Math.Clamp(sane ? Height : fallbackHeight, CommandLine.MinSide, maxH);

        foreach (MonitorArea m in monitors)
        {
            // The top strip must overlap the monitor by at least MinVisible pixels each way.
            long left = Math.Max((long)X, m.X), right = Math.Min((long)X + w, (long)m.X + m.Width);
            bool topOn = Y >= m.Y && Y <= (long)m.Y + m.Height - MinVisible;
            if (topOn && right - left >= MinVisible)
                return (w, h, (X, Y));
        }
        return (w, h, null);
    }
}
