using Keysmith.Engine;

namespace Keysmith.Content.Art;

/// <summary>
/// Decal part shapes: white pictures whose alpha is the shape. Each is described by a test on
/// coordinates (u, v) in [0, 1] with v up, and sampled four times per texel for smooth edges.
/// </summary>
public static class Stencils
{
    public const int Size = 256;

    /// <summary>
    /// A stencil by name and how it is drawn. Nothing is drawn until it is asked for: a decal holds
    /// its stencils only while it is on offer, and gets them back from the art cache.
    /// </summary>
    public sealed record Stencil(string Name, Func<Texture2D> Draw)
    {
        public string CacheName => "Stencil " + Name;

        public Texture2D Get() => ArtCache.Get(CacheName, Draw);

        /// <summary>Puts the stencil in the cache folder, keeping nothing, so a later offer reads it.</summary>
        public void Store() => ArtCache.Store(CacheName, "", Draw);
    }

    public static Stencil Make(string name, Func<float, float, bool> inside) => new(name, () =>
    {
        var pic = new Pixmap(Size, Size, new Color(1, 1, 1, 0));
        pic.Shade((x, y, c) =>
        {
            int hits = 0;
            for (int s = 0; s < 4; s++)
                if (inside((x + 0.25f + 0.5f * (s & 1)) / Size, (y + 0.25f + 0.5f * (s >> 1)) / Size)) hits++;
            return new Color(1, 1, 1, hits / 4f);
        });
        return pic.ToTexture("Stencil " + name);
    });

    /// <summary>Letters or symbols set in the legend face, centred.</summary>
    public static Stencil Text(string name, string text, float height) => new(name, () =>
    {
        var pic = new Pixmap(Size, Size, new Color(1, 1, 1, 0));
        LegendFont.DrawLine(pic, text, Size / 2f, Size / 2f, height * Size, height * Size, Color.White);
        return pic.ToTexture("Stencil " + name);
    });

    /// <summary>Share of the texture the shape covers, 0 to 1.</summary>
    public static float Coverage(Texture2D stencil) => stencil.Pixels.Sum(p => p.a) / (255f * stencil.Pixels.Length);

    // ---- shapes, all in the unit square ----

    public static Func<float, float, bool> Stripes(float period, float width, float slope = 1f, float phase = 0) =>
        (u, v) => Frac((u + v * slope) / period + phase) < width;

    public static Func<float, float, bool> Bands(int index, int count) =>
        (u, v) => v >= index / (float)count && v < (index + 1) / (float)count;

    public static Func<float, float, bool> Disc(float cx, float cy, float r) =>
        (u, v) => (u - cx) * (u - cx) + (v - cy) * (v - cy) <= r * r;

    public static Func<float, float, bool> Ring(float cx, float cy, float r0, float r1) =>
        (u, v) => { float d = (u - cx) * (u - cx) + (v - cy) * (v - cy); return d >= r0 * r0 && d <= r1 * r1; };

    public static Func<float, float, bool> Dots(float spacing, float r, float offset = 0) =>
        (u, v) =>
        {
            float fx = Frac(u / spacing + offset) - 0.5f, fy = Frac(v / spacing + offset) - 0.5f;
            return fx * fx + fy * fy <= (r / spacing) * (r / spacing);
        };

    public static Func<float, float, bool> Checker(int cells) =>
        (u, v) => (((int)(u * cells) + (int)(v * cells)) & 1) == 0;

    public static Func<float, float, bool> Star(float cx, float cy, float outer, float inner, int points = 5) =>
        (u, v) =>
        {
            float dx = u - cx, dy = v - cy;
            float r = MathF.Sqrt(dx * dx + dy * dy);
            float a = MathF.Atan2(dx, dy);                       // 0 points straight up
            float sector = MathF.Tau / points;
            float t = MathF.Abs(Frac(a / sector + 0.5f) - 0.5f) * 2;   // 0 at a tip, 1 between tips
            return r <= outer + (inner - outer) * t;
        };

    public static Func<float, float, bool> Heart(float cx, float cy, float size) =>
        (u, v) =>
        {
            float x = (u - cx) / size, y = (v - cy) / size + 0.25f;
            float a = x * x + y * y - 1;
            return a * a * a - x * x * y * y * y <= 0;
        };

    public static Func<float, float, bool> Waves(float period, float amplitude, float width, float phase = 0) =>
        (u, v) => Frac((v + amplitude * MathF.Sin((u + phase) * MathF.Tau * 2)) / period) < width;

    public static Func<float, float, bool> Chevrons(float period, float width, float phase = 0) =>
        (u, v) => Frac((v + MathF.Abs(u - 0.5f)) / period + phase) < width;

    public static Func<float, float, bool> Lightning() =>
        Polygon((0.58f, 0.92f), (0.3f, 0.48f), (0.48f, 0.48f), (0.38f, 0.08f), (0.72f, 0.56f), (0.53f, 0.56f));

    public static Func<float, float, bool> Mountains() =>
        Polygon((0.0f, 0.05f), (0.0f, 0.3f), (0.28f, 0.58f), (0.5f, 0.36f), (0.7f, 0.62f), (1.0f, 0.3f), (1.0f, 0.05f));

    public static Func<float, float, bool> Border(float inset, float width) =>
        (u, v) =>
        {
            float d = MathF.Min(MathF.Min(u, 1 - u), MathF.Min(v, 1 - v));
            return d >= inset && d <= inset + width;
        };

    public static Func<float, float, bool> Cross(float width) =>
        (u, v) => MathF.Abs(u - 0.5f) <= width / 2 || MathF.Abs(v - 0.5f) <= width / 2;

    public static Func<float, float, bool> Moon(float cx, float cy, float r) =>
        (u, v) => Disc(cx, cy, r)(u, v) && !Disc(cx + r * 0.45f, cy + r * 0.25f, r * 0.85f)(u, v);

    public static Func<float, float, bool> Union(params Func<float, float, bool>[] shapes) =>
        (u, v) => shapes.Any(s => s(u, v));

    public static Func<float, float, bool> Clip(Func<float, float, bool> shape, Func<float, float, bool> within) =>
        (u, v) => within(u, v) && shape(u, v);

    /// <summary>Inside a simple polygon (even-odd rule).</summary>
    public static Func<float, float, bool> Polygon(params (float x, float y)[] p) =>
        (u, v) =>
        {
            bool inside = false;
            for (int i = 0, j = p.Length - 1; i < p.Length; j = i++)
                if ((p[i].y > v) != (p[j].y > v) && u < (p[j].x - p[i].x) * (v - p[i].y) / (p[j].y - p[i].y) + p[i].x)
                    inside = !inside;
            return inside;
        };

    static float Frac(float x) => x - MathF.Floor(x);
}
