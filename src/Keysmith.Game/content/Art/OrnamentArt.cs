/*
 * Paints a 128 × 128 picture of an ornament from its polygon outlines. Texture requests it from
 * ArtCache by name with Draw as the painter, and Picture wraps the result in a sprite. Draw maps
 * the outlines to pixels and hands them to Fill, shadows first and then pieces by rising lift,
 * each call blending over what earlier ones left.
 */
using System.Numerics;
using Keysmith.Content.Meshes;
using Keysmith.Engine;

namespace Keysmith.Content.Art;

/// <summary>The picker's picture of each ornament: its outline drawn flat, lit from the top left, with a soft drop shadow.</summary>
public static class OrnamentArt
{
    const int Size = 128;
    const float Margin = 12f;

    public static Sprite Picture(OrnamentShape shape) => Sprite.Create(Texture(shape), shape.Name);

    /// <summary>
    /// The name is the cache key, so shapes need distinct names.
    /// </summary>
    internal static Texture2D Texture(OrnamentShape shape) => ArtCache.Get("Ornament " + shape.Name, () => Draw(shape));

    static Texture2D Draw(OrnamentShape shape)
    {
        var pic = new Pixmap(Size, Size, Color.Clear);
        var (centre, fit) = OrnamentMeshes.Fit(shape);
        float scale = fit * (Size / 2f - Margin);
        Vector2 ToPixel(Vector2 p) => (p - centre) * scale + new Vector2(Size / 2f, Size / 2f);

        // Fill paints over what is there, so higher pieces must come later to cover lower ones.
        var pieces = shape.Pieces.OrderBy(p => p.Lift).Select(p => (outline: p.Outline.Select(ToPixel).ToArray(), p.Color, p.Lift)).ToArray();
        var shadow = new Color(0, 0, 0, 1);
        // Shadows all go down before any piece, or one piece's shadow would darken its neighbour.
        foreach (var (outline, _, lift) in pieces)
            if (lift <= 0) Fill(pic, outline, new Vector2(2.5f, -3.5f), (_, _) => shadow, 0.3f);
        foreach (var (outline, color, lift) in pieces)
        {
            var darker = Color.Lerp(color, Color.Black, 0.25f);
            var lighter = Color.Lerp(color, Color.White, 0.25f);
            // On the diagonal y = x the mix is 0.5, the piece's colour halfway between darker and
            // lighter; it brightens towards the top left.
            Fill(pic, outline, Vector2.Zero, (x, y) => Color.Lerp(darker, lighter, Mathf.Clamp01((y - x) / (float)Size * 0.8f + 0.5f)), 1f);
        }
        return pic.ToTexture("Ornament " + shape.Name);
    }

    /// <summary>Fills a polygon, 2 × 2 samples per pixel for smooth edges; the alpha builds up over what is there.</summary>
    static void Fill(Pixmap pic, Vector2[] outline, Vector2 offset, Func<int, int, Color> shade, float opacity)
    {
        var lo = new Vector2(float.MaxValue);
        var hi = new Vector2(float.MinValue);
        foreach (var p in outline) { lo = Vector2.Min(lo, p + offset); hi = Vector2.Max(hi, p + offset); }
        for (int y = Math.Max(0, (int)lo.Y - 1); y <= Math.Min(Size - 1, (int)hi.Y + 1); y++)
            for (int x = Math.Max(0, (int)lo.X - 1); x <= Math.Min(Size - 1, (int)hi.X + 1); x++)
            {
                int hits = 0;
                // The two bits of s pick 0.25 or 0.75 in x and y.
                for (int s = 0; s < 4; s++)
                    if (Keysmith.UI.StarSprites.Inside(outline, new Vector2(x + 0.25f + 0.5f * (s & 1), y + 0.25f + 0.5f * (s >> 1)) - offset)) hits++;
                if (hits == 0) continue;
                float cover = hits / 4f * opacity;
                var under = pic[x, y];
                var c = shade(x, y);
                float a = cover + under.a * (1 - cover);
                // Colours are stored unmultiplied, hence the division: cover 0.5 over a 0.3 shadow
                // gives a = 0.65.
                pic[x, y] = a <= 0 ? under : new Color(
                    (c.r * cover + under.r * under.a * (1 - cover)) / a,
                    (c.g * cover + under.g * under.a * (1 - cover)) / a,
                    (c.b * cover + under.b * under.a * (1 - cover)) / a, a);
            }
    }
}
