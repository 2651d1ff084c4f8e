using Keysmith.Content;
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Keysmith.Core;
using Keysmith.Engine.Diagnostics;
using Keysmith.Engine;
using Keysmith.Engine.Storage;
using Keysmith.Hosting;
using Keysmith.Tests.EndToEnd;

namespace Keysmith.Tests.Desktop;

/// <summary>
/// The built game in its own window, played with the real mouse through xdotool. What happened is read
/// afterwards from the data folder: the settings file and the stage lines in the game log.
/// </summary>
[Collection(WindowCollection.Name)]
[Trait("Category", "Window")]
public sealed class WindowPlayTests(ITestOutputHelper output) : IDisposable
{
    const int Width = 540, Height = 960;

    /// <summary>Ample for each wait: a software-drawn window runs well below 60 frames a second.</summary>
    static readonly TimeSpan Patience = TimeSpan.FromSeconds(90);

    readonly string _dir = Path.Combine(Path.GetTempPath(), "keysmith-play-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_dir))
            Directory.Delete(_dir, recursive: true);
    }

    string LogFile => Path.Combine(_dir, GameLog.FileName);

    [Fact]
    public void Accepting_the_terms_and_tapping_the_board_takes_the_first_key()
    {
        RequireWindowAndMouse();
        var layout = ScreenLayout.Read();

        using var game = GameWindow.Start(_dir, frames: 1500, output);
        game.WaitForStage(GameState.PickKey);
        // A click in the first moments of a loaded machine can go unseen; a player clicks again.
        game.RepeatUntil(() => StoredInt("AcceptedTerms") == 1, "AcceptedTerms stored", () => game.Tap(layout.Accept));
        game.RepeatUntilStage(GameState.MovingKey, () => game.Tap(layout.FirstKey));
        game.Quit();

        using var stored = SqliteSettings.Open(_dir, new MemoryLog());
        Assert.Equal(1, stored.GetInt("AcceptedTerms"));
        Assert.Equal(new[] { "PickKey", "MovingKey" }, StageLines());
    }

    [Fact]
    public void A_key_carried_to_the_paint_spot_is_cleaned_with_real_drags()
    {
        RequireWindowAndMouse();
        var layout = ScreenLayout.Read();
        using (var seed = SqliteSettings.Open(_dir, new MemoryLog()))
            seed.SetInt("AcceptedTerms", 1);

        using var game = GameWindow.Start(_dir, frames: 2400, output);
        game.WaitForStage(GameState.PickKey);
        game.RepeatUntilStage(GameState.MovingKey, () => game.Tap(layout.FirstKey));

        // Taps on the choice before it opens fall on a board that takes no key while one is carried.
        game.RepeatUntilStage(GameState.CleanKey, () => game.Tap(layout.FirstChoice));
        game.RepeatUntilStage(GameState.PaintKey, () => game.Rub(layout.KeyAtPaintSpot, strokes: 6, reach: 120));
        game.Quit();

        Assert.Equal(new[] { "PickKey", "MovingKey", "CleanKey", "PaintKey" }, StageLines().Take(4));
    }

    [Fact]
    public void A_resin_key_is_smashed_dyed_and_poured_and_an_ornament_dragged_into_the_mold()
    {
        RequireWindowAndMouse();
        var layout = ResinLayout.Read();
        using (var seed = SqliteSettings.Open(_dir, new MemoryLog()))
        {
            seed.SetInt("AcceptedTerms", 1);
            seed.SetInt("KeyIndex", layout.KeyIndex);
        }

        using var game = GameWindow.Start(_dir, frames: 4000, output);
        game.WaitForStage(GameState.PickKey);
        game.RepeatUntilStage(GameState.MovingSpecKey, () => game.Tap(layout.Key));
        game.WaitForStage(GameState.BreakingSpecKey);
        game.RepeatUntilStage(GameState.MovingLiquid, () => game.Tap(layout.Middle));
        game.WaitForStage(GameState.MakeLiquid);
        // Pick a dye, tap to let it drip, hold to stir; a player does it again if a step went unseen.
        game.RepeatUntilStage(GameState.TrayPouring, () =>
        {
            game.Tap(layout.Dye);
            Thread.Sleep(800);
            game.Hold(layout.Middle, 1.5f);
        });
        game.WaitForStage(GameState.PickOrnament);
        Thread.Sleep(1500);
        game.RepeatUntilStage(GameState.PickBase, () => game.Drag(layout.Slot, layout.Mold, 0.6f));
        game.Quit();

        var lines = ReadLog(LogFile);
        Assert.Contains(lines, l => l.EndsWith("] Ornament Slot 1 Up", StringComparison.Ordinal));
        Assert.Equal(new[] { "TrayPouring", "PickOrnament", "PickBase" }, StageLines().SkipWhile(s => s != "TrayPouring").Take(3));
    }

