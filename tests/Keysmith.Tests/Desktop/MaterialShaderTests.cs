/*
 * Draws small scenes through the real window host and judges the material shaders by single pixels
 * of the saved screenshot. Each fact checks that a window can be opened, then has Isolated run its
 * body in a child process. The liquid and legend print bodies line up cards through CardsShot,
 * which returns one pixel per card; the cast key body renders a prepared table and finds its
 * pixels by projecting world points through the scene's camera. Colours are compared by margins
 * between channels or between pixels, not by exact values.
 */
using System.Numerics;
using Keysmith.Desktop;
using Keysmith.Desktop.Rendering;
using Keysmith.Engine;

namespace Keysmith.Tests.Desktop;

[Collection(WindowCollection.Name)]
[Trait("Category", "Window")]
public sealed class MaterialShaderTests(ITestOutputHelper output)
{
    /// <summary>Set KEYSMITH_KEEP_SHOTS to a folder to keep the pictures these tests take.</summary>
    static string ShotPath(string name) =>
        Environment.GetEnvironmentVariable("KEYSMITH_KEEP_SHOTS") is { Length: > 0 } keep
            ? Path.Combine(keep, name + ".png")
            : Path.Combine(Path.GetTempPath(), $"keysmith-{name}-{Guid.NewGuid():N}.png");

    /// <summary>
    /// Uses the same condition as ShotPath, so a picture is deleted only when it went to the
    /// temporary folder. Callers run it in a finally block, where the picture may never have been
    /// written; File.Delete accepts a missing file.
    /// </summary>
    static void Discard(string shot)
    {
        if (Environment.GetEnvironmentVariable("KEYSMITH_KEEP_SHOTS") is not { Length: > 0 })
            File.Delete(shot);
    }

    [Fact]
    public void Named_parameters_set_on_a_material_reach_its_shader_and_unset_ones_take_the_declared_default()
    {
        if (!WindowAvailability.Check(output))
            return;
        Isolated.Run(output, typeof(MaterialShaderTests), nameof(Parameters_InItsOwnProcess));
    }

    internal static void Parameters_InItsOwnProcess(ITestOutputHelper output)
    {
        // Applies the shared parameters first and the card's own last, so a card can override
        // them, as the third does with "_Trans".
        Material Liquid(Action<Material> set)
        {
            var m = new Material("Liquid", ShaderCatalog.Liquid) { Color = new Color(0.1f, 0.2f, 1f), Transparent = true };
            m.SetColor("_NextColor", new Color(1f, 0.1f, 0.1f));
            m.SetFloat("_Trans", 0f);
            set(m);
            return m;
        }
        var seen = CardsShot("parameters", 240, Color.Black,
            (-2.2f, Liquid(_ => { })),                                                  // "_Mix" unset: no dye yet
            (0f, Liquid(m => m.SetFloat("_Mix", 1f))),                                  // dye everywhere
            (2.2f, Liquid(m => { m.SetFloat("_Mix", 1f); m.SetFloat("_Trans", 1f); }))); // clear: the black behind shows
        Color32 undyed = seen[0], dyed = seen[1], clear = seen[2];
        output.WriteLine($"undyed {undyed}, dyed {dyed}, clear {clear}");
        // The next colour is red, so a default "_Mix" near 1 would turn this card red and fail
        // here.
        Assert.True(undyed.b > undyed.r + 40, $"without \"_Mix\" the liquid keeps its own colour: {undyed}");
        Assert.True(dyed.r > dyed.b + 40, $"at \"_Mix\" 1 the dye has taken the liquid: {dyed}");
        // The two cards differ only in "_Trans", so the loss of brightness over the black
        // background comes from that parameter.
        Assert.True(clear.r + clear.g + clear.b < dyed.r + dyed.g + dyed.b - 40, $"a clear liquid lets the dark behind it through: {clear} against {dyed}");
    }

    [Fact]
    public void A_drops_spot_dyes_the_liquid_where_it_landed_and_nowhere_else()
    {
        if (!WindowAvailability.Check(output))
            return;
        Isolated.Run(output, typeof(MaterialShaderTests), nameof(DropSpot_InItsOwnProcess));
    }

