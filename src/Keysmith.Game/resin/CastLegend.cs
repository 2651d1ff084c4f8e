using Keysmith.Core;
using Keysmith.Engine;
using Keysmith.Engine.Painting;

namespace Keysmith.Resin;

/// <summary>
/// A cast key's legend in the form the resin shader reads from the key's main texture: a print
/// laid over white, each texel's alpha one less the ink's cover, so untouched texels are plain
/// white (resin alone). The ink is chosen against what the eye meets under it: the base seen
/// through the dye, with the resin's own colour over it at the resin's alpha.
/// </summary>
public static class CastLegend
{
    /// <summary>Roughly the colour under a cast key's legend, for a tint (its alpha the resin's) over a base texture.</summary>
    public static Color Ground(Color tint, Texture2D baseTexture)
    {
        var through = MeanOf(baseTexture) * tint;
        return Color.Lerp(through, tint, tint.a) with { a = 1f };
    }

    /// <summary>
    /// Writes the key's legend print for a cast of this tint over this base into its texture
    /// (made on the first cast, reused after); null when the key has no legend.
    /// </summary>
    public static Texture2D Print(KeyLegend legend, Color tint, Texture2D baseTexture)
    {
        var print = legend?.TakePrepared(legend.width, legend.height);
        if (print == null) return null;
        print.ChooseFor(InkPrint.Luminance(Ground(tint, baseTexture)));
        var texture = legend.CastPrint;
        if (texture == null || texture.Width != legend.width || texture.Height != legend.height)
            legend.CastPrint = texture = new Texture2D(legend.width, legend.height, legend.GameObject.Name + " Cast Legend");
        var pixels = texture.Pixels;
        Array.Fill(pixels, new Color32(255, 255, 255, 255));
        var rim = print.Rim;
        for (int y = rim.Y0; y < rim.Y1; y++)
            for (int x = rim.X0; x < rim.X1; x++)
            {
                float cover = print.At(x, y, out var ink);
                if (cover <= 0f) continue;
                // Over white: the ink by its cover, white for the rest; the alpha says how much is ink.
                pixels[y * texture.Width + x] = (Color.Lerp(Color.White, ink, cover) with { a = 1f - cover }).ToColor32();
            }
        texture.MarkAllDirty();
        return texture;
    }

    static Color MeanOf(Texture2D texture)
    {
        if (texture == null) return Color.White;
        // A grid of samples is as good as every texel for a mean, and far cheaper on a big texture.
        int stepX = Math.Max(1, texture.Width / 32), stepY = Math.Max(1, texture.Height / 32);
        float r = 0, g = 0, b = 0;
        int n = 0;
        for (int y = stepY / 2; y < texture.Height; y += stepY)
            for (int x = stepX / 2; x < texture.Width; x += stepX)
            {
                var c = texture.Pixels[y * texture.Width + x];
                r += c.r; g += c.g; b += c.b;
                n++;
            }
        return n == 0 ? Color.White : new Color(r / n / 255f, g / n / 255f, b / n / 255f, 1f);
    }
}
