using Keysmith.Content.Meshes;
using Keysmith.Core;
using Keysmith.Engine;
using Keysmith.Engine.Painting;

namespace Keysmith.Content.Art;

/// <summary>
/// The look of a key: its base colour and legend on the top face, shaded walls, and a grimy version
/// of the same picture for a key that has not been cleaned yet.
/// Texture sizes: 256 × 256 texels for keys under 1.5 units, 512 wide for longer ones and 512 tall
/// for the two tall numpad keys. That keeps a letter's top face at about 170 texels across, sharp
/// in the close work view, while all 104 keys stay near 40 MB for both looks.
/// </summary>
public static class KeyArt
{
    public static (int width, int height) TextureSize(KeyShape shape) =>
        (shape.Width >= 1.5f ? 512 : 256, shape.Height >= 2f ? 512 : 256);

    public static Color BaseColor(KeyStyle style) => style switch
    {
        KeyStyle.Modifier => Palette.KeySlate,
        KeyStyle.Accent => Palette.KeyCoral,
        _ => Palette.KeyCream,
    };

    public static Color LegendColor(KeyStyle style) => style == KeyStyle.Alpha ? Palette.LegendDark : Palette.LegendLight;

    public static Texture2D CleanTexture(KeyDef key) => ArtCache.Get(CleanName(key), () => Clean(key).ToTexture(CleanName(key)));

    public static Texture2D DirtyTexture(KeyDef key) => ArtCache.Get(DirtyName(key), () => BakeDirty(key, Clean(key)));

    /// <summary>
    /// Bakes (or reads back) the worn look of many keys at once, on all cores; the requests that
    /// follow take them. The clean look is held only while its key is in work; when the worn look
    /// has to be drawn (a first start), the clean picture it is drawn from is stored in the cache
    /// folder too, so taking a key reads its clean look instead of drawing it in play.
    /// </summary>
    public static void Prebake(IEnumerable<KeyDef> keys) => Parallel.ForEach(keys, k =>
    {
        Pixmap clean = null;
        ArtCache.Warm(DirtyName(k), "", () => BakeDirty(k, clean = Clean(k)));
        // Null when the worn look was read back, or drawn by a request that came first.
        if (clean != null && k.Type == KeyType.Painter)
            ArtCache.Store(CleanName(k), "", () => clean.ToTexture(CleanName(k)));
    });

    static string CleanName(KeyDef key) => key.ObjectName + " clean";

    static string DirtyName(KeyDef key) => key.ObjectName + " dirty";

    // Drawn from the clean picture itself rather than the clean texture, which may already be taken and painted on.
    static Texture2D BakeDirty(KeyDef key, Pixmap clean) => Dirty(key, clean).ToTexture(DirtyName(key));

    /// <summary>The clean look: what a key shows once the spray has taken the grime off.</summary>
    public static Pixmap Clean(KeyDef key)
    {
        var (tw, th) = TextureSize(key.Shape);
        var uv = KeycapUv.For(key.Shape);
        var baseColor = BaseColor(key.Style);
        var pic = new Pixmap(tw, th, baseColor);

        // Walls darken towards the foot; the top face catches a soft light towards its centre.
        var (wx0, wy0, wx1, wy1) = Px(uv.Walls[0], tw, th);
        pic.Shade(0, 0, tw, wy1 + 2, (x, y, c) => (c * Mathf.Lerp(0.72f, 0.9f, Mathf.Clamp01((y - wy0) / (float)(wy1 - wy0)))) with { a = 1 });
        var (tx0, ty0, tx1, ty1) = Px(uv.Top, tw, th);
        pic.Shade(tx0, ty0, tx1, ty1, (x, y, c) =>
        {
            float u = (x - tx0) / (float)(tx1 - tx0) * 2 - 1, v = (y - ty0) / (float)(ty1 - ty0) * 2 - 1;
            float light = 1.04f - 0.07f * (u * u + v * v);
            return new Color(c.r * light, c.g * light, c.b * light, 1);
        });

        DrawLegend(pic, key, tx0, ty0, tx1, ty1);
        return pic;
    }

