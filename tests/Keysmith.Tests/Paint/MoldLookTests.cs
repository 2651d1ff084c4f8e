using Keysmith.Engine;
using Keysmith.Paint;

namespace Keysmith.Tests.Paint;

public class MoldLookTests
{
    // The guide as first written: every inside texel searches its whole square for an outside one.
    static byte[] SlowOutline(Texture2D stencil)
    {
        // The edge width grows with the longer side and is at least 1: 96 gives 2, 150 gives 3,
        // and 50 and 20 both give 1.
        int w = stencil.Width, h = stencil.Height, reach = Math.Max(1, Math.Max(w, h) / 48);
        var src = stencil.Pixels;
        var alpha = new byte[w * h];
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                if (src[y * w + x].a < 128) continue;
                byte a = MoldLook.FillAlpha;
                for (int dy = -reach; dy <= reach && a != MoldLook.OutlineAlpha; dy++)
                    for (int dx = -reach; dx <= reach; dx++)
                    {
                        int sx = x + dx, sy = y + dy;
                        // A negative index turns into a huge unsigned number, so one comparison
                        // catches both ends. Neighbours beyond the border count as outside, which
                        // is why a full stencil still gets an edge.
                        if ((uint)sx >= (uint)w || (uint)sy >= (uint)h || src[sy * w + sx].a < 128) { a = MoldLook.OutlineAlpha; break; }
                    }
                alpha[y * w + x] = a;
            }
        return alpha;
    }

    public static TheoryData<string, int, int> Stencils => new()
    {
        { "ring", 96, 96 },     // a hole in the middle: edges inside and out
        { "full", 50, 30 },     // inside everywhere: only the border is edge
        { "speckle", 150, 97 }, // single texels and thin strokes, reach 3, not square
        { "empty", 20, 20 },
    };

    [Theory]
    [MemberData(nameof(Stencils))]
    public void The_guide_marks_the_same_edge_as_a_search_of_each_texels_square(string shape, int w, int h)
    {
        var stencil = new Texture2D(w, h, shape);
        // The fixed seed gives the same speckle on each run, so a failure can be repeated.
        var random = new Random(7);
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                float dx = x - w / 2f, dy = y - h / 2f, r = MathF.Sqrt(dx * dx + dy * dy);
                bool inside = shape switch
                {
                    "ring" => r > 12 && r < 40,
                    "full" => true,
                    "speckle" => random.Next(5) == 0 || x % 17 == 0,
                    _ => false,
                };
                stencil.Pixels[y * w + x] = new Color32(0, 0, 0, inside ? (byte)255 : (byte)0);
            }

        var guide = MoldLook.Outline(stencil);

        Assert.Equal(SlowOutline(stencil), guide.Pixels.Select(p => p.a).ToArray());
        Assert.True(guide.IsDirty);
    }

    [Theory]
    [InlineData(1f, 0.85f, 0.1f, 0.1f, 0.12f, 0.35f)] // yellow star on a navy key
    [InlineData(1f, 1f, 1f, 0.95f, 0.95f, 0.95f)]     // white on white
    [InlineData(1f, 0.2f, 0.85f, 0.1f, 0.95f, 1f)]    // paint and key each the same as an ink
    [InlineData(0f, 0f, 0f, 0.5f, 0.5f, 0.5f)]
    public void The_guide_ink_stands_apart_from_both_the_paint_and_the_key(float pr, float pg, float pb, float kr, float kg, float kb)
    {
        var part = new Color(pr, pg, pb, 1f);
        var key = new Color(kr, kg, kb, 1f);
        var ink = MoldLook.GuideTint(part, key);
        static float Gap(Color a, Color b) => MathF.Abs(a.r - b.r) + MathF.Abs(a.g - b.g) + MathF.Abs(a.b - b.b);
        Assert.True(Gap(ink, part) > 0.6f && Gap(ink, key) > 0.6f, $"ink {ink} against paint {part} and key {key}");
    }

    /// <summary>
    /// A 16×16 stencil open everywhere (its border is the outline) under a sprayed surface of 4×4 texels,
    /// each covering 4×4 of the guide: the fill clears under sprayed texels and nowhere else, the outline stays.
    /// </summary>
    [Theory]
    [InlineData(1, 1)] // in the middle: a block of fill clears
    [InlineData(0, 0)] // in a corner: the fill inside clears, the border's outline stays
    [InlineData(-1, -1)] // nothing sprayed: the guide as made
    public void The_guides_fill_fades_where_the_spray_has_landed_and_the_outline_stays(int sprayedX, int sprayedY)
    {
        var stencil = new Texture2D(16, 16, "open");
        for (int i = 0; i < stencil.Pixels.Length; i++) stencil.Pixels[i] = new Color32(255, 255, 255, 255);
        var guide = MoldLook.Outline(stencil);
        var clean = new Color32[16];
        var sprayed = (Color32[])clean.Clone();
        if (sprayedX >= 0) sprayed[sprayedY * 4 + sprayedX] = new Color32(200, 40, 40, 255);
        var shown = new Color32[guide.Pixels.Length];

        MoldLook.FadeWhereSprayed(guide, sprayed, clean, 4, 4, shown);

        for (int y = 0; y < 16; y++)
            for (int x = 0; x < 16; x++)
            {
                byte made = guide.Pixels[y * 16 + x].a;
                bool under = x / 4 == sprayedX && y / 4 == sprayedY;
                byte expected = made == MoldLook.FillAlpha && under ? (byte)0 : made;
                Assert.True(expected == shown[y * 16 + x].a, $"texel ({x}, {y}): alpha {shown[y * 16 + x].a}, expected {expected}");
            }
        Assert.Contains(guide.Pixels, p => p.a == MoldLook.OutlineAlpha);
    }
}
