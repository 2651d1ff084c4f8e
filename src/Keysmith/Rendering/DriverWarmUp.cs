using System.Diagnostics;
using Raylib_cs;

namespace Keysmith.Desktop.Rendering;

/// <summary>
/// On a first start a software GL driver has nothing in its shader cache, and it compiles each
/// pipeline variant on the thread that draws: the window's warm-up and first frame spent most of
/// their time on it, one variant after another. A second process (the game itself, asked with
/// <see cref="Flag"/>) opens a hidden window as the game starts and draws the first frame's states
/// from the other end of the list, then those of later frames; what it compiles lands in the
/// driver's cache on disk, where the window finds it when it gets there. It keeps nothing and
/// touches neither the data nor the art.
/// </summary>
internal static partial class DriverWarmUp
{
    /// <summary>libc's setpriority: on Linux it sets the calling thread's niceness, which threads it starts inherit.</summary>
    [System.Runtime.InteropServices.LibraryImport("libc", EntryPoint = "setpriority")]
    private static partial int SetPriority(int which, int who, int niceness);

    public const string Flag = "--warm-up-driver";

    /// <summary>The helper's work takes about a second; past this it quits whatever it is doing.</summary>
    public const int GiveUpSeconds = 30;

    /// <summary>
    /// Starts the helper when the driver's cache is likely cold: the art cache has nothing either
    /// (a new machine, a cleared cache). Never fails the start: the window compiles what it must.
    /// </summary>
    public static Process StartIfCold(string artFolder)
    {
        try
        {
            if (!LooksCold(artFolder))
                return null;
            string host = Environment.ProcessPath;
            if (host is null)
                return null;
            var helper = Process.Start(LaunchLine(host, AppContext.BaseDirectory));
            if (helper is null)
                return null;
            // Drained, so a chatty driver never blocks it on a full pipe; nothing it says matters.
            helper.OutputDataReceived += static (_, _) => { };
            helper.ErrorDataReceived += static (_, _) => { };
            helper.BeginOutputReadLine();
            helper.BeginErrorReadLine();
            return helper;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            return null;
        }
    }

    /// <summary>How the helper is started from the running game's host: the game again, with only <see cref="Flag"/>.</summary>
    internal static ProcessStartInfo LaunchLine(string host, string baseDirectory)
    {
        var start = new ProcessStartInfo(host)
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        // Run through the dotnet host, the game's own dll goes first; an apphost is the game.
        if (Path.GetFileNameWithoutExtension(host) == "dotnet")
            start.ArgumentList.Add(Path.Combine(baseDirectory, typeof(DriverWarmUp).Assembly.GetName().Name + ".dll"));
        start.ArgumentList.Add(Flag);
        // It draws into a tiny hidden window: the driver's rasterising threads would only idle.
        start.Environment["LP_NUM_THREADS"] = "1";
        return start;
    }

    /// <summary>No art cache folder yet, or an empty one. Without any folder the game keeps no caches, so there is nothing to fill.</summary>
    internal static bool LooksCold(string artFolder) =>
        artFolder is not null && !(Directory.Exists(artFolder) && Directory.EnumerateFileSystemEntries(artFolder).Any());

    /// <summary>The helper's side: a small hidden window, the first frame's states drawn last first, the rest after, then gone.</summary>
    public static int Run()
    {
        // Without a display (or one without OpenGL) the window library crashes the process; the game
        // itself says why it has no window, so the helper just goes.
        if (!DisplayProbe.HasDisplay())
            return 0;
        // A driver that hangs must not leave a process behind the player cannot see.
        using var watchdog = new Timer(static _ => Environment.Exit(0), null, TimeSpan.FromSeconds(GiveUpSeconds), Timeout.InfiniteTimeSpan);
        // Speculative work: the scene's build and the window's own warm-up come first for the cores.
        if (OperatingSystem.IsLinux())
        {
            try { _ = SetPriority(0, 0, 5); }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
        }
        Raylib.SetTraceLogLevel(TraceLogLevel.None);
        Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
        Raylib.InitWindow(64, 64, "warm-up");
        if (!Raylib.IsWindowReady())
            return 0;
        try
        {
            using var renderer = new SceneRenderer(new HostLog(TextWriter.Null));
            Raylib.BeginDrawing();
            FirstFrameWarmUp.Draw(renderer, 64, 64, stop: () => false, forAnotherProcess: true);
            Raylib.EndDrawing();
        }
        catch (Exception)
        {
            // Only a head start for the window; it compiles whatever this did not.
        }
        finally
        {
            Raylib.CloseWindow();
        }
        return 0;
    }
}
