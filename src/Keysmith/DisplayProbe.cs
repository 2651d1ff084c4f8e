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
    public const string NoOpenGlMessage = "keysmith: OpenGL is not available on this display (the X server has no GLX); run with --headless to play without a window";

    /// <summary>A window and its OpenGL context could be opened.</summary>
    public static bool HasDisplay() => Problem() == null;

    /// <summary>Null when a window can be opened; otherwise the line that tells the player why not.</summary>
    public static string Problem()
    {
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS())
            return null;
        if (!HasDisplay(Environment.GetEnvironmentVariable, alwaysHasDesktop: false))
            return NoDisplayMessage;
        return ProbeX11() switch
        {
            X11.Reachable => null,
            X11.WithoutGlx => NoOpenGlMessage,
            _ => NoDisplayMessage,
        };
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

    private enum X11 { Unreachable, WithoutGlx, Reachable }

    private static X11 ProbeX11()
    {
        try
        {
            if (!NativeLibrary.TryLoad("libX11.so.6", out IntPtr lib))
                return X11.Unreachable;
            var open = Marshal.GetDelegateForFunctionPointer<XOpenDisplay>(NativeLibrary.GetExport(lib, "XOpenDisplay"));
            var close = Marshal.GetDelegateForFunctionPointer<XCloseDisplay>(NativeLibrary.GetExport(lib, "XCloseDisplay"));
            var query = Marshal.GetDelegateForFunctionPointer<XQueryExtension>(NativeLibrary.GetExport(lib, "XQueryExtension"));
            // libX11 stays loaded: GLFW loads it again a moment later anyway.
            IntPtr display = open(IntPtr.Zero);
            if (display == IntPtr.Zero)
                return X11.Unreachable;
            try
            {
                // GLFW's GL context needs the server's GLX; without it the driver crashes rather than failing.
                return query(display, "GLX", out _, out _, out _) != 0 ? X11.Reachable : X11.WithoutGlx;
            }
            finally
            {
                close(display);
            }
        }
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException or BadImageFormatException)
        {
            return X11.Unreachable;
        }
    }

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate int XQueryExtension(IntPtr display, [MarshalAs(UnmanagedType.LPStr)] string name,
        out int majorOpcode, out int firstEvent, out int firstError);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate IntPtr XOpenDisplay(IntPtr name);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate int XCloseDisplay(IntPtr display);
}
