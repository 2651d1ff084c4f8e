using Keysmith.Desktop.Rendering;

namespace Keysmith.Tests.Desktop;

public sealed class AtlasPackerTests
{
    [Theory]
    // 32 large keycap textures: seven fit a 4096-wide shelf, so five shelves, not a 4096 square.
    [InlineData(32, 512, 512, 4096, 2580)]
    [InlineData(32, 256, 256, 2048, 1300)]
    // A white block and one texture: the smallest atlas that holds both.
    [InlineData(1, 256, 256, 512, 260)]
    // Nine wide ones: one to a shelf in a narrow atlas takes less room than three shelves of four.
    [InlineData(9, 100, 40, 128, 396)]
    public void Every_rectangle_fits_inside_without_overlap_in_the_least_area(int count, int w, int h, int wantWidth, int wantHeight)
    {
        var sizes = new List<(int Width, int Height)> { (4, 4) };
        for (int i = 0; i < count; i++)
            sizes.Add((w, h));
        const int Padding = 2;

        Assert.True(AtlasPacker.TryPack(sizes, Padding, 4096, out int width, out int height, out var at));

        Assert.Equal((wantWidth, wantHeight), (width, height));
        for (int i = 0; i < sizes.Count; i++)
        {
            Assert.True(at[i].X >= Padding && at[i].Y >= Padding
                && at[i].X + sizes[i].Width + Padding <= width && at[i].Y + sizes[i].Height + Padding <= height, $"rectangle {i} at {at[i]}");
            for (int j = 0; j < i; j++)
            {
                bool apart = at[i].X + sizes[i].Width + Padding <= at[j].X - Padding || at[j].X + sizes[j].Width + Padding <= at[i].X - Padding
                    || at[i].Y + sizes[i].Height + Padding <= at[j].Y - Padding || at[j].Y + sizes[j].Height + Padding <= at[i].Y - Padding;
                Assert.True(apart, $"rectangles {i} and {j} overlap");
            }
        }
    }

    [Fact]
    public void A_set_too_big_for_the_largest_atlas_is_refused()
    {
        var sizes = Enumerable.Repeat((1024, 1024), 17).ToList();
        Assert.False(AtlasPacker.TryPack(sizes, 2, 4096, out _, out _, out _));
    }
}
