/*
 * Checks how edits to a texture's pixels reach the GPU. Each public test first asks for a display,
 * then passes the name of its static twin to Isolated.Run, and the twin opens the window and does
 * the asserting. One twin plays a small scene through WindowHost, counting uploads per frame and
 * reading a screenshot back. The other drives TextureCache by hand inside a bare Raylib window,
 * where BeginFrame has to open each simulated frame before Get or Flush is called.
 */
using System.Numerics;
using Keysmith.Desktop;
using Keysmith.Desktop.Rendering;
using Keysmith.Engine;
using Keysmith.Engine.UI;

namespace Keysmith.Tests.Desktop;

[Collection(WindowCollection.Name)]
[Trait("Category", "Window")]
public sealed class TextureUploadTests(ITestOutputHelper output)
{
    private const int Size = 256;

    /// <summary>Paints one square into the texture on a given frame, as a brush stroke would.</summary>
    private sealed class Brush : Component
    {
        public Texture2D Target;
        public int OnFrame;
        public RectInt Square;

        protected override void Update()
        {
            // Equality, not a threshold: painting again on later frames would mark the texture
            // changed again and spoil the zero-upload counts expected there.
            if (Time.FrameCount != OnFrame)
                return;
            // The far edges are exclusive: a square at (100, 60) of 32 by 24 paints x 100 to 131
            // and y 60 to 83.
            for (int y = Square.Y; y < Square.Y + Square.H; y++)
            for (int x = Square.X; x < Square.X + Square.W; x++)
                Target.SetPixel(x, y, new Color32(230, 20, 20, 255));
        }
    }

    internal readonly record struct RectInt(int X, int Y, int W, int H);

    [Fact]
    public void A_painted_region_reaches_the_screen_and_only_that_region_is_sent_again()
    {
        if (!WindowAvailability.Check(output))
            return;
        Isolated.Run(output, typeof(TextureUploadTests), nameof(A_painted_region_reaches_the_screen_and_only_that_region_is_sent_again_InItsOwnProcess));
    }

    /// <summary>The test itself; it opens a window, so it runs in a process of its own.</summary>
    internal static void A_painted_region_reaches_the_screen_and_only_that_region_is_sent_again_InItsOwnProcess(ITestOutputHelper output)
    {
        string shot = Path.Combine(Path.GetTempPath(), "keysmith-upload-" + Guid.NewGuid().ToString("N") + ".png");
        var square = new RectInt(100, 60, 32, 24);   // not whole rows, so the stride path is used
        var stats = new List<RenderStats>();
        try
        {
            // Window and texture are both 256 by 256, so with the stretched picture one texel
            // covers one screen pixel and the screenshot can be read with texture coordinates.
            // Twelve frames leave several after the stroke to prove that uploads stop again.
            var options = new HostOptions { Frames = 12, FixedDt = 1.0 / 60, ScreenshotPath = shot, Width = Size, Height = Size };
            WindowHost.Run(options, (w, h) =>
            {
                var scene = new Scene(SceneServices.InMemory(1));
                scene.Screen.SetSize(w, h);
                var texture = new Texture2D(Size, Size, new Color(0.2f, 0.4f, 0.9f), "Canvas") { Filter = FilterMode.Point };
                var canvas = scene.CreateUIObject("Canvas");
                canvas.AddComponent<Canvas>().ScaleMode = CanvasScaleMode.ConstantPixelSize;
                var picture = scene.CreateUIObject("Picture", canvas.Transform);
                ((RectTransform)picture.Transform).Stretch();
                picture.AddComponent<RawImage>().Texture = texture;
                var brush = picture.AddComponent<Brush>();
                brush.Target = texture;
                // Frames count from 1 here but the stats list from 0, so this stroke shows up in
                // stats[5].
                brush.OnFrame = 6;
                brush.Square = square;
                scene.Load();
                return scene;
            }, new HostLog(Console.Out), stats.Add);

            // Frame 1 uploads the whole texture, frame 6 only the painted square, the rest nothing.
            Assert.Equal(1, stats[0].TextureUploads);
            Assert.Equal(1, stats[5].TextureUploads);
            Assert.All(stats.Where((_, i) => i != 0 && i != 5), s => Assert.Equal(0, s.TextureUploads));

            Texture2D frame = Texture2D.FromPng(File.ReadAllBytes(shot));
            Assert.Equal((Size, Size), (frame.Width, frame.Height));
            // Samples (116, 72), the middle of the square. The next one, (140, 72), lies on the
            // same row but 8 texels past the exclusive right edge at 132, so a region sent with
            // the wrong width or stride would show there.
            Color32 inside = frame.GetPixel(square.X + square.W / 2, square.Y + square.H / 2);
            Color32 beside = frame.GetPixel(square.X + square.W + 8, square.Y + square.H / 2);
            Color32 corner = frame.GetPixel(square.X, square.Y);
            // The limits leave room for rounding: the brush is 230 red and 20 blue, while the
            // background is about 51 red and 230 blue.
            Assert.True(inside.r > 180 && inside.b < 80, $"painted square shows {inside}");
            Assert.True(corner.r > 180 && corner.b < 80, $"painted corner shows {corner}");
            Assert.True(beside.b > 180 && beside.r < 80, $"unpainted texel shows {beside}");
        }
        finally
        {
            // File.Delete accepts a missing file, so a run that failed before its screenshot still
            // reports its own error.
            File.Delete(shot);
        }
    }

