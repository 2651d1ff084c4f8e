using Keysmith.Engine;

namespace Keysmith.Content.Art;

/// <summary>Pictures for the furniture: desk wood, the work mats, board finishes and monitor screens.</summary>
public static class SetArt
{
    /// <summary>A soft shadow on the desk: a rounded box in desk x/z, blurred over <paramref name="Soft"/> units.</summary>
    public readonly record struct DeskShadow(float X, float Z, float HalfX, float HalfZ, float Soft, float Strength);

    /// <summary>
    /// Warm wood with the grain running along the desk's length (u), with the soft shadows of what
    /// stands on it baked in: free at run time, and the board no longer floats over the desk.
    /// </summary>
    public static Texture2D DeskWood(float minX, float minZ, float maxX, float maxZ, IReadOnlyList<DeskShadow> shadows)
    {
        // 1024 texels over the desk's 190-unit length keeps the grain crisp in the close work views.
        var pic = new Pixmap(1024, 1024, Palette.DeskLight);
        pic.Shade((x, y, c) =>
        {
            float warp = Noise.Fractal(x / 260f, y / 30f, 11) * 6f;
            float ring = MathF.Abs(MathF.Sin((y / 1024f * 70f + warp) * MathF.PI));
            float fleck = Noise.Value(x / 4f, y / 1.2f, 12);
            float t = Mathf.Clamp01(ring * ring * ring * 0.38f + fleck * 0.12f + Noise.Value(x / 90f, y / 40f, 13) * 0.3f);
            // Planks: a darker seam every 256 texels across the grain.
            if (y % 256 < 2) t = 0.9f;
            var col = Color.Lerp(Palette.DeskLight, Palette.DeskDark, t);
            float wz = minZ + (x + 0.5f) / 1024f * (maxZ - minZ), wx = minX + (y + 0.5f) / 1024f * (maxX - minX);
            float lit = 1;
            foreach (var s in shadows)
            {
                float dx = MathF.Max(MathF.Abs(wx - s.X) - s.HalfX, 0), dz = MathF.Max(MathF.Abs(wz - s.Z) - s.HalfZ, 0);
                float d = MathF.Sqrt(dx * dx + dz * dz) / s.Soft;
                if (d < 1) lit *= 1 - s.Strength * (1 - d * d * (3 - 2 * d));
            }
            return new Color(col.r * lit, col.g * lit, col.b * lit, 1);
        });
        return pic.ToTexture("Desk wood");
    }

    /// <summary>
    /// A green cutting mat with a light grid and a soft shadow in the middle, where the stand on it
    /// meets the mat.
    /// </summary>
    public static Texture2D CuttingMat()
    {
        var pic = new Pixmap(256, 256, Palette.MatGreen);
        var line = Color.FromHex("#8fc7b2");
        pic.Shade((x, y, c) =>
        {
            bool major = x % 64 < 2 || y % 64 < 2;
            bool minor = x % 16 == 0 || y % 16 == 0;
            bool rim = x < 4 || y < 4 || x > 251 || y > 251;
            c = rim ? Color.Lerp(c, Color.Black, 0.25f) : major ? Color.Lerp(c, line, 0.55f) : minor ? Color.Lerp(c, line, 0.2f) : c;
            float dx = (x - 127.5f) / 128f, dy = (y - 127.5f) / 128f;
            float shadow = MathF.Exp(-(dx * dx + dy * dy) * 9f) * 0.45f;
            return Color.Lerp(c, Color.Black, shadow) with { a = 1 };
        });
        return pic.ToTexture("Cutting mat");
    }

    /// <summary>
    /// The work spot's photo sweep: warm paper on the floor rising into a dusty blue at the top,
    /// a little darker towards the sides so the key in the middle stands out. v climbs the sweep.
    /// </summary>
    public static Texture2D Backdrop()
    {
        var pic = new Pixmap(64, 256, Color.White);
        // Dimmer than they look: the floor faces the lamp and the wall catches it at a slant.
        var floor = Color.FromHex("#b9ab9c");
        var bend = Color.FromHex("#b99a88");
        var top = Color.FromHex("#6a8fb4");
        pic.Shade((x, y, c) =>
        {
            float v = y / 255f, u = (x + 0.5f) / 64f * 2 - 1;
            var col = v < 0.45f ? Color.Lerp(floor, bend, v / 0.45f) : Color.Lerp(bend, top, Mathf.Clamp01((v - 0.45f) / 0.55f));
            float side = 1 - 0.18f * u * u;
            return new Color(col.r * side, col.g * side, col.b * side, 1);
        });
        return pic.ToTexture("Backdrop");
    }