    internal static void DropSpot_InItsOwnProcess(ITestOutputHelper output)
    {
        // Undyed blue liquid; a fresh drop's spot over the card's middle, or well off to its side.
        Material Liquid(float spotX)
        {
            var m = new Material("Liquid", ShaderCatalog.Liquid) { Color = new Color(0.1f, 0.2f, 1f), Transparent = true };
            m.SetColor("_NextColor", new Color(1f, 0.1f, 0.1f));
            m.SetFloat("_Trans", 0f);
            // "_Mix" stays unset, so red can come only from the spot. The first component is its x
            // measured from the card's middle: 0 lies under the pixel that is read, while 5 is far
            // outside a card reaching 0.9 to either side.
            m.SetColor("_Drop2", new Color(spotX, 0f, 0f, 0.5f));
            return m;
        }
        var seen = CardsShot("drop-spot", 160, Color.Black, (-1.1f, Liquid(0f)), (1.1f, Liquid(5f)));
        Color32 under = seen[0], beside = seen[1];
        output.WriteLine($"under the spot {under}, beside it {beside}");
        Assert.True(under.r > under.b + 30, $"the dye shows where the drop landed: {under}");
        Assert.True(beside.b > beside.r + 40, $"away from the spot the liquid keeps its own colour: {beside}");
    }

    /// <summary>
    /// Cards 1.8 units square in a row at the given x, 4 units before the camera in a window 100
    /// pixels tall, drawn for a few frames; the pixel at each card's middle, in order.
    /// </summary>
    static Color32[] CardsShot(string name, int width, Color background, params (float X, Material Look)[] cards)
    {
        string shot = ShotPath(name);
        // Held outside the callback because its camera is needed after the host has returned, to
        // turn world points into pixels.
        Scene scene = null;
        try
        {
            var options = new HostOptions { Frames = 6, FixedDt = 1.0 / 60, ScreenshotPath = shot, Width = width, Height = 100 };
            Assert.Equal(0, WindowHost.Run(options, (w, h) =>
            {
                scene = RenderFixture.Stage(w, h, new Vector3(0, 0, -4), Vector3.Zero, background);
                Mesh card = RenderFixture.Box(new Vector3(1.8f, 1.8f, 0.1f));
                foreach (var (x, look) in cards) RenderFixture.Solid(scene, "Card " + x, card, new Vector3(x, 0, 0), look);
                scene.Load();
                return scene;
            }, new HostLog(Console.Out)));
            Texture2D frame = Texture2D.FromPng(File.ReadAllBytes(shot));
            // Results follow the order of the cards argument, and callers index them by position.
            // The window must be wide enough to show the outermost card. The point projected is
            // the card's centre, but the pixel shows its front face, 0.05 nearer the camera: for x
            // 3.3 the line of sight meets that face at about 3.26, still well inside the card.
            return cards.Select(c => RenderFixture.PixelAt(frame, scene.MainCamera, new Vector3(c.X, 0, 0))).ToArray();
        }
        finally
        {
            Discard(shot);
        }
    }

    [Fact]
    public void A_cast_key_shows_its_base_and_ornament_through_tinted_resin()
    {
        if (!WindowAvailability.Check(output))
            return;
        Isolated.Run(output, typeof(MaterialShaderTests), nameof(CastKey_InItsOwnProcess));
    }

