using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Keysmith.Content;
using Keysmith.Core;
using Keysmith.Engine;
using Keysmith.Engine.Diagnostics;
using Keysmith.Engine.Storage;
using Keysmith.Hosting;
using Keysmith.Showcase;
using Keysmith.Tests.Desktop;

namespace Keysmith.Tests.Showcase;

/// <summary>
/// The blower in the real window, steered and blown with the real mouse: the game is played twice into
/// the showcase, once leaving the mouse alone and once dragging it with the button held, and the last
/// frames are compared where the blower starts, where the drag must have taken it, and at a key its air
/// passed over, which the physics must have blown off the board.
/// </summary>
[Collection(WindowCollection.Name)]
[Trait("Category", "Window")]
public sealed class BlowerWindowTests(ITestOutputHelper output) : IDisposable
{
    const int Width = 540, Height = 960, Frames = 1100, AfterTheDragFrames = 300;
    static readonly TimeSpan Patience = TimeSpan.FromSeconds(90);
    readonly List<string> _dirs = new();

    public void Dispose()
    {
        foreach (var d in _dirs)
        {
            if (Directory.Exists(d)) Directory.Delete(d, recursive: true);
            else File.Delete(d);
        }
    }

    // The drag: from near the left edge 480 pixels right (to −z) and 240 down (to −x), inside the window.
    static readonly Vector2 DragFrom = new(30, 400), DragBy = new(480, -240);

    [Fact]
    public void Dragging_the_held_mouse_steers_the_blower_and_blows_the_keys_it_passes()
    {
        WindowAvailability.Check(output);
        Assert.SkipWhen(Which("xdotool") == null, "xdotool is not installed (the blower is steered with the real mouse)");
        var (start, steered, passed) = WhereTheBlowerShows();
        var still = Play(drag: false);
        var moved = Play(drag: true);

        // Left alone, the blower stays at its start; dragged, it has left it for the far end, and the
        // key half way along is gone.
        Assert.True(Difference(still, moved, start) > 30, "the blower is still at its start after the drag");
        Assert.True(Difference(still, moved, steered) > 30, "the blower is not where the drag took it");
        Assert.True(Difference(still, moved, passed) > 30, "the key under the blower's path is still on the board");
    }

    /// <summary>
    /// On screen under the blower framing: the blower's body at its start and after the drag, and the
    /// key nearest the middle of the air's path.
    /// </summary>
    static (Vector2 start, Vector2 steered, Vector2 passed) WhereTheBlowerShows()
    {
        var host = HeadlessHost.Start(SceneServices.InMemory(1), Width, Height);
        try
        {
            // The framing fits itself to the window on the first frame.
            host.Step();
            var blow = host.Scene.FindObjectOfType<BlowController>(true);
            var framing = host.Scene.Find("Cam Blow").Transform;
            var cam = host.Scene.MainCamera;
            cam.Transform.SetPositionAndRotation(framing.Position, framing.Rotation);
            var body = new Vector3(-2.9f, 0, 0);
            float unitsPerPixel = Input.AxisUnitsPerScreenHeight / Height * blow.sensitivity;
            var steered = BlowController.Steer(
                BlowController.ArsonPoint + new Vector3(DragBy.Y * unitsPerPixel, 0, -DragBy.X * unitsPerPixel), blow.topRight, blow.bottomLeft);
            Vector2 OnScreen(Vector3 p) { var s = cam.WorldToScreenPoint(p); return new Vector2(s.X, s.Y); }
            var middle = (BlowController.ArsonPoint + steered) / 2 + ShowcaseSetup.AirCenter;
            var key = blow.keys.MinBy(k => Vector2.Distance(new Vector2(k.Position.X, k.Position.Z), new Vector2(middle.X, middle.Z)));
            return (OnScreen(BlowController.ArsonPoint + body), OnScreen(steered + body), OnScreen(key.Position));
        }
        finally
        {
            GameManager.ResetStatics();
            KeyCapSelector.ResetStatics();
        }
    }

    /// <summary>Mean colour difference of two frames in a small square around a point.</summary>
    static double Difference(Texture2D a, Texture2D b, Vector2 at)
    {
        double sum = 0;
        int n = 0;
        for (int y = (int)at.Y - 10; y <= (int)at.Y + 10; y++)
            for (int x = (int)at.X - 10; x <= (int)at.X + 10; x++)
            {
                var p = a.GetPixel(x, y);
                var q = b.GetPixel(x, y);
                sum += Math.Abs(p.r - q.r) + Math.Abs(p.g - q.g) + Math.Abs(p.b - q.b);
                n++;
            }
        return sum / n;
    }

