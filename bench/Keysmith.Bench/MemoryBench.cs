using System.Diagnostics;
using Keysmith.Desktop;
using Keysmith.Engine;

namespace Keysmith.Bench;

/// <summary>
/// Resident memory of the real game played by the auto-player, read from /proc/self/status: after
/// start, after each finished key, and the peak; also the headless step times over the same run.
/// `memory` runs headless; `memory window` plays in a 540 × 960 window (run it under a display).
/// `--first` plays a first start: the art cache is a fresh empty folder, so every picture is baked.
/// </summary>
public static class MemoryBench
{
    public static int Run(string[] args)
    {
        bool window = args.Contains("window");
        int keys = args.SkipWhile(a => a != "--keys").Skip(1).Select(int.Parse).DefaultIfEmpty(10).First();
        // `--generations`: each generation's size and free space after the last collection.
        s_generations = args.Contains("--generations");
        // `--hold K`: after key K (0: after start) the bench waits 30 s so a heap snapshot can be taken.
        int hold = args.SkipWhile(a => a != "--hold").Skip(1).Select(int.Parse).DefaultIfEmpty(-1).First();
        string data = Path.Combine(Path.GetTempPath(), "keysmith-memory-" + Environment.ProcessId);
        var options = new HostOptions { DataDir = data, Autoplay = true, FixedDt = 1 / 60.0, Frames = 60 * 60 * 12, Headless = !window };
        var log = new HostLog(TextWriter.Null);
        string emptyCache = args.Contains("--first") ? Path.Combine(Path.GetTempPath(), "keysmith-first-" + Environment.ProcessId) : null;
        if (emptyCache != null)
        {
            Directory.CreateDirectory(emptyCache);
            Environment.SetEnvironmentVariable("XDG_CACHE_HOME", emptyCache);
        }
        var services = GameServices.Open(data);
        // As the game runs: pictures from the user's cache folder, read (or baked) ahead on workers
        // from the start while the scene is built.
        Keysmith.Content.Art.ArtCache.UseFolder(Keysmith.Content.Art.ArtCache.DefaultFolder(), services.Log);
        Task.Run(Keysmith.Hosting.KeysmithGame.PrepareAhead);
        var ahead = Task.Run(Keysmith.Content.Art.StartArt.BakeAhead);
        var steps = new List<double>();
        // `--allocations`: the runtime's sampled allocation ticks (one per ~100 kB) by type, large objects apart.
        using var ticks = args.Contains("--allocations") ? new AllocationTicks() : null;
        int lastKey = 0;
        try
        {
            Console.WriteLine($"{"when",-22} {"VmRSS MiB",10} {"VmHWM MiB",10} {"anon",6} {"GC heap MiB",12} {"committed",10} {"live",6} {"GCs 0/1/2",10} {"paused ms",9} {"last full",9}");
            Scene scene = null;
            Func<int, int, Scene> create = (w, h) =>
            {
                scene = Keysmith.Desktop.Program.CreateScene(options, services.Scene, w, h);
                Report("after start");
                ticks?.Print("start");
                Hold(hold == 0);
                return scene;
            };
            bool Tick()
            {
                int k = services.Settings.GetInt("KeyIndex", 0);
                if (k != lastKey)
                {
                    lastKey = k;
                    Report($"after key {k}");
                    Hold(hold == k);
                }
                return k >= keys;
            }
            if (window)
            {
                // The window host has no stop hook: end by throwing out of the frame callback once done.
                try { WindowHost.Run(options, create, log, _ => { if (Tick()) throw new Done(); }); }
                catch (Done) { }
            }
            else
            {
                create(options.Width, options.Height);
                Keysmith.Desktop.Program.CollectStartGarbage();   // as the headless host does before its first step
                var autoplay = scene.FindObjectOfType<Keysmith.Platform.Autoplay>();
                var sw = new Stopwatch();
                for (int f = 0; f < options.Frames && !Tick(); f++)
                {
                    autoplay.Feed(scene.Input);
                    sw.Restart();
                    scene.Step(1 / 60f);
                    steps.Add(sw.Elapsed.TotalMilliseconds);
                }
            }
            Report("end");
        }
        finally
        {
            ahead.Wait();
            services.Dispose();
            try { Directory.Delete(data, true); } catch (IOException) { }
            if (emptyCache != null)
                try { Directory.Delete(emptyCache, true); } catch (IOException) { }
        }
        ticks?.Print("play");
        if (steps.Count > 0)
        {
            steps.Sort();
            Console.WriteLine($"headless step over {steps.Count} frames (ms): median {steps[steps.Count / 2]:F3}, p99 {steps[(int)(steps.Count * 0.99)]:F3}, max {steps[^1]:F1}; frames over 1 ms: {steps.Count(s => s > 1)}");
        }
        return lastKey >= keys ? 0 : 1;
    }

