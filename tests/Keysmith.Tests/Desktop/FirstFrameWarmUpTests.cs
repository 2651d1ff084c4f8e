using Keysmith.Desktop;
using Keysmith.Desktop.Rendering;
using Keysmith.Engine;
using Keysmith.Hosting;
using Raylib_cs;

namespace Keysmith.Tests.Desktop;

/// <summary>Opens a real window in this process, so it shares a collection with nothing else that does.</summary>
[Collection(WindowCollection.Name)]
[Trait("Category", "Window")]
public sealed class FirstFrameWarmUpTests(ITestOutputHelper output)
{
    /// <summary>
    /// The warm-up exists so that a software driver with nothing in its cache has compiled what the
    /// first frame draws with: a state the game's first frame uses and the warm-up does not is
    /// compiled in the middle of that frame (tens of milliseconds each on a first start).
    /// </summary>
    [Fact]
    public void The_warm_up_draws_with_every_state_the_games_first_frame_uses()
    {
        if (!WindowAvailability.Check(output))
            return;
        Isolated.Run(output, typeof(FirstFrameWarmUpTests), nameof(The_warm_up_draws_with_every_state_the_games_first_frame_uses_InItsOwnProcess));
    }

    internal static void The_warm_up_draws_with_every_state_the_games_first_frame_uses_InItsOwnProcess(ITestOutputHelper output)
    {
        const int width = 540, height = 960;
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.AlwaysRunWindow);
        Raylib.InitWindow(width, height, "warm-up states");
        try
        {
            var log = new HostLog(Console.Out);
            using var renderer = new SceneRenderer(log);
            var warmed = new HashSet<DrawState>();
            renderer.StatesSeen = warmed;
            Raylib.BeginDrawing();
            FirstFrameWarmUp.Draw(renderer, width, height, stop: () => false);
            Raylib.EndDrawing();

            var first = new HashSet<DrawState>();
            renderer.StatesSeen = first;
            using Scene scene = KeysmithGame.CreateScene(SceneServices.InMemory(7), width, height);
            var walk = new SceneWalk();
            scene.Step(1 / 60f);
            walk.Collect(scene);
            Raylib.BeginDrawing();
            renderer.Draw(scene, walk, width, height);
            Raylib.EndDrawing();

            foreach (DrawState s in first)
                output.WriteLine($"first frame: {s}{(warmed.Contains(s) ? "" : "   <- not warmed up")}");
            foreach (DrawState s in warmed.Except(first))
                output.WriteLine($"warm-up only: {s}");
            Assert.NotEmpty(first);
            Assert.True(first.IsSubsetOf(warmed),
                "the first frame draws with states the warm-up never used: " + string.Join("; ", first.Except(warmed)));
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }
}