    /// <summary>Where the resin key, a dye, the first ornament slot and the mold are on screen, read from the scene played headless.</summary>
    sealed record ResinLayout(int KeyIndex, Vector2 Key, Vector2 Middle, Vector2 Dye, Vector2 Slot, Vector2 Mold)
    {
        public static ResinLayout Read()
        {
            using var play = new PlaySession(Width, Height);
            play.Settings.SetInt("AcceptedTerms", 1);
            int index = Array.FindIndex(play.Selector.keys, k => k.GetComponent<KeyBase>().keyType == KeyType.Molder);
            play.Settings.SetInt("KeyIndex", index);
            play.Restart();
            var key = play.Host.ScreenPointOf(play.Selector.keys[index].GameObject);
            play.Host.Autoplay = Keysmith.Platform.Autoplay.Attach(play.Scene);
            play.WaitForStage(GameState.MakeLiquid, 60f);
            play.Host.StepSeconds(0.5f);
            var dye = play.Scene.UI.ScreenCenterOf(play.Scene.AllObjects().First(o => o.Name == "Dye 0"));
            play.WaitForStage(GameState.PickOrnament, 60f);
            play.Host.Autoplay = null;
            play.Host.Release();
            play.Host.StepSeconds(1.5f);
            var slot = play.Scene.UI.ScreenCenterOf(play.Scene.AllObjects().First(o => o.Name == "Ornament Slot 1"));
            var mold = play.Host.ScreenPointOf(play.Scene.FindWithTag(Keysmith.Resin.OrnamentSelector.TargetTag));
            return new ResinLayout(index, key, PlaySession.Centre(play.Scene), dye, slot, mold);
        }
    }

