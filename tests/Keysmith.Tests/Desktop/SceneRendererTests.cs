using System.Numerics;
using Keysmith.Desktop;
using Keysmith.Desktop.Rendering;
using Keysmith.Engine;

namespace Keysmith.Tests.Desktop;

/// <summary>Opens a real window in this process, so it shares a collection with nothing else that does.</summary>
[Collection(WindowCollection.Name)]
[Trait("Category", "Window")]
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
        // The run ends with about half the keys dropped back, so the picture shows every kind of slot.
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

            // Nothing is ever rebuilt: a key on the move is drawn alone while its slot is collapsed, and
            // once at rest (off the board, or back home) its slot is rewritten where it is.
            Assert.All(stats.Skip(RenderFixture.Blower.BlowFrame - 5), s => Assert.Equal(0, s.BatchRebuilds));
            RenderStats moving = stats[RenderFixture.Blower.BlowFrame + 2];
            RenderStats resting = stats[RenderFixture.Blower.ReturnFrame - 3], end = stats[^1];
            output.WriteLine("moving: " + moving);
            output.WriteLine("resting off the board: " + resting);
            output.WriteLine("end: " + end);
            Assert.Equal(0, moving.BatchedRenderers);
            Assert.Equal(keys, resting.BatchedRenderers);
            // At the end the keys dropped in the last settling time are drawn alone, the rest by their batch.
            Assert.InRange(end.BatchedRenderers, keys - StaticBatcher.SettleFrames - 3, keys - StaticBatcher.SettleFrames + 3);
            Assert.Equal((2 + keys - end.BatchedRenderers, settled.Clusters), (end.LoneRenderers, end.Clusters));

            // An empty slot shows the desk, not a left-behind copy of its key; a filled one shows the key.
            Texture2D frame = Texture2D.FromPng(File.ReadAllBytes(shot));
            Color32 At(Vector3 world) => RenderFixture.PixelAt(frame, scene.MainCamera, world);
            Vector3 Slot(int index) => new(index % RenderFixture.Columns - RenderFixture.Columns / 2f + 0.5f, 0.25f,
                index / RenderFixture.Columns - RenderFixture.Rows / 2f + 0.5f);
            int Distance(Color32 a, Color32 b) => Math.Abs(a.r - b.r) + Math.Abs(a.g - b.g) + Math.Abs(a.b - b.b);
            Color32 desk = At(new Vector3(6.5f, -0.5f, 0f));
            Color32 settledBack = At(Slot(25)), justBack = At(Slot(45)), empty = At(Slot(85));
            output.WriteLine($"desk {desk}, back and settled {settledBack}, just back {justBack}, empty {empty}");
            Assert.True(Distance(empty, desk) < 40, $"an empty slot shows the desk {desk}: {empty}");
            Assert.True(Distance(settledBack, desk) > 60, $"a key back in its batch shows in its slot: {settledBack}");
            Assert.True(Distance(justBack, desk) > 60, $"a key just back shows in its slot: {justBack}");
        }
        finally
        {
            File.Delete(shot);
        }
    }

    /// <summary>
    /// Casts one key after another once the board is batched, as keys come home from the tray: each
    /// cap in resin with a legend print of its own, a base with its own texture and an ornament inside.
    /// </summary>
    private sealed class Caster : Component
    {
        public const int First = 30, Gap = StaticBatcher.SettleFrames + 5, Count = 6;
        public List<MeshRenderer> Keys = new();
        public Mesh Slab, Gem;

        protected override void Update()
        {
            int i = (Time.FrameCount - First) / Gap;
            if (Time.FrameCount < First || (Time.FrameCount - First) % Gap != 0 || i >= Count)
                return;
            MeshRenderer cap = Keys[i];
            cap.SharedMaterial = new Material("Cast", "Resin") { Transparent = true, Color = new Color(0.95f, 0.4f, 0.2f, 0.4f) };
            cap.Material.MainTexture = new Texture2D(16, 16, new Color(1f, 1f - i * 0.1f, 1f, 1f), $"Print {i}");
            Part(cap.Transform, "Base", Slab, new Material("Base") { MainTexture = new Texture2D(8, 8, new Color(0.2f * i, 0.5f, 0.5f), $"Base {i}") });
            Part(cap.Transform, "Ornament", Gem, new Material("Ornament") { Color = new Color(1f, 0.8f, 0.2f) });
        }

        private void Part(Transform key, string name, Mesh mesh, Material material)
        {
            var go = Scene.CreateObject(name, key);
            var r = go.AddComponent<MeshRenderer>();
            (r.Mesh, r.SharedMaterial, r.Batchable) = (mesh, material, true);
        }
    }

    [Fact]
    public void Keys_cast_one_after_another_join_the_batches_and_add_no_draw_calls()
    {
        if (!WindowAvailability.Check(output))
            return;
        Isolated.Run(output, typeof(SceneRendererTests), nameof(Keys_cast_one_after_another_InItsOwnProcess));
    }

    internal static void Keys_cast_one_after_another_InItsOwnProcess(ITestOutputHelper output)
    {
        int end = Caster.First + Caster.Gap * Caster.Count;
        var options = new HostOptions { Frames = end + 5, FixedDt = 1.0 / 60, Width = 270, Height = 480 };
        var stats = new List<RenderStats>();
        Assert.Equal(0, WindowHost.Run(options, (w, h) =>
        {
            Scene scene = RenderFixture.Build(w, h, moveOneKey: false);
            var caster = scene.CreateObject("Caster").AddComponent<Caster>();
            caster.Keys = scene.FindObjectsOfType<MeshRenderer>().Where(r => r.GameObject.Name.StartsWith("Key ")).Take(Caster.Count).ToList();
            (caster.Slab, caster.Gem) = (RenderFixture.Box(new Vector3(0.7f, 0.1f, 0.7f)), RenderFixture.Box(new Vector3(0.2f, 0.2f, 0.2f)));
            return scene;
        }, new HostLog(Console.Out), stats.Add));

        // Settled with none, with the first cast key home, and with all of them home.
        RenderStats none = stats[Caster.First - 2], one = stats[Caster.First + Caster.Gap - 2], all = stats[^1];
        output.WriteLine($"none: {none}\none: {one}\nall: {all}");
        // The first cast key brings the resin batch; the ones after it come into the batches there are.
        Assert.Equal((one.DrawCalls, one.Clusters), (all.DrawCalls, all.Clusters));
        Assert.Equal(none.LoneRenderers, all.LoneRenderers);
        Assert.Equal(0, all.BatchRebuilds);
    }

    [Fact]
    public void At_half_render_scale_the_scene_is_drawn_at_half_the_pixels_and_stretched_over_the_window()
    {
        if (!WindowAvailability.Check(output))
            return;
        Isolated.Run(output, typeof(SceneRendererTests), nameof(Half_render_scale_InItsOwnProcess));
    }

    internal static void Half_render_scale_InItsOwnProcess(ITestOutputHelper output)
    {
        const int W = 270, H = 480;
        string shot = Path.Combine(Path.GetTempPath(), "keysmith-scale-" + Guid.NewGuid().ToString("N") + ".png");
        var stats = new List<RenderStats>();
        Scene scene = null;
        try
        {
            var options = new HostOptions { Frames = 10, FixedDt = 1.0 / 60, ScreenshotPath = shot, Width = W, Height = H };
            Assert.Equal(0, WindowHost.Run(options, (w, h) =>
            {
                scene = RenderFixture.Build(w, h, moveOneKey: false);
                scene.MainCamera.RenderScale = 0.5f;
                return scene;
            }, new HostLog(Console.Out), stats.Add));

            output.WriteLine(stats[^1].ToString());
            Assert.Equal((W / 2, H / 2), (stats[^1].SceneWidth, stats[^1].SceneHeight));
            Texture2D frame = Texture2D.FromPng(File.ReadAllBytes(shot));
            Assert.Equal((W, H), (frame.Width, frame.Height));
            // The board lands where the camera sees it, the right way up: the near row warm, the far row cool.
            Color32 near = RenderFixture.PixelAt(frame, scene.MainCamera, new Vector3(-4.5f, 0.25f, -4.5f));
            Color32 far = RenderFixture.PixelAt(frame, scene.MainCamera, new Vector3(4.5f, 0.25f, 4.5f));
            output.WriteLine($"near {near}, far {far}");
            Assert.True(near.r > near.b + 30 && far.b > far.r + 30, $"near key {near}, far key {far}");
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
