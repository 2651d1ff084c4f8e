using Keysmith.Desktop.Rendering;
using Keysmith.Engine;
using Cluster = Keysmith.Desktop.Rendering.StaticBatcher.Cluster;

namespace Keysmith.Tests.Desktop;

/// <summary>
/// A texture small on screen goes into its atlas at half size each way, every atlas texel the mean
/// of a 2 × 2 block, with padding smeared from the region's edges. A painted patch is sent again as
/// whole blocks, so the atlas must end up exactly as if the whole texture had been sent afresh.
/// </summary>
public sealed class AtlasHalfSizeTests
{
    const int P = StaticBatcher.AtlasPadding;

    /// <summary>A texture whose every channel differs from texel to texel, so a block taken from the wrong place shows.</summary>
    private static Texture2D Fixture(int width, int height, int seed = 0)
    {
        var t = new Texture2D(width, height, Color.White, "Fixture");
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
                t.SetPixel(x, y, new Color32((byte)(x * 37 + seed), (byte)(y * 53 + seed * 3), (byte)(x * y * 11 + 5), (byte)(255 - x * 9 - y * 4 - seed)));
        return t;
    }

    /// <summary>What an atlas texel (relative to the region) should hold, worked out channel by channel.</summary>
    private static Color32 Expected(Texture2D t, int i, int j)
    {
        var (w, h) = StaticBatcher.PlacedSize(t.Width, t.Height, StaticBatcher.HalfReduction);
        i = Math.Clamp(i, 0, w - 1);
        j = Math.Clamp(j, 0, h - 1);
        int r = 0, g = 0, b = 0, a = 0;
        foreach (int y in new[] { j * 2, j * 2 + 1 })
            foreach (int x in new[] { i * 2, i * 2 + 1 })
            {
                Color32 c = t.Pixels[Math.Min(y, t.Height - 1) * t.Width + Math.Min(x, t.Width - 1)];
                (r, g, b, a) = (r + c.r, g + c.g, b + c.b, a + c.a);
            }
        return new Color32((byte)((r + 2) / 4), (byte)((g + 2) / 4), (byte)((b + 2) / 4), (byte)((a + 2) / 4));
    }

    [Fact]
    public void An_atlas_texel_is_the_rounded_mean_of_its_block_alpha_included()
    {
        var t = new Texture2D(2, 2, Color.White, "Block");
        t.SetPixel(0, 0, new Color32(0, 0, 0, 0));
        t.SetPixel(1, 0, new Color32(255, 255, 255, 255));
        t.SetPixel(0, 1, new Color32(255, 0, 0, 255));
        t.SetPixel(1, 1, new Color32(0, 0, 255, 255));
        var dest = new Color32[1];
        Cluster.Downsample(t, 0, 0, 1, 1, dest);
        Assert.Equal(new Color32(128, 64, 128, 191), dest[0]);
    }

    [Theory]
    [InlineData(8, 6, -P, -P, 4 + P, 3 + P)]   // an even texture with all its padding
    [InlineData(7, 5, -P, -P, 4 + P, 3 + P)]   // odd both ways: the last column and row take the edge twice
    [InlineData(7, 5, 1, 1, 3, 2)]             // inside only
    [InlineData(7, 5, 3, -P, 4 + P, 1)]        // the odd right edge and its corner of padding
    [InlineData(1, 1, -P, -P, 1 + P, 1 + P)]   // a single texel
    [InlineData(16, 4, -P, 0, 0, 2)]           // a left padding strip alone
    public void A_box_of_the_half_size_region_holds_each_blocks_mean_and_the_nearest_edge_beyond_it(int width, int height, int x0, int y0, int x1, int y1)
    {
        Texture2D t = Fixture(width, height);
        int w = x1 - x0;
        // Sentinels around the box: a write outside it would land on a neighbour in the atlas.
        var dest = new Color32[w * (y1 - y0) + 1];
        dest[^1] = new Color32(1, 2, 3, 4);
        Cluster.Downsample(t, x0, y0, x1, y1, dest);
        for (int j = y0; j < y1; j++)
            for (int i = x0; i < x1; i++)
                Assert.True(dest[(j - y0) * w + (i - x0)].Equals(Expected(t, i, j)), $"atlas texel ({i}, {j}): {dest[(j - y0) * w + (i - x0)]}, want {Expected(t, i, j)}");
        Assert.Equal(new Color32(1, 2, 3, 4), dest[^1]);
    }