    [Fact]
    public void A_key_cleaned_painted_and_sprayed_by_ordinary_drags_is_stored_finished()
    {
        RequireWindowAndMouse();
        var layout = ScreenLayout.Read();
        var decal = DecalLayout.Read();
        using (var seed = SqliteSettings.Open(_dir, new MemoryLog()))
        {
            seed.SetInt("AcceptedTerms", 1);
            // Short rubs around the key's middle: the drag rule carries the can over the whole stencil from there.
            seed.SetInt(SettingKeys.ToolControl, (int)Keysmith.Core.ToolControl.Drag);
        }

        using var game = GameWindow.Start(_dir, frames: 20000, output);
        game.WaitForStage(GameState.PickKey);
        game.RepeatUntilStage(GameState.MovingKey, () => game.Tap(layout.FirstKey));
        game.RepeatUntilStage(GameState.CleanKey, () => game.Tap(layout.FirstChoice));
        game.RepeatUntilStage(GameState.PaintKey, () => game.Rub(layout.KeyAtPaintSpot, strokes: 6, reach: 60));
        game.RepeatUntilStage(GameState.DecalKey, () => game.Rub(layout.KeyAtPaintSpot, strokes: 6, reach: 60));
        // Spray over the key, go on when the next-part control is there, and continue on the level end screen;
        // a tap where a control is not shown yet falls harmlessly on the mat.
        game.RepeatUntilStage(GameState.ReturnKey, () =>
        {
            game.Rub(decal.Key, strokes: 6, reach: 60);
            game.Tap(decal.NextPart);
            game.Tap(decal.Continue);
        });
        game.RepeatUntil(() => StoredString(decal.KeyName) != null, "the key's painting stored", () => { });
        game.Quit();

        // The stored painting, as the next start shows it on the key.
        using var stored = SqliteSettings.Open(_dir, new MemoryLog());
        var host = HeadlessHost.Start(new SceneServices { Log = new MemoryLog(), Settings = stored, Analytics = new Keysmith.Engine.Platform.MemoryAnalytics(), UrlOpener = new Keysmith.Engine.Platform.NullUrlOpener(), Random = new GameRandom(1) }, Width, Height);
        try
        {
            host.Step();
            var key = KeyCapSelector.instance.keys[0];
            var picture = Keysmith.Engine.Texture2D.FromPng(Convert.FromBase64String(stored.GetString(decal.KeyName, "")));
            var def = Keysmith.Content.KeyboardLayout.Keys.First(k => k.ObjectName == decal.KeyName);
            var looks = new[] { Keysmith.Content.Art.KeyArt.CleanTexture(def), Keysmith.Content.Art.KeyArt.DirtyTexture(def) };
            var map = Keysmith.Engine.Painting.SurfaceMap.For(key.GetComponent<Keysmith.Engine.MeshRenderer>().Mesh, picture.Width, picture.Height);
            // The legend is printed back over the decal in its own inks: the texels under it and its widest rim are its.
            var legend = key.GetComponent<KeyLegend>();
            var printed = Keysmith.Content.Art.KeyArt.LegendMark(def, picture.Width, picture.Height)?.Spread(legend.style.BusyRimTexels + 1);
            var texels = map.CoveredTexels.ToArray().Where(i => printed == null || printed[i % picture.Width, i / picture.Width] == 0).ToArray();
            // The choice is drawn at random each run, so the decal is the catalogue's one whose colours cover the key.
            var chosen = Keysmith.Content.Decals.Owned().Concat(Keysmith.Content.Decals.Purchasable()).Concat(Keysmith.Content.Decals.Pro())
                .Select(d => (Decal: d, Colours: d.partsData.Select(p => new Keysmith.Engine.Painting.ColorIdentity(p.color, 0.1f))
                    .Prepend(new Keysmith.Engine.Painting.ColorIdentity(d.bgColor, 0.1f)).ToArray()))
                .Select(d => (d.Decal, d.Colours, Painted: texels.Count(i => d.Colours.Any(c => c.Matches(picture.Pixels[i])))))
                .MaxBy(d => d.Painted);
            // A texel still wearing the clean or grimy look and no decal colour was never painted (a white part
            // sprayed over a white top matches the clean look and is painted all the same).
            int bare = texels.Count(i => !chosen.Colours.Any(c => c.Matches(picture.Pixels[i])) && looks.Any(look =>
                picture.Pixels[i] == look.GetPixel((i % picture.Width) * look.Width / picture.Width, (i / picture.Width) * look.Height / picture.Height)));
            Assert.True(bare == 0, $"{bare} texels still show the key's clean or grimy look");
            // The rest are the soft rims where a decal part meets the paint.
            Assert.True(chosen.Painted >= 0.97f * texels.Length, $"only {chosen.Painted} of {texels.Length} texels in the paint or a colour of {chosen.Decal.name}; most common: "
                + string.Join(", ", texels.GroupBy(i => picture.Pixels[i]).OrderByDescending(g => g.Count()).Take(3).Select(g => $"{g.Key} x{g.Count()}")));
        }
        finally
        {
            GameManager.ResetStatics();
            KeyCapSelector.ResetStatics();
        }
    }