    /// <summary>
    /// The worn look the keyboard starts with: an oily brown film that dims the legend, darker
    /// blotches, grime packed into the rim and the foot of the walls, a fingerprint, dust and crumbs,
    /// and on some keys the arc of a coffee ring. Every key gets its own mix from its name.
    /// </summary>
    public static Pixmap Dirty(KeyDef key, Pixmap clean)
    {
        var pic = new Pixmap(clean);
        int seed = Noise.Seed(key.ObjectName);
        var uv = KeycapUv.For(key.Shape);
        var (tx0, ty0, tx1, ty1) = Px(uv.Top, pic.Width, pic.Height);
        var (_, wy0, _, wy1) = Px(uv.Walls[0], pic.Width, pic.Height);
        var field = GrimeField.Value;
        int ox = seed % GrimeSize, oy = seed / GrimeSize % GrimeSize;
        int bx = (seed / 7) % GrimeSize, by = (seed / 131) % GrimeSize;

        // Features are placed in world units on the top face, so rings and prints stay round on wide keys.
        float faceW = key.Width * KeyboardLayout.Unit - KeycapProportions.Gap - 2 * (KeycapProportions.Taper + KeycapProportions.Bevel);
        float faceD = key.Height * KeyboardLayout.Unit - KeycapProportions.Gap - 2 * (KeycapProportions.Taper + KeycapProportions.Bevel);
        float R(int i) => Noise.Cell(i, 3, seed);
        bool ring = R(0) < 0.4f;
        float ringR = 1.1f + 0.7f * R(1);
        float ringAngle = R(2) * MathF.Tau;
        float ringCx = faceW / 2 + MathF.Cos(ringAngle) * ringR * (0.55f + 0.3f * R(3));
        float ringCy = faceD / 2 + MathF.Sin(ringAngle) * ringR * (0.55f + 0.3f * R(3));
        bool print = R(4) < 0.7f;
        float printCx = faceW * (0.25f + 0.5f * R(5)), printCy = faceD * (0.25f + 0.5f * R(6));
        float printAngle = R(7) * MathF.PI;
        float pcos = MathF.Cos(printAngle), psin = MathF.Sin(printAngle);

        pic.Shade((x, y, c) =>
        {
            float n = field[(y + oy) % GrimeSize * GrimeSize + (x + ox) % GrimeSize];
            float blot = field[(y / 2 + by) % GrimeSize * GrimeSize + (x / 2 + bx) % GrimeSize];
            float film, dark = Mathf.Clamp01((blot - 0.52f) * 5f) * 0.55f;
            bool top = x >= tx0 && x < tx1 && y >= ty0 && y < ty1;
            if (top)
            {
                float fu = (x - tx0 + 0.5f) / (tx1 - tx0), fv = (y - ty0 + 0.5f) / (ty1 - ty0);
                float u = fu * 2 - 1, v = fv * 2 - 1;
                // Fingers wipe the middle; grime packs into the rim of the dish.
                float edge = MathF.Max(MathF.Abs(u), MathF.Abs(v));
                edge = edge * edge * edge * edge;
                film = 0.42f + 0.4f * n + 0.45f * edge;
                float wx = fu * faceW, wy = fv * faceD;
                if (ring)
                {
                    float d = MathF.Sqrt((wx - ringCx) * (wx - ringCx) + (wy - ringCy) * (wy - ringCy));
                    // A dried coffee ring: a sharp dark outer rim fading inwards, broken by the film's noise.
                    float rim = Mathf.Clamp01(1 - MathF.Abs(d - ringR) / 0.05f);
                    float inner = d < ringR ? Mathf.Clamp01(1 - (ringR - d) / 0.35f) * 0.5f : 0;
                    float stain = MathF.Max(rim, inner) * (0.55f + 0.45f * n);
                    c = Color.Lerp(c, c * Coffee, stain * 0.8f);
                }
                if (print)
                {
                    float px = wx - printCx, py = wy - printCy;
                    float a = (px * pcos + py * psin) / 0.42f, b = (-px * psin + py * pcos) / 0.32f;
                    float r = MathF.Sqrt(a * a + b * b);
                    if (r < 1)
                    {
                        // Whorls of a fingertip: rings a little warped by the noise, fading out at the edge.
                        float ridge = 0.5f + 0.5f * MathF.Sin((r * 0.36f + n * 0.06f) * MathF.Tau * 9f);
                        film += ridge * (1 - r * r) * 0.8f;
                    }
                }
            }
            else
            {
                // Walls: dirtier towards the foot, where dust settles between the keys.
                float h = y < wy1 ? Mathf.Clamp01((y - wy0) / (float)Math.Max(1, wy1 - wy0)) : 0.5f;
                film = 0.55f + 0.35f * n + 0.5f * (1 - h) * (1 - h);
            }
            film = Mathf.Clamp01(film) + dark;
            var dirty = Color.Lerp(c, c * GrimeTint, Mathf.Clamp01(film));
            dirty = Color.Lerp(dirty, Palette.Grime, Mathf.Clamp01(film) * 0.42f);
            if (film > 1) dirty = Color.Lerp(dirty, Palette.GrimeSpeck, Mathf.Clamp01(film - 1) * 0.6f);
            // Dust: pale fluff and darker crumbs a texel or two across.
            // Crumbs gather in the blotches rather than spreading evenly.
            float speck = Noise.Cell(x / 2, y / 2, seed + 7), crumbs = 0.993f - 0.03f * blot * blot;
            if (speck > crumbs) dirty = Color.Lerp(dirty, Palette.GrimeSpeck, 0.6f + (speck - crumbs) * 10f);
            else if (Noise.Cell(x, y, seed + 9) > 0.988f) dirty = Color.Lerp(dirty, Dust, 0.6f);
            return dirty with { a = 1 };
        });
        return pic;
    }

