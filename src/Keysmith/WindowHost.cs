using Keysmith.Desktop.Audio;
using Keysmith.Desktop.Rendering;
using Keysmith.Engine;
using Keysmith.Hosting;
using Keysmith.Engine.Storage;
using Keysmith.Notices;
using Keysmith.UI;
using Raylib_cs;

namespace Keysmith.Desktop;

/// <summary>Plays the scene in a real window: input in, one step, draw, sound; until closed or the frame budget is spent.</summary>
internal static class WindowHost
{
    public const string Title = "Keysmith";

    /// <param name="createScene">Builds the scene for the window's first size (width, height).</param>
    /// <param name="frameDrawn">Called after each frame with what it cost; for checks and the bench.</param>
    /// <param name="settings">Where the window's size, place and fullscreen are remembered; null remembers nothing.</param>
    public static int Run(HostOptions options, Func<int, int, Scene> createScene, HostLog log,
        Action<RenderStats> frameDrawn = null, IStoredSettings settings = null)
    {
        // The scene is built on a worker while the window, its GL context and the shaders come up:
        // building it touches nothing of GL, and the first frame waits for it. It starts at the size
        // asked for, before the stored placement is read (that waits for the settings to open); a
        // window that comes up at another size resizes the scene on its first frame.
        var (firstWidth, firstHeight) = (options.Width, options.Height);
        // A thread of its own: the pool is busy baking pictures ahead, and this is what the first frame waits for.
        Task<Scene> firstScene = Task.Factory.StartNew(() => createScene(firstWidth, firstHeight),
            CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);
        WindowPlacement? stored = options.SizeGiven ? null : WindowPlacement.Read(settings, log);
        if (stored is { } last)
            options = options with { Width = Math.Clamp(last.Width, CommandLine.MinSide, CommandLine.MaxSide),
                Height = Math.Clamp(last.Height, CommandLine.MinSide, CommandLine.MaxSide) };
        // Before the driver allocates anything.
        NativeHeap.ReturnFreedBlocks();
        // Hooking the native library's log loads that library: not before the build is under way.
        RaylibLog.Install(log);
        if (!TryOpenWindow(options, log))
        {
            // Nothing native may be touched now: closing a window that never opened crashes inside GLFW.
            Console.Error.WriteLine(DisplayProbe.NoDisplayMessage);
            return Program.NoDisplayExitCode;
        }
        StartTrace.Mark("window open");

        var desk = new DesktopWindow(log, settings);
        if (stored is { } place)
            desk.Restore(place, options.Width, options.Height);
        else if (options.FitFirstWindow && !options.SizeGiven)
            desk.OpenLandscape();
        try
        {
            return Play(options, firstScene, createScene, log, frameDrawn, desk);
        }
        finally
        {
            desk.Remember();
            Raylib.CloseWindow();
        }
    }

