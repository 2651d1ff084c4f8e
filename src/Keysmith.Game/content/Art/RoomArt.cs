using Keysmith.Engine;

namespace Keysmith.Content.Art;

/// <summary>
/// Pictures for the room around the desk: plaster walls over a painted dado, oak floorboards, a rug,
/// the daylight outside the window, two framed prints and the swatches the fittings are cut from.
/// All are drawn once and cached, like the rest of the set.
/// </summary>
public static class RoomArt
{
    public static readonly Color Plaster = Color.FromHex("#c9a98e");
    public static readonly Color Dado = Color.FromHex("#6f8577");

    /// <summary>Where the dado rail runs, as a share of the wall's height from the floor.</summary>
    public const float DadoTop = 0.3f;

    /// <summary>The fittings' colours, in the order of <see cref="Swatch"/>.</summary>
    public enum Swatch { DeepTeal, Trim, Oak, DarkWood, Coral, Slate, Mustard, Cream, Teal, Navy, Olive, Kraft, Terracotta, Leaf, DeepLeaf, Soil, Metal }

    static readonly Color[] Colors =
    {
        Color.FromHex("#2f6b68"), Color.FromHex("#f3ece1"), Color.FromHex("#b4875c"), Color.FromHex("#6b4630"),
        Palette.KeyCoral, Palette.KeySlate, Color.FromHex("#e0a93b"), Palette.KeyCream,
        Color.FromHex("#3f8a86"), Palette.BoardNavy, Color.FromHex("#7d8a4a"), Color.FromHex("#c29a6b"),
        Color.FromHex("#c2673f"), Color.FromHex("#6fa05a"), Color.FromHex("#3f6e45"), Color.FromHex("#4a3328"),
        Palette.Metal,
    };

    public static Texture2D Swatches() => SwatchAtlas.Create("Room swatches", Colors);

    public static System.Numerics.Vector4 Uv(Swatch s) => SwatchAtlas.Uv((int)s, Colors.Length);

    /// <summary>
    /// One wall from floor (v = 0) to ceiling (v = 1): warm plaster above a sage dado with a pale rail
    /// and skirting, a little darker under the ceiling, where the room's light reaches least. It
    /// repeats seamlessly across, so a long wall is several copies side by side.
    /// </summary>
    public static Texture2D Wall()
    {
        const int size = 256;
        var pic = new Pixmap(size, size, Plaster);
        var plasterLow = Color.FromHex("#b7957b");
        var rail = Color.FromHex("#efe4d4");
        pic.Shade((x, y, c) =>
        {
            float v = (y + 0.5f) / size;
            Color col;
            if (MathF.Abs(v - DadoTop) < 0.008f || v < 0.04f) col = rail;
            // Tongue-and-groove boards under the rail, a faint seam between them.
            else if (v < DadoTop) col = x % 32 == 0 ? Color.Lerp(Dado, Color.Black, 0.18f) : Dado;
            else col = Color.Lerp(plasterLow, Plaster, Mathf.Clamp01((v - DadoTop) * 3f));
            float shade = 1 - 0.12f * MathF.Exp(-(1 - v) * 18f);
            float grain = Across(x, size, n => (Noise.Value(n / 2.5f, y / 2.5f, 61) - 0.5f) * 0.035f + (Noise.Fractal(n / 40f, y / 40f, 62) - 0.5f) * 0.04f);
            return new Color(col.r * shade + grain, col.g * shade + grain, col.b * shade + grain, 1);
        });
        return pic.ToTexture("Room wall");
    }

    /// <summary>A noise made to repeat every <paramref name="period"/> texels across: its value and the next period's, crossfaded.</summary>
    static float Across(int x, int period, Func<float, float> noise) =>
        (noise(x) * (period - x) + noise(x - period) * x) / period;

