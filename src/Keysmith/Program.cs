using Keysmith.Engine;
using Keysmith.Platform;
using Keysmith.Hosting;
using Keysmith.Desktop.Rendering;

namespace Keysmith.Desktop;

public static class Program
{
    /// <summary>The scene, the services and the frame loop could not be started.</summary>
    public const int StartFailureExitCode = 1;
    public const int NoDisplayExitCode = 3;
    /// <summary>Another game plays from the same data folder.</summary>
    public const int DataFolderInUseExitCode = 5;
    public const string DataFolderInUseMessage = "Keysmith is already running with this data folder";

    static Task _artFolderSet = Task.CompletedTask;

    public static int Main(string[] args)
    {
        if (args is [DriverWarmUp.Flag])
            return DriverWarmUp.Run();
        CrashReport.Install();
        try
        {
            return Run(args);
        }
        // A filter, so the report is written before any clean-up between the throw and here runs.
        catch (Exception e) when (CrashReport.Fail(e))
        {
            return CrashReport.ExitCode;
        }
    }

    static int Run(string[] args)
    {
        CommandLineResult parsed = CommandLine.Parse(args);
        if (parsed.ShowHelp)
        {
            Console.Out.WriteLine(CommandLine.HelpText);
            return 0;
        }
        if (parsed.ShowVersion)
        {
            Console.Out.WriteLine(GameVersion.Line);
            return 0;
        }
        if (parsed.Error is not null)
        {
            Console.Error.WriteLine(parsed.Error);
            return parsed.ExitCode;
        }
        HostOptions options = TourOptions.Apply(parsed.Options with { FitFirstWindow = !parsed.Options.SizeGiven }, out string tourData);
        try
        {
            return Run(options);
        }
        finally
        {
            TourOptions.Forget(tourData);
        }
    }

    static int Run(HostOptions options)
    {
        if (options.Verbose) StartTrace.Enable();
        StartTrace.Mark("main");

        // Checked before anything else is created, so a display-less run leaves no files behind.
        if (!options.Headless && DisplayProbe.Problem() is { } noWindow)
        {
            Console.Error.WriteLine(noWindow);
            return NoDisplayExitCode;
        }

        // First of all, so the helper's window is up about when ours is.
        if (!options.Headless)
            DriverWarmUp.StartIfCold(Keysmith.Content.Art.ArtCache.DefaultFolder());
        var log = new HostLog(Console.Out);
        // What every start needs and no setting changes begins at once, on other cores, while the
        // settings open and the window comes up: the shared state the scene build resets, and the
        // baked pictures (read back from the user's cache, else baked and stored there).
        Task.Run(KeysmithGame.PrepareAhead);
        // The art cache's first use is ~10 ms of one-time set-up: spent on a pool thread rather than
        // before the window opens. The scene build waits for it (it reads pictures through the cache).
        _artFolderSet = Task.Run(() => Keysmith.Content.Art.ArtCache.UseFolder(Keysmith.Content.Art.ArtCache.DefaultFolder(), log));
        _artFolderSet.ContinueWith(_ => Keysmith.Content.Art.StartArt.BakeAhead(), TaskScheduler.Default);
        // Pictures of older builds are removed behind the start's own work; nothing waits for it.
        _artFolderSet.ContinueWith(_ => Keysmith.Content.Art.ArtCache.Trim(), CancellationToken.None,
            TaskContinuationOptions.LongRunning, TaskScheduler.Default);
        GameServices services;
        try
        {
            services = GameServices.Open(options.DataDir);
        }
        catch (DataFolderInUseException)
        {
            Console.Error.WriteLine(DataFolderInUseMessage);
            return DataFolderInUseExitCode;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            Console.Error.WriteLine($"keysmith: cannot use the data folder ({e.Message}); pick one with --data-dir");
            return StartFailureExitCode;
        }

        using (services)
        {
            log.Attach(services.Log);
            CrashReport.UseFolder(services.DataFolder, services.Log);
            StartTrace.Mark("data folder open");
            // The session's first log line pays for the first writes to the file and the console
            // (10-20 ms): not on the way to the window. It is in the log before the log closes.
            Task firstLine = Task.Run(() => log.Tell($"keysmith: data folder {services.DataFolder}"));
            try
            {
                services.Settings.Opened.ContinueWith(_ => StartTrace.Mark("settings open"), TaskScheduler.Default);
                if (options.Headless)
                    return RunHeadless(options, services, log);
                int code = WindowHost.Run(options, (w, h) => CreateScene(options, services.Scene, w, h), log, settings: services.Settings);
                StartTrace.Mark("window closed");
                services.Settings.Save();
                return code;
            }
            finally
            {
                firstLine.Wait();
            }
        }
    }

    /// <summary>The scene the window and the headless loop both play.</summary>
    internal static Scene CreateScene(HostOptions options, SceneServices services, int width, int height)
    {
        _artFolderSet.GetAwaiter().GetResult();
        Scene scene = KeysmithGame.CreateScene(services, width, height);
        // The auto-player plays through the same pointer input as the mouse; the loops feed it each frame.
        if (options.TourDir is not null)
            StageTour.Attach(scene);
        else if (options.Autoplay)
            Autoplay.Attach(scene);
        InjectedFault.AttachIfAsked(scene, Environment.GetEnvironmentVariable);
        return scene;
    }

    /// <summary>
    /// Building a scene leaves a lot of load garbage behind; this returns it to the system. The window
    /// calls it once its first frame is on screen, so the collection does not hold that frame back.
    /// </summary>
    internal static void CollectStartGarbage()
    {
        GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        StartTrace.Mark("start-up garbage collected");
    }

    private static int RunHeadless(HostOptions options, GameServices services, HostLog log)
    {
        Scene scene = CreateScene(options, services.Scene, options.Width, options.Height);
        CollectStartGarbage();
        var clock = new FrameClock(options.FixedDt);
        var loop = new HeadlessLoop(scene, clock);
        Console.CancelKeyPress += (_, e) =>
        {
            e.Cancel = true;
            loop.RequestStop();
        };
        int frames = loop.Run(options.Frames);
        log.Tell($"keysmith: headless run stopped after {frames} frames");
        services.Settings.Save();
        return 0;
    }
}