    private static bool TryOpenWindow(HostOptions options, HostLog log)
    {
        try
        {
            // Keep running while minimised or unfocused: the game never pauses behind the player's back.
            // The tour's frames are not for watching: they go as fast as they are drawn.
            var sync = options.TourDir is null ? ConfigFlags.VSyncHint : 0;
            Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.AlwaysRunWindow | sync);
            Raylib.InitWindow(options.Width, options.Height, Title);
            if (Raylib.IsWindowReady())
            {
                SetIcon(log);
                return true;
            }
            log.Error("window: the window system refused to open a window");
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            log.Error($"window: the native drawing library could not be loaded ({e.Message})");
        }
        return false;
    }

    /// <summary>The icon shipped beside the game; without it the window keeps the system's default.</summary>
    internal const string IconFile = "icon/keysmith.png";

    private static void SetIcon(HostLog log)
    {
        string path = Path.Combine(AppContext.BaseDirectory, IconFile);
        if (!File.Exists(path))
        {
            log.Warn($"window: no icon at {path}");
            return;
        }
        Image icon = Raylib.LoadImage(path);
        if (icon.Width > 0)
            Raylib.SetWindowIcon(icon);   // the window system keeps its own copy
        Raylib.UnloadImage(icon);
    }

    private static int Play(HostOptions options, Task<Scene> firstScene, Func<int, int, Scene> createScene, HostLog log,
        Action<RenderStats> frameDrawn, DesktopWindow desk)
    {
        Raylib.SetExitKey(KeyboardKey.Null);   // Escape belongs to the game
        Raylib.SetWindowMinSize(1, 1);

        using var renderer = new SceneRenderer(log);
        StartTrace.Mark("renderer ready");
        using var audio = new AudioPlayer(log);
        StartTrace.Mark("audio ready");
        // The wait for the scene is spent having the driver compile what the first frame draws with.
        if (!firstScene.IsCompleted)
        {
            try
            {
                FirstFrameWarmUp.Draw(renderer, Math.Max(1, Raylib.GetScreenWidth()), Math.Max(1, Raylib.GetScreenHeight()),
                    stop: () => firstScene.IsCompleted);
                StartTrace.Mark("shaders warmed up");
            }
            catch (Exception e)
            {
                // Only a head start: the first frame compiles whatever this did not.
                log.Warn($"render: the warm-up draw failed ({e.GetType().Name}: {e.Message})");
            }
        }
        // The window keeps its own size; a scene built for another is resized on its first frame.
        Scene scene = firstScene.GetAwaiter().GetResult();
        StartTrace.Mark("scene handed to the window");
        int width, height;
        // The tour steps a fixed time a frame: waiting for the clock would only make it slower.
        bool unpaced = options.TourDir is not null;
        int paced = unpaced ? 0 : Math.Max(1, scene.Time.TargetFrameRate);
        Raylib.SetTargetFPS(paced);

        var input = new InputFeeder();
        var walk = new SceneWalk();
        var clock = new FrameClock(options.FixedDt);
        int frame = 0;
        bool closing = false, restart = false;
        string picture = null;
        // A picture is encoded and written on a worker; its banner line comes when it is done.
        Task<string> saving = null;
        // Only a change of focus counts: some window systems (a bare X server) never give focus at all.
        bool focused = Raylib.IsWindowFocused();

        // Already made by the host; asked again only to show it in About.
        string dataFolder = null;
        try { dataFolder = Engine.Platform.DataFolder.Resolve(options.DataDir); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException) { }

        Keysmith.Platform.Autoplay autoplay = null;
        Keysmith.Platform.StageTour tour = null;
        PauseMenu menu = null;
        BackgroundMusic music = null;
        GameBanner banner = null;
        void Attach()
        {
            autoplay = scene.FindObjectOfType<Keysmith.Platform.Autoplay>();
            tour = scene.FindObjectOfType<Keysmith.Platform.StageTour>();
            banner = scene.FindObjectOfType<GameBanner>(includeInactive: true);
            menu = scene.FindObjectOfType<PauseMenu>(includeInactive: true);
            music = scene.FindObjectOfType<BackgroundMusic>();
            if (menu == null) return;
            menu.toggleFullscreen = desk.ToggleFullscreen;
            menu.quit = () => closing = true;
            menu.restart = () => restart = true;
            menu.savePicture = () => picture = PictureFolder.NewPicturePath(PictureFolder.Resolve(), DateTime.Now);
            menu.dataFolder = dataFolder;
        }
        Attach();
        using var quitFile = QuitFile.FromEnvironment(Environment.GetEnvironmentVariable);

        while (true)
        {
            // The window's close button asks for one last frame, so a screenshot still shows the game.
            closing |= Raylib.WindowShouldClose() || quitFile?.LastFrame() == true;
            if (restart)
            {
                restart = false;
                scene = createScene(Math.Max(1, Raylib.GetScreenWidth()), Math.Max(1, Raylib.GetScreenHeight()));
                Attach();
                Program.CollectStartGarbage();
            }
            if (Raylib.IsKeyPressed(KeyboardKey.F11)
                || ((Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt)) && Raylib.IsKeyPressed(KeyboardKey.Enter)))
                desk.ToggleFullscreen();
            if (Raylib.IsWindowFocused() != focused)
            {
                focused = !focused;
                // The auto-player runs unattended, often behind other windows.
                if (!options.Autoplay)
                    menu?.FocusChanged(focused);
            }
            bool last = closing || (options.Frames is { } n && frame + 1 >= n);

            width = Math.Max(1, Raylib.GetScreenWidth());
            height = Math.Max(1, Raylib.GetScreenHeight());
            if (width != scene.Screen.Width || height != scene.Screen.Height)
                scene.Screen.SetSize(width, height);

            input.Feed(scene.Input, height);
            // Keys still come from the keyboard; the pointer is the auto-player's (passed on by the tour when touring).
            if (tour != null) tour.Feed(scene.Input);
            else autoplay?.Feed(scene.Input);
            scene.Step((float)clock.NextStep());
            if (frame == 0) StartTrace.Mark("first step");
            walk.Collect(scene);
            audio.Volume = menu?.EffectiveVolume ?? 1f;
            audio.Update(walk.AudioSources);
            audio.UpdateMusic(music);

            Raylib.BeginDrawing();
            renderer.TraceNext = frame == 0;
            renderer.Draw(scene, walk, width, height);
            if (frame == 0) StartTrace.Mark("first frame drawn");
            if (last && options.ScreenshotPath is not null)
                SaveScreenshot(options.ScreenshotPath, log);
            bool tourPictureLost = tour?.Due is { } stage && !TourPicture.Save(options.TourDir, stage, log);
            if (picture is not null)
            {
                saving = KeyboardShot.Take(scene, walk, renderer, picture, log);
                picture = null;
            }
            Raylib.EndDrawing();
            if (frame == 0)
            {
                StartTrace.Mark("first frame on screen");
                Program.CollectStartGarbage();
            }
            frame++;
            frameDrawn?.Invoke(renderer.Stats);
            if (saving is { IsCompleted: true })
            {
                banner?.Show(saving.Result);
                saving = null;
            }

            if (options.Verbose && (frame == 1 || frame % 600 == 0))
                log.Info($"render: frame {frame}: {renderer.Stats}");
            if (tourPictureLost)
                return TourPicture.FailureExitCode;
            if (tour != null && TourPicture.Over(tour, last, log) is { } code)
                return code;
            if (last)
                break;
            if (!unpaced && scene.Time.TargetFrameRate > 0 && scene.Time.TargetFrameRate != paced)
            {
                paced = scene.Time.TargetFrameRate;
                Raylib.SetTargetFPS(paced);
            }
        }

        log.Info($"keysmith: window closed after {frame} frames");
        return 0;
    }

    /// <summary>Reads back the frame just drawn (before it is swapped away) and writes it as a PNG.</summary>
    private static bool SaveScreenshot(string path, HostLog log)
    {
        try
        {
            string full = Path.GetFullPath(path);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            Image image = Raylib.LoadImageFromScreen();
            bool ok = Raylib.ExportImage(image, full);
            Raylib.UnloadImage(image);
            if (ok) log.Info($"keysmith: screenshot saved to {full}");
            else log.Error($"keysmith: could not write the screenshot {full}");
            return ok;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            log.Error($"keysmith: could not write the screenshot {path} ({e.Message})");
            return false;
        }
    }
}