    static readonly Color GrimeTint = new(0.74f, 0.64f, 0.5f, 1);
    static readonly Color Coffee = new(0.55f, 0.38f, 0.24f, 1);
    static readonly Color Dust = Color.FromHex("#d8d2c4");

    const int GrimeSize = 256;

    // One tiling film pattern for all keys, each key reading it from its own offset.
    static readonly Lazy<float[]> GrimeField = new(() =>
    {
        var f = new float[GrimeSize * GrimeSize];
        const float cells = 18f;
        for (int y = 0; y < GrimeSize; y++)
            for (int x = 0; x < GrimeSize; x++)
            {
                // Blend across the wrap so the pattern tiles without a seam.
                float u = x / (float)GrimeSize, v = y / (float)GrimeSize;
                float a = Noise.Fractal(u * cells, v * cells, 5), b = Noise.Fractal((u - 1) * cells, v * cells, 5);
                float c = Noise.Fractal(u * cells, (v - 1) * cells, 5), d = Noise.Fractal((u - 1) * cells, (v - 1) * cells, 5);
                f[y * GrimeSize + x] = (a * (1 - u) + b * u) * (1 - v) + (c * (1 - u) + d * u) * v;
            }
        return f;
    });

    static void DrawLegend(Pixmap pic, KeyDef key, int x0, int y0, int x1, int y1)
    {
        var color = LegendColor(key.Style);
        LayOutLegend(key, x0, y0, x1, y1, (line, cx, cy, sx, sy) => LegendFont.DrawLine(pic, line, cx, cy, sx, sy, color));
    }

    /// <summary>
    /// The key's legend as a mark for a texture of the given size, laid out on the top face as the
    /// clean look has it: what a remade key has printed back over its new look. Null for a key
    /// without a legend (the space bar) or when the legend font is missing.
    /// </summary>
    public static InkMark LegendMark(KeyDef key, int width, int height)
    {
        if (string.IsNullOrEmpty(key.Legend) || width <= 0 || height <= 0 || LegendFont.Problem != null) return null;
        var (x0, y0, x1, y1) = Px(KeycapUv.For(key.Shape).Top, width, height);
        var mark = new InkMark(width, height, x0, y0, x1, y1);
        LayOutLegend(key, x0, y0, x1, y1, (line, cx, cy, sx, sy) => LegendFont.DrawLine(mark, line, cx, cy, sx, sy));
        return mark.IsBlank ? null : mark;
    }

    // Hands each line of the legend to draw with its centre and its pixel heights along u and v.
    static void LayOutLegend(KeyDef key, int x0, int y0, int x1, int y1, Action<string, float, float, float, float> draw)
    {
        if (string.IsNullOrEmpty(key.Legend)) return;
        // Pixels per world unit along u and v of the top face.
        float faceW = key.Width * KeyboardLayout.Unit - KeycapProportions.Gap - 2 * (KeycapProportions.Taper + KeycapProportions.Bevel);
        float faceD = key.Height * KeyboardLayout.Unit - KeycapProportions.Gap - 2 * (KeycapProportions.Taper + KeycapProportions.Bevel);
        float pxU = (x1 - x0) / faceW, pxV = (y1 - y0) / faceD;
        var lines = key.Legend.Split('\n');
        float cx = (x0 + x1) / 2f, cy = (y0 + y1) / 2f;
        if (lines.Length == 1)
        {
            // Single glyphs large; words shrink until they fit four fifths of the face.
            float size = lines[0].Length <= 2 ? 0.95f : 0.62f;
            float fit = 0.8f * faceW / Math.Max(1e-3f, LegendFont.Measure(lines[0], 1f));
            size = MathF.Min(size, fit);
            draw(lines[0], cx, cy, size * pxU, size * pxV);
            return;
        }
        // Shifted symbol above, the plain one below, as printed on real caps.
        float small = 0.62f;
        draw(lines[0], cx, cy + faceD * 0.22f * pxV, small * pxU, small * pxV);
        draw(lines[1], cx, cy - faceD * 0.2f * pxV, small * pxU, small * pxV);
    }

    static (int x0, int y0, int x1, int y1) Px(System.Numerics.Vector4 r, int w, int h) =>
        ((int)MathF.Floor(r.X * w), (int)MathF.Floor(r.Y * h), (int)MathF.Ceiling(r.Z * w), (int)MathF.Ceiling(r.W * h));
}