    [Theory]
    [InlineData(16, 16, 4, 4, 8, 8)]     // whole blocks inside
    [InlineData(16, 16, 5, 3, 7, 6)]     // odd bounds both ways: widened to whole blocks
    [InlineData(16, 16, 9, 9, 1, 1)]     // one texel: its block is sent again
    [InlineData(16, 16, 0, 0, 3, 3)]     // the corner: its padding too
    [InlineData(16, 16, 0, 6, 16, 1)]    // a full row, odd: left and right padding of its block
    [InlineData(15, 13, 13, 11, 2, 2)]   // the odd far corner, its blocks partly past the edge
    [InlineData(15, 13, 0, 0, 15, 13)]   // all of an odd texture
    [InlineData(256, 256, 37, 101, 61, 2)]
    public void A_painted_patch_sent_again_leaves_the_atlas_as_a_fresh_send_of_the_whole_texture(int width, int height, int x, int y, int pw, int ph)
    {
        Texture2D t = Fixture(width, height);
        var atlas = new Dictionary<(int, int), Color32>();
        void Send(int sx, int sy, int sw, int sh)
        {
            var (x0, y0, x1, y1) = Cluster.HalfBox(t.Width, t.Height, sx, sy, sw, sh);
            var (rw, rh) = StaticBatcher.PlacedSize(t.Width, t.Height, StaticBatcher.HalfReduction);
            Assert.True(x0 >= -P && y0 >= -P && x1 <= rw + P && y1 <= rh + P, $"box ({x0}, {y0}) – ({x1}, {y1}) leaves the padded region");
            var staging = new Color32[(x1 - x0) * (y1 - y0)];
            Cluster.Downsample(t, x0, y0, x1, y1, staging);
            for (int j = y0; j < y1; j++)
                for (int i = x0; i < x1; i++)
                    atlas[(i, j)] = staging[(j - y0) * (x1 - x0) + (i - x0)];
        }
        Send(0, 0, width, height);
        Texture2D painted = Fixture(width, height, seed: 101);
        for (int py = y; py < y + ph; py++)
            for (int px = x; px < x + pw; px++)
                t.SetPixel(px, py, painted.GetPixel(px, py));
        Send(x, y, pw, ph);

        var (w, h) = StaticBatcher.PlacedSize(width, height, StaticBatcher.HalfReduction);
        Assert.Equal((w + 2 * P) * (h + 2 * P), atlas.Count);
        for (int j = -P; j < h + P; j++)
            for (int i = -P; i < w + P; i++)
                Assert.True(atlas[(i, j)].Equals(Expected(t, i, j)), $"atlas texel ({i}, {j}) is stale: {atlas[(i, j)]}, want {Expected(t, i, j)}");
    }

    [Theory]
    [InlineData(1f, 1)]
    [InlineData(0.5f, 2)]
    [InlineData(0.25f, 2)]
    [InlineData(0.75f, 1)]   // more than half the detail asked for: all of it
    [InlineData(0f, 1)]
    [InlineData(-0.5f, 1)]
    [InlineData(float.NaN, 1)]
    [InlineData(float.PositiveInfinity, 1)]
    public void A_scale_hint_asks_for_half_size_only_when_it_means_half_or_less(float scale, int reduction) =>
        Assert.Equal(reduction, StaticBatcher.ReductionOf(scale));
}
