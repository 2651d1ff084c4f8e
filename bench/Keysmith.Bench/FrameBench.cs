using System.Diagnostics;
using System.Globalization;
using Keysmith.Desktop;
using Keysmith.Desktop.Audio;
using Keysmith.Desktop.Rendering;
using Keysmith.Engine;
using Keysmith.Hosting;
using Raylib_cs;

namespace Keysmith.Bench;

/// <summary>
/// Plays the real game in a 540 × 960 window (or KEYSMITH_BENCH_SIZE), built as the desktop host builds it (surfaces baked
/// ahead, the store on disk) with the finger handed to the scene where the host hands it the mouse,
/// and reports per phase what a frame costs: the update (scene step, scene walk, sound), the draw (the
/// renderer's submission) and the present (end of frame and buffer swap, where a software rasterizer
/// does its work), with the renderer's counts. Frames are not paced. By default the auto-player plays
/// one whole key through its return and the next pick; `--to-painting [seconds]` plays the older
/// scripted sweep to painting.
/// </summary>
public static class FrameBench
{
    // Portrait by default, as the earlier figures were taken; KEYSMITH_BENCH_SIZE=1280x720 measures a landscape window.
    static readonly (int W, int H) Size = ParseSize(Environment.GetEnvironmentVariable("KEYSMITH_BENCH_SIZE"));
    static readonly int Width = Size.W, Height = Size.H;

    static (int, int) ParseSize(string text)
    {
        var parts = text?.Split('x');
        return parts is [var w, var h] && int.TryParse(w, out int width) && int.TryParse(h, out int height) && width > 0 && height > 0
            ? (width, height) : (540, 960);
    }
    static bool s_fullScale;

    sealed class PhaseFrames
    {
        public readonly List<double> Update = new(), Draw = new(), Present = new(), Total = new();
        public readonly List<RenderStats> Stats = new();
        public readonly List<long> StepBytes = new(), DrawBytes = new();
        public int Collections;
    }

    public static int Run(string[] args)
    {
        // The game draws at the automatic render scale; --full-scale holds the whole window's resolution.
        s_fullScale = args.Contains("--full-scale");
        args = args.Where(a => a != "--full-scale").ToArray();
        if (args.Length == 0 || args[0] != "--to-painting") return Run(args, scene => new WholeKeyScript(scene), autoplay: true);
        float sweep = args.Length > 1 && float.TryParse(args[1], NumberStyles.Float, CultureInfo.InvariantCulture, out float s) ? s : 6f;
        return Run(args, scene => new PlayScript(scene) { SweepSeconds = sweep });
    }

    /// <summary>The same measurements with another scripted play; with <paramref name="autoplay"/> the scene gets the auto-player.</summary>
    public static int Run(string[] args, Func<Scene, IFingerScript> script, bool autoplay = false)
    {
        var log = new HostLog(TextWriter.Null);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(Width, Height, "frame bench");
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("frame bench: no window (run it under a display, e.g. xvfb-run)");
            return 3;
        }

        var phases = new List<(string Name, PhaseFrames Frames)>();
        var slow = new List<string>();
        string renderer;
        try
        {
            renderer = Rlgl.GetVersion().ToString();
            Play(log, script, autoplay, phases, slow);
        }
        finally
        {
            Raylib.CloseWindow();
        }

