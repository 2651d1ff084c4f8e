using System.Numerics;
using Keysmith.Desktop;
using Keysmith.Desktop.Rendering;
using Keysmith.Engine;

namespace Keysmith.Tests.Desktop;

[Collection(WindowCollection.Name)]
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
    [InlineData(false)]
    [InlineData(true)]
    public void A_key_repainted_while_out_of_its_batch_shows_its_new_colour_once_back_in_it(bool newTexture)
    {
        if (!WindowAvailability.Check(output))
            return;
        Isolated.Run(output, typeof(BatchAtlasTests), newTexture
            ? nameof(A_key_back_with_a_new_texture_InItsOwnProcess)
            : nameof(A_key_repainted_while_out_of_its_batch_shows_its_new_colour_once_back_in_it_InItsOwnProcess));
    }

    /// <summary>A painted key takes its old texture's place in the atlas: one batch, as before it left.</summary>
    internal static void A_key_back_with_a_new_texture_InItsOwnProcess(ITestOutputHelper output)
    {
        List<RenderStats> stats = Journey(output, newTexture: true);
        output.WriteLine(stats[^1].ToString());
        Assert.Equal((1, stats[2].DrawCalls), (stats[^1].Clusters, stats[^1].DrawCalls));
    }

    /// <summary>The test itself; it opens a window, so it runs in a process of its own.</summary>
    internal static void A_key_repainted_while_out_of_its_batch_shows_its_new_colour_once_back_in_it_InItsOwnProcess(ITestOutputHelper output) =>
        Journey(output, newTexture: false);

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

    [Fact]
    public void A_dab_on_a_key_at_home_shows_in_its_place_in_the_atlas()
    {
        if (!WindowAvailability.Check(output))
            return;
        Isolated.Run(output, typeof(BatchAtlasTests), nameof(A_dab_on_a_key_at_home_shows_in_its_place_in_the_atlas_InItsOwnProcess));
    }

    internal static void A_dab_on_a_key_at_home_shows_in_its_place_in_the_atlas_InItsOwnProcess(ITestOutputHelper output)
    {
        const int Size = 200;
        string shot = Path.Combine(Path.GetTempPath(), "keysmith-dab-" + Guid.NewGuid().ToString("N") + ".png");
        Camera camera = null;
        try
        {
            var options = new HostOptions { Frames = StaticBatcher.SettleFrames + 12, FixedDt = 1.0 / 60, ScreenshotPath = shot, Width = Size, Height = Size };
            var stats = new List<RenderStats>();
            int code = WindowHost.Run(options, (w, h) =>
            {
                var scene = new Scene(SceneServices.InMemory(1));
                scene.Screen.SetSize(w, h);
                camera = KeyPair(scene, out GameObject painted, out _);
                painted.AddComponent<Dab>().Texture = painted.GetComponent<MeshRenderer>().SharedMaterial.MainTexture;
                scene.Load();
                return scene;
            }, new HostLog(Console.Out), stats.Add);

            Assert.Equal(0, code);
            Assert.Equal(2, stats[StaticBatcher.SettleFrames + 3].BatchedRenderers);
            Assert.Equal(0, stats.Skip(StaticBatcher.SettleFrames + 3).Sum(s => s.BatchRebuilds));
            Texture2D frame = Texture2D.FromPng(File.ReadAllBytes(shot));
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
        finally
        {
            File.Delete(shot);
        }
    }

    /// <summary>Two batchable blue keys side by side (at x = −1 and +1) before a camera; returns the camera.</summary>
    private static Camera KeyPair(Scene scene, out GameObject left, out GameObject right)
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
            return key;
        }
        left = Key("Stays", -1f);
        right = Key("Travels", 1f);
        return camera;
    }

    private static List<RenderStats> Journey(ITestOutputHelper output, bool newTexture)
    {
        const int Size = 200;
        string shot = Path.Combine(Path.GetTempPath(), "keysmith-atlas-" + Guid.NewGuid().ToString("N") + ".png");
        var stats = new List<RenderStats>();
        try
        {
            // Long enough for the key to settle and be seated again.
            var options = new HostOptions { Frames = 9 + StaticBatcher.SettleFrames + 10, FixedDt = 1.0 / 60, ScreenshotPath = shot, Width = Size, Height = Size };
            int code = WindowHost.Run(options, (w, h) =>
            {
                var scene = new Scene(SceneServices.InMemory(1));
                scene.Screen.SetSize(w, h);
                KeyPair(scene, out _, out GameObject travelling);
                var trip = travelling.AddComponent<Trip>();
                trip.Texture = travelling.GetComponent<MeshRenderer>().SharedMaterial.MainTexture;
                trip.Home = new Vector3(1f, 0, 0);
                trip.NewTexture = newTexture;
                scene.Load();
                return scene;
            }, new HostLog(Console.Out), stats.Add);

            Assert.Equal(0, code);
            Assert.Equal(options.Frames, stats.Count);
            Assert.Equal(2, stats[^1].BatchedRenderers);
            Texture2D frame = Texture2D.FromPng(File.ReadAllBytes(shot));
            // On screen x grows to the right and the camera looks along +z, so the key at +x is on the right.
            Color32 right = frame.GetPixel(Size * 3 / 4, Size / 2), left = frame.GetPixel(Size / 4, Size / 2);
            Assert.True(right.r > 150 && right.b < 100, $"the repainted key shows {right}");
            Assert.True(left.b > 150 && left.r < 100, $"the other key shows {left}");
            return stats;
        }
        finally
        {
            File.Delete(shot);
        }
    }
}