    /// <summary>The room's back wall: warm plaster, lighter where the desk lamp reaches it.</summary>
    public static Texture2D Wall()
    {
        var pic = new Pixmap(128, 128, Color.White);
        var low = Color.FromHex("#5a4c47");
        var high = Color.FromHex("#8e7f78");
        pic.Shade((x, y, c) =>
        {
            float u = x / 127f * 2 - 1, v = y / 127f;
            float glow = MathF.Exp(-(u * u * 2.5f + (v - 0.35f) * (v - 0.35f) * 6f));
            var col = Color.Lerp(low, high, glow);
            float grain = (Noise.Value(x / 3f, y / 3f, 51) - 0.5f) * 0.03f;
            return new Color(col.r + grain, col.g + grain, col.b + grain, 1);
        });
        return pic.ToTexture("Wall");
    }

    /// <summary>The board finishes on offer in the showcase; the first is what the board starts with.</summary>
    public static List<Texture2D> BoardFinishes() => new()
    {
        Cached("Board navy", Palette.BoardNavy, Color.FromHex("#3b4d63"), BoardPattern.Brushed),
        Cached("Board mint", Color.FromHex("#7cc6b0"), Color.FromHex("#a6e0cf"), BoardPattern.Brushed),
        Cached("Board peach", Color.FromHex("#f0a986"), Color.FromHex("#f7c9ae"), BoardPattern.Dots),
        Cached("Board lavender", Color.FromHex("#9b8ac4"), Color.FromHex("#c3b6e6"), BoardPattern.Dots),
        Cached("Board carbon", Color.FromHex("#26282c"), Color.FromHex("#3c4046"), BoardPattern.Weave),
        Cached("Board sunset", Color.FromHex("#e76f51"), Color.FromHex("#f4a261"), BoardPattern.Gradient),
        Cached("Board forest", Color.FromHex("#2f5d50"), Color.FromHex("#4f8a6d"), BoardPattern.Stripes),
    };

    static Texture2D Cached(string name, Color a, Color b, BoardPattern pattern) => ArtCache.Get(name, () => Board(name, a, b, pattern));

    enum BoardPattern { Brushed, Dots, Weave, Gradient, Stripes }

    static Texture2D Board(string name, Color a, Color b, BoardPattern pattern)
    {
        // 512 × 160 matches the board's 3 : 1 plate, so patterns keep their proportions.
        var pic = new Pixmap(512, 160, a);
        int seed = Noise.Seed(name);
        pic.Shade((x, y, c) =>
        {
            float t = pattern switch
            {
                BoardPattern.Brushed => Noise.Value(x / 90f, y * 1.3f, seed) * 0.5f,
                BoardPattern.Dots => Dot(x, y, 16, 3.2f),
                BoardPattern.Weave => ((x / 6 + y / 6) % 2 == 0 ? 0.55f : 0.1f) * (0.7f + 0.3f * Noise.Value(x / 4f, y / 4f, seed)),
                BoardPattern.Gradient => y / 159f,
                _ => ((x + y) / 20) % 2 == 0 ? 0.6f : 0.15f,
            };
            float grain = (Noise.Value(x / 2f, y / 2f, seed + 1) - 0.5f) * 0.06f;
            var col = Color.Lerp(a, b, t);
            return new Color(col.r + grain, col.g + grain, col.b + grain, 1);
        });
        return pic.ToTexture(name);
    }

    static float Dot(int x, int y, int spacing, float radius)
    {
        float dx = x % spacing - spacing / 2f + 0.5f, dy = y % spacing - spacing / 2f + 0.5f;
        return Mathf.Clamp01(radius - MathF.Sqrt(dx * dx + dy * dy) + 0.5f) * 0.8f;
    }

    /// <summary>Monitor pictures on offer after a showcase; the first is the start-up screen.</summary>
    public static List<Texture2D> ScreenPictures() => new()
    {
        ArtCache.Get("Screen sunset", Sunset), ArtCache.Get("Screen ocean", Ocean), ArtCache.Get("Screen night", Night),
        ArtCache.Get("Screen aurora", Aurora), ArtCache.Get("Screen logo", Logo), ArtCache.Get("Screen synth", Synth),
    };

    const int SW = 320, SH = 180;

    static Color Vertical(Color bottom, Color top, int y) => Color.Lerp(bottom, top, y / (float)(SH - 1));

    static Texture2D Sunset()
    {
        var pic = new Pixmap(SW, SH, Color.Black);
        pic.Shade((x, y, c) => Vertical(Color.FromHex("#f6bd60"), Color.FromHex("#6d597a"), y));
        pic.Disc(SW * 0.62f, SH * 0.42f, 30, Color.FromHex("#fff1c1"));
        Hills(pic, Color.FromHex("#b56576"), 0.40f, 3, 21);
        Hills(pic, Color.FromHex("#6d597a"), 0.28f, 5, 22);
        Hills(pic, Color.FromHex("#355070"), 0.16f, 8, 23);
        return pic.ToTexture("Screen sunset");
    }

