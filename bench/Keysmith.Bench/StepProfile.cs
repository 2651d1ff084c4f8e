/*
 * Plays the game headless with the auto-player and measures which parts of a scene step take the
 * time. Run feeds the player's input, notes the game state and calls TimedStepper.Step, which
 * drives the scene's systems and component lists itself and puts each timed stretch into a frame
 * list. Run may ask for that frame's heaviest entries, and must do so before EndFrame adds them to
 * the running totals and empties the list. The closing tables come from those totals and from the
 * whole-step times Run keeps.
 */
using System.Diagnostics;
using Keysmith.Core;
using Keysmith.Desktop;
using Keysmith.Engine;

namespace Keysmith.Bench;

/// <summary>
/// Where the headless frame step goes: the auto-player plays N keys (default 10) and the scene's
/// step is run piece by piece (starts, each Update, sequences, tweens, UI, physics, each LateUpdate,
/// destroys), timing each. Prints the step's p99 and max per game state, and the pieces by their
/// share of the slow frames (steps over 1 ms) and by their worst single run; `profile N State`
/// charges the pieces for that one game state's frames only.
/// </summary>
public static class StepProfile
{
    /// <summary>
    /// Running figures of one named stretch, in milliseconds. Two entries of 0.6 and 0.5 in a slow
    /// frame give Total 1.1, Worst 0.6, InSlow 1.1 and Runs 2.
    /// </summary>
    sealed class Piece
    {
        public string Name;
        public double Total, Worst, InSlow;
        public int Runs;
    }

    public static int Run(string[] args)
    {
        int keys = args.Length > 0 && int.TryParse(args[0], out int k) ? k : 10;
        // An optional game state: the pieces are then charged only for that state's frames.
        string only = args.Length > 1 ? args[1] : null;
        string data = Path.Combine(Path.GetTempPath(), "keysmith-profile-" + Environment.ProcessId);
        var options = new HostOptions { DataDir = data, Autoplay = true, FixedDt = 1 / 60.0, Headless = true };
        var services = GameServices.Open(data);
        Keysmith.Content.Art.ArtCache.UseFolder(Keysmith.Content.Art.ArtCache.DefaultFolder(), services.Log);
        try
        {
            Scene scene = Keysmith.Desktop.Program.CreateScene(options, services.Scene, options.Width, options.Height);
            var autoplay = scene.FindObjectOfType<Keysmith.Platform.Autoplay>();
            var stepper = new TimedStepper(scene);
            var byState = new Dictionary<GameState, List<double>>();
            var all = new List<double>();
            var states = new List<GameState>();
            var sw = new Stopwatch();
            var heavy = new List<string>();
            var slowBy = new Dictionary<string, int>();
            // Stops once the saved KeyIndex reaches the wanted count, or after 54,000 frames (15
            // minutes of game time at 60 a second), so a stuck player cannot run forever.
            for (int f = 0; f < 60 * 60 * 15 && services.Settings.GetInt("KeyIndex", 0) < keys; f++)
            {
                autoplay.Feed(scene.Input);
                // Read before the step, so a frame that changes the state is booked under the
                // state it began in.
                var state = GameManager.gameState;
                sw.Restart();
                stepper.Step(1 / 60f);
                double ms = sw.Elapsed.TotalMilliseconds;
                if (ms > HeavyFrameMs) heavy.Add($"#{f} {state} {ms:0.0} ms: {stepper.Heaviest(3)}");
                if (ms > 1)
                {
                    string top = $"{state}: {stepper.HeaviestName()}";
                    slowBy[top] = slowBy.GetValueOrDefault(top) + 1;
                }
                // The state filter compares the exact enum name and limits only the piece totals;
                // the per-state table and the lists of worst and heavy frames still cover every
                // frame.
                stepper.EndFrame(ms > 1, only == null || state.ToString() == only);
                all.Add(ms);
                states.Add(state);
                if (!byState.TryGetValue(state, out var list)) byState[state] = list = new List<double>();
                list.Add(ms);
            }
            Console.WriteLine($"headless step, {all.Count} frames, {keys} keys: {Summary(all)}");
            Console.WriteLine($"{"state",-18} {"frames",7}  median / p99 / max ms, frames over 1 ms");
            foreach (var (state, list) in byState.OrderBy(kv => kv.Key.ToString()))
                Console.WriteLine($"{state,-18} {list.Count,7}  {Summary(list)}");
            Console.WriteLine("worst frames: " + string.Join(", ", Enumerable.Range(0, all.Count).OrderByDescending(i => all[i]).Take(8)
                .Select(i => $"#{i} {states[i]} {all[i]:0.0} ms")));
            Console.WriteLine($"frames over {HeavyFrameMs} ms and their heaviest pieces:");
            foreach (string line in heavy) Console.WriteLine("  " + line);
            Console.WriteLine("\nframes over 1 ms by their heaviest piece:");
            foreach (var (name, n) in slowBy.OrderByDescending(kv => kv.Value).Take(20))
                Console.WriteLine($"  {n,5}  {name}");
            Console.WriteLine("\npieces by time spent in slow frames (ms total / runs / mean µs / worst ms):");
            foreach (var (name, p) in stepper.Pieces.OrderByDescending(kv => kv.Value.InSlow).Take(20))
                Console.WriteLine($"  {p.InSlow,8:0.0} in slow  {p.Total,8:0.0} all  {p.Runs,7}  {1000 * p.Total / p.Runs,8:0.0}  {p.Worst,7:0.00}  {name}");
            Console.WriteLine("\npieces by worst single run:");
            foreach (var (name, p) in stepper.Pieces.OrderByDescending(kv => kv.Value.Worst).Take(12))
                Console.WriteLine($"  {p.Worst,7:0.00} ms  {name}");
        }
        finally
        {
            // The services work in the data folder, so they are closed before it is deleted. A
            // failed delete is ignored and does not spoil the printed result.
            services.Dispose();
            try { Directory.Delete(data, true); } catch (IOException) { }
        }
        return 0;
    }

