using StbImageWriteSharp;

// Usage: dotnet run --project release/IconMaker -- OUTPUT_FOLDER
// Writes keysmith-N.png for every size below, keysmith.ico and keysmith.icns.
string outDir = args.Length > 0 ? args[0] : ".";
Directory.CreateDirectory(outDir);

int[] sizes = { 16, 32, 48, 64, 128, 256, 512, 1024 };
var pngs = new Dictionary<int, byte[]>();
foreach (int size in sizes)
{
    byte[] png = KeycapIcon.Png(size);
    pngs[size] = png;
    File.WriteAllBytes(Path.Combine(outDir, $"keysmith-{size}.png"), png);
}
File.WriteAllBytes(Path.Combine(outDir, "keysmith.ico"), IconContainers.Ico(new[] { 16, 32, 48, 64, 128, 256 }.Select(s => (s, pngs[s]))));
File.WriteAllBytes(Path.Combine(outDir, "keysmith.icns"), IconContainers.Icns(new[]
{
    ("icp4", pngs[16]), ("icp5", pngs[32]), ("icp6", pngs[64]), ("ic07", pngs[128]),
    ("ic08", pngs[256]), ("ic09", pngs[512]), ("ic10", pngs[1024]),
}));
Console.WriteLine($"icon written to {Path.GetFullPath(outDir)}");

/// <summary>
/// A keycap seen from the front and a little above: a dark skirt, a lighter dished top and a bold
/// K on it. Shapes are signed distances sampled 4 x 4 per pixel, so edges stay smooth at every size;
/// at small sizes the margins and strokes grow so the key still reads at 16 px.
/// </summary>
static class KeycapIcon
{
    public static byte[] Png(int size)
    {
        var rgba = Draw(size);
        using var ms = new MemoryStream();
        new ImageWriter().WritePng(rgba, size, size, ColorComponents.RedGreenBlueAlpha, ms);
        return ms.ToArray();
    }

    public static byte[] Draw(int size)
    {
        var px = new byte[size * size * 4];
        bool tiny = size <= 32;
        // Unit square coordinates, y down.
        float margin = tiny ? 0.02f : 0.06f;
        var skirt = (x0: margin, y0: margin + 0.04f, x1: 1 - margin, y1: 1 - margin, r: 0.16f);
        var top = (x0: margin + 0.10f, y0: margin + 0.02f, x1: 1 - margin - 0.10f, y1: 1 - margin - 0.20f, r: 0.12f);
        float stroke = tiny ? 0.085f : 0.065f;
        const int ss = 4;
        for (int y = 0; y < size; y++)
        for (int x = 0; x < size; x++)
        {
            float r = 0, g = 0, b = 0, a = 0;
            for (int sy = 0; sy < ss; sy++)
            for (int sx = 0; sx < ss; sx++)
            {
                float u = (x + (sx + 0.5f) / ss) / size, v = (y + (sy + 0.5f) / ss) / size;
                var c = Shade(u, v, skirt, top, stroke);
                r += c.r * c.a; g += c.g * c.a; b += c.b * c.a; a += c.a;
            }
            int i = (y * size + x) * 4;
            float n = ss * ss;
            if (a > 0) { r /= a; g /= a; b /= a; }
            px[i] = ToByte(r); px[i + 1] = ToByte(g); px[i + 2] = ToByte(b); px[i + 3] = ToByte(a / n);
        }
        return px;
    }

    static (float r, float g, float b, float a) Shade(float u, float v,
        (float x0, float y0, float x1, float y1, float r) skirt,
        (float x0, float y0, float x1, float y1, float r) top, float stroke)
    {
        if (RoundRect(u, v, skirt) > 0) return (0, 0, 0, 0);
        // Outline of the whole cap keeps it apart from light and dark backgrounds alike.
        if (RoundRect(u, v, skirt) > -0.025f) return (0.13f, 0.16f, 0.22f, 1);
        float dTop = RoundRect(u, v, top);
        if (dTop > 0)
        {
            // Skirt: coral, darker towards the bottom.
            float t = (v - skirt.y0) / (skirt.y1 - skirt.y0);
            return (0.86f - 0.22f * t, 0.38f - 0.12f * t, 0.30f - 0.08f * t, 1);
        }
        if (dTop > -0.02f) return (0.98f, 0.80f, 0.70f, 1); // the top's lit rim
        float cx = (top.x0 + top.x1) / 2, cy = (top.y0 + top.y1) / 2;
        if (Letter(u - cx, v - cy, (top.y1 - top.y0) * 0.30f, stroke) < 0) return (0.16f, 0.18f, 0.26f, 1);
        // Top: warm cream with a soft dish, lighter in the middle.
        float d = MathF.Sqrt((u - cx) * (u - cx) + (v - cy) * (v - cy));
        float l = 1 - 0.25f * MathF.Min(1, d / 0.45f);
        return (0.99f * l + 0.01f, 0.93f * l + 0.03f, 0.84f * l + 0.05f, 1);
    }

