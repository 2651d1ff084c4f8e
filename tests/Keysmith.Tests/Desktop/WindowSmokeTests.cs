/*
 * Each test starts the game as a separate process through RunGame and judges it by what is left
 * behind: the exit code, the two output streams and the files in a temporary folder passed as
 * --data-dir. One test needs a real window and returns early when WindowAvailability finds none.
 * Two break the display variables on Linux and expect a reported failure, and the last breaks them
 * too but passes --headless and expects a normal run.
 */
using Keysmith.Desktop;
using Keysmith.Engine;

namespace Keysmith.Tests.Desktop;

/// <summary>Runs the built game as a player would start it, in its own process.</summary>
[Collection(WindowCollection.Name)]
[Trait("Category", "Window")]
public sealed class WindowSmokeTests(ITestOutputHelper output) : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test, so every run gets its own folder name and finds
    /// no settings or log from another test.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "keysmith-smoke-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // A skipped test never starts the game, so the folder may not exist, and Directory.Delete
        // throws on a missing path.
        if (Directory.Exists(_dir))
            Directory.Delete(_dir, recursive: true);
    }

    private (int Code, string Out, string Err) RunGame(IDictionary<string, string> env, params string[] args) =>
        GameProcess.Run(output, env, args);

    [Fact]
    public void The_window_draws_sixty_frames_and_saves_the_last_as_a_png_of_the_window_size()
    {
        if (!WindowAvailability.Check(output))
            return;
        string shot = Path.Combine(_dir, "shots", "last.png");
        var (code, _, err) = RunGame(new Dictionary<string, string>(),
            "--frames", "60", "--fixed-dt", "0.0166667", "--size", "300x500", "--screenshot", shot, "--data-dir", _dir);

        // Asserting a condition rather than equality lets the failure message carry the game's
        // error output.
        Assert.True(code == 0, "exit " + code + ": " + err);
        Texture2D picture = Texture2D.FromPng(File.ReadAllBytes(shot));
        Assert.NotNull(picture);
        Assert.Equal((300, 500), (picture.Width, picture.Height));
        // A blank frame would still have the right size, so the pixels must also vary.
        Assert.True(WindowAvailability.HasContrast(picture), "the frame is a single flat colour");
        Assert.True(File.Exists(Path.Combine(_dir, "keysmith.log")));
    }

    [Fact]
    public void Without_a_display_the_game_says_so_in_one_line_and_exits_non_zero()
    {
        Assert.SkipUnless(OperatingSystem.IsLinux(), "display variables are how an X or Wayland session is found");
        var (code, _, err) = RunGame(new Dictionary<string, string> { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null },
            "--frames", "5", "--data-dir", _dir);

        Assert.Equal(Program.NoDisplayExitCode, code);
        // Equality on the trimmed text means a stack trace or any second line fails the test. The
        // unreachable display test uses Contains, which tolerates other text around the message.
        Assert.Equal(DisplayProbe.NoDisplayMessage, err.Trim());
        Assert.Contains("--headless", err);
    }

    [Fact]
    public void An_unreachable_display_is_reported_the_same_way_rather_than_crashing()
    {
        Assert.SkipUnless(OperatingSystem.IsLinux(), "display variables are how an X or Wayland session is found");
        var (code, _, err) = RunGame(new Dictionary<string, string> { ["DISPLAY"] = ":987", ["WAYLAND_DISPLAY"] = null },
            "--frames", "5", "--data-dir", _dir);

        Assert.Equal(Program.NoDisplayExitCode, code);
        Assert.Contains(DisplayProbe.NoDisplayMessage, err);
    }

    [Fact]
    public void Headless_runs_the_frames_without_any_display()
    {
        var (code, stdout, err) = RunGame(new Dictionary<string, string> { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null },
            "--headless", "--frames", "30", "--fixed-dt", "0.02", "--data-dir", _dir);

        Assert.True(code == 0, "exit " + code + ": " + err);
        Assert.Contains("after 30 frames", stdout);
        Assert.True(File.Exists(Path.Combine(_dir, "settings.db")));
    }
}
