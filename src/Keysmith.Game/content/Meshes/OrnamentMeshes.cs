using System.Collections.Concurrent;
using System.Numerics;
using Keysmith.Engine;

namespace Keysmith.Content.Meshes;

/// <summary>
/// The ornaments as small solid charms: each outline extruded into a slab with its details raised on
/// the face, coloured per vertex. The face looks up (+y), the picture's top along +z.
/// </summary>
public static class OrnamentMeshes
{
    /// <summary>
    /// The widest extent of every ornament mesh, in world units. Offered at 1.5 times this, an ornament
    /// held 20 units before the camera is a clear tenth of the screen; a cast key of normal size holds
    /// it at 0.55 times this (see <see cref="TemplateScale"/>), well inside a keycap's walls.
    /// </summary>
    public const float Extent = 1.5f;

    /// <summary>
    /// The local scale of a template's visible child. An ornament embedded in the mold comes home at
    /// 1.5 (the offer's size) ÷ 2.75 (the cast key's shrink), while a key restored on start gets a
    /// copy of the template at 0.05: this scale makes both the same size inside the key.
    /// </summary>
    public const float TemplateScale = 1.5f / 2.75f / 0.05f;

    const float BodyHalf = 0.17f;
    const float DetailStep = 0.045f;

    static readonly ConcurrentDictionary<string, Lazy<Mesh>> Built = new();

    /// <summary>The mesh of an ornament, built once per process and shared by every scene (nobody edits it).</summary>
    public static Mesh For(OrnamentShape shape) => Built.GetOrAdd(shape.Name, _ => new Lazy<Mesh>(() => Build(shape))).Value;

    /// <summary>The shape's centre and the factor that fits it into ±1 on its longer side.</summary>
    public static (Vector2 centre, float scale) Fit(OrnamentShape shape)
    {
        var lo = new Vector2(float.MaxValue);
        var hi = new Vector2(float.MinValue);
        foreach (var piece in shape.Pieces)
            foreach (var p in piece.Outline)
            {
                lo = Vector2.Min(lo, p);
                hi = Vector2.Max(hi, p);
            }
        var size = hi - lo;
        return ((lo + hi) / 2, 2f / MathF.Max(size.X, size.Y));
    }

    static Mesh Build(OrnamentShape shape)
    {
        if (shape.Cut && shape.Pieces.Length >= 4) return CutStone(shape);
        var (centre, fit) = Fit(shape);
        float scale = fit * Extent / 2;
        var b = new MeshBuilder();
        var ranges = new List<(int start, int end, Color color)>();
        foreach (var piece in shape.Pieces.OrderBy(p => p.Lift))
        {
            var outline = piece.Outline.Select(p => (p - centre) * scale).ToArray();
            if (SignedArea(outline) < 0) Array.Reverse(outline);
            float bottom = piece.Lift <= 0 ? -BodyHalf * Extent : (BodyHalf - 0.01f) * Extent;
            float top = piece.Lift <= 0 ? BodyHalf * Extent : (BodyHalf + DetailStep * piece.Lift) * Extent;
            int start = b.VertexCount;
            Slab(b, outline, bottom, top, bottomFace: piece.Lift <= 0);
            ranges.Add((start, b.VertexCount, piece.Color));
        }
        var mesh = b.Build(shape.Name);
        foreach (var (start, end, color) in ranges)
            for (int i = start; i < end; i++) mesh.Colors[i] = color.ToColor32();
        mesh.MarkChanged();
        return mesh;
    }

    const int Facets = 8;
    const float StoneDepth = 0.58f;

