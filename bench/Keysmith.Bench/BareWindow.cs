using Raylib_cs;

namespace Keysmith.Bench;

/// <summary>The yardstick for start-up: a bare window of the game's size that draws one frame and closes.</summary>
public static class BareWindow
{
    public static int Run()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint);
        Raylib.InitWindow(540, 960, "bare window");
        if (!Raylib.IsWindowReady()) return 3;
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Color.SkyBlue);
        Raylib.EndDrawing();
        Console.Error.WriteLine(StartupBench.FirstFrameLine);
        Raylib.CloseWindow();
        return 0;
    }
}