    static void Hold(bool now)
    {
        if (!now) return;
        Console.WriteLine($"holding 30 s: dotnet-gcdump collect -p {Environment.ProcessId}");
        Thread.Sleep(30_000);
    }

    sealed class Done : Exception { }

    sealed class AllocationTicks : System.Diagnostics.Tracing.EventListener
    {
        readonly Dictionary<(string type, bool large), long> _bytes = new();

        protected override void OnEventSourceCreated(System.Diagnostics.Tracing.EventSource source)
        {
            if (source.Name == "Microsoft-Windows-DotNETRuntime")
                EnableEvents(source, System.Diagnostics.Tracing.EventLevel.Verbose, (System.Diagnostics.Tracing.EventKeywords)0x1);
        }

        protected override void OnEventWritten(System.Diagnostics.Tracing.EventWrittenEventArgs e)
        {
            if (e.EventName == null || !e.EventName.StartsWith("GCAllocationTick")) return;
            int i = e.PayloadNames.IndexOf("TypeName"), kind = e.PayloadNames.IndexOf("AllocationKind"), amount = e.PayloadNames.IndexOf("AllocationAmount64");
            var key = ((string)e.Payload[i], Convert.ToInt32(e.Payload[kind]) == 1);
            lock (_bytes) _bytes[key] = _bytes.GetValueOrDefault(key) + Convert.ToInt64(e.Payload[amount]);
        }

        /// <summary>Prints what was allocated since the last print, largest first.</summary>
        public void Print(string phase)
        {
            lock (_bytes)
            {
                foreach (var ((type, large), bytes) in _bytes.OrderByDescending(p => p.Value).Take(15))
                    Console.WriteLine($"allocated in {phase} {bytes / 1048576.0,8:F1} MiB {(large ? "large" : "small")} {type}");
                _bytes.Clear();
            }
        }
    }

    static readonly string[] GenerationNames = { "gen0", "gen1", "gen2", "large", "pinned" };
    static bool s_generations;
    static TimeSpan s_paused;

    static void Report(string when)
    {
        var (rss, hwm, anon) = Status();
        // Anon: the resident part not backed by files (both heaps, the driver's textures).
        // Live: what the last collection kept; committed: what the managed heap holds from the system.
        // Paused: the collections' pauses since the line before; last full: the last blocking full collection's.
        var gc = GC.GetGCMemoryInfo();
        Console.WriteLine($"{when,-22} {rss,10:F0} {hwm,10:F0} {anon,6:F0} {GC.GetTotalMemory(false) / 1048576.0,12:F0} "
            + $"{gc.TotalCommittedBytes / 1048576.0,10:F0} {(gc.HeapSizeBytes - gc.FragmentedBytes) / 1048576.0,6:F0} "
            + $"{GC.CollectionCount(0) + "/" + GC.CollectionCount(1) + "/" + GC.CollectionCount(2),10} {(GC.GetTotalPauseDuration() - s_paused).TotalMilliseconds,9:F1} "
            + $"{GC.GetGCMemoryInfo(GCKind.FullBlocking).PauseDurations[0].TotalMilliseconds,9:F1}");
        s_paused = GC.GetTotalPauseDuration();
        if (s_generations)
        {
            var g = gc.GenerationInfo.ToArray();
            Console.WriteLine("  after the last collection, size/free MiB: " + string.Join("  ", g.Select((x, i) => $"{GenerationNames[i]} {x.SizeAfterBytes / 1048576.0:F1}/{x.FragmentationAfterBytes / 1048576.0:F1}")));
        }
    }

    /// <summary>Resident now, its high-water mark and the anonymous part of it, MiB.</summary>
    public static (double rss, double hwm, double anon) Status()
    {
        double rss = 0, hwm = 0, anon = 0;
        foreach (var line in File.ReadLines("/proc/self/status"))
        {
            if (line.StartsWith("VmRSS:")) rss = Kib(line);
            else if (line.StartsWith("VmHWM:")) hwm = Kib(line);
            else if (line.StartsWith("RssAnon:")) anon = Kib(line);
        }
        return (rss, hwm, anon);
    }

    static double Kib(string line) => long.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1]) / 1024.0;
}