    /// <summary>
    /// A cut stone: the body outline's half profile (table, girdle, culet) turned about the outline's
    /// upright axis, every facet flat and its own shade, lighter and darker in turn like a real cut.
    /// </summary>
    static Mesh CutStone(OrnamentShape shape)
    {
        var (centre, fit) = Fit(shape);
        float scale = fit * Extent / 2;
        var body = shape.Pieces[0].Outline;
        float top = body.Max(p => p.Y), bottom = body.Min(p => p.Y), right = body.Max(p => p.X);
        // The girdle is the widest point; the table is the outline's width at the top.
        float girdleY = body.Where(p => p.X >= right - 1e-4f).Average(p => p.Y);
        float table = body.Where(p => p.Y >= top - 1e-4f).Max(p => p.X);
        float Z(float y) => (y - centre.Y) * scale;
        float rTable = table * scale, rGirdle = right * scale;
        float zTable = Z(top), zGirdle = Z(girdleY), zCulet = Z(bottom);
        // Flatter front to back than across, so the stone lies in a key with room above its base.
        Vector3 Ring(float r, float z, float turn) => new(r * MathF.Cos(turn), r * MathF.Sin(turn) * StoneDepth, z);

        var b = new MeshBuilder();
        var colors = new List<Color>();
        void Tri(Vector3 a, Vector3 c, Vector3 d, Vector3 outward, Color color)
        {
            b.Triangle(b.Add(a), b.Add(c), b.Add(d), outward);
            colors.Add(color); colors.Add(color); colors.Add(color);
        }
        Color tableColor = shape.Pieces[1].Color, dark = shape.Pieces[2].Color, light = shape.Pieces[3].Color, mid = shape.Pieces[0].Color;
        var tableCentre = new Vector3(0, 0, zTable);
        var culet = new Vector3(0, 0, zCulet);
        for (int i = 0; i < Facets; i++)
        {
            float a0 = i * MathF.Tau / Facets, a1 = (i + 1) * MathF.Tau / Facets;
            var t0 = Ring(rTable, zTable, a0); var t1 = Ring(rTable, zTable, a1);
            var g0 = Ring(rGirdle, zGirdle, a0); var g1 = Ring(rGirdle, zGirdle, a1);
            var side = Vector3.Normalize(Ring(1, 0, (a0 + a1) / 2));
            Tri(tableCentre, t0, t1, Vector3.UnitZ, tableColor);
            var crown = i % 2 == 0 ? light : mid;
            Tri(t0, g0, g1, side + Vector3.UnitZ, crown);
            Tri(t0, g1, t1, side + Vector3.UnitZ, crown);
            Tri(g0, culet, g1, side - Vector3.UnitZ * 0.5f, i % 2 == 0 ? mid : dark);
        }
        var mesh = b.Build(shape.Name);
        for (int i = 0; i < colors.Count; i++) mesh.Colors[i] = colors[i].ToColor32();
        mesh.MarkChanged();
        return mesh;
    }

    /// <summary>An outline extruded between two heights: flat top, optional flat bottom, one flat quad per edge.</summary>
    static void Slab(MeshBuilder b, Vector2[] outline, float y0, float y1, bool bottomFace)
    {
        var tris = Triangulate(outline);
        Face(b, outline, tris, y1, Vector3.UnitY);
        if (bottomFace) Face(b, outline, tris, y0, -Vector3.UnitY);
        for (int i = 0; i < outline.Length; i++)
        {
            var a = outline[i];
            var c = outline[(i + 1) % outline.Length];
            var edge = c - a;
            if (edge.LengthSquared() < 1e-10f) continue;
            // Counter-clockwise outline: the outside is to the right of each edge.
            var outward = new Vector3(edge.Y, 0, -edge.X);
            b.FlatQuad(new Vector3(a.X, y0, a.Y), new Vector3(c.X, y0, c.Y), new Vector3(c.X, y1, c.Y), new Vector3(a.X, y1, a.Y), outward, default);
        }
    }

    static void Face(MeshBuilder b, Vector2[] outline, List<int> tris, float y, Vector3 normal)
    {
        int first = b.VertexCount;
        foreach (var p in outline) b.Add(new Vector3(p.X, y, p.Y));
        for (int i = 0; i < tris.Count; i += 3) b.Triangle(first + tris[i], first + tris[i + 1], first + tris[i + 2], normal);
    }

    public static float SignedArea(Vector2[] p)
    {
        float a = 0;
        for (int i = 0; i < p.Length; i++)
        {
            var u = p[i];
            var v = p[(i + 1) % p.Length];
            a += u.X * v.Y - v.X * u.Y;
        }
        return a / 2;
    }

    /// <summary>Ear clipping of a simple counter-clockwise polygon: the triangles as index triples.</summary>
    public static List<int> Triangulate(Vector2[] p)
    {
        var result = new List<int>();
        var left = Enumerable.Range(0, p.Length).ToList();
        int guard = 0;
        while (left.Count > 3 && guard++ < p.Length * p.Length)
        {
            bool clipped = false;
            for (int k = 0; k < left.Count; k++)
            {
                int ia = left[(k + left.Count - 1) % left.Count], ib = left[k], ic = left[(k + 1) % left.Count];
                if (Cross(p[ib] - p[ia], p[ic] - p[ib]) <= 1e-9f) continue;
                bool inside = false;
                foreach (int j in left)
                    if (j != ia && j != ib && j != ic && InTriangle(p[j], p[ia], p[ib], p[ic])) { inside = true; break; }
                if (inside) continue;
                result.Add(ia); result.Add(ib); result.Add(ic);
                left.RemoveAt(k);
                clipped = true;
                break;
            }
            // A degenerate run (collinear points) has no ear: drop its middle point and go on.
            if (!clipped) left.RemoveAt(0);
        }
        if (left.Count == 3) { result.Add(left[0]); result.Add(left[1]); result.Add(left[2]); }
        return result;
    }

    static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;

    static bool InTriangle(Vector2 q, Vector2 a, Vector2 b, Vector2 c) =>
        Cross(b - a, q - a) >= 0 && Cross(c - b, q - b) >= 0 && Cross(a - c, q - c) >= 0;
}
