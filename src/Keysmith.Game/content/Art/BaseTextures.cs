using Keysmith.Engine;

namespace Keysmith.Content.Art;

/// <summary>
/// The materials a resin key can be cast on: each a finish a player would want to see through the
/// clear resin. Painted in code, seamless, so they tile over a key base of any width.
/// </summary>
public static class BaseTextures
{
    const int Size = 256;

    /// <summary>
    /// Every base finish, in catalogue order. A cast key stores the index of its base here, so new
    /// finishes go on the end and none is ever removed or moved.
    /// </summary>
    public static Texture2D[] All() => Finishes.Select(f => ArtCache.Get(f.Name, f.Draw)).ToArray();

    static readonly (string Name, Func<Texture2D> Draw)[] Finishes =
    {
        ("Base marble", Marble),
        ("Base walnut", Walnut),
        ("Base carbon", Carbon),
        ("Base glitter", Glitter),
        ("Base terrazzo", Terrazzo),
        ("Base holographic", Holographic),
        ("Base galaxy", Galaxy),
    };

    /// <summary>Each finish's request on its own, so they can be baked ahead side by side.</summary>
    internal static IEnumerable<Action> Requests() => Finishes.Select(f => (Action)(() => ArtCache.Get(f.Name, f.Draw)));

    /// <summary>The name each finish shows on its button, parallel to <see cref="All"/>.</summary>
    public static readonly string[] Labels = { "Marble", "Walnut", "Carbon", "Glitter", "Terrazzo", "Holo", "Galaxy" };

    /// <summary>Noise that wraps at the picture's edges: sampled on a torus of the given period.</summary>
    static float Tiled(float x, float y, float period, int seed)
    {
        float fx = x / Size, fy = y / Size;
        float a = Noise.Fractal(fx * period, fy * period, seed);
        float b = Noise.Fractal((fx - 1) * period, fy * period, seed);
        float c = Noise.Fractal(fx * period, (fy - 1) * period, seed);
        float d = Noise.Fractal((fx - 1) * period, (fy - 1) * period, seed);
        float top = a + (b - a) * fx, bottom = c + (d - c) * fx;
        return top + (bottom - top) * fy;
    }

    static Texture2D Marble()
    {
        var pic = new Pixmap(Size, Size, Color.White);
        var white = Color.FromHex("#f4f1ec");
        var grey = Color.FromHex("#b9b6b3");
        var gold = Color.FromHex("#c9a45c");
        pic.Shade((x, y, c) =>
        {
            float warp = Tiled(x, y, 4, 71) * 7f;
            float vein = MathF.Abs(MathF.Sin((x + y) / (float)Size * MathF.PI * 2 + warp));
            float thin = MathF.Pow(1 - vein, 14f);
            var col = Color.Lerp(white, grey, MathF.Pow(1 - vein, 4f) * 0.55f + Tiled(x, y, 8, 72) * 0.12f);
            return Color.Lerp(col, gold, thin * 0.8f) with { a = 1 };
        });
        return pic.ToTexture("Base marble");
    }

    static Texture2D Walnut()
    {
        var pic = new Pixmap(Size, Size, Color.White);
        var light = Color.FromHex("#a8764a");
        var dark = Color.FromHex("#4e2e1c");
        pic.Shade((x, y, c) =>
        {
            float warp = Tiled(x, y, 3, 81) * 3f;
            float ring = MathF.Abs(MathF.Sin((y / (float)Size * 9 + warp) * MathF.PI));
            float fleck = Tiled(x * 0.25f, y * 6f, 16, 82);
            float t = Mathf.Clamp01(MathF.Pow(ring, 3) * 0.55f + fleck * 0.3f + 0.1f);
            return Color.Lerp(light, dark, t) with { a = 1 };
        });
        return pic.ToTexture("Base walnut");
    }

    static Texture2D Carbon()
    {
        var pic = new Pixmap(Size, Size, Color.White);
        var low = Color.FromHex("#16181c");
        var high = Color.FromHex("#5a6270");
        const int cell = 16;
        pic.Shade((x, y, c) =>
        {
            // A 2 × 2 twill: tows alternate over and under, each shaded across its width like a round fibre.
            int cx = x / cell, cy = y / cell;
            bool along = ((cx + cy) & 1) == 0;
            float across = (along ? y % cell : x % cell) / (float)cell;
            float round = MathF.Sin(across * MathF.PI);
            float sheen = along ? 0.75f : 0.4f;
            return Color.Lerp(low, high, round * sheen + Noise.Value(x / 1.5f, y / 1.5f, 91) * 0.08f) with { a = 1 };
        });
        return pic.ToTexture("Base carbon");
    }