    internal static void CastKey_InItsOwnProcess(ITestOutputHelper output)
    {
        const int W = 540, H = 540;
        string shot = ShotPath("resin-table");
        Scene scene = null;
        try
        {
            var options = new HostOptions { Frames = 30, FixedDt = 1.0 / 60, ScreenshotPath = shot, Width = W, Height = H };
            var stats = new List<RenderStats>();
            // The callback also keeps the scene, whose camera and objects are looked up once the
            // run is over.
            Assert.Equal(0, WindowHost.Run(options, (w, h) => scene = RenderFixture.BuildResinTable(w, h), new HostLog(Console.Out), stats.Add));
            output.WriteLine(stats[^1].ToString());

            Texture2D frame = Texture2D.FromPng(File.ReadAllBytes(shot));
            Camera camera = scene.MainCamera;
            Vector3 key = scene.Find("Cast Key").Transform.Position;
            Color32 gold = RenderFixture.PixelAt(frame, camera, scene.Find("Cast Key/Ornament").Transform.Position);
            // Gold seen through blue resin: still warmer than the resin anywhere around it, where blue wins.
            Assert.True(gold.r > gold.b + 15, $"the ornament shows through the resin: {gold}");

            // The striped base under the resin: the half ring in front of the ornament (the camera is at -z) shows light and dark stripes, tinted.
            int brightest = 0, darkest = 255 * 3;
            for (int i = 0; i < 12; i++)
            {
                // Runs from a half turn to just short of a full one, where the sine is zero or
                // negative, so the samples stay on the camera's side. For example, i = 0 gives the
                // offset (-0.95, -0.57, 0) and i = 6 gives (0, -0.57, -0.95).
                float a = MathF.PI * (1 + i / 12f);
                Color32 c = RenderFixture.PixelAt(frame, camera, key + new Vector3(MathF.Cos(a) * 0.95f, -0.57f, MathF.Sin(a) * 0.95f));
                // The extremes start at 0 and 765, the limits of a channel sum, so the first
                // sample replaces both unless it is itself at a limit.
                brightest = Math.Max(brightest, c.r + c.g + c.b);
                darkest = Math.Min(darkest, c.r + c.g + c.b);
                Assert.True(c.b >= c.r, $"the base is seen through blue resin: {c}");
            }
            // Resin that hid the base would give nearly equal sums around the ring, and the spread
            // would stay small.
            Assert.True(brightest - darkest > 90, $"the base's stripes show through the resin ({darkest}..{brightest})");
        }
        finally
        {
            Discard(shot);
        }
    }
    [Fact]
    public void A_cast_keys_legend_print_shows_in_its_own_ink_whatever_the_tint()
    {
        if (!WindowAvailability.Check(output))
            return;
        Isolated.Run(output, typeof(MaterialShaderTests), nameof(CastPrint_InItsOwnProcess));
    }

    internal static void CastPrint_InItsOwnProcess(ITestOutputHelper output)
    {
        Color deep = new(0.1f, 0.15f, 0.5f, 0.4f), pale = new(1f, 0.95f, 0.6f, 0.4f);
        // All ink over white (alpha 0), and resin alone (white, opaque).
        var light = new Texture2D(4, 4, new Color(0.97f, 0.95f, 0.92f, 0f), "light print");
        var dark = new Texture2D(4, 4, new Color(0.23f, 0.25f, 0.29f, 0f), "dark print");
        var none = new Texture2D(4, 4, Color.White, "resin alone");
        // Tint and print vary separately, so each inked card can be compared with plain resin of
        // the same tint.
        Material Cast(Color tint, Texture2D print) => new("Cast", ShaderCatalog.Resin) { Color = tint, MainTexture = print, Transparent = true };
        // The checks below rely on this order: each inked card is followed by its plain partner.
        var seen = CardsShot("cast-print", 480, new Color(0.3f, 0.3f, 0.3f),
            (-3.3f, Cast(deep, light)), (-1.1f, Cast(deep, none)), (1.1f, Cast(pale, dark)), (3.3f, Cast(pale, none)));
        Color32 lightInk = seen[0], deepResin = seen[1], darkInk = seen[2], paleResin = seen[3];
        output.WriteLine($"light ink {lightInk} on deep resin {deepResin}; dark ink {darkInk} on pale resin {paleResin}");
        static int Sum(Color32 c) => c.r + c.g + c.b;
        // Red is checked on its own as well because the deep tint is weakest there, at 0.1, so ink
        // that took on the tint would lose red first.
        Assert.True(lightInk.r > deepResin.r + 50 && Sum(lightInk) > Sum(deepResin) + 100, $"light ink reads on deep blue resin: {lightInk} against {deepResin}");
        Assert.True(Sum(darkInk) < Sum(paleResin) - 200, $"dark ink reads on pale resin: {darkInk} against {paleResin}");
        // The ink is opaque: neutral, not tinted by the resin it is printed on.
        Assert.True(Math.Abs(lightInk.r - lightInk.b) < 40, $"the light ink keeps its own colour: {lightInk}");
    }
}
