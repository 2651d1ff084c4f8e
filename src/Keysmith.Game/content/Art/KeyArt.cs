using Keysmith.Content.Meshes;
using Keysmith.Engine;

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

    public static Texture2D CleanTexture(KeyDef key) => ArtCache.Get(key.ObjectName + " clean", () => Clean(key).ToTexture(key.ObjectName + " clean"));

    public static Texture2D DirtyTexture(KeyDef key) => ArtCache.Get(key.ObjectName + " dirty", () => Dirty(key, new Pixmap(CleanTexture(key))).ToTexture(key.ObjectName + " dirty"));

    /// <summary>Bakes both looks of many keys at once, on all cores; later requests are copies.</summary>
    public static void Prebake(IEnumerable<KeyDef> keys) =>
        Parallel.ForEach(keys, k => DirtyTexture(k));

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

    /// <summary>The worn look the keyboard starts with: a brownish film, darker at the rim, and specks.</summary>
    public static Pixmap Dirty(KeyDef key, Pixmap clean)
    {
        var pic = new Pixmap(clean);
        int seed = Noise.Seed(key.ObjectName);
        var uv = KeycapUv.For(key.Shape);
        var (tx0, ty0, tx1, ty1) = Px(uv.Top, pic.Width, pic.Height);
        var field = GrimeField.Value;
        int ox = seed % GrimeSize, oy = seed / GrimeSize % GrimeSize;
        pic.Shade((x, y, c) =>
        {
            float n = field[(y + oy) % GrimeSize * GrimeSize + (x + ox) % GrimeSize];
            // Grime gathers towards the rim of the top face, where fingers do not wipe it off.
            float edge = 0;
            if (x >= tx0 && x < tx1 && y >= ty0 && y < ty1)
            {
                float u = (x - tx0) / (float)(tx1 - tx0) * 2 - 1, v = (y - ty0) / (float)(ty1 - ty0) * 2 - 1;
                edge = MathF.Max(MathF.Abs(u), MathF.Abs(v));
                edge = edge * edge * edge;
            }
            else edge = 0.6f;
            float film = Mathf.Clamp01(0.28f + 0.45f * n + 0.3f * edge);
            var dirty = Color.Lerp(c, Palette.Grime * c * 1.25f, film);
            float speck = Noise.Cell(x / 3, y / 3, seed + 7);
            if (speck > 0.985f) dirty = Color.Lerp(dirty, Palette.GrimeSpeck, 0.7f);
            return dirty with { a = 1 };
        });
        return pic;
    }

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
        if (string.IsNullOrEmpty(key.Legend)) return;
        // Pixels per world unit along u and v of the top face.
        float faceW = key.Width * KeyboardLayout.Unit - KeycapSpec.Gap - 2 * (KeycapSpec.Taper + KeycapSpec.Bevel);
        float faceD = key.Height * KeyboardLayout.Unit - KeycapSpec.Gap - 2 * (KeycapSpec.Taper + KeycapSpec.Bevel);
        float pxU = (x1 - x0) / faceW, pxV = (y1 - y0) / faceD;
        var color = LegendColor(key.Style);
        var lines = key.Legend.Split('\n');
        float cx = (x0 + x1) / 2f, cy = (y0 + y1) / 2f;
        if (lines.Length == 1)
        {
            // Single glyphs large; words shrink until they fit four fifths of the face.
            float size = lines[0].Length <= 2 ? 0.95f : 0.62f;
            float fit = 0.8f * faceW / Math.Max(1e-3f, LegendFont.Measure(lines[0], 1f));
            size = MathF.Min(size, fit);
            LegendFont.DrawLine(pic, lines[0], cx, cy, size * pxU, size * pxV, color);
            return;
        }
        // Shifted symbol above, the plain one below, as printed on real caps.
        float small = 0.62f;
        LegendFont.DrawLine(pic, lines[0], cx, cy + faceD * 0.22f * pxV, small * pxU, small * pxV, color);
        LegendFont.DrawLine(pic, lines[1], cx, cy - faceD * 0.2f * pxV, small * pxU, small * pxV, color);
    }

    static (int x0, int y0, int x1, int y1) Px(System.Numerics.Vector4 r, int w, int h) =>
        ((int)MathF.Floor(r.X * w), (int)MathF.Floor(r.Y * h), (int)MathF.Ceiling(r.Z * w), (int)MathF.Ceiling(r.W * h));
}
