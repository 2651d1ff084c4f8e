using System.Numerics;
using Keysmith.Engine;

namespace Keysmith.UI;

/// <summary>
/// The rating stars, drawn once in code: a lit gold star and an unlit grey one. The colours are in the
/// pictures, so swapping the sprite is all it takes to light a star.
/// </summary>
public static class StarSprites
{
    const int Size = 128;
    static readonly Lazy<Sprite> s_lit = new(() => Make("Star lit", Palette.StarLit, Palette.StarLit));
    static readonly Lazy<Sprite> s_unlit = new(() => Make("Star unlit", Palette.StarUnlit, Palette.InkSoft));

    public static Sprite Lit => s_lit.Value;
    public static Sprite Unlit => s_unlit.Value;

    static Sprite Make(string name, Color fill, Color edge)
    {
        var outer = StarPolygon(Size * 0.48f);
        var inner = StarPolygon(Size * 0.48f - 7f);
        var tex = new Texture2D(Size, Size, name);
        var f = fill.ToColor32();
        var e = edge.ToColor32();
        const int sub = 4;
        for (int y = 0; y < Size; y++)
        for (int x = 0; x < Size; x++)
        {
            // Four by four samples per texel keep the points smooth when the star is drawn large.
            int inOuter = 0, inInner = 0;
            for (int sy = 0; sy < sub; sy++)
            for (int sx = 0; sx < sub; sx++)
            {
                var p = new Vector2(x + (sx + 0.5f) / sub, y + (sy + 0.5f) / sub);
                if (Inside(outer, p)) inOuter++;
                if (Inside(inner, p)) inInner++;
            }
            float cover = inOuter / (float)(sub * sub);
            float core = inOuter == 0 ? 0f : inInner / (float)inOuter;
            var c = new Color32(Lerp(e.r, f.r, core), Lerp(e.g, f.g, core), Lerp(e.b, f.b, core), (byte)MathF.Round(cover * 255f));
            tex.Pixels[y * Size + x] = c;
        }
        tex.MarkAllDirty();
        return Sprite.Create(tex, name);
    }

    static byte Lerp(byte a, byte b, float t) => (byte)MathF.Round(a + (b - a) * t);

    static Vector2[] StarPolygon(float radius)
    {
        var pts = new Vector2[10];
        var centre = new Vector2(Size * 0.5f, Size * 0.47f);
        for (int i = 0; i < 10; i++)
        {
            // Point up; the inner corners sit at 0.45 of the radius, a friendly, chubby star.
            float r = i % 2 == 0 ? radius : radius * 0.45f;
            float a = MathF.PI / 2f + i * MathF.PI / 5f;
            pts[i] = centre + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r;
        }
        return pts;
    }

    /// <summary>Even-odd test of a point against a polygon outline.</summary>
    internal static bool Inside(Vector2[] poly, Vector2 p)
    {
        bool inside = false;
        for (int i = 0, j = poly.Length - 1; i < poly.Length; j = i++)
        {
            var a = poly[i];
            var b = poly[j];
            if ((a.Y > p.Y) != (b.Y > p.Y) && p.X < (b.X - a.X) * (p.Y - a.Y) / (b.Y - a.Y) + a.X) inside = !inside;
        }
        return inside;
    }
}
