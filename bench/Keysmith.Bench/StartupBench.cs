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
        var bare = new List<double>();
        var first = new List<double>();
        var later = new List<double>();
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
        double b = Median(bare);
        Console.WriteLine($"start-up to the first frame, median of {runs} (ms): bare window {b:F0}; game later start {Median(later):F0} ({Median(later) / b:F1} x); first start {Median(first):F0} ({Median(first) / b:F1} x)");
        Console.WriteLine($"  bare   {string.Join(" ", bare.Select(x => x.ToString("F0")))}");
        Console.WriteLine($"  later  {string.Join(" ", later.Select(x => x.ToString("F0")))}");
        Console.WriteLine($"  first  {string.Join(" ", first.Select(x => x.ToString("F0")))}");
        return 0;
    }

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

    static double Time(string dll, string args, string cache)
    {
        var psi = new ProcessStartInfo("dotnet", $"\"{dll}\" {args}")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        psi.Environment["XDG_CACHE_HOME"] = cache;
        var sw = Stopwatch.StartNew();
        using var p = Process.Start(psi)!;
        p.StandardOutput.ReadToEnd();
        string err = p.StandardError.ReadToEnd();
        p.WaitForExit();
        double ms = sw.Elapsed.TotalMilliseconds;
        if (p.ExitCode != 0) Console.Error.WriteLine($"startup bench: {Path.GetFileName(dll)} {args} exited {p.ExitCode}: {err}");
        return ms;
    }

    static double Median(List<double> xs)
    {
        var s = xs.OrderBy(x => x).ToList();
        return s[s.Count / 2];
    }
}
