/*
 * Runs the real window host on a small scene, has the pause menu save a picture of the board, and
 * judges the PNG by its pixels. The fact only checks that a window can be opened and hands the
 * body to Isolated, which runs it in a child process. There the body points the pictures folder at
 * a temporary root, and a component in the scene asks for the picture while the host runs. The
 * window is 200 by 150 and the picture 160 by 100, so the size check tells the two apart.
 */
using System.Numerics;
using Keysmith.Desktop;
using Keysmith.Engine;
using Keysmith.Engine.UI;
using Keysmith.UI;

namespace Keysmith.Tests.Desktop;

[Collection(WindowCollection.Name)]
[Trait("Category", "Window")]
public sealed class KeyboardShotTests(ITestOutputHelper output)
{
    /// <summary>Asks for a picture on one frame, as the menu's button does.</summary>
    private sealed class Asker : Component
    {
        public PauseMenu Menu;
        int _frame;

        protected override void Update()
        {
            // Equality with a counter that only grows asks just once, on the fourth update of a
            // 30-frame run.
            if (++_frame == 4) Menu.SavePicture();
        }
    }

    [Fact]
    public void A_saved_picture_is_the_board_alone_at_the_pictures_size_the_right_way_up()
    {
        if (!WindowAvailability.Check(output))
            return;
        Isolated.Run(output, typeof(KeyboardShotTests), nameof(Board_alone_InItsOwnProcess));
    }

    internal static void Board_alone_InItsOwnProcess(ITestOutputHelper output)
    {
        string root = Path.Combine(Path.GetTempPath(), "keysmith-shot-" + Guid.NewGuid().ToString("N"));
        // Has to be in place before the menu saves, because the file is looked for under this
        // root.
        Environment.SetEnvironmentVariable("XDG_PICTURES_DIR", root);
        try
        {
            var options = new HostOptions { Frames = 30, FixedDt = 1.0 / 60, Width = 200, Height = 150 };
            Assert.Equal(0, WindowHost.Run(options, (w, h) =>
            {
                var scene = RenderFixture.Stage(w, h, new Vector3(0, 2, -6), Vector3.Zero, Color.Black);
                // A red board with a white block standing at its far edge: far must come out at the top.
                var board = RenderFixture.Solid(scene, "Board", RenderFixture.Box(new Vector3(2f, 0.2f, 4f)), Vector3.Zero,
                    new Material("Board") { Color = new Color(0.9f, 0.1f, 0.1f) });
                // The block stands at x 0.8 on a board 2 units wide in x and at 0 along z, so the
                // board's +x side is what the test expects at the top.
                RenderFixture.Solid(scene, "Far Block", RenderFixture.Box(new Vector3(0.4f, 0.4f, 0.4f)), new Vector3(0.8f, 0.3f, 0f),
                    new Material("Block") { Color = Color.White }, board.Transform);
                // An interface over everything, which the picture must leave out.
                var canvas = scene.CreateUIObject("Canvas");
                canvas.AddComponent<Canvas>().ScaleMode = CanvasScaleMode.ConstantPixelSize;
                var cover = scene.CreateUIObject("Cover", canvas.Transform);
                ((RectTransform)cover.Transform).Stretch();
                cover.AddComponent<Image>().Color = new Color(0f, 0.9f, 0f);
                var holder = scene.CreateObject("Menu");
                var menu = holder.AddComponent<PauseMenu>();
                var picture = holder.AddComponent<KeyboardPicture>();
                (picture.board, picture.width, picture.height) = (board.GetComponent<MeshRenderer>(), 160, 100);
                holder.AddComponent<Asker>().Menu = menu;
                scene.Load();
                return scene;
            }, new HostLog(Console.Out)));

            string folder = Path.Combine(root, PictureFolder.SubFolder);
            string saved = null;
            // Polls for about ten seconds at most, so a file that appears only after the host has
            // returned is still found. The folder may not exist yet either.
            for (int i = 0; i < 100 && saved == null; i++)
            {
                saved = Directory.Exists(folder) ? Directory.GetFiles(folder, "*.png").FirstOrDefault() : null;
                if (saved == null) Thread.Sleep(100);
            }
            Assert.NotNull(saved);
            var shot = Texture2D.FromPng(File.ReadAllBytes(saved));
            Assert.Equal((160, 100), (shot.Width, shot.Height));
            // Texture rows run bottom up: the board fills the middle, the block stands above it.
            Color32 middle = shot.GetPixel(80, 50), corner = shot.GetPixel(2, 2);
            output.WriteLine($"middle {middle}, corner {corner}");
            Assert.True(middle.r > middle.g + 60 && middle.r > middle.b + 60, $"the board is not in the middle: {middle}");
            // The cover's green is 0.9, about 230 of 255, so an interface drawn into the corner
            // would go far past this limit.
            Assert.True(corner.g < 100, $"the interface is in the picture: {corner}");
            int whiteTop = 0, whiteBottom = 0;
            for (int y = 0; y < 100; y++)
                for (int x = 0; x < 160; x++)
                {
                    var c = shot.GetPixel(x, y);
                    // All three channels must be high, which keeps the red board out of the count.
                    if (c.r > 180 && c.g > 180 && c.b > 180) { if (y >= 50) whiteTop++; else whiteBottom++; }
                }
            // An upside-down picture would put the white pixels in the lower half and fail both
            // conditions.
            Assert.True(whiteTop > 20 && whiteBottom == 0, $"the far block is not above the board's middle: {whiteTop} above, {whiteBottom} below");
        }
        finally
        {
            Environment.SetEnvironmentVariable("XDG_PICTURES_DIR", null);
            if (Directory.Exists(root)) Directory.Delete(root, recursive: true);
        }
    }
}
