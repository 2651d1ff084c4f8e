using System.Numerics;
using System.Runtime.CompilerServices;

namespace Keysmith.Engine.UI;

/// <summary>
/// Generated white shapes for panels and buttons, so the interface needs no image files: tint
/// them with the image colour. Made once per shape and shared.
/// </summary>
public static class UISprites
{
    // Texels per reference unit: drawn twice as fine as the reference size, so corners stay smooth when the window grows.
    const int Supersample = 2;

    static readonly Dictionary<int, Sprite> s_rounded = new();
    static readonly ConditionalWeakTable<Sprite, StrongBox<Vector4>> s_borders = new();
    static Sprite? s_circle;
    static readonly object s_lock = new();

    /// <summary>A rounded rectangle whose corners have this radius in reference units; it is nine-sliced when drawn.</summary>
    public static Sprite RoundedRect(float radius)
    {
        int r = Math.Max(1, (int)MathF.Round(radius * Supersample));
        lock (s_lock)
        {
            if (s_rounded.TryGetValue(r, out var s)) return s;
            int size = r * 2 + 2;
            var tex = new Texture2D(size, size, $"RoundedRect {radius}");
            Shade(tex, (x, y) => CornerCoverage(x, y, size, r));
            s = new Sprite(tex, new Rect(0, 0, size, size), new Vector2(0.5f, 0.5f), 100f * Supersample, tex.Name);
            s_borders.Add(s, new StrongBox<Vector4>(new Vector4(r, r, r, r)));
            s_rounded[r] = s;
            return s;
        }
    }

    /// <summary>A smooth filled circle (stretch the image for an ellipse).</summary>
    public static Sprite Circle
    {
        get
        {
            lock (s_lock)
            {
                if (s_circle != null) return s_circle;
                const int size = 128;
                var tex = new Texture2D(size, size, "Circle");
                float c = size * 0.5f;
                Shade(tex, (x, y) =>
                {
                    float d = MathF.Sqrt((x + 0.5f - c) * (x + 0.5f - c) + (y + 0.5f - c) * (y + 0.5f - c));
                    return Mathf.Clamp01(c - d);
                });
                return s_circle = new Sprite(tex, new Rect(0, 0, size, size), new Vector2(0.5f, 0.5f), 100f, "Circle");
            }
        }
    }

    /// <summary>The natural slice border of a generated sprite, zero for any other.</summary>
    public static Vector4 BorderOf(Sprite? sprite) =>
        sprite != null && s_borders.TryGetValue(sprite, out var box) ? box.Value : Vector4.Zero;

    static float CornerCoverage(int x, int y, int size, int r)
    {
        // Distance from the nearest corner centre, in texels; inside the straight parts everything is solid.
        float px = x + 0.5f, py = y + 0.5f;
        float cx = Math.Clamp(px, r, size - r), cy = Math.Clamp(py, r, size - r);
        float d = MathF.Sqrt((px - cx) * (px - cx) + (py - cy) * (py - cy));
        return Mathf.Clamp01(r - d + 0.5f);
    }

    static void Shade(Texture2D tex, Func<int, int, float> coverage)
    {
        for (int y = 0; y < tex.Height; y++)
        for (int x = 0; x < tex.Width; x++)
            tex.Pixels[y * tex.Width + x] = new Color32(255, 255, 255, (byte)MathF.Round(coverage(x, y) * 255f));
        tex.MarkAllDirty();
    }
}
