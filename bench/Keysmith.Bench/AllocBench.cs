using Keysmith.Engine;
using Keysmith.Hosting;

namespace Keysmith.Bench;

/// <summary>
/// Plays the real scene headless through carry, camera glides and painting and reports the managed
/// bytes each frame's step allocates, per phase. With --by-component the step is run piece by piece
/// (starts, each Update, sequences, tweens, UI events, each LateUpdate, destroys) to say who allocates
/// and which pieces take over 2 ms;
/// with --each every frame that allocated is listed; with --showcase the scripted play is a whole
/// keyboard showcase instead, with --resin one resin key from the tap to home, and --by-component also gives each fixed piece's time per frame.
/// </summary>
public static class AllocBench
{
    sealed class PhaseTally
    {
        public readonly List<long> Frames = new();
        public readonly Dictionary<string, long> BySource = new();
        public readonly Dictionary<string, double> MsBySource = new();
    }

    public static int Run(string[] args)
    {
        bool byComponent = args.Contains("--by-component");
        bool each = args.Contains("--each");
        bool showcase = args.Contains("--showcase");
        bool resin = args.Contains("--resin");
        var host = HeadlessHost.Start(resin ? ResinScript.Services() : PlayScript.Services());
        Scene scene = host.Scene;
        IFingerScript script = showcase ? new ShowcaseScript(scene) : resin ? new ResinScript(scene) : new PlayScript(scene);
        var stepper = byComponent ? new PieceStepper(scene) : null;
        var phases = new List<(string Name, PhaseTally Tally)>();

        while (true)
        {
            script.Next();
            if (script.Done) break;
            if (phases.Count == 0 || phases[^1].Name != script.Phase) phases.Add((script.Phase, new PhaseTally()));
            PhaseTally tally = phases[^1].Tally;

            scene.Input.SetPointer(script.Pointer, script.Primary, script.Secondary);
            long before = GC.GetAllocatedBytesForCurrentThread();
            if (stepper is null) scene.Step(host.FixedStep);
            else stepper.Step(host.FixedStep, tally.BySource, tally.MsBySource);
            tally.Frames.Add(GC.GetAllocatedBytesForCurrentThread() - before);
            if (stepper is not null)
            {
                foreach (var (source, ms) in stepper.Slow)
                    Console.WriteLine($"slow: {script.Phase} frame {tally.Frames.Count}: {source} took {ms:0.0} ms");
                stepper.Slow.Clear();
            }
            if (each && tally.Frames[^1] > 0) Console.WriteLine($"{script.Phase} frame {tally.Frames.Count}: {tally.Frames[^1]} B");
        }

        Console.WriteLine($"Managed bytes allocated per frame step, headless {scene.Screen.Width} x {scene.Screen.Height}, {1 / host.FixedStep:0} Hz steps");
        Console.WriteLine($"{"phase",-22} {"frames",6} {"allocating",10} {"median B",9} {"mean B",9} {"max B",9}  (steady = after the phase's first 5 frames)");
        foreach (var (name, tally) in phases)
        {
            List<long> f = tally.Frames;
            var steady = f.Skip(Math.Min(5, f.Count - 1)).ToArray();
            var sorted = steady.OrderBy(x => x).ToArray();
            Console.WriteLine($"{name,-22} {f.Count,6} {steady.Count(x => x > 0),10} {sorted[sorted.Length / 2],9} {steady.Average(),9:0} {steady.Max(),9}   first frames: {string.Join(" ", f.Take(5))}");
            foreach (var (source, bytes) in tally.BySource.OrderByDescending(kv => kv.Value).Take(8))
                Console.WriteLine($"    {bytes / (double)f.Count,10:0} B/frame  {source}");
            foreach (var (source, ms) in tally.MsBySource.OrderByDescending(kv => kv.Value).Take(4))
                Console.WriteLine($"    {ms / f.Count,10:0.000} ms/frame {source}");
        }
        return 0;
    }

    /// <summary>
    /// The scene's frame step in its own order, one piece at a time, so each piece's allocations can
    /// be told apart. Reaches the scene's private lists and steps by reflection, bound once.
    /// </summary>
    sealed class PieceStepper
    {
        readonly Scene _scene;
        readonly List<Component> _updatables, _lateUpdatables;
        readonly Action _runStarts, _flushDestroys, _joinFrameLists;

        public PieceStepper(Scene scene)
        {
            _scene = scene;
            var parts = new SceneInternals(scene);
            (_updatables, _lateUpdatables) = (parts.Updatables, parts.LateUpdatables);
            (_runStarts, _flushDestroys, _joinFrameLists) = (parts.RunStarts, parts.FlushDestroys, parts.JoinFrameLists);
        }

        long _mark;
        Dictionary<string, long> _bySource;
        Dictionary<string, double> _msBySource;
        readonly System.Diagnostics.Stopwatch _watch = new();

        /// <summary>Pieces that took longer than 2 ms, with their time; the list is the caller's to read and clear.</summary>
        public readonly List<(string Source, double Ms)> Slow = new();

        public void Step(float dt, Dictionary<string, long> bySource, Dictionary<string, double> msBySource)
        {
            _bySource = bySource;
            _msBySource = msBySource;
            _mark = GC.GetAllocatedBytesForCurrentThread();
            _watch.Restart();
            _scene.Time.Advance(dt);
            _scene.Input.BeginFrame(_scene.Screen);
            _scene.UI.BeginFrame();
            Charge("time, input, UI hit test");
            _joinFrameLists();
            _runStarts();
            Charge("starts");
            Each(_updatables, late: false);
            _scene.Sequences.Step();
            Charge("sequences");
            _scene.Tweens.Step();
            Charge("tweens");
            _scene.UI.DispatchEvents();
            Charge("UI events");
            _scene.Physics.Simulate(_scene.Time.DeltaTime);
            Charge("physics");
            Each(_lateUpdatables, late: true);
            _flushDestroys();
            _scene.Input.EndFrame();
            Charge("destroys");
        }

        void Each(List<Component> components, bool late)
        {
            for (int i = 0; i < components.Count; i++)
            {
                Component c = components[i];
                if (!Runs(c)) continue;
                if (late) c.CallLateUpdate(); else c.CallUpdate();
                Charge(null, c, late ? "LateUpdate" : "Update");
            }
        }

        // The source is named only when it allocated, and the naming is not charged to anyone.
        void Charge(string source, Component c = null, string step = null)
        {
            double ms = _watch.Elapsed.TotalMilliseconds;
            long now = GC.GetAllocatedBytesForCurrentThread();
            if (now != _mark || ms > 2)
                source ??= $"{step} {c!.GetType().Name} on {c.GameObject.Name}";
            // Timed by the fixed pieces only, so naming every component each frame costs nothing.
            if (source != null)
                _msBySource[source] = _msBySource.GetValueOrDefault(source) + ms;
            if (now != _mark)
                _bySource[source] = _bySource.GetValueOrDefault(source) + (now - _mark);
            if (ms > 2)
                Slow.Add((source, ms));
            _mark = GC.GetAllocatedBytesForCurrentThread();
            _watch.Restart();
        }

        static bool Runs(Component c) => c.started && !c.destroyPending && c.IsActiveAndEnabled;
    }
}