    // A K of three strokes in a box of half-height h around the origin.
    static float Letter(float x, float y, float h, float w)
    {
        float left = -h * 0.55f, right = h * 0.62f;
        float stem = Segment(x, y, left, -h, left, h);
        float upper = Segment(x, y, left + w * 0.2f, h * 0.08f, right, -h);
        float lower = Segment(x, y, left + h * 0.42f, -h * 0.12f, right, h);
        return MathF.Min(stem, MathF.Min(upper, lower)) - w / 2;
    }

    static float Segment(float x, float y, float ax, float ay, float bx, float by)
    {
        float px = x - ax, py = y - ay, dx = bx - ax, dy = by - ay;
        float t = Math.Clamp((px * dx + py * dy) / (dx * dx + dy * dy), 0, 1);
        float ex = px - dx * t, ey = py - dy * t;
        return MathF.Sqrt(ex * ex + ey * ey);
    }

    static float RoundRect(float u, float v, (float x0, float y0, float x1, float y1, float r) b)
    {
        float cx = (b.x0 + b.x1) / 2, cy = (b.y0 + b.y1) / 2;
        float hx = (b.x1 - b.x0) / 2 - b.r, hy = (b.y1 - b.y0) / 2 - b.r;
        float qx = MathF.Abs(u - cx) - hx, qy = MathF.Abs(v - cy) - hy;
        float ox = MathF.Max(qx, 0), oy = MathF.Max(qy, 0);
        return MathF.Sqrt(ox * ox + oy * oy) + MathF.Min(MathF.Max(qx, qy), 0) - b.r;
    }

    static byte ToByte(float f) => (byte)Math.Clamp((int)MathF.Round(f * 255), 0, 255);
}

/// <summary>The two icon containers, each a list of PNG entries behind a small header.</summary>
static class IconContainers
{
    /// <summary>Windows .ico: a directory of 16-byte entries, then the PNGs (Vista and later read PNG entries).</summary>
    public static byte[] Ico(IEnumerable<(int size, byte[] png)> images)
    {
        var list = images.ToList();
        using var ms = new MemoryStream();
        using var w = new BinaryWriter(ms);
        w.Write((ushort)0); w.Write((ushort)1); w.Write((ushort)list.Count);
        int offset = 6 + 16 * list.Count;
        foreach (var (size, png) in list)
        {
            w.Write((byte)(size >= 256 ? 0 : size)); // 0 stands for 256
            w.Write((byte)(size >= 256 ? 0 : size));
            w.Write((byte)0); w.Write((byte)0);
            w.Write((ushort)1); w.Write((ushort)32);
            w.Write(png.Length); w.Write(offset);
            offset += png.Length;
        }
        foreach (var (_, png) in list) w.Write(png);
        return ms.ToArray();
    }

    /// <summary>macOS .icns: "icns" and the total length, then typed entries, lengths big-endian and counting their own 8-byte header.</summary>
    public static byte[] Icns(IEnumerable<(string type, byte[] png)> images)
    {
        using var body = new MemoryStream();
        foreach (var (type, png) in images)
        {
            body.Write(System.Text.Encoding.ASCII.GetBytes(type));
            BigEndian(body, png.Length + 8);
            body.Write(png);
        }
        using var ms = new MemoryStream();
        ms.Write("icns"u8);
        BigEndian(ms, (int)body.Length + 8);
        body.WriteTo(ms);
        return ms.ToArray();
    }

    static void BigEndian(Stream s, int v)
    {
        s.WriteByte((byte)(v >> 24)); s.WriteByte((byte)(v >> 16)); s.WriteByte((byte)(v >> 8)); s.WriteByte((byte)v);
    }
}