    /// <summary>
    /// The ceiling, drawn unlit: the desk lamp never reaches it, so its colour is the light bounced
    /// up from the room, warm and pale in the middle, falling off into the corners.
    /// </summary>
    public static Texture2D Ceiling()
    {
        var pic = new Pixmap(128, 128, Color.White);
        var middle = Color.FromHex("#d9cab5");
        var edge = Color.FromHex("#a8957f");
        pic.Shade((x, y, c) =>
        {
            float u = (x + 0.5f) / 128f * 2 - 1, v = (y + 0.5f) / 128f * 2 - 1;
            // Brightest over the desk, which stands towards the back wall (u = 1).
            float d = (u - 0.45f) * (u - 0.45f) * 0.8f + v * v;
            return Color.Lerp(middle, edge, Mathf.Clamp01(d * 0.6f)) with { a = 1 };
        });
        return pic.ToTexture("Room ceiling");
    }

    /// <summary>Oak boards running along u, each a slightly different tone, with dark joints between them; repeats both ways.</summary>
    public static Texture2D Floor()
    {
        var pic = new Pixmap(512, 512, Color.White);
        var light = Color.FromHex("#8a603f");
        var dark = Color.FromHex("#5e3f2a");
        const int board = 32;
        pic.Shade((x, y, c) =>
        {
            int row = y / board;
            // Boards end at staggered places along each row.
            int offset = (int)(Noise.Cell(row, 0, 71) * 512);
            int along = (x + offset) % 512;
            bool joint = y % board < 2 || along % 256 < 2;
            float tone = Noise.Cell(row, along / 256, 72);
            float grain = Across(x, 512, n => Noise.Fractal(n / 90f, y / 6f + row * 3.1f, 73));
            float t = Mathf.Clamp01(0.25f + tone * 0.4f + (grain - 0.5f) * 0.6f);
            var col = Color.Lerp(light, dark, t);
            if (joint) col = Color.Lerp(col, Color.Black, 0.45f);
            return col with { a = 1 };
        });
        return pic.ToTexture("Room floor");
    }

    /// <summary>A flat-woven rug: a cream field with terracotta and navy bands and a diamond in the middle.</summary>
    public static Texture2D Rug()
    {
        var pic = new Pixmap(256, 256, Color.White);
        var field = Color.FromHex("#e3d3bb");
        var band = Color.FromHex("#b9583c");
        var navy = Palette.BoardNavy;
        pic.Shade((x, y, c) =>
        {
            float u = (x + 0.5f) / 256f * 2 - 1, v = (y + 0.5f) / 256f * 2 - 1;
            float edge = MathF.Max(MathF.Abs(u), MathF.Abs(v));
            Color col = edge > 0.93f ? navy : edge > 0.86f ? field : edge > 0.78f ? band : field;
            float diamond = MathF.Abs(u) + MathF.Abs(v);
            if (diamond < 0.5f) col = diamond < 0.3f ? (diamond < 0.14f ? navy : band) : Color.Lerp(field, band, 0.25f);
            // The weave: a fine cross-hatch of lighter and darker threads.
            float weave = ((x + y) % 4 < 2 ? 0.04f : -0.04f) + (Noise.Value(x / 2f, y / 2f, 81) - 0.5f) * 0.06f;
            return new Color(col.r + weave, col.g + weave, col.b + weave, 1);
        });
        return pic.ToTexture("Room rug");
    }

