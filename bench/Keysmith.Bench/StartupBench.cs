using System.Diagnostics;

namespace Keysmith.Bench;

/// <summary>
/// Start-up side by side: the bare window and the game (one frame, then quit), both started as built
/// dlls, taking turns so machine load hits both alike. "First" starts get an empty cache folder of
/// their own; "later" starts share one that a first run has filled. Wall time from launch to exit.
/// </summary>
public static class StartupBench
{
    public static int Run(string[] args)
    {
        int runs = args.Length > 0 && int.TryParse(args[0], out int r) ? r : 5;
        string benchDll = typeof(StartupBench).Assembly.Location;
        string gameDll = BuiltGame(Path.GetDirectoryName(benchDll)!);
        Console.WriteLine($"game: {gameDll}");
        string root = Path.Combine(Path.GetTempPath(), "keysmith-startup-" + Environment.ProcessId);
        string warmCache = Path.Combine(root, "cache-warm");
        string data = Path.Combine(root, "data");
        var bare = new List<Start>();
        var first = new List<Start>();
        var later = new List<Start>();
        try
        {
            // Fill the shared cache (and the OS file cache) once before timing.
            Time(gameDll, GameArgs(data), warmCache);
            Time(benchDll, "bare", warmCache);
            for (int i = 0; i < runs; i++)
            {
                bare.Add(Time(benchDll, "bare", warmCache));
                later.Add(Time(gameDll, GameArgs(data), warmCache));
                string cold = Path.Combine(root, "cache-cold-" + i);
                first.Add(Time(gameDll, GameArgs(data), cold));
            }
        }
        finally
        {
            try { Directory.Delete(root, true); } catch (IOException) { }
        }
        double b = Median(bare, s => s.FirstFrame);
        Console.WriteLine($"start-up to the first frame on screen, median of {runs} (ms): bare window {b:F0}; "
            + $"game later start {Median(later, s => s.FirstFrame):F0} ({Median(later, s => s.FirstFrame) / b:F1} x); "
            + $"first start {Median(first, s => s.FirstFrame):F0} ({Median(first, s => s.FirstFrame) / b:F1} x)");
        double be = Median(bare, s => s.Exit);
        Console.WriteLine($"launch to exit, median (ms): bare window {be:F0}; game later start {Median(later, s => s.Exit):F0} "
            + $"({Median(later, s => s.Exit) / be:F1} x); first start {Median(first, s => s.Exit):F0} ({Median(first, s => s.Exit) / be:F1} x)");
        Console.WriteLine("  first frame / exit of each run (ms):");
        Console.WriteLine($"  bare   {Runs(bare)}");
        Console.WriteLine($"  later  {Runs(later)}");
        Console.WriteLine($"  first  {Runs(first)}");
        return 0;
    }

    /// <summary>Launch to the line saying the first frame is presented, and launch to exit.</summary>
    readonly record struct Start(double FirstFrame, double Exit);

    /// <summary>The line both the game (under its start-up trace) and the bare window print once the first frame is presented.</summary>
    internal const string FirstFrameLine = "first frame on screen";

    static string Runs(List<Start> xs) => string.Join("  ", xs.Select(x => $"{x.FirstFrame:F0}/{x.Exit:F0}"));

    /// <summary>The game as its own project builds it (compiled ahead of time in Release), else the copy beside the bench.</summary>
    static string BuiltGame(string benchDir)
    {
        string config = Path.GetFileName(Path.GetDirectoryName(benchDir)!);
        for (var dir = new DirectoryInfo(benchDir); dir != null; dir = dir.Parent)
        {
            string candidate = Path.Combine(dir.FullName, "src", "Keysmith", "bin", config, "net10.0", "Keysmith.dll");
            if (File.Exists(candidate)) return candidate;
        }
        return Path.Combine(benchDir, "Keysmith.dll");
    }

    static string GameArgs(string data) => $"--size 540x960 --frames 1 --data-dir {data}";

    static Start Time(string dll, string args, string cache)
    {
        var psi = new ProcessStartInfo("dotnet", $"\"{dll}\" {args}")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        psi.Environment["XDG_CACHE_HOME"] = cache;
        psi.Environment["KEYSMITH_START_TRACE"] = "1";
        var sw = Stopwatch.StartNew();
        using var p = Process.Start(psi)!;
        double firstFrame = double.NaN;
        var err = new System.Text.StringBuilder();
        // Read as it comes: the moment the line arrives is the moment the frame was presented.
        var errReader = Task.Run(() =>
        {
            while (p.StandardError.ReadLine() is { } line)
            {
                if (double.IsNaN(firstFrame) && line.Contains(FirstFrameLine, StringComparison.Ordinal))
                    firstFrame = sw.Elapsed.TotalMilliseconds;
                err.AppendLine(line);
            }
        });
        p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        double exit = sw.Elapsed.TotalMilliseconds;
        errReader.Wait();
        if (p.ExitCode != 0) Console.Error.WriteLine($"startup bench: {Path.GetFileName(dll)} {args} exited {p.ExitCode}: {err}");
        else if (double.IsNaN(firstFrame)) Console.Error.WriteLine($"startup bench: {Path.GetFileName(dll)} never said its first frame was on screen");
        return new Start(firstFrame, exit);
    }

    static double Median(List<Start> xs, Func<Start, double> figure)
    {
        var s = xs.Select(figure).OrderBy(x => x).ToList();
        return s[s.Count / 2];
    }
}