    /// <summary>Where the decal stage's targets are, read headless.</summary>
    sealed record DecalLayout(Vector2 Key, Vector2 NextPart, Vector2 Continue, string KeyName)
    {
        public static DecalLayout Read()
        {
            using var play = new PlaySession(Width, Height);
            play.TapButton("Accept");
            play.PlayKeyToDecalStage();
            var key = KeyCapSelector.selectedKeyCap;
            var data = play.Decal.data;
            var at = play.Host.ScreenPointOf(key.GameObject);
            Vector2 next = default;
            for (int part = 0; part < data.partsData.Length; part++)
            {
                play.SprayPart(part);
                next = play.Host.ScreenPointOf(play.VisibleButton("Next Part"));
                play.TapButton("Next Part");
            }
            play.WaitFor(play.LevelEndShown, "the level end screen");
            return new DecalLayout(at, next, play.Host.ScreenPointOf(play.VisibleButton("Continue")), key.Name);
        }
    }

    string StoredString(string key)
    {
        string file = Path.Combine(_dir, SqliteSettings.FileName);
        if (!File.Exists(file))
            return null;
        using var connection = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={file};Mode=ReadOnly;Pooling=False");
        connection.Open();
        using var query = connection.CreateCommand();
        query.CommandText = "SELECT text_value FROM settings WHERE key = $key";
        query.Parameters.AddWithValue("$key", key);
        return query.ExecuteScalar() as string;
    }

    void RequireWindowAndMouse()
    {
        WindowAvailability.Check(output);
        Assert.SkipWhen(GameWindow.FindOnPath("xdotool") == null, "xdotool is not installed (the window play tests drive the mouse with it)");
    }

    /// <summary>A stored integer as the game has written it so far, read beside the running game; null when absent.</summary>
    int? StoredInt(string key)
    {
        string file = Path.Combine(_dir, SqliteSettings.FileName);
        if (!File.Exists(file))
            return null;
        using var connection = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={file};Mode=ReadOnly;Pooling=False");
        connection.Open();
        using var query = connection.CreateCommand();
        query.CommandText = "SELECT int_value FROM settings WHERE key = $key";
        query.Parameters.AddWithValue("$key", key);
        return query.ExecuteScalar() is long value ? (int)value : null;
    }

    List<string> StageLines() => ReadLog(LogFile)
        .Select(StageOf).Where(s => s != null).ToList();

    static string StageOf(string logLine)
    {
        // "<time> [info] MovingKey"
        int at = logLine.IndexOf("] ", StringComparison.Ordinal);
        string text = at < 0 ? logLine : logLine[(at + 2)..];
        return Enum.TryParse<GameState>(text, out _) && !int.TryParse(text, out _) ? text : null;
    }