    /// <summary>
    /// What the window looks out on, drawn unlit: a clear afternoon sky with a few soft clouds over
    /// far blue hills, a green rise and a row of trees. u runs left to right, v up.
    /// </summary>
    public static Texture2D WindowView()
    {
        const int w = 1024, h = 512;
        var pic = new Pixmap(w, h, Color.White);
        var zenith = Color.FromHex("#6fa3d4");
        var horizon = Color.FromHex("#d8e8ef");
        var hills = Color.FromHex("#8fa9bf");
        var rise = Color.FromHex("#86a860");
        var trees = Color.FromHex("#4f7a45");
        // How much of a texel lies under an outline at height top: edges blend over one texel, never stair-step.
        static float Under(float top, float v) => Mathf.Clamp01((top - v) * h + 0.5f);
        pic.Shade((x, y, c) =>
        {
            float u = (x + 0.5f) / w, v = (y + 0.5f) / h;
            // The view stands far taller than the window, so the horizon sits a little above the middle.
            var col = Color.Lerp(horizon, zenith, Mathf.Clamp01((v - 0.56f) / 0.44f));
            float cloud = Noise.Fractal(x / 140f, y / 36f, 91);
            if (v > 0.66f) col = Color.Lerp(col, Color.White, Mathf.Clamp01((cloud - 0.58f) * 4f) * 0.85f * Mathf.Clamp01((v - 0.66f) * 10f));
            float hillTop = 0.6f + 0.035f * MathF.Sin(u * 7.1f + 0.4f) + 0.015f * MathF.Sin(u * 17f);
            col = Color.Lerp(col, Color.Lerp(hills, horizon, 0.3f * Mathf.Clamp01((v - 0.5f) / (hillTop - 0.5f))), Under(hillTop, v));
            float riseTop = 0.52f + 0.025f * MathF.Sin(u * 3.3f + 1.2f);
            col = Color.Lerp(col, Color.Lerp(rise, Color.Black, 0.3f * Mathf.Clamp01(1 - v / riseTop)), Under(riseTop, v));
            float treeTop = 0.47f + 0.05f * Noise.Fractal(u * 30f, 0.5f, 92) + 0.025f * MathF.Abs(MathF.Sin(u * 41f));
            var leaves = Color.Lerp(trees, Color.Black, 0.3f * Mathf.Clamp01(1 - (v - 0.3f) / (treeTop - 0.3f)) + (Noise.Value(x / 6f, y / 6f, 93) - 0.5f) * 0.2f);
            col = Color.Lerp(col, leaves, Under(treeTop, v) * Mathf.Clamp01((v - 0.3f) * h + 0.5f));
            return col with { a = 1 };
        });
        return pic.ToTexture("Room window view");
    }

    /// <summary>
    /// Two prints side by side in one picture (u 0–0.5 and 0.5–1): warm circles and arcs, and a
    /// leafy botanical on cream. Each sits in its own frame on the walls.
    /// </summary>
    public static Texture2D Prints()
    {
        var pic = new Pixmap(512, 320, Palette.KeyCream);
        var mustard = Color.FromHex("#e0a93b");
        var leaf = Color.FromHex("#5f8f58");
        pic.Shade((x, y, c) =>
        {
            bool left = x < 256;
            float u = (left ? x : x - 256) / 255f, v = y / 319f;
            if (u < 0.06f || u > 0.94f || v < 0.05f || v > 0.95f) return Color.FromHex("#f7f3ea");   // the mat
            if (left)
            {
                float sun = MathF.Sqrt((u - 0.5f) * (u - 0.5f) + (v - 0.62f) * (v - 0.62f) * 0.6f);
                if (sun < 0.2f) return Palette.KeyCoral;
                if (sun > 0.26f && sun < 0.31f && v > 0.35f) return mustard;
                if (v < 0.32f) return Color.Lerp(Palette.KeySlate, Palette.BoardNavy, MathF.Abs(MathF.Sin(u * 9f)) * 0.5f);
                return Color.FromHex("#f1e3cc");
            }
            // A stem up the middle with leaves either side.
            float stem = MathF.Abs(u - 0.5f - 0.03f * MathF.Sin(v * 6f));
            if (stem < 0.015f && v > 0.12f && v < 0.88f) return leaf;
            for (int i = 0; i < 5; i++)
            {
                float lv = 0.22f + i * 0.14f, side = i % 2 == 0 ? 1 : -1;
                float lu = 0.5f + side * 0.17f;
                float du = (u - lu) / 0.17f, dv = (v - lv - (u - 0.5f) * side * 0.35f) / 0.06f;
                if (du * du + dv * dv < 1) return Color.Lerp(leaf, Color.FromHex("#9cc27f"), (i % 3) * 0.25f);
            }
            return c;
        });
        return pic.ToTexture("Room prints");
    }
}
