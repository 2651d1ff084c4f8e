using System.Numerics;
using Keysmith.Desktop;
using Keysmith.Desktop.Rendering;
using Keysmith.Engine;

namespace Keysmith.Tests.Desktop;

[Collection(WindowCollection.Name)]
[Trait("Category", "Window")]
public sealed class BatchAtlasTests(ITestOutputHelper output)
{
    /// <summary>
    /// Takes its key out of the batch, repaints it while away and puts it back, as the key journey
    /// does: either in its own texture, or in a new texture of the same size as a painted key gets.
    /// </summary>
    private sealed class Trip : Component
    {
        public Texture2D Texture;
        public Vector3 Home;
        public bool NewTexture;

        protected override void Update()
        {
            if (Time.FrameCount == 5)
                Transform.Position = Home + new Vector3(0, 0.5f, 0);
            if (Time.FrameCount == 7 && NewTexture)
                GetComponent<MeshRenderer>().Material.MainTexture = new Texture2D(Texture.Width, Texture.Height, new Color(0.9f, 0.08f, 0.08f), "Painted");
            else if (Time.FrameCount == 7)
                Texture.Fill(new Color32(230, 20, 20, 255));
            if (Time.FrameCount == 9)
                Transform.Position = Home;
        }
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(true, true)]
    public void A_key_repainted_while_out_of_its_batch_shows_its_new_colour_once_back_in_it(bool newTexture, bool halfSize)
    {
        if (!WindowAvailability.Check(output))
            return;
        Isolated.Run(output, typeof(BatchAtlasTests), (newTexture, halfSize) switch
        {
            (true, false) => nameof(A_key_back_with_a_new_texture_InItsOwnProcess),
            (true, true) => nameof(A_key_back_with_a_new_texture_at_half_size_InItsOwnProcess),
            (false, false) => nameof(A_key_repainted_while_out_of_its_batch_shows_its_new_colour_once_back_in_it_InItsOwnProcess),
            (false, true) => nameof(A_key_repainted_at_half_size_InItsOwnProcess),
        });
    }

    /// <summary>A painted key takes its old texture's place in the atlas: one batch, as before it left.</summary>
    internal static void A_key_back_with_a_new_texture_InItsOwnProcess(ITestOutputHelper output) =>
        BackWithANewTexture(output, 1f);

    /// <summary>At half size the place is a region half the texture's size each way, and the new texture still fits it.</summary>
    internal static void A_key_back_with_a_new_texture_at_half_size_InItsOwnProcess(ITestOutputHelper output) =>
        BackWithANewTexture(output, 0.5f);

    private static void BackWithANewTexture(ITestOutputHelper output, float scale)
    {
        List<RenderStats> stats = Journey(output, newTexture: true, scale);
        output.WriteLine(stats[^1].ToString());
        Assert.Equal((1, stats[2].DrawCalls), (stats[^1].Clusters, stats[^1].DrawCalls));
    }

    /// <summary>The test itself; it opens a window, so it runs in a process of its own.</summary>
    internal static void A_key_repainted_while_out_of_its_batch_shows_its_new_colour_once_back_in_it_InItsOwnProcess(ITestOutputHelper output) =>
        Journey(output, newTexture: false);

    internal static void A_key_repainted_at_half_size_InItsOwnProcess(ITestOutputHelper output) =>
        Journey(output, newTexture: false, scale: 0.5f);

    /// <summary>Paints a square in the middle of its key's texture while the key stays in its batch.</summary>
    private sealed class Dab : Component
    {
        public Texture2D Texture;

