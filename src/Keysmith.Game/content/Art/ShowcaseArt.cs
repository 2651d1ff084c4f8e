using Keysmith.Engine;

namespace Keysmith.Content.Art;

/// <summary>
/// The showcase's rewards, drawn in code: board finishes and monitor wallpapers, plus the little hint
/// pictures. The offers come from three bands of each list (classic, special, pro), so each list is
/// ordered plain to showy.
/// </summary>
public static class ShowcaseArt
{
    /// <summary>
    /// Anodised metals first (the board's start look is the navy), then natural materials, then the
    /// pro finishes.
    /// </summary>
    public static List<Texture2D> BoardFinishes() => new()
    {
        Board("Board navy", Palette.BoardNavy, Color.FromHex("#3b4d63"), Brushed),
        Board("Board silver", Color.FromHex("#aeb4bb"), Color.FromHex("#d9dde2"), Brushed),
        Board("Board mint", Color.FromHex("#7cc6b0"), Color.FromHex("#a6e0cf"), Brushed),
        Board("Board walnut", Color.FromHex("#5b3a24"), Color.FromHex("#8a5a38"), Walnut),
        Board("Board marble", Color.FromHex("#f1eee9"), Color.FromHex("#8d8a93"), Marble),
        Board("Board carbon", Color.FromHex("#1d1f23"), Color.FromHex("#464b53"), Carbon),
        Board("Board pastel", Color.FromHex("#f7b8cf"), Color.FromHex("#a8e6cf"), Pastel),
        Board("Board neon", Color.FromHex("#120b26"), Color.FromHex("#ff4fd8"), NeonGrid),
    };

    /// <summary>The start-up sunset first; the city, synthwave and logo screens are the pro band.</summary>
    public static List<Texture2D> ScreenPictures() => Screens.Select(s => ArtCache.Get(s.Name, s.Draw)).ToList();

    static readonly (string Name, Func<Texture2D> Draw)[] Screens =
    {
        ("Screen sunset", Sunset), ("Screen ocean", Ocean), ("Screen night", Night), ("Screen aurora", Aurora),
        ("Screen city", City), ("Screen synth", Synth), ("Screen logo", Logo),
    };

    /// <summary>Each wallpaper's request on its own, so they can be baked ahead side by side.</summary>
    internal static IEnumerable<Action> ScreenRequests() => Screens.Select(s => (Action)(() => ArtCache.Get(s.Name, s.Draw)));

    // ---- Board finishes: 512 × 160 matches the board's 3 : 1 plate, so patterns keep their proportions ----

    const int BW = 512, BH = 160;

    /// <summary>A pattern gives the blend between the two colours at a texel.</summary>
    delegate float Pattern(int x, int y, int seed);

    static Texture2D Board(string name, Color a, Color b, Pattern pattern) => ArtCache.Get(name, () =>
    {
        var pic = new Pixmap(BW, BH, a);
        int seed = Noise.Seed(name);
        pic.Shade((x, y, c) =>
        {
            var col = Color.Lerp(a, b, pattern(x, y, seed));
            float grain = (Noise.Value(x / 2f, y / 2f, seed + 1) - 0.5f) * 0.05f;
            return new Color(col.r + grain, col.g + grain, col.b + grain, 1);
        });
        if (pattern == NeonGrid) Glow(pic, Color.FromHex("#4de8ff"));
        return pic.ToTexture(name);
    });

    static float Brushed(int x, int y, int seed) => Noise.Value(x / 90f, y * 1.3f, seed) * 0.5f + 0.1f * (1 - y / (float)BH);

    static float Walnut(int x, int y, int seed)
    {
        float warp = Noise.Fractal(x / 140f, y / 22f, seed) * 5f;
        float ring = MathF.Abs(MathF.Sin((y / (float)BH * 9f + warp) * MathF.PI));
        float fleck = Noise.Value(x / 3f, y / 0.8f, seed + 2) * 0.25f;
        return Mathf.Clamp01(ring * ring * 0.75f + fleck);
    }