    Texture2D Play(bool drag)
    {
        string dir = Path.Combine(Path.GetTempPath(), "keysmith-blower-" + Guid.NewGuid().ToString("N"));
        _dirs.Add(dir);
        using (var seed = SqliteSettings.Open(dir, new MemoryLog()))
        {
            seed.SetInt("AcceptedTerms", 1);
            // The drag rule is what this measures: under follow the pointer the still run would steer too.
            seed.SetInt(SettingKeys.ToolControl, (int)Keysmith.Core.ToolControl.Drag);
        }
        string shot = Path.Combine(dir, "last.png");
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Keysmith.dll"));
        foreach (string a in new[] { "--frames", Frames.ToString(CultureInfo.InvariantCulture), "--fixed-dt", "0.0166667",
                     "--size", $"{Width}x{Height}", "--data-dir", dir, "--screenshot", shot, "--verbose" })
            start.ArgumentList.Add(a);
        TestCache.Use(start);
        string quit = dir + ".quit";
        _dirs.Add(quit);
        start.Environment[Keysmith.Desktop.QuitFile.Variable] = quit;
        using var game = Process.Start(start)!;
        var stdout = game.StandardOutput.ReadToEndAsync();
        var stderr = game.StandardError.ReadToEndAsync();
        try
        {
            string window = Xdo("search", "--sync", "--name", "^Keysmith$").Split('\n', StringSplitOptions.RemoveEmptyEntries)[0];
            string log = Path.Combine(dir, GameLog.FileName);
            WaitFor(game, log, "] PickKey");
            // The window opens at one place and is centred a moment later; a click before that misses it.
            WaitFor(game, log, "] render: frame 1:");
            for (string last = null, now; (now = Xdo("getwindowgeometry", window)) != last; last = now) Thread.Sleep(250);
            // The right button opens the showcase; held long enough for a frame to see it, and repeated if missed.
            for (int i = 0; i < 10 && !LogHas(log, "] RemoveKeys"); i++)
            {
                Xdo("mousemove", "--window", window, At(DragFrom.X), At(Height - DragFrom.Y), "mousedown", "3", "sleep", "0.15", "mouseup", "3");
                Thread.Sleep(500);
            }
            WaitFor(game, log, "] RemoveKeys");
            // The blower flies in for a second and becomes steerable 0.3 s later.
            Thread.Sleep(2500);
            if (drag)
            {
                var args = new List<string> { "mousedown", "1" };
                for (int i = 1; i <= 40; i++)
                {
                    var p = DragFrom + DragBy * (i / 40f);
                    args.AddRange(new[] { "mousemove", "--window", window, At(p.X), At(Height - p.Y), "sleep", "0.03" });
                }
                args.Add("mouseup");
                args.Add("1");
                Xdo(args.ToArray());
            }
            // The air goes on a while after the drag (or the same while for the still run): five seconds
            // of frames, then the last frame's picture; the frame budget still bounds it.
            File.WriteAllText(quit, AfterTheDragFrames.ToString(CultureInfo.InvariantCulture));
            Assert.True(game.WaitForExit((int)(Patience * 2).TotalMilliseconds), "the game did not quit after its frames");
            game.WaitForExit();
            output.WriteLine(stdout.Result);
            Assert.True(game.ExitCode == 0, $"exit {game.ExitCode}: {stderr.Result}");
            Assert.True(LogHas(log, "] RemoveKeys") && !LogHas(log, "] MovingKey"), "the showcase was not open at the end");
            var picture = new Texture2D(1, 1);
            Assert.True(picture.LoadImage(File.ReadAllBytes(shot)));
            return picture;
        }
        finally
        {
            if (!game.HasExited) game.Kill(entireProcessTree: true);
        }
    }

    static string At(float v) => ((int)MathF.Round(v)).ToString(CultureInfo.InvariantCulture);

    static void WaitFor(Process game, string log, string line)
    {
        var watch = Stopwatch.StartNew();
        while (watch.Elapsed < Patience && !LogHas(log, line))
        {
            Assert.False(game.HasExited, $"the game quit before \"{line}\"");
            Thread.Sleep(100);
        }
        Assert.True(LogHas(log, line), $"no \"{line}\" in the log");
    }

    static bool LogHas(string path, string text)
    {
        if (!File.Exists(path)) return false;
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd().Contains(text, StringComparison.Ordinal);
    }

    static string Xdo(params string[] args)
    {
        var start = new ProcessStartInfo("xdotool") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (string a in args) start.ArgumentList.Add(a);
        using var p = Process.Start(start)!;
        string text = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        return text;
    }

    static string Which(string tool) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries)
            .Select(d => Path.Combine(d, tool)).FirstOrDefault(File.Exists);
}
