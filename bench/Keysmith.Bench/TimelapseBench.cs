/*
 * Plays keys headless through the auto-player while calling the recorder's update by hand, so its
 * time and allocations are measured apart from the rest of the frame. Once the recorder's writing
 * has finished, a bare capture is timed, then the files left in a temporary folder are decoded and
 * encoded again to time the encoder. The folder is deleted at the end, even after an exception.
 */
using System.Diagnostics;
using Keysmith.Collection;
using Keysmith.Core;
using Keysmith.Engine;
using Keysmith.Engine.Diagnostics;
using Keysmith.Engine.Painting;
using Keysmith.Engine.Platform;
using Keysmith.Hosting;
using Keysmith.Platform;

namespace Keysmith.Bench;

/// <summary>
/// What recording a key's remake costs the frame loop, and the files it leaves: the auto-player
/// plays standard keys headless with the recorder timed frame by frame around its own update.
/// </summary>
public static class TimelapseBench
{
    public static int Run(string[] args)
    {
        int keys = args.Length > 0 && int.TryParse(args[0], out int k) ? k : 3;
        string folder = Path.Combine(Path.GetTempPath(), "keysmith-timelapse-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            // The timelapse store gets a real folder, so there are files to read back; the other
            // services stay in memory.
            var memory = SceneServices.InMemory(5);
            var services = new SceneServices
            {
                Log = memory.Log, Settings = memory.Settings, Analytics = memory.Analytics,
                UrlOpener = memory.UrlOpener, Random = memory.Random,
                Timelapses = new TimelapseStore(folder, memory.Log),
            };
            var host = HeadlessHost.Start(services, fixedStep: 0.0166f);
            host.Autoplay = Autoplay.Attach(host.Scene);
            var recorder = host.Scene.FindObjectOfType<TimelapseRecorder>(includeInactive: true);
            // Taken off the scene's update and called here once a frame, so its own cost is timed;
            // it still hears the stage changes.
            host.Step();
            recorder.Enabled = false;
            var update = typeof(TimelapseRecorder).GetMethod("Update", System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic)!;
            // Bound once as a delegate, so the timed calls don't include the cost of a reflection
            // invoke.
            var call = update.CreateDelegate<Action>(recorder);
            long ticks = 0, frames = 0, allocated = 0;
            var sw = new Stopwatch();
            while (services.Settings.GetInt("KeyIndex") < keys && frames < 200_000)
            {
                host.Step();
                // Stages outside this range are neither timed nor counted, and the recorder's
                // update isn't called in them; the test relies on the numeric order of GameState.
                if (GameManager.gameState is < GameState.CleanKey or > GameState.DecalKey) continue;
                // Counts this thread only, so allocations made by background work stay out of the
                // figure.
                long before = GC.GetAllocatedBytesForCurrentThread();
                sw.Restart();
                call();
                sw.Stop();
                allocated += GC.GetAllocatedBytesForCurrentThread() - before;
                ticks += sw.ElapsedTicks;
                frames++;
            }
            // The files are read below, so pending writes have to finish first.
            recorder.Writing.Wait();
            var painting = new Color32[256 * 256];
            var one = new TimelapseFrames(2);
            one.Begin(256, 256);
            var capture = Stopwatch.StartNew();
            for (int i = 0; i < 1000; i++) one.Capture(painting, 256, 256);
            // The total in ms for 1000 captures equals the µs for one: 5 ms / 1000 = 5 µs.
            Console.WriteLine($"one capture of a 256 x 256 painting: {capture.Elapsed.TotalMilliseconds:F3} µs");
            // Math.Max keeps the average at 0 when no frame was timed.
            Console.WriteLine($"recording: {frames} frames in work, {ticks * 1e6 / Stopwatch.Frequency / Math.Max(1, frames):F2} µs a frame on average, {allocated} B allocated");
            var encode = Stopwatch.StartNew();
            foreach (var file in Directory.GetFiles(Path.Combine(folder, "timelapses")))
            {
                var bytes = File.ReadAllBytes(file);
                ApngDecoder.TryDecode(bytes, out var decoded, out int w, out int h, out _);
                // Restarted after the read and decode, so their time is left out.
                encode.Restart();
                var again = TimelapseRecorder.Encode(decoded, decoded.Count, w, h, 120, 1500);
                Console.WriteLine($"{Path.GetFileName(file)}: {decoded.Count} frames of {w} x {h}, {bytes.Length / 1024.0:F0} KB, encoded in {encode.ElapsedMilliseconds} ms");
            }
            foreach (var e in ((MemoryLog)services.Log).Errors) Console.WriteLine("error: " + e);
            return 0;
        }
        finally
        {
            try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
        }
    }
}