    /// <summary>Records the regions a texture's edits are copied to, as an atlas would.</summary>
    private sealed class RecordingMirror : ITextureMirror
    {
        public readonly List<RectInt> Regions = new();
        public void UpdateRegion(Texture2D source, int x, int y, int width, int height) => Regions.Add(new RectInt(x, y, width, height));
    }

    [Fact]
    public void A_texture_only_an_atlas_shows_gives_up_its_own_copy_and_gets_it_back_current_when_drawn_again()
    {
        if (!WindowAvailability.Check(output))
            return;
        Isolated.Run(output, typeof(TextureUploadTests), nameof(A_texture_only_an_atlas_shows_gives_up_its_own_copy_and_gets_it_back_current_when_drawn_again_InItsOwnProcess));
    }

    internal static void A_texture_only_an_atlas_shows_gives_up_its_own_copy_and_gets_it_back_current_when_drawn_again_InItsOwnProcess(ITestOutputHelper output)
    {
        // Opened before the cache is used, because uploading a texture needs the graphics context
        // that the window brings.
        Raylib_cs.Raylib.InitWindow(64, 64, "texture sweep");
        try
        {
            var cache = new TextureCache();
            var blue = new Color32(20, 40, 230, 255);
            var atHome = new Texture2D(8, 8, "key at home");
            var onScreen = new Texture2D(8, 8, "drawn every frame");
            atHome.Fill(blue);
            onScreen.Fill(blue);
            var atlas = new RecordingMirror();
            // Drawn alone once (the key moved), then shown only through the atlas.
            cache.BeginFrame();
            cache.Get(atHome);
            cache.AddMirror(atHome, atlas);
            // Only onScreen is fetched with Get in these frames. Flush alone does not count as
            // drawing, so atHome has gone 20 frames unused when Sweep is called with 10.
            for (int f = 0; f < 20; f++)
            {
                cache.BeginFrame();
                cache.Flush(atHome);
                cache.Get(onScreen);
            }
            cache.Sweep(10);
            Assert.False(cache.HasOwnCopy(atHome));
            Assert.True(cache.HasOwnCopy(onScreen));

            // Painted while only the atlas shows it: the atlas still gets the region.
            var red = new Color32(230, 20, 20, 255);
            atHome.SetPixel(2, 5, red);
            cache.BeginFrame();
            cache.Flush(atHome);
            // Single also proves that the 20 earlier flushes of the unchanged texture sent the
            // atlas nothing.
            Assert.Equal(new RectInt(2, 5, 1, 1), Assert.Single(atlas.Regions));

            // Drawn alone again: uploaded whole, with the edit made while it had no copy.
            cache.BeginFrame();
            var gpu = cache.Get(atHome);
            Assert.Equal(1, cache.UploadsThisFrame);
            // Reads the texels back from the GPU, since the texture's own pixels would hold the
            // edit even if the upload had missed it.
            var image = Raylib_cs.Raylib.LoadImageFromTexture(gpu);
            try
            {
                var (painted, plain) = (Raylib_cs.Raylib.GetImageColor(image, 2, 5), Raylib_cs.Raylib.GetImageColor(image, 3, 5));
                // Texel (3, 5) beside the edit must still be blue, which shows that the whole
                // texture was uploaded and not just the changed texel.
                Assert.Equal((red.r, red.b, blue.r, blue.b), (painted.R, painted.B, plain.R, plain.B));
            }
            finally
            {
                Raylib_cs.Raylib.UnloadImage(image);
            }
            // Comes before CloseWindow, which takes down the graphics context the textures belong
            // to.
            cache.Dispose();
        }
        finally
        {
            Raylib_cs.Raylib.CloseWindow();
        }
    }
}