    static string[] ReadLog(string path)
    {
        if (!File.Exists(path))
            return Array.Empty<string>();
        // The game still has the file open for writing.
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries);
    }

    /// <summary>Where the player's targets are on a window of the test size, read from the same scene played headless.</summary>
    sealed record ScreenLayout(Vector2 Accept, Vector2 FirstKey, Vector2 FirstChoice, Vector2 KeyAtPaintSpot)
    {
        public static ScreenLayout Read()
        {
            using var play = new PlaySession(Width, Height);
            var accept = play.Host.ScreenPointOf(play.VisibleButton("Accept"));
            play.TapButton("Accept");
            var key = play.Selector.keys[0];
            var firstKey = play.Host.ScreenPointOf(key.GameObject);
            play.TapKey(key);
            play.WaitFor(() => play.Selector.decalSelector.ActiveInHierarchy, "the decal choice");
            play.Host.StepSeconds(1f);
            var choice = play.Host.ScreenPointOf(play.VisibleButton("Classic"));
            play.TapButton("Classic");
            play.WaitForStage(GameState.CleanKey);
            return new ScreenLayout(accept, firstKey, choice, play.Host.ScreenPointOf(key.GameObject));
        }
    }

    /// <summary>The game process with its window, and the mouse that plays it.</summary>
    sealed class GameWindow : IDisposable
    {
        readonly Process _process;
        readonly string _logFile, _quitFile;
        readonly ITestOutputHelper _output;
        readonly Task<string> _stdout, _stderr;
        string _window;

        GameWindow(Process process, string dataDir, string quitFile, ITestOutputHelper output)
        {
            _process = process;
            _quitFile = quitFile;
            _logFile = Path.Combine(dataDir, GameLog.FileName);
            _output = output;
            _stdout = process.StandardOutput.ReadToEndAsync();
            _stderr = process.StandardError.ReadToEndAsync();
        }

        public static GameWindow Start(string dataDir, int frames, ITestOutputHelper output)
        {
            var start = new ProcessStartInfo("dotnet")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Keysmith.dll"));
            foreach (string a in new[] { "--frames", frames.ToString(CultureInfo.InvariantCulture), "--fixed-dt", "0.0166667",
                         "--size", $"{Width}x{Height}", "--data-dir", dataDir, "--verbose" })
                start.ArgumentList.Add(a);
            // The frame budget only bounds a game that is never told to quit; the test ends it once it knows.
            string quitFile = dataDir + ".quit";
            start.Environment[Keysmith.Desktop.QuitFile.Variable] = quitFile;
            TestCache.Use(start);
            var game = new GameWindow(Process.Start(start)!, dataDir, quitFile, output);
            game.FindWindow();
            game.WaitUntilSettled();
            return game;
        }

        /// <summary>
        /// Until the first frame is drawn and the window has stopped moving: the window opens at one
        /// place and is centred a moment later, and a click aimed at it before that misses it.
        /// </summary>
        void WaitUntilSettled()
        {
            var watch = Stopwatch.StartNew();
            string last = null;
            while (watch.Elapsed < Patience)
            {
                Assert.False(_process.HasExited, "the game quit before its first frame: " + Transcript());
                if (ReadLog(_logFile).Any(l => l.Contains("] render: frame 1:", StringComparison.Ordinal)))
                {
                    string geometry = Xdo(check: false, "getwindowgeometry", _window);
                    if (geometry == last) return;
                    last = geometry;
                }
                Thread.Sleep(250);
            }
            Assert.Fail("the window did not settle: " + Transcript());
        }

        void FindWindow()
        {
            var watch = Stopwatch.StartNew();
            while (watch.Elapsed < Patience)
            {
                Assert.False(_process.HasExited, "the game quit before its window appeared: " + Transcript());
                string found = Xdo(check: false, "search", "--name", "^Keysmith$").Split('\n', StringSplitOptions.RemoveEmptyEntries).FirstOrDefault();
                if (found != null)
                {
                    _window = found.Trim();
                    return;
                }
                Thread.Sleep(200);
            }
            Assert.Fail("no window named Keysmith appeared");
        }

        public void WaitForStage(GameState stage)
        {
            var watch = Stopwatch.StartNew();
            while (watch.Elapsed < Patience)
            {
                if (HasStage(stage)) return;
                Assert.False(_process.HasExited, $"the game quit before {stage}: " + Transcript());
                Thread.Sleep(100);
            }
            Assert.Fail($"no {stage} in the log: " + Transcript());
        }

        bool HasStage(GameState stage) => ReadLog(_logFile).Any(l => l.EndsWith("] " + stage, StringComparison.Ordinal));

        /// <summary>Does something again and again, as an impatient player would, until the log shows the stage.</summary>
        public void RepeatUntilStage(GameState stage, Action act) => RepeatUntil(() => HasStage(stage), stage + " in the log", act);

        public void RepeatUntil(Func<bool> done, string what, Action act)
        {
            var watch = Stopwatch.StartNew();
            while (watch.Elapsed < Patience)
            {
                if (done()) return;
                Assert.False(_process.HasExited, $"the game quit before {what}: " + Transcript());
                act();
                Thread.Sleep(300);
                if (done()) return;
                Thread.Sleep(300);
            }
            Assert.Fail($"no {what}: " + Transcript());
        }

        /// <summary>A press long enough for the game to see it in a frame, then the release.</summary>
        public void Tap(Vector2 game)
        {
            var (x, y) = ToWindow(game);
            Xdo(check: true, "mousemove", "--window", _window, x, y, "mousedown", "1", "sleep", "0.15", "mouseup", "1");
        }

        /// <summary>Holds the button and rubs side to side over a point, drifting up and down, then lets go.</summary>
        public void Rub(Vector2 centre, int strokes, float reach)
        {
            var args = new List<string>();
            void MoveTo(Vector2 p)
            {
                var (x, y) = ToWindow(p);
                args.AddRange(new[] { "mousemove", "--window", _window, x, y });
            }
            MoveTo(centre);
            args.AddRange(new[] { "mousedown", "1", "sleep", "0.05" });
            var from = centre;
            for (int s = 0; s < strokes; s++)
            {
                var to = centre + reach * new Vector2(s % 2 == 0 ? 1 : -1, MathF.Sin(s * 0.618f * MathF.Tau));
                for (int i = 1; i <= 20; i++)
                {
                    MoveTo(Vector2.Lerp(from, to, i / 20f));
                    args.AddRange(new[] { "sleep", "0.02" });
                }
                from = to;
            }
            args.AddRange(new[] { "mouseup", "1" });
            Xdo(check: true, args.ToArray());
        }

        /// <summary>Presses at a point and keeps the button down for a while.</summary>
        public void Hold(Vector2 at, float seconds)
        {
            var (x, y) = ToWindow(at);
            Xdo(check: true, "mousemove", "--window", _window, x, y, "mousedown", "1",
                "sleep", seconds.ToString(CultureInfo.InvariantCulture), "mouseup", "1");
        }

        /// <summary>Presses at one point, moves to another in small steps over some seconds, and lets go there.</summary>
        public void Drag(Vector2 from, Vector2 to, float seconds)
        {
            var args = new List<string>();
            var (x0, y0) = ToWindow(from);
            args.AddRange(new[] { "mousemove", "--window", _window, x0, y0, "mousedown", "1", "sleep", "0.15" });
            const int steps = 20;
            for (int i = 1; i <= steps; i++)
            {
                var (x, y) = ToWindow(Vector2.Lerp(from, to, i / (float)steps));
                args.AddRange(new[] { "mousemove", "--window", _window, x, y, "sleep", (seconds / steps).ToString(CultureInfo.InvariantCulture) });
            }
            args.AddRange(new[] { "sleep", "0.15", "mouseup", "1" });
            Xdo(check: true, args.ToArray());
        }

        static (string X, string Y) ToWindow(Vector2 game) =>
            (((int)MathF.Round(game.X)).ToString(CultureInfo.InvariantCulture),
             ((int)MathF.Round(Height - game.Y)).ToString(CultureInfo.InvariantCulture));

        /// <summary>Asks the game to close as its window's close button would, and waits until it has (its data kept).</summary>
        public void Quit()
        {
            File.WriteAllBytes(_quitFile, []);
            WaitForExit();
        }

        void WaitForExit()
        {
            Assert.True(_process.WaitForExit((int)(Patience * 2).TotalMilliseconds), "the game did not quit when asked");
            _process.WaitForExit();
            _output.WriteLine(_stdout.Result);
            _output.WriteLine(string.Join("\n", ReadLog(_logFile)));
            Assert.True(_process.ExitCode == 0, $"exit {_process.ExitCode}: {_stderr.Result}");
        }

        string Transcript() => string.Join("\n", ReadLog(_logFile).TakeLast(20));

        static string Xdo(bool check, params string[] args)
        {
            var start = new ProcessStartInfo("xdotool") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (string a in args) start.ArgumentList.Add(a);
            using var p = Process.Start(start)!;
            Task<string> err = p.StandardError.ReadToEndAsync();
            string text = p.StandardOutput.ReadToEnd();
            p.WaitForExit();
            if (check) Assert.True(p.ExitCode == 0, $"xdotool {string.Join(' ', args.Take(6))} ... failed: {err.Result}");
            return text;
        }

        public static string FindOnPath(string tool) =>
            (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries)
                .Select(d => Path.Combine(d, tool)).FirstOrDefault(File.Exists);

        public void Dispose()
        {
            if (!_process.HasExited)
                _process.Kill(entireProcessTree: true);
            _process.Dispose();
            File.Delete(_quitFile);
        }
    }
}