    static float Marble(int x, int y, int seed)
    {
        // Veins where a warped sine crosses zero: thin, branching, never straight.
        float w = Noise.Fractal(x / 70f, y / 70f, seed) * 6f + Noise.Fractal(x / 25f, y / 25f, seed + 3) * 1.2f;
        float v = MathF.Abs(MathF.Sin((x + y * 0.6f) / 55f + w));
        return Mathf.Clamp01(MathF.Pow(1 - v, 9f) * 0.9f + Noise.Value(x / 40f, y / 40f, seed + 4) * 0.08f);
    }

    static float Carbon(int x, int y, int seed)
    {
        // A 2 × 2 twill: tows run one way and the other in diagonal steps, each with a sheen across it.
        const int tow = 8;
        int cx = x / tow, cy = y / tow;
        bool along = ((cx + cy) / 2 % 2) == 0;
        float f = (along ? x % tow : y % tow) / (float)tow;
        float sheen = MathF.Sin(f * MathF.PI);
        return (along ? 0.55f : 0.2f) * sheen + 0.05f * Noise.Value(x / 3f, y / 3f, seed);
    }

    static float Pastel(int x, int y, int seed)
    {
        float t = (x / (float)BW) * 0.8f + (y / (float)BH) * 0.2f;
        return Smooth(Mathf.Clamp01(t));
    }

    static float NeonGrid(int x, int y, int seed)
    {
        // Magenta lines every 32 texels with a soft falloff; the cyan glow is laid on afterwards.
        float dx = MathF.Abs((x % 32) - 16f) / 16f, dy = MathF.Abs((y % 32) - 16f) / 16f;
        float line = MathF.Max(MathF.Pow(dx, 24f), MathF.Pow(dy, 24f));
        float halo = MathF.Max(MathF.Pow(dx, 5f), MathF.Pow(dy, 5f)) * 0.25f;
        return Mathf.Clamp01(line + halo);
    }

    /// <summary>A cyan haze along the bottom edge, as if the board sat on a lit desk.</summary>
    static void Glow(Pixmap pic, Color glow) => pic.Shade((x, y, c) =>
        Color.Lerp(c, glow, MathF.Exp(-y / 14f) * 0.55f) with { a = 1 });

    static float Smooth(float t) => t * t * (3 - 2 * t);

    // ---- Monitor wallpapers, 320 × 180 ----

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

    /// <summary>A skyline at dusk: towers in two depths with lit windows, under a violet sky.</summary>
    static Texture2D City()
    {
        var pic = new Pixmap(SW, SH, Color.Black);
        pic.Shade((x, y, c) => Vertical(Color.FromHex("#f4845f"), Color.FromHex("#2d1e4f"), y));
        pic.Disc(SW * 0.3f, SH * 0.5f, 22, Color.FromHex("#ffd6a5"));
        Skyline(pic, Color.FromHex("#5a3e6b"), 0.55f, 14, 61, 0f);
        Skyline(pic, Color.FromHex("#1c1330"), 0.38f, 22, 62, 0.35f);
        return pic.ToTexture("Screen city");
    }

