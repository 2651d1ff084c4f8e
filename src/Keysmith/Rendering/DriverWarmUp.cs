using System.Diagnostics;
using Raylib_cs;

namespace Keysmith.Desktop.Rendering;

/// <summary>
/// On a first start a software GL driver has nothing in its shader cache, and it compiles each
/// pipeline variant on the thread that draws: the window's warm-up and first frame spent most of
/// their time on it, one variant after another. A second process (the game itself, asked with
/// <see cref="Flag"/>) opens a hidden window as the game starts and draws the first frame's states
/// from the other end of the list; what it compiles lands in the driver's cache on disk, where the
/// window finds it when it gets there. It keeps nothing and touches neither the data nor the art.
/// </summary>
internal static class DriverWarmUp
{
    public const string Flag = "--warm-up-driver";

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
            var start = new ProcessStartInfo(host)
            {
                UseShellExecute = false,
                RedirectStandardOutput = true,
                RedirectStandardError = true,
            };
            // Run through the dotnet host, the game's own dll goes first; an apphost is the game.
            if (Path.GetFileNameWithoutExtension(host) == "dotnet")
                start.ArgumentList.Add(typeof(DriverWarmUp).Assembly.Location);
            start.ArgumentList.Add(Flag);
            var helper = Process.Start(start);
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

    /// <summary>No art cache folder yet, or an empty one. Without any folder the game keeps no caches, so there is nothing to fill.</summary>
    internal static bool LooksCold(string artFolder) =>
        artFolder is not null && !(Directory.Exists(artFolder) && Directory.EnumerateFileSystemEntries(artFolder).Any());

    /// <summary>The helper's side: a small hidden window, the first frame's states drawn last first, then gone.</summary>
    public static int Run()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.None);
        Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
        Raylib.InitWindow(64, 64, "warm-up");
        if (!Raylib.IsWindowReady())
            return 0;
        try
        {
            using var renderer = new SceneRenderer(new HostLog(TextWriter.Null));
            Raylib.BeginDrawing();
            FirstFrameWarmUp.Draw(renderer, 64, 64, stop: () => false, firstFrameFromTheEnd: true);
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
