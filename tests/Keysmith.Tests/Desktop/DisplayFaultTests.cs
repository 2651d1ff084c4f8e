/*
 * Starts the game as a child process with a DISPLAY it cannot draw on, then checks its exit code
 * and what it prints. Display turns a case name into a DISPLAY value; for the GLX case
 * ServerWithoutGlx starts an X server and keeps it in _server, since it must outlive the game's
 * run. Dispose then stops it. WAYLAND_DISPLAY is passed as null each time, because a Wayland
 * session would be another way to a window.
 */
using System.Diagnostics;
using Keysmith.Desktop;
using Keysmith.Desktop.Rendering;

namespace Keysmith.Tests.Desktop;

/// <summary>Displays a window cannot use: none, one that cannot be reached, and an X server without OpenGL (GLX).</summary>
public sealed class DisplayFaultTests(ITestOutputHelper output) : IDisposable
{
    /// <summary>
    /// Only a name: the tests do not create the folder, and the last one relies on that.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "keysmith-display-" + Guid.NewGuid().ToString("N"));
    private Process _server;

    public void Dispose()
    {
        // Disposing a Process only releases the handle, so a server still running has to be killed
        // first.
        if (_server is { HasExited: false })
            _server.Kill();
        _server?.Dispose();
        if (Directory.Exists(_dir))
            Directory.Delete(_dir, recursive: true);
    }

    /// <summary>The DISPLAY of a fresh X server started without GLX, or null when no Xvfb is installed.</summary>
    private string ServerWithoutGlx()
    {
        if (!OperatingSystem.IsLinux() || !File.Exists("/usr/bin/Xvfb"))
            return null;
        var start = new ProcessStartInfo("/usr/bin/Xvfb") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // -displayfd: the server picks a free display and tells which on its output.
        foreach (string a in new[] { "-displayfd", "1", "-ac", "-nolisten", "tcp", "-extension", "GLX", "-screen", "0", "320x240x24" })
            start.ArgumentList.Add(a);
        _server = Process.Start(start)!;
        // Reading the error stream keeps a full pipe from stalling the server.
        _ = _server.StandardError.ReadToEndAsync();
        var number = _server.StandardOutput.ReadLineAsync();
        // Descriptor 1 is standard output, so the first line read is the display number: "3"
        // becomes ":3". Silence for 20 seconds, or a stream that ends without a number, gives
        // null.
        return number.Wait(20_000) && int.TryParse(number.Result, out int n) ? ":" + n : null;
    }

    private string Display(string kind) => kind switch
    {
        "none" => null,
        "unreachable" => ":987",
        _ => ServerWithoutGlx(),
    };

    [Theory]
    [InlineData("none")]
    [InlineData("unreachable")]
    [InlineData("without GLX")]
    public void The_driver_warm_up_helper_quits_quietly_without_a_usable_display(string kind)
    {
        string display = Display(kind);
        // A null display is the very point of the "none" case, so it only means a skip when a
        // server was asked for.
        Assert.SkipWhen(kind == "without GLX" && display == null, "no Xvfb to start a display without GLX");
        // The cache and home folders point into _dir, so whatever a driver stores there goes when
        // Dispose deletes it.
        var (code, stdout, err) = GameProcess.Run(output, new Dictionary<string, string> { ["DISPLAY"] = display, ["WAYLAND_DISPLAY"] = null,
            ["XDG_CACHE_HOME"] = _dir, ["HOME"] = _dir }, DriverWarmUp.Flag);

        Assert.Equal(0, code);
        Assert.Equal("", stdout + err);
    }

    [Fact]
    public void A_display_without_opengl_is_named_and_the_game_exits_as_for_no_display()
    {
        string display = ServerWithoutGlx();
        Assert.SkipWhen(display == null, "no Xvfb to start a display without GLX");
        var (code, _, err) = GameProcess.Run(output, new Dictionary<string, string> { ["DISPLAY"] = display, ["WAYLAND_DISPLAY"] = null },
            "--frames", "5", "--data-dir", _dir);

        Assert.Equal(Program.NoDisplayExitCode, code);
        // The message must be all of the error output, with no driver or library noise around it.
        Assert.Equal(DisplayProbe.NoOpenGlMessage, err.Trim());
        Assert.Contains("--headless", err);
        Assert.False(Directory.Exists(_dir), "a run that cannot open its window leaves no files");
    }
}
