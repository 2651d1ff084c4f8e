using Keysmith.Desktop.Rendering;
using Keysmith.Engine;
using Cluster = Keysmith.Desktop.Rendering.StaticBatcher.Cluster;

namespace Keysmith.Tests.Desktop;

/// <summary>
/// A region of a texture goes to its atlas as the region itself plus padding strips. Together they
/// must cover the padded rectangle once each, with the nearest edge texel in every padding texel, or
/// bilinear sampling at a key's border picks up its neighbour or the atlas's empty gaps.
/// </summary>
public sealed class AtlasPaddingTests
{
    const int W = 7, H = 5, P = StaticBatcher.AtlasPadding;

    [Theory]
    [InlineData(0, 0, W, H)]   // the whole texture: four strips, corners included
    [InlineData(0, 0, 3, 2)]   // the bottom left corner
    [InlineData(4, 3, 3, 2)]   // the top right corner
    [InlineData(2, 1, 3, 2)]   // inside: no padding at all
    [InlineData(0, 1, W, 1)]   // a full row band: left and right only
    public void Region_and_strips_tile_the_padded_rectangle_with_the_nearest_texels(int x, int y, int w, int h)
    {
        var texture = new Texture2D(W, H, Color.White, "Fixture");
        for (int ty = 0; ty < H; ty++)
            for (int tx = 0; tx < W; tx++)
                texture.SetPixel(tx, ty, new Color32((byte)tx, (byte)ty, 7, 255));

        // Where each texel of the padded rectangle came from, filled as the atlas would be.
        var written = new Dictionary<(int, int), Color32>();
        void Put(int px, int py, Color32 c) => Assert.True(written.TryAdd((px, py), c), $"texel ({px}, {py}) written twice");
        for (int ty = y; ty < y + h; ty++)
            for (int tx = x; tx < x + w; tx++)
                Put(tx, ty, texture.Pixels[ty * W + tx]);
        Span<(int X0, int Y0, int X1, int Y1)> strips = stackalloc (int, int, int, int)[4];
        int n = Cluster.PaddingStrips(W, H, x, y, w, h, strips);
        for (int i = 0; i < n; i++)
        {
            var (x0, y0, x1, y1) = strips[i];
            var staging = new Color32[(x1 - x0) * (y1 - y0)];
            Cluster.CopyClamped(texture, x0, y0, x1, y1, staging);
            for (int sy = y0; sy < y1; sy++)
                for (int sx = x0; sx < x1; sx++)
                    Put(sx, sy, staging[(sy - y0) * (x1 - x0) + (sx - x0)]);
        }

        int px0 = x == 0 ? -P : x, px1 = x + w == W ? W + P : x + w;
        int py0 = y == 0 ? -P : y, py1 = y + h == H ? H + P : y + h;
        Assert.Equal((px1 - px0) * (py1 - py0), written.Count);
        for (int py = py0; py < py1; py++)
            for (int px = px0; px < px1; px++)
            {
                Color32 want = texture.Pixels[Math.Clamp(py, 0, H - 1) * W + Math.Clamp(px, 0, W - 1)];
                Assert.True(written.TryGetValue((px, py), out Color32 got) && got.Equals(want), $"texel ({px}, {py})");
            }
    }
}
