using System.Runtime.InteropServices;

namespace Keysmith.Desktop;

/// <summary>
/// Decides, before any windowing code runs, whether a window could be opened at all. GLFW on a
/// Linux box without a reachable display fails deep inside native code (sometimes fatally), so
/// on Linux we first connect to the X server ourselves.
/// </summary>
public static class DisplayProbe
{
    public const string NoDisplayMessage = "keysmith: no display available; run with --headless to play without a window";

    public static bool HasDisplay()
    {
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS())
            return true;
        return HasDisplay(Environment.GetEnvironmentVariable, alwaysHasDesktop: false) && CanConnectX11();
    }

    /// <summary>Whether the environment names a display at all.</summary>
    /// <param name="getEnv">Reads an environment variable (null when unset).</param>
    /// <param name="alwaysHasDesktop">Windows and macOS always have a window server for a logged-in user.</param>
    public static bool HasDisplay(Func<string, string> getEnv, bool alwaysHasDesktop)
    {
        if (alwaysHasDesktop)
            return true;
        // The window library talks X11; Wayland desktops provide it through XWayland, which sets DISPLAY.
        return !string.IsNullOrWhiteSpace(getEnv("DISPLAY"));
    }

    private static bool CanConnectX11()
    {
        try
        {
            if (!NativeLibrary.TryLoad("libX11.so.6", out IntPtr lib))
                return false;
            var open = Marshal.GetDelegateForFunctionPointer<XOpenDisplay>(NativeLibrary.GetExport(lib, "XOpenDisplay"));
            var close = Marshal.GetDelegateForFunctionPointer<XCloseDisplay>(NativeLibrary.GetExport(lib, "XCloseDisplay"));
            // libX11 stays loaded: GLFW loads it again a moment later anyway.
            IntPtr display = open(IntPtr.Zero);
            if (display == IntPtr.Zero)
                return false;
            close(display);
            return true;
        }
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException or BadImageFormatException)
        {
            return false;
        }
    }

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate IntPtr XOpenDisplay(IntPtr name);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate int XCloseDisplay(IntPtr display);
}
