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
    /// The work spot's photo sweep, drawn unlit so its colours are what shows: warm paper on the
    /// floor, a pale glow where it bends, rising into a soft blue at the top, a little darker towards
    /// the sides so the key in the middle stands out. v climbs the sweep.
    /// </summary>
    /// <param name="shadows">Soft round shadows of things standing on the floor: centre (u, v) and radii in texture units.</param>
    public static Texture2D Backdrop(string name, IReadOnlyList<System.Numerics.Vector4> shadows)
    {
        var pic = new Pixmap(128, 512, Color.White);
        var floor = Color.FromHex("#cdb29c");
        var bend = Color.FromHex("#ead8c6");
        var top = Color.FromHex("#7fa4c2");
        pic.Shade((x, y, c) =>
        {
            float v = y / 511f, u = (x + 0.5f) / 128f * 2 - 1;
            var col = v < 0.5f ? Color.Lerp(floor, bend, Smooth(v / 0.5f)) : Color.Lerp(bend, top, Smooth(Mathf.Clamp01((v - 0.5f) / 0.4f)));
            float lit = 1 - 0.16f * u * u;
            foreach (var sh in shadows)
            {
                float du = ((x + 0.5f) / 128f - sh.X) / sh.Z, dv = ((y + 0.5f) / 512f - sh.Y) / sh.W;
                lit *= 1 - 0.55f * MathF.Exp(-(du * du + dv * dv) * 2f);
            }
            return new Color(col.r * lit, col.g * lit, col.b * lit, 1);
        });
        return pic.ToTexture(name);
    }

    static float Smooth(float t) => t * t * (3 - 2 * t);

    /// <summary>The board finishes on offer in the showcase; the first is what the board starts with.</summary>
    public static List<Texture2D> BoardFinishes() => ShowcaseArt.BoardFinishes();

    /// <summary>Monitor pictures on offer after a showcase; the first is the start-up screen.</summary>
    public static List<Texture2D> ScreenPictures() => ShowcaseArt.ScreenPictures();

    /// <summary>A flat swatch texture, for plain parts such as the monitor housing.</summary>
    public static Texture2D Plain(string name, Color color) => new(4, 4, color, name);
}