    static Texture2D Glitter()
    {
        var pic = new Pixmap(Size, Size, Color.FromHex("#6c2a8c"));
        pic.Shade((x, y, c) => Color.Lerp(Color.FromHex("#4a1c73"), Color.FromHex("#c2428f"), Tiled(x, y, 3, 101)) with { a = 1 });
        var flakes = new[] { Color.FromHex("#fff6d5"), Color.FromHex("#ffd36e"), Color.FromHex("#9fe8ff"), Color.FromHex("#ffb3e6") };
        for (int i = 0; i < 900; i++)
        {
            float fx = Noise.Cell(i, 0, 102) * Size, fy = Noise.Cell(i, 1, 102) * Size;
            float r = 0.6f + Noise.Cell(i, 2, 102) * 1.4f;
            pic.Disc(fx, fy, r, flakes[i % flakes.Length], 0.6f + Noise.Cell(i, 3, 102) * 0.4f);
        }
        return pic.ToTexture("Base glitter");
    }

    static Texture2D Terrazzo()
    {
        var pic = new Pixmap(Size, Size, Color.FromHex("#ece6dc"));
        pic.Shade((x, y, c) => Color.Lerp(c, Color.FromHex("#d8d0c4"), Noise.Value(x / 3f, y / 3f, 111) * 0.5f) with { a = 1 });
        var chips = new[] { Color.FromHex("#e07a5f"), Color.FromHex("#3d405b"), Color.FromHex("#81b29a"), Color.FromHex("#f2cc8f"), Color.FromHex("#8d99ae") };
        for (int i = 0; i < 140; i++)
        {
            float fx = Noise.Cell(i, 0, 112) * Size, fy = Noise.Cell(i, 1, 112) * Size;
            float r = 2.5f + Noise.Cell(i, 2, 112) * 7f;
            var col = chips[(int)(Noise.Cell(i, 3, 112) * chips.Length) % chips.Length];
            // Broken chips, not discs: two overlapping offset discs make a ragged stone.
            pic.Disc(fx, fy, r, col);
            pic.Disc(fx + r * 0.6f, fy - r * 0.3f, r * 0.7f, col);
        }
        return pic.ToTexture("Base terrazzo");
    }

    static Texture2D Holographic()
    {
        var pic = new Pixmap(Size, Size, Color.White);
        pic.Shade((x, y, c) =>
        {
            float t = (x + y) / (float)Size + Tiled(x, y, 2, 121) * 0.8f;
            float r = 0.75f + 0.25f * MathF.Sin(t * MathF.Tau);
            float g = 0.75f + 0.25f * MathF.Sin(t * MathF.Tau + 2.1f);
            float b = 0.8f + 0.2f * MathF.Sin(t * MathF.Tau + 4.2f);
            float shimmer = 0.9f + 0.1f * MathF.Sin(x * 0.7f) * MathF.Sin(y * 0.7f);
            return new Color(r * shimmer, g * shimmer, b * shimmer, 1);
        });
        return pic.ToTexture("Base holographic");
    }

    static Texture2D Galaxy()
    {
        var pic = new Pixmap(Size, Size, Color.Black);
        var deep = Color.FromHex("#0b0f2e");
        var nebula = Color.FromHex("#3a2a8c");
        var glow = Color.FromHex("#2bb3c0");
        pic.Shade((x, y, c) =>
        {
            float n = Tiled(x, y, 3, 131);
            float m = Tiled(x, y, 5, 132);
            var col = Color.Lerp(deep, nebula, Mathf.Clamp01((n - 0.35f) * 2.2f));
            return Color.Lerp(col, glow, Mathf.Clamp01((m - 0.55f) * 3f) * 0.6f) with { a = 1 };
        });
        for (int i = 0; i < 160; i++)
            pic.Disc(Noise.Cell(i, 0, 133) * Size, Noise.Cell(i, 1, 133) * Size, 0.5f + Noise.Cell(i, 2, 133), Color.FromHex("#fffbe8"));
        return pic.ToTexture("Base galaxy");
    }
}