    static void Skyline(Pixmap pic, Color body, float tallest, int width, int seed, float windows)
    {
        var lit = Color.FromHex("#ffd166");
        for (int x0 = -Noise.Seed(seed.ToString()) % width; x0 < pic.Width; x0 += width)
        {
            int w = width - 2 - (int)(Noise.Cell(x0, 0, seed) * width * 0.3f);
            int h = (int)(pic.Height * tallest * (0.45f + 0.55f * Noise.Cell(x0, 1, seed)));
            pic.Shade(Math.Max(0, x0), 0, Math.Min(pic.Width, x0 + w), h, (x, y, c) =>
            {
                bool window = windows > 0 && (x - x0) % 5 is 2 or 3 && y % 6 is 2 or 3 && y < h - 3
                    && Noise.Cell(x, y, seed + 5) < windows;
                return window ? lit : body;
            });
        }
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

    // ---- Hint pictures ----

    /// <summary>
    /// A four-way arrow (the blower can be steered every way) in white with a dark rim, so it reads on
    /// any board. It is the same mirrored, so it reads right from either side.
    /// </summary>
    public static Texture2D SteerArrows() => ArtCache.Get("Hint steer", () =>
    {
        var pic = new Pixmap(96, 96, Color.Clear);
        pic.Shade((x, y, c) =>
        {
            float u = MathF.Abs((x + 0.5f) / 48f - 1f), v = MathF.Abs((y + 0.5f) / 48f - 1f);
            if (InArrows(u, v, 0f)) return Color.White;
            return InArrows(u, v, 0.07f) ? new Color(0.1f, 0.1f, 0.15f, 0.85f) : Color.Clear;
        });
        return pic.ToTexture("Hint steer");
    });

    static bool InArrows(float u, float v, float grow)
    {
        static bool Arm(float along, float across, float g) =>
            (across < 0.1f + g && along < 0.6f + g) || (along >= 0.45f - g && along <= 0.92f + g && across < (0.92f - along) * 0.75f + g);
        return Arm(v, u, grow) || Arm(u, v, grow);
    }

    /// <summary>Two soft rings, the mark of a press to hold.</summary>
    public static Texture2D HoldRings() => ArtCache.Get("Hint hold", () =>
    {
        var pic = new Pixmap(96, 96, Color.Clear);
        pic.Shade((x, y, c) =>
        {
            float u = (x + 0.5f) / 48f - 1f, v = (y + 0.5f) / 48f - 1f;
            float d = MathF.Sqrt(u * u + v * v);
            float ring = MathF.Max(MathF.Exp(-MathF.Pow((d - 0.45f) / 0.06f, 2)), 0.6f * MathF.Exp(-MathF.Pow((d - 0.8f) / 0.05f, 2)));
            float dot = d < 0.22f ? 1f : 0f;
            return new Color(1f, 1f, 1f, Mathf.Clamp01(ring + dot));
        });
        return pic.ToTexture("Hint hold");
    });

    /// <summary>A soft round sparkle: the mark on a desk prop that can be clicked.</summary>
    public static Texture2D Sparkle() => ArtCache.Get("Hint sparkle", () =>
    {
        var pic = new Pixmap(64, 64, Color.Clear);
        pic.Shade((x, y, c) =>
        {
            float u = (x + 0.5f) / 32f - 1f, v = (y + 0.5f) / 32f - 1f;
            float star = MathF.Max(0f, 1f - MathF.Abs(u) * 6f - MathF.Abs(v) * 1.1f) + MathF.Max(0f, 1f - MathF.Abs(v) * 6f - MathF.Abs(u) * 1.1f);
            float glow = MathF.Exp(-(u * u + v * v) * 9f) * 0.6f;
            return new Color(1f, 0.96f, 0.8f, Mathf.Clamp01(star + glow));
        });
        return pic.ToTexture("Hint sparkle");
    });

    /// <summary>A soft light fading out from the middle: laid over the key that the next tap takes.</summary>
    public static Texture2D KeyHalo() => ArtCache.Get("Next key halo", () =>
    {
        var pic = new Pixmap(64, 64, Color.Clear);
        pic.Shade((x, y, c) =>
        {
            float u = (x + 0.5f) / 32f - 1f, v = (y + 0.5f) / 32f - 1f;
            float d = MathF.Sqrt(u * u + v * v);
            // Full in the middle, fading over the outer half.
            return new Color(1f, 1f, 1f, Mathf.Clamp01((1f - d) * 2f));
        });
        return pic.ToTexture("Next key halo");
    });
}
