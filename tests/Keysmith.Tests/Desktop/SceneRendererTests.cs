using System.Numerics;
using Keysmith.Desktop;
using Keysmith.Desktop.Rendering;
using Keysmith.Engine;
using Xunit.Abstractions;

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

    [Fact]
    public void Cast_keys_share_one_blended_batch_and_keys_blown_off_the_board_and_dropped_back_rebuild_nothing()
    {
        if (!WindowAvailability.Check(output))
            return;
        Isolated.Run(output, typeof(SceneRendererTests), nameof(Cast_keys_and_blown_keys_InItsOwnProcess));
    }

    internal static void Cast_keys_and_blown_keys_InItsOwnProcess(ITestOutputHelper output)
    {
        const int CastKeys = 20, W = 270, H = 480;
        int keys = RenderFixture.Rows * RenderFixture.Columns;
        string shot = Path.Combine(Path.GetTempPath(), "keysmith-blown-" + Guid.NewGuid().ToString("N") + ".png");
        // The run ends with about half the keys dropped back, so the picture shows both kinds of slot.
        var options = new HostOptions { Frames = RenderFixture.Blower.ReturnFrame + keys / 2, FixedDt = 1.0 / 60, Width = W, Height = H, ScreenshotPath = shot };
        var stats = new List<RenderStats>();
        Scene scene = null;
        try
        {
            Assert.Equal(0, WindowHost.Run(options, (w, h) => scene = RenderFixture.Build(w, h, moveOneKey: false, CastKeys, blowAway: true),
                new HostLog(Console.Out), stats.Add));

            RenderStats settled = stats[RenderFixture.Blower.BlowFrame - 5];
            output.WriteLine("settled: " + settled);
            int opaqueClusters = (keys - CastKeys + StaticBatcher.MaxMembersPerCluster - 1) / StaticBatcher.MaxMembersPerCluster;
            Assert.Equal(opaqueClusters + 1, settled.Clusters);
            Assert.Equal(keys, settled.BatchedRenderers);
            // Only the desk and the glass pane are drawn on their own; the cast keys are in their batch.
            Assert.Equal(2, settled.LoneRenderers);
            Assert.Equal(1, settled.TransparentRenderers);

            // Away from the board a key is out of its batch (and here out of sight); back, it is in it again; nothing is rebuilt for either.
            RenderStats away = stats[RenderFixture.Blower.ReturnFrame - 3], end = stats[^1];
            output.WriteLine("away: " + away);
            output.WriteLine("end: " + end);
            Assert.Equal(0, away.BatchedRenderers);
            Assert.InRange(end.BatchedRenderers, keys / 2 - 5, keys / 2 + 5);
            Assert.Equal((2, settled.Clusters), (end.LoneRenderers, end.Clusters));
            Assert.All(stats.Skip(RenderFixture.Blower.BlowFrame - 5), s => Assert.Equal(0, s.BatchRebuilds));

            // An empty slot shows the desk, not a left-behind copy of its key; a filled one shows the key.
            Texture2D frame = Texture2D.FromPng(File.ReadAllBytes(shot));
            Color32 At(Vector3 world) => RenderFixture.PixelAt(frame, scene.MainCamera, world);
            Vector3 Slot(int index) => new(index % RenderFixture.Columns - RenderFixture.Columns / 2f + 0.5f, 0.25f,
                index / RenderFixture.Columns - RenderFixture.Rows / 2f + 0.5f);
            int Distance(Color32 a, Color32 b) => Math.Abs(a.r - b.r) + Math.Abs(a.g - b.g) + Math.Abs(a.b - b.b);
            Color32 desk = At(new Vector3(6.5f, -0.5f, 0f));
            Color32 returned = At(Slot(35)), empty = At(Slot(85));
            output.WriteLine($"desk {desk}, returned {returned}, empty {empty}");
            Assert.True(Distance(empty, desk) < 40, $"an empty slot shows the desk {desk}: {empty}");
            Assert.True(Distance(returned, desk) > 60, $"a returned key shows in its slot: {returned}");
        }
        finally
        {
            File.Delete(shot);
        }
    }
}

[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class WindowCollection
{
    public const string Name = "Window";
}
