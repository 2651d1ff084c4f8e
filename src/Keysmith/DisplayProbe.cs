namespace Keysmith.Desktop;

/// <summary>
/// Decides, before any native windowing code runs, whether a window could be opened at all.
/// Without this, GLFW on a bare Linux box fails deep inside native code with messages a player
/// cannot act on.
/// </summary>
public static class DisplayProbe
{
    public const string NoDisplayMessage = "keysmith: no display available; run with --headless to play without a window";

    public static bool HasDisplay() =>
        HasDisplay(Environment.GetEnvironmentVariable, OperatingSystem.IsWindows() || OperatingSystem.IsMacOS());

    /// <param name="getEnv">Reads an environment variable (null when unset).</param>
    /// <param name="alwaysHasDesktop">Windows and macOS always have a window server for a logged-in user.</param>
    public static bool HasDisplay(Func<string, string> getEnv, bool alwaysHasDesktop)
    {
        if (alwaysHasDesktop)
            return true;
        return !string.IsNullOrWhiteSpace(getEnv("DISPLAY")) || !string.IsNullOrWhiteSpace(getEnv("WAYLAND_DISPLAY"));
    }
}
