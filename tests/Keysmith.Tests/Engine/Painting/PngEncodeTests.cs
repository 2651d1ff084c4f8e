/*
 * Encodes generated pictures as PNG and reads them back with StbImageSharp, a decoder independent
 * of the engine, so a mistake the engine made both ways could not cancel out. The same bytes are
 * then held against the two limits of PngLimits.
 */
using Keysmith.Engine;

namespace Keysmith.Tests.Engine.Painting;

public class PngEncodeTests
{
    // Noise is what deflate cannot shrink: it must still fit the length a stored painting is allowed.
    public static TheoryData<string, int, int> Pictures => new()
    {
        { "flat", 256, 256 },
        { "noise", 64, 33 },
        { "noise", 1, 1 },
        { "gradient", 3, 5 },
        { "noise", 300, 7 },
    };

    [Theory]
    [MemberData(nameof(Pictures))]
    public void A_painting_encodes_to_a_png_that_decodes_texel_for_texel_within_the_stored_bound(string kind, int w, int h)
    {
        // The fixed seed gives the same noise on every run, so a failure can be repeated.
        var random = new Random(7);
        var pixels = new Color32[w * h];
        for (int i = 0; i < pixels.Length; i++)
        {
            // Alpha varies too, so a lost alpha channel would show. In the 3 × 5 gradient it wraps
            // from texel 9 on: 279 is stored as 23.
            pixels[i] = kind switch
            {
                "flat" => new Color32(200, 40, 90, 255),
                "gradient" => new Color32((byte)(i * 13), (byte)(i * 7), (byte)(255 - i), (byte)(i * 31)),
                _ => new Color32((byte)random.Next(256), (byte)random.Next(256), (byte)random.Next(256), (byte)random.Next(256)),
            };
        }

        var png = Texture2D.EncodeToPNG(pixels, w, h);

        var decoded = StbImageSharp.ImageResult.FromMemory(png, StbImageSharp.ColorComponents.RedGreenBlueAlpha);
        Assert.Equal((w, h), (decoded.Width, decoded.Height));
        for (int y = 0; y < h; y++)
        for (int x = 0; x < w; x++)
        {
            // Image files store the top row first; our row 0 is the bottom.
            var p = pixels[(h - 1 - y) * w + x];
            // Four bytes a texel. In the 3 × 5 picture, decoded row 0 is compared with pixels 12
            // to 14.
            int o = (y * w + x) * 4;
            Assert.Equal((p.r, p.g, p.b, p.a), (decoded.Data[o], decoded.Data[o + 1], decoded.Data[o + 2], decoded.Data[o + 3]));
        }
        Assert.True(PngLimits.InflatesWithinHeader(png, out string problem), problem);
        Assert.InRange(Convert.ToBase64String(png).Length, 0, PngLimits.MaxBase64Length(w, h));
    }
}
