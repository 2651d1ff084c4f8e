using Keysmith.Desktop;
using Keysmith.Desktop.Rendering;
using Keysmith.Engine;

namespace Keysmith.Tests.Desktop;

/// <summary>Opens a real window in this process, so it shares a collection with nothing else that does.</summary>
[Collection(WindowCollection.Name)]
public sealed class SceneRendererTests(ITestOutputHelper output)
{
    [Fact]
    public void A_static_board_with_effects_and_a_title_is_drawn_in_a_few_batched_calls_and_a_moving_key_leaves_its_batch()
    {
        if (!WindowAvailability.Check(output))
            return;
        Isolated.Run(output, typeof(SceneRendererTests), nameof(A_static_board_with_effects_and_a_title_is_drawn_in_a_few_batched_calls_and_a_moving_key_leaves_its_batch_InItsOwnProcess));
    }

    /// <summary>The test itself; it opens a window, so it runs in a process of its own.</summary>
    internal static void A_static_board_with_effects_and_a_title_is_drawn_in_a_few_batched_calls_and_a_moving_key_leaves_its_batch_InItsOwnProcess(ITestOutputHelper output)
    {

        string dir = Path.Combine(Path.GetTempPath(), "keysmith-render-" + Guid.NewGuid().ToString("N"));
        string shot = Path.Combine(dir, "board.png");
        var options = new HostOptions { Frames = 40, FixedDt = 1.0 / 60, ScreenshotPath = shot, Width = 270, Height = 480 };
        var stats = new List<RenderStats>();
        try
        {
            int code = WindowHost.Run(options, (w, h) => RenderFixture.Build(w, h, moveOneKey: true),
                new HostLog(Console.Out), stats.Add);
            Assert.Equal(0, code);
            Assert.Equal(40, stats.Count);

            RenderStats last = stats[^1];
            output.WriteLine(last.ToString());
            int keys = RenderFixture.Rows * RenderFixture.Columns;
            // One key wobbles every frame, so it is drawn on its own; the other 99 share batches.
            Assert.Equal(keys - 1, last.BatchedRenderers);
            Assert.InRange(last.Clusters, 1, (keys + StaticBatcher.MaxMembersPerCluster - 1) / StaticBatcher.MaxMembersPerCluster);
            // Batches, the moving key, desk, glass, one effects batch and the interface: far fewer calls than one per key.
            Assert.InRange(last.DrawCalls, 3, 12);
            Assert.True(last.UiCommands > 0, "the title should be drawn");
            Assert.Equal(1, last.TransparentRenderers);
            // Once settled nothing is rebuilt or re-uploaded frame after frame.
            Assert.Equal(0, last.BatchRebuilds);
            Assert.Equal(0, last.TextureUploads);

            var picture = Texture2D.FromPng(File.ReadAllBytes(shot));
            Assert.NotNull(picture);
            Assert.Equal((270, 480), (picture.Width, picture.Height));
            Assert.True(WindowAvailability.HasContrast(picture), "the board should not be one flat colour");
        }
        finally
        {
            if (Directory.Exists(dir))
                Directory.Delete(dir, recursive: true);
        }
    }
}

[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class WindowCollection
{
    public const string Name = "Window";
}
