using System.Numerics;
using Keysmith.Engine.Storage;
using Raylib_cs;

namespace Keysmith.Desktop;

/// <summary>The window's desktop manners: fullscreen on request, and its size, place and fullscreen kept for next time.</summary>
internal sealed class DesktopWindow(HostLog log, IStoredSettings settings)
{
    // The windowed size and place, kept while fullscreen so leaving it (or the next start) goes back there.
    private int _x, _y, _width, _height;
    private bool _known;

    public bool Fullscreen => Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);

    /// <summary>Puts the window where it was last time, within what the monitors now show.</summary>
    public void Restore(WindowPlacement stored, int width, int height)
    {
        var monitors = new List<MonitorArea>();
        for (int i = 0; i < Raylib.GetMonitorCount(); i++)
        {
            Vector2 at = Raylib.GetMonitorPosition(i);
            monitors.Add(new MonitorArea((int)at.X, (int)at.Y, Raylib.GetMonitorWidth(i), Raylib.GetMonitorHeight(i)));
        }
        var (w, h, position) = stored.FitTo(monitors, width, height);
        if (w != Raylib.GetScreenWidth() || h != Raylib.GetScreenHeight())
            Raylib.SetWindowSize(w, h);
        if (position is { } p)
            Raylib.SetWindowPosition(p.X, p.Y);
        else
            log.Info("window: the stored window place is off every screen; opening it centred");
        if (stored.Fullscreen)
            ToggleFullscreen();
    }

    /// <summary>Sizes a first-time window to the screen it opened on (landscape), centred there.</summary>
    public void OpenLandscape()
    {
        int monitor = Raylib.GetCurrentMonitor();
        int sw = Raylib.GetMonitorWidth(monitor), sh = Raylib.GetMonitorHeight(monitor);
        var (w, h) = FirstWindowSize.For(sw, sh);
        if (w != Raylib.GetScreenWidth() || h != Raylib.GetScreenHeight())
            Raylib.SetWindowSize(w, h);
        if (sw >= w && sh >= h)
        {
            Vector2 at = Raylib.GetMonitorPosition(monitor);
            Raylib.SetWindowPosition((int)at.X + (sw - w) / 2, (int)at.Y + (sh - h) / 2);
        }
    }

    public void ToggleFullscreen()
    {
        if (!Fullscreen)
            Capture();
        Raylib.ToggleBorderlessWindowed();
    }

    /// <summary>Stores the window as it is now (its windowed place when fullscreen).</summary>
    public void Remember()
    {
        if (settings == null)
            return;
        bool full = Fullscreen;
        if (!full)
            Capture();
        if (!_known)
            return;
        new WindowPlacement(_x, _y, _width, _height, full).Store(settings);
    }

    private void Capture()
    {
        Vector2 at = Raylib.GetWindowPosition();
        (_x, _y, _width, _height) = ((int)at.X, (int)at.Y, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        _known = _width > 0 && _height > 0;
    }
}
