using System.Numerics;
using Keysmith.Engine;
using Keysmith.Engine.Rendering;

namespace Keysmith.Content.Art;

/// <summary>Pictures of the liquid table: a white glossy bead that the droplets and the colour gauge tint.</summary>
public static class LiquidArt
{
    static Sprite _bead;

    public static Sprite Bead() => _bead ??= new Sprite(BeadTexture(), new Rect(0, 0, 64, 64), new Vector2(0.5f, 0.5f), 64, "Liquid bead");

    static Texture2D BeadTexture() => ArtCache.Get("Liquid bead", () =>
    {
        const int size = 64;
        var tex = new Texture2D(size, size, "Liquid bead");
        float c = (size - 1) / 2f;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float dx = (x - c) / c, dy = (y - c) / c;
                float r = MathF.Sqrt(dx * dx + dy * dy);
                float edge = Math.Clamp((1f - r) * c, 0f, 1f);
                // A highlight up and to the left, a darker rim: reads as a round drop, not a flat dot.
                float hx = dx + 0.35f, hy = dy - 0.35f;
                float highlight = MathF.Max(0f, 1f - MathF.Sqrt(hx * hx + hy * hy) / 0.35f);
                float shade = 0.78f + 0.22f * (1f - r * r) + 0.5f * highlight;
                byte v = (byte)Math.Clamp(shade * 230f, 0f, 255f);
                tex.Pixels[y * size + x] = new Color32(v, v, v, (byte)(edge * 255f));
            }
        tex.MarkAllDirty();
        return tex;
    });
}