    /// <summary>
    /// Sets which frames are listed one by one, apart from the 1 ms limit for slow frames: a 2.5 ms
    /// frame is counted as slow but not listed, a 5 ms frame is both.
    /// </summary>
    const double HeavyFrameMs = 4;

    static string Summary(List<double> list)
    {
        // Picks by index from the sorted times without interpolating: of 250 values the median is
        // s[125] and the p99 is s[247], as 247.5 is cut down.
        var s = list.OrderBy(x => x).ToArray();
        return $"{s[s.Length / 2]:0.000} / {s[(int)(s.Length * 0.99)]:0.000} / {s[^1]:0.0}, {s.Count(x => x > 1)}";
    }

    /// <summary>The scene's step in its own order, one piece at a time; each piece's time is kept for the frame and charged at its end.</summary>
    sealed class TimedStepper
    {
        readonly Scene _scene;
        readonly List<Component> _updatables, _lateUpdatables;
        readonly Action _runStarts, _flushDestroys, _joinFrameLists;
        readonly Dictionary<Component, (Piece Update, Piece Late)> _byComponent = new();
        readonly Dictionary<string, Piece> _named = new();
        /// <summary>
        /// Entries of the current frame in the order they ran. A piece can appear more than once,
        /// and the entries stay until EndFrame clears them.
        /// </summary>
        readonly List<(Piece, double)> _frame = new();
        readonly Stopwatch _watch = new();
        public Dictionary<string, Piece> Pieces => _named;

        public TimedStepper(Scene scene)
        {
            _scene = scene;
            var parts = new SceneInternals(scene);
            (_updatables, _lateUpdatables) = (parts.Updatables, parts.LateUpdatables);
            (_runStarts, _flushDestroys, _joinFrameLists) = (parts.RunStarts, parts.FlushDestroys, parts.JoinFrameLists);
        }

        public void Step(float dt)
        {
            // Drops the time since the last frame, so the first piece does not include it. From
            // here each Charge books what has passed since the watch last restarted, so a call
            // added between two charges falls to the later one.
            _watch.Restart();
            if (!_scene.IsLoaded) _scene.Load();
            _scene.Time.Advance(dt);
            _scene.Input.BeginFrame(_scene.Screen);
            _scene.UI.BeginFrame();
            Charge(Named("time, input, UI hit test"));
            _joinFrameLists();
            _runStarts();
            Charge(Named("starts"));
            Each(_updatables, late: false);
            _scene.Sequences.Step();
            Charge(Named("sequences"));
            _scene.Tweens.Step();
            Charge(Named("tweens"));
            _scene.UI.DispatchEvents();
            Charge(Named("UI events"));
            _scene.Physics.Simulate(_scene.Time.DeltaTime);
            Charge(Named("physics"));
            Each(_lateUpdatables, late: true);
            _flushDestroys();
            _scene.Input.EndFrame();
            Charge(Named("destroys"));
        }

        /// <summary>The frame's costliest pieces so far, for a frame worth naming.</summary>
        public string Heaviest(int count) =>
            string.Join(", ", _frame.OrderByDescending(x => x.Item2).Take(count).Select(x => $"{x.Item1.Name} {x.Item2:0.0}"));

        /// <summary>
        /// Compares single entries, not sums per name; a frame without entries gives an empty
        /// string.
        /// </summary>
        public string HeaviestName() => _frame.Count == 0 ? "" : _frame.MaxBy(x => x.Item2).Item1.Name;

        public void EndFrame(bool slow, bool counted)
        {
            if (!counted) { _frame.Clear(); return; }
            foreach (var (p, ms) in _frame)
            {
                p.Total += ms;
                p.Runs++;
                if (ms > p.Worst) p.Worst = ms;
                if (slow) p.InSlow += ms;
            }
            _frame.Clear();
        }

        Piece Named(string name)
        {
            if (!_named.TryGetValue(name, out var p)) _named[name] = p = new Piece { Name = name };
            return p;
        }

        void Each(List<Component> components, bool late)
        {
            // Count is read again on each pass, so the loop tolerates an Update that changes the
            // list, where a foreach would throw.
            for (int i = 0; i < components.Count; i++)
            {
                Component c = components[i];
                if (!(c.started && !c.destroyPending && c.IsActiveAndEnabled)) continue;
                _watch.Restart();
                if (late) c.CallLateUpdate(); else c.CallUpdate();
                double ms = _watch.Elapsed.TotalMilliseconds;
                // Both pieces are looked up once per component and then reused. Components with
                // the same type and object name share a piece. The name is built after ms was
                // taken, so its cost is not in the component's figure.
                if (!_byComponent.TryGetValue(c, out var pair))
                {
                    string name = $"{c.GetType().Name} on {c.GameObject.Name}";
                    _byComponent[c] = pair = (Named("Update " + name), Named("LateUpdate " + name));
                }
                _frame.Add((late ? pair.Late : pair.Update, ms));
                // Keeps the bookkeeping above out of the next Charge, which would otherwise book
                // it under sequences or destroys.
                _watch.Restart();
            }
        }

        void Charge(Piece p)
        {
            _frame.Add((p, _watch.Elapsed.TotalMilliseconds));
            _watch.Restart();
        }
    }
}