        Console.WriteLine($"Frame cost in a {Width} x {Height} window ({renderer}, {Environment.ProcessorCount} cores, game code {ShippedCode.Describe()}), milliseconds: mean / p95 / p99 / max");
        Console.WriteLine($"{"phase",-18} {"frames",6}  {"update",-26} {"draw",-26} {"present",-26} {"whole frame",-26} {"calls",5} {"triangles",9} {"uploads",7} {"GCs",4} {"scale",5} {"B/frame",12}");
        foreach (var (name, f) in phases)
        {
            RenderStats last = f.Stats[^1];
            Console.WriteLine($"{name,-18} {f.Total.Count,6}  {Summary(f.Update),-26} {Summary(f.Draw),-26} {Summary(f.Present),-26} {Summary(f.Total),-26} " +
                $"{f.Stats.Max(x => x.DrawCalls),5} {f.Stats.Max(x => x.Triangles),9} {f.Stats.Average(x => x.TextureUploads),7:0.0} {f.Collections,4} {f.Stats.Min(x => x.SceneWidth) / (float)Width,5:0.00} {Median(f.StepBytes),5} + {Median(f.DrawBytes),-5} ({f.StepBytes.Zip(f.DrawBytes).Count(b => b.First + b.Second > 0)} allocating)");
        }
        Console.WriteLine("(calls and triangles: the most in a frame of the phase; uploads: texture uploads per frame on average; GCs: collections during the phase; scale: the lowest automatic render scale;" +
            " B/frame: median bytes allocated by the update + the draw, and how many frames allocated at all)");
        Console.WriteLine($"{slow.Count} frames over {SlowFrameMs:0.0} ms:");
        foreach (string line in slow) Console.WriteLine(line);
        // The first frame is the start-up's (first uploads and batches), not play's.
        var all = phases.SelectMany(p => p.Frames.Total).Skip(1).ToList();
        Console.WriteLine($"whole run after the first frame, {all.Count} frames: {Summary(all)}; {all.Count(ms => ms > 25)} over 25 ms; " +
            $"{(s_fullScale ? "full scale" : "automatic scale")}; load average {LoadAverage()}");
        return 0;
    }

    /// <summary>Frames slower than this are listed one by one.</summary>
    const double SlowFrameMs = 1000.0 / 60;

    static void Play(HostLog log, Func<Scene, IFingerScript> makeScript, bool autoplay, List<(string Name, PhaseFrames Frames)> phases, List<string> slow)
    {
        // A fresh data folder, as a first play: the store is the real one on disk, the terms accepted.
        string data = Path.Combine(Path.GetTempPath(), "keysmith-frame-" + Environment.ProcessId);
        var services = GameServices.Open(data);
        services.Settings.SetInt("AcceptedTerms", 1);
        Keysmith.Content.Art.ArtCache.UseFolder(Keysmith.Content.Art.ArtCache.DefaultFolder(), services.Log);
        var options = new HostOptions { DataDir = data, Autoplay = autoplay, Width = Width, Height = Height };
        Scene scene = Keysmith.Desktop.Program.CreateScene(options, services.Scene, Width, Height);
        try { Measure(scene, makeScript(scene), log, phases, slow); }
        finally
        {
            services.Dispose();
            try { Directory.Delete(data, true); } catch (IOException) { }
        }
    }

    static void Measure(Scene scene, IFingerScript script, HostLog log, List<(string Name, PhaseFrames Frames)> phases, List<string> slow)
    {
        using var renderer = new SceneRenderer(log) { Paced = false };
        using var audio = new AudioPlayer(log);
        var walk = new SceneWalk();
        var watch = new Stopwatch();
        const float step = 1f / 60f;
        bool first = true;

        while (true)
        {
            script.Next();
            if (script.Done || Raylib.WindowShouldClose()) break;
            if (phases.Count == 0 || phases[^1].Name != script.Phase) phases.Add((script.Phase, new PhaseFrames()));
            PhaseFrames f = phases[^1].Frames;
            int gcBefore = GC.CollectionCount(0);

            long bytes0 = GC.GetAllocatedBytesForCurrentThread();
            watch.Restart();
            // What the host's input feeder does with the mouse, with the scripted finger instead.
            scene.Input.SetPointer(script.Pointer, script.Primary, script.Secondary);
            scene.Step(step);
            if (s_fullScale && scene.MainCamera is { } camera) (camera.AutoRenderScale, camera.RenderScale) = (false, 1f);
            walk.Collect(scene);
            audio.Update(walk.AudioSources);
            double updated = watch.Elapsed.TotalMilliseconds;
            long bytes1 = GC.GetAllocatedBytesForCurrentThread();

            Raylib.BeginDrawing();
            renderer.Draw(scene, walk, Width, Height);
            double drawn = watch.Elapsed.TotalMilliseconds;
            Raylib.EndDrawing();
            double presented = watch.Elapsed.TotalMilliseconds;
            long bytes2 = GC.GetAllocatedBytesForCurrentThread();
            // Recorded after reading the counter, so the bench's own lists growing are not charged to the frame.
            f.StepBytes.Add(bytes1 - bytes0);
            f.DrawBytes.Add(bytes2 - bytes1);

            f.Update.Add(updated);
            f.Draw.Add(drawn - updated);
            f.Present.Add(presented - drawn);
            f.Total.Add(presented);
            f.Stats.Add(renderer.Stats);
            f.Collections += GC.CollectionCount(0) - gcBefore;
            if (presented > SlowFrameMs)
                slow.Add($"  {script.Phase} frame {f.Total.Count}: update {updated:0.00}, draw {drawn - updated:0.00}, present {presented - drawn:0.00} ms; {renderer.Stats}");
            // As the window does once its first frame is on screen; between frames, so no frame is charged.
            if (first) Keysmith.Desktop.Program.CollectStartGarbage();
            first = false;
        }
    }

    static string LoadAverage()
    {
        try { return string.Join(" ", File.ReadAllText("/proc/loadavg").Split(' ').Take(3)); }
        catch (IOException) { return "unknown"; }
    }

    static long Median(List<long> values) => values.Order().ElementAt(values.Count / 2);

    static string Summary(List<double> ms)
    {
        double[] sorted = ms.Order().ToArray();
        double P(double share) => sorted[Math.Min(sorted.Length - 1, (int)Math.Ceiling(sorted.Length * share) - 1)];
        return $"{ms.Average():0.00} / {P(0.95):0.00} / {P(0.99):0.00} / {sorted[^1]:0.00}";
    }
}