    static Texture2D Ocean()
    {
        var pic = new Pixmap(SW, SH, Color.Black);
        float horizon = SH * 0.45f;
        pic.Shade((x, y, c) =>
        {
            if (y > horizon) return Vertical(Color.FromHex("#bde0fe"), Color.FromHex("#5fa8d3"), y);
            float wave = MathF.Sin(x / 11f + y * 0.9f) * 0.5f + 0.5f;
            return Color.Lerp(Color.FromHex("#1b4965"), Color.FromHex("#62b6cb"), y / horizon * 0.7f + wave * 0.15f);
        });
        pic.Disc(SW * 0.25f, SH * 0.75f, 16, Color.FromHex("#fffbe6"));
        return pic.ToTexture("Screen ocean");
    }

    static Texture2D Night()
    {
        var pic = new Pixmap(SW, SH, Color.Black);
        pic.Shade((x, y, c) => Vertical(Color.FromHex("#22304a"), Color.FromHex("#0b1020"), y));
        for (int i = 0; i < 90; i++)
        {
            float sx = Noise.Cell(i, 0, 31) * SW, sy = SH * 0.25f + Noise.Cell(i, 1, 31) * SH * 0.75f;
            pic.Disc(sx, sy, 0.6f + Noise.Cell(i, 2, 31) * 0.9f, Color.FromHex("#f8f4e3"));
        }
        pic.Disc(SW * 0.78f, SH * 0.72f, 18, Color.FromHex("#f1ecd0"));
        pic.Disc(SW * 0.78f + 8, SH * 0.72f + 5, 16, Color.FromHex("#0f162b"));
        Hills(pic, Color.FromHex("#070a14"), 0.2f, 4, 32);
        return pic.ToTexture("Screen night");
    }

    static Texture2D Aurora()
    {
        var pic = new Pixmap(SW, SH, Color.Black);
        pic.Shade((x, y, c) =>
        {
            var sky = Vertical(Color.FromHex("#0b2239"), Color.FromHex("#04101d"), y);
            float band = MathF.Sin(x / 40f + Noise.Fractal(x / 60f, 0, 41) * 4f) * 22f + SH * 0.62f;
            float glow = MathF.Exp(-MathF.Pow((y - band) / 16f, 2));
            return Color.Lerp(sky, Color.FromHex("#5ef2b5"), glow * 0.85f);
        });
        Hills(pic, Color.FromHex("#021018"), 0.22f, 6, 42);
        return pic.ToTexture("Screen aurora");
    }

    static Texture2D Logo()
    {
        var pic = new Pixmap(SW, SH, Color.Black);
        pic.Shade((x, y, c) => Color.Lerp(Color.FromHex("#e07a5f"), Color.FromHex("#3d405b"), (x + (SH - y)) / (float)(SW + SH)));
        LegendFont.DrawLine(pic, "KEYSMITH", SW / 2f, SH / 2f, 54, 54, Palette.LegendLight);
        return pic.ToTexture("Screen logo");
    }

    static Texture2D Synth()
    {
        var pic = new Pixmap(SW, SH, Color.Black);
        float horizon = SH * 0.45f;
        pic.Shade((x, y, c) =>
        {
            if (y > horizon) return Vertical(Color.FromHex("#ff7eb6"), Color.FromHex("#2b1055"), (int)((y - horizon) / (SH - horizon) * (SH - 1)));
            float depth = (horizon - y) / horizon;                 // 0 at the horizon, 1 at the bottom
            float z = 1f / MathF.Max(0.02f, depth);
            bool line = ((int)(z * 3) % 4 == 0) || MathF.Abs(((x - SW / 2f) * depth / 24f) % 1f) < 0.06f * depth + 0.02f;
            return line ? Color.FromHex("#ff4fd8") : Color.FromHex("#1a0b38");
        });
        pic.Disc(SW / 2f, horizon + 34, 32, Color.FromHex("#ffd166"));
        return pic.ToTexture("Screen synth");
    }

    /// <summary>Rolling hills filling the picture below a wavy line at a share of its height.</summary>
    static void Hills(Pixmap pic, Color color, float height, float frequency, int seed)
    {
        pic.Shade((x, y, c) =>
        {
            float top = (height + (Noise.Fractal(x / (float)pic.Width * frequency, 0.5f, seed) - 0.5f) * 0.18f) * pic.Height;
            return Color.Lerp(c, color, Mathf.Clamp01(top - y + 0.5f));
        });
    }

    /// <summary>A flat swatch texture, for plain parts such as the monitor housing.</summary>
    public static Texture2D Plain(string name, Color color) => new(4, 4, color, name);
}