        protected override void Update()
        {
            // Once the batch holds the key, so the dab reaches it as a region update, not a first packing.
            if (Time.FrameCount != StaticBatcher.SettleFrames + 5)
                return;
            for (int y = 4; y < 12; y++)
                for (int x = 4; x < 12; x++)
                    Texture.SetPixel(x, y, new Color32(230, 20, 20, 255));
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_dab_on_a_key_at_home_shows_in_its_place_in_the_atlas(bool halfSize)
    {
        if (!WindowAvailability.Check(output))
            return;
        Isolated.Run(output, typeof(BatchAtlasTests), halfSize
            ? nameof(A_dab_on_a_key_at_half_size_shows_in_its_place_in_the_atlas_InItsOwnProcess)
            : nameof(A_dab_on_a_key_at_home_shows_in_its_place_in_the_atlas_InItsOwnProcess));
    }

    internal static void A_dab_on_a_key_at_home_shows_in_its_place_in_the_atlas_InItsOwnProcess(ITestOutputHelper output) =>
        DabAtHome(output, 1f);

    internal static void A_dab_on_a_key_at_half_size_shows_in_its_place_in_the_atlas_InItsOwnProcess(ITestOutputHelper output) =>
        DabAtHome(output, 0.5f);

    private static void DabAtHome(ITestOutputHelper output, float scale)
    {
        Camera camera = null;
        Texture2D frame = Shoot(StaticBatcher.SettleFrames + 12, scene =>
        {
            camera = KeyPair(scene, out GameObject painted, out _, scale);
            painted.AddComponent<Dab>().Texture = painted.GetComponent<MeshRenderer>().SharedMaterial.MainTexture;
        }, out List<RenderStats> stats);

        Assert.Equal(2, stats[StaticBatcher.SettleFrames + 3].BatchedRenderers);
        Assert.Equal(0, stats.Skip(StaticBatcher.SettleFrames + 3).Sum(s => s.BatchRebuilds));
        // The dab covers texels 4..11 of 16 each way: a fifth of the face in from each edge is painted,
        // the outer tenth is not. A region sent to the wrong place in the atlas moves the square off centre.
        foreach (var (d, painted) in new[] { (0f, true), (0.32f, true), (-0.32f, true), (0.62f, false), (-0.62f, false) })
        {
            foreach (Vector3 at in new[] { new Vector3(-1f + d, 0, -0.1f), new Vector3(-1f, d, -0.1f) })
            {
                Color32 c = RenderFixture.PixelAt(frame, camera, at);
                Assert.True(painted ? c.r > 150 && c.b < 100 : c.b > 150 && c.r < 100, $"{(painted ? "painted" : "unpainted")} at {at}: {c}");
            }
        }
    }

    [Fact]
    public void A_key_at_half_size_shows_each_blocks_mean_over_its_whole_face_and_nothing_of_its_neighbour()
    {
        if (!WindowAvailability.Check(output))
            return;
        Isolated.Run(output, typeof(BatchAtlasTests), nameof(A_key_at_half_size_shows_each_blocks_mean_InItsOwnProcess));
    }

    internal static void A_key_at_half_size_shows_each_blocks_mean_InItsOwnProcess(ITestOutputHelper output)
    {
        Camera camera = null;
        Texture2D frame = Shoot(StaticBatcher.SettleFrames + 6, scene =>
        {
            camera = KeyPair(scene, out GameObject small, out GameObject full);
            // Red and blue columns one texel wide inside a green frame four texels wide: at half
            // size every block inside is one red and one blue texel, purple once averaged. Drawn
            // from the full texture, the columns (a tenth of a unit each) would show one by one.
            Texture2D stripes = small.GetComponent<MeshRenderer>().SharedMaterial.MainTexture;
            for (int y = 0; y < 16; y++)
                for (int x = 0; x < 16; x++)
                {
                    bool edge = x < 4 || x >= 12 || y < 4 || y >= 12;
                    stripes.SetPixel(x, y, edge ? new Color32(20, 220, 20, 255) : x % 2 == 0 ? new Color32(255, 0, 0, 255) : new Color32(0, 0, 255, 255));
                }
            small.GetComponent<MeshRenderer>().BatchTextureScale = 0.5f;
            // Its neighbour in the atlas is at full size and yellow: a region mapped too wide would show it.
            full.GetComponent<MeshRenderer>().SharedMaterial.MainTexture.Fill(new Color32(230, 220, 20, 255));
        }, out List<RenderStats> stats);

        Assert.Equal((2, 1), (stats[^1].BatchedRenderers, stats[^1].Clusters));
        for (float d = -0.28f; d <= 0.28f; d += 0.035f)
        {
            foreach (Vector3 at in new[] { new Vector3(-1f + d, 0, -0.1f), new Vector3(-1f, d, -0.1f) })
            {
                Color32 c = RenderFixture.PixelAt(frame, camera, at);
                Assert.True(Math.Abs(c.r - 128) < 30 && Math.Abs(c.b - 128) < 30 && c.g < 30, $"the averaged stripes at {at}: {c}");
            }
        }
        // The frame reaches the face's edges: the region's last texels, not the padding or beyond.
        foreach (float d in new[] { -0.77f, -0.7f, -0.6f, 0.6f, 0.7f, 0.77f })
        {
            foreach (Vector3 at in new[] { new Vector3(-1f + d, 0, -0.1f), new Vector3(-1f, d, -0.1f), new Vector3(-1f + d, d, -0.1f) })
            {
                Color32 c = RenderFixture.PixelAt(frame, camera, at);
                Assert.True(c.g > 180 && c.r < 60 && c.b < 60, $"the green frame at {at}: {c}");
            }
            Color32 other = RenderFixture.PixelAt(frame, camera, new Vector3(1f + d, d, -0.1f));
            Assert.True(other.r > 180 && other.g > 180 && other.b < 60, $"the full-size neighbour at {1 + d}, {d}: {other}");
        }
    }

    /// <summary>Two batchable blue keys side by side (at x = −1 and +1) before a camera; returns the camera.</summary>
    private static Camera KeyPair(Scene scene, out GameObject left, out GameObject right, float scale = 1f)
    {
        var cam = scene.CreateObject("Main Camera");
        cam.Tag = "MainCamera";
        var camera = cam.AddComponent<Camera>();
        cam.Transform.Position = new Vector3(0, 0, -6);
        cam.Transform.LookAt(Vector3.Zero);
        Mesh box = RenderFixture.Box(new Vector3(1.6f, 1.6f, 0.2f));
        GameObject Key(string name, float x)
        {
            var texture = new Texture2D(16, 16, new Color(0.1f, 0.2f, 0.9f), name);
            var key = scene.CreateObject(name);
            key.Transform.Position = new Vector3(x, 0, 0);
            var r = key.AddComponent<MeshRenderer>();
            r.Mesh = box;
            r.SharedMaterial = new Material(name, ShaderLibrary.Unlit) { MainTexture = texture };
            r.Batchable = true;
            r.BatchTextureScale = scale;
            return key;
        }
        left = Key("Stays", -1f);
        right = Key("Travels", 1f);
        return camera;
    }

    private static List<RenderStats> Journey(ITestOutputHelper output, bool newTexture, float scale = 1f)
    {
        // Long enough for the key to settle and be seated again.
        const int Frames = 9 + StaticBatcher.SettleFrames + 10;
        Texture2D frame = Shoot(Frames, scene =>
        {
            KeyPair(scene, out _, out GameObject travelling, scale);
            var trip = travelling.AddComponent<Trip>();
            trip.Texture = travelling.GetComponent<MeshRenderer>().SharedMaterial.MainTexture;
            trip.Home = new Vector3(1f, 0, 0);
            trip.NewTexture = newTexture;
        }, out List<RenderStats> stats);

        Assert.Equal(Frames, stats.Count);
        Assert.Equal(2, stats[^1].BatchedRenderers);
        // On screen x grows to the right and the camera looks along +z, so the key at +x is on the right.
        Color32 right = frame.GetPixel(frame.Width * 3 / 4, frame.Height / 2), left = frame.GetPixel(frame.Width / 4, frame.Height / 2);
        Assert.True(right.r > 150 && right.b < 100, $"the repainted key shows {right}");
        Assert.True(left.b > 150 && left.r < 100, $"the other key shows {left}");
        return stats;
    }

    /// <summary>Runs a scene built by <paramref name="build"/> in a 200 × 200 window for some frames; returns its last frame.</summary>
    private static Texture2D Shoot(int frames, Action<Scene> build, out List<RenderStats> stats)
    {
        const int Size = 200;
        string shot = Path.Combine(Path.GetTempPath(), "keysmith-atlas-" + Guid.NewGuid().ToString("N") + ".png");
        var collected = new List<RenderStats>();
        try
        {
            var options = new HostOptions { Frames = frames, FixedDt = 1.0 / 60, ScreenshotPath = shot, Width = Size, Height = Size };
            int code = WindowHost.Run(options, (w, h) =>
            {
                var scene = new Scene(SceneServices.InMemory(1));
                scene.Screen.SetSize(w, h);
                build(scene);
                scene.Load();
                return scene;
            }, new HostLog(Console.Out), collected.Add);
            Assert.Equal(0, code);
            stats = collected;
            return Texture2D.FromPng(File.ReadAllBytes(shot));
        }
        finally
        {
            File.Delete(shot);
        }
    }
}
