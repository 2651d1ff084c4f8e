using System.Collections.Concurrent;
using System.Numerics;
using Keysmith.Engine;

namespace Keysmith.Content.Meshes;

/// <summary>
/// A keycap shattered into shards: the key's own closed mesh cut by planes, every cut face filled,
/// so each shard is a solid piece with the key's surface outside and raw plastic where it broke.
/// Long keys are first split across their length into square-ish blocks, then each block is cut
/// like a pie around a slanted line through it, six wedges a block. Built once per key shape and
/// shared by every key of that shape.
/// </summary>
public static class FragmentMeshes
{
    /// <summary>The shards of one shape, each mesh centred on its own middle, and where that middle sits in the key.</summary>
    public sealed record Set(Mesh[] Meshes, Vector3[] Centres);

    const float Epsilon = 1e-5f;
    /// <summary>Broken faces are a little darker than the outside, as freshly broken plastic is.</summary>
    static readonly Color32 Raw = new(196, 190, 184, 255);

    static readonly ConcurrentDictionary<KeyShape, Lazy<Set>> Cache = new();

    public static Set For(KeyShape shape) =>
        Cache.GetOrAdd(shape, s => new Lazy<Set>(() => Shatter(KeycapMesh.Build(s, out var uv), s, Centre(uv.Underside)))).Value;

    static Vector2 Centre(Vector4 rect) => new((rect.X + rect.Z) / 2f, (rect.Y + rect.W) / 2f);

    struct Vertex
    {
        public Vector3 P, N;
        public Vector2 Uv;
        public Color32 C;
    }

    /// <summary>A closed piece as a soup of triangles, three vertices each.</summary>
    sealed class Piece
    {
        public readonly List<Vertex> Tris = new();
        public bool IsEmpty => Tris.Count < 12;
    }

    static Set Shatter(Mesh key, KeyShape shape, Vector2 rawUv)
    {
        // Seeded by the shape, so a key breaks the same way every run.
        var rng = new Random(HashCode.Combine((int)(shape.Width * 100), (int)(shape.Height * 100), 5381) & 0x7fffffff);
        float R(float a, float b) => a + (float)rng.NextDouble() * (b - a);

        var whole = new Piece();
        var colors = key.Colors.Length == key.Vertices.Length ? key.Colors : null;
        foreach (int i in key.Triangles)
            whole.Tris.Add(new Vertex { P = key.Vertices[i], N = key.Normals[i], Uv = key.UV[i], C = colors?[i] ?? new Color32(255, 255, 255, 255) });

        var min = key.BoundsMin;
        var max = key.BoundsMax;
        float width = max.Z - min.Z, depth = max.X - min.X;
        int blocks = Math.Clamp((int)MathF.Round(width / (depth * 1.2f)), 1, 4);

        // Across the length: slanted cuts near the block boundaries.
        var rows = new List<Piece> { whole };
        var spans = new List<(float from, float to)>();
        float step = width / blocks;
        for (int k = 1; k < blocks; k++)
        {
            float z = min.Z + step * k + R(-0.12f, 0.12f) * step;
            var n = Vector3.Normalize(new Vector3(R(-0.35f, 0.35f), R(-0.35f, 0.35f), 1f));
            var (front, back) = Cut(rows[^1], n, Vector3.Dot(n, new Vector3(0, 0, z)), rawUv);
            rows[^1] = back;
            rows.Add(front);
        }
        for (int k = 0; k < blocks; k++) spans.Add((min.Z + step * k, min.Z + step * (k + 1)));

        var shards = new List<Piece>();
        for (int k = 0; k < rows.Count; k++)
        {
            // A pie around a slightly slanted line through the block: every plane holds the line.
            var centre = new Vector3(R(-0.15f, 0.15f) * depth, 0f, (spans[k].from + spans[k].to) / 2f + R(-0.1f, 0.1f) * step);
            var axis = Vector3.Normalize(new Vector3(R(-0.25f, 0.25f), 1f, R(-0.25f, 0.25f)));
            var e1 = Vector3.Normalize(Vector3.Cross(axis, Vector3.UnitZ));
            var e2 = Vector3.Cross(axis, e1);
            var wedges = new List<Piece> { rows[k] };
            float turn = R(0f, 60f);
            for (int c = 0; c < 3; c++)
            {
                float angle = (turn + c * 60f + R(-12f, 12f)) * MathF.PI / 180f;
                var n = e1 * MathF.Cos(angle) + e2 * MathF.Sin(angle);
                float w = Vector3.Dot(n, centre);
                var next = new List<Piece>();
                foreach (var p in wedges)
                {
                    var (front, back) = Cut(p, n, w, rawUv);
                    if (!front.IsEmpty) next.Add(front);
                    if (!back.IsEmpty) next.Add(back);
                }
                wedges = next;
            }
            shards.AddRange(wedges);
        }

        var meshes = new List<Mesh>();
        var centres = new List<Vector3>();
        foreach (var s in shards)
        {
            var mesh = ToMesh(s, $"{key.Name} shard {meshes.Count}", out var middle);
            var size = mesh.BoundsSize;
            // Slivers too thin to see are left out rather than thrown about as specks.
            if (size.X * size.Y * size.Z < 1e-4f) continue;
            meshes.Add(mesh);
            centres.Add(middle);
        }
        return new Set(meshes.ToArray(), centres.ToArray());
    }

    /// <summary>
    /// Splits a closed piece by the plane n·p = w into the part in front (n·p ≥ w) and the part
    /// behind, and closes both along the cut.
    /// </summary>
    static (Piece front, Piece back) Cut(Piece piece, Vector3 n, float w, Vector2 rawUv)
    {
        var front = new Piece();
        var back = new Piece();
        var cutPoints = new List<Vector3>();
        Span<Vertex> tri = stackalloc Vertex[3];
        Span<float> d = stackalloc float[3];
        Span<Vertex> f = stackalloc Vertex[4];
        Span<Vertex> b = stackalloc Vertex[4];
        for (int t = 0; t + 2 < piece.Tris.Count; t += 3)
        {
            for (int i = 0; i < 3; i++)
            {
                tri[i] = piece.Tris[t + i];
                float di = Vector3.Dot(n, tri[i].P) - w;
                d[i] = MathF.Abs(di) < Epsilon ? 0f : di;
            }
            int nf = 0, nb = 0;
            for (int i = 0; i < 3; i++)
            {
                int j = (i + 1) % 3;
                if (d[i] >= 0f) f[nf++] = tri[i];
                if (d[i] <= 0f) b[nb++] = tri[i];
                if (d[i] == 0f) cutPoints.Add(tri[i].P);
                if (d[i] * d[j] < 0f)
                {
                    float s = d[i] / (d[i] - d[j]);
                    var v = Lerp(tri[i], tri[j], s);
                    f[nf++] = v;
                    b[nb++] = v;
                    cutPoints.Add(v.P);
                }
            }
            Fan(front, f[..nf]);
            Fan(back, b[..nb]);
        }
        if (front.Tris.Count == 0 || back.Tris.Count == 0) return front.Tris.Count == 0 ? (front, piece) : (piece, back);
        Cap(front, cutPoints, n, -n, rawUv);
        Cap(back, cutPoints, n, n, rawUv);
        return (front, back);
    }

    static Vertex Lerp(in Vertex a, in Vertex b, float s) => new()
    {
        P = Vector3.Lerp(a.P, b.P, s),
        N = Vector3.Normalize(Vector3.Lerp(a.N, b.N, s)),
        Uv = Vector2.Lerp(a.Uv, b.Uv, s),
        C = s < 0.5f ? a.C : b.C,
    };

    static void Fan(Piece into, ReadOnlySpan<Vertex> poly)
    {
        for (int i = 1; i + 1 < poly.Length; i++)
        {
            if (Vector3.Cross(poly[i].P - poly[0].P, poly[i + 1].P - poly[0].P).LengthSquared() < 1e-12f) continue;
            into.Tris.Add(poly[0]);
            into.Tris.Add(poly[i]);
            into.Tris.Add(poly[i + 1]);
        }
    }

    /// <summary>
    /// Fills the cut: a fan from the middle of the points where the surface met the plane, round
    /// them in order. A keycap's cross-section is star-shaped about its middle (the dished top only
    /// dips a little), so the fan meets the cut edge exactly and the piece stays closed.
    /// </summary>
    static void Cap(Piece piece, List<Vector3> points, Vector3 planeNormal, Vector3 outward, Vector2 rawUv)
    {
        var ring = Ring(points, planeNormal);
        if (ring.Count < 3) return;
        var middle = Vector3.Zero;
        foreach (var p in ring) middle += p;
        middle /= ring.Count;
        var vertex = new Vertex { N = outward, Uv = rawUv, C = Raw };
        for (int i = 0; i < ring.Count; i++)
        {
            Vector3 a = middle, b = ring[i], c = ring[(i + 1) % ring.Count];
            var n = Vector3.Cross(b - a, c - a);
            if (n.LengthSquared() < 1e-14f) continue;
            // Front faces: (b - a) x (c - a) points out of the front.
            if (Vector3.Dot(n, outward) < 0) (b, c) = (c, b);
            vertex.P = a; piece.Tris.Add(vertex);
            vertex.P = b; piece.Tris.Add(vertex);
            vertex.P = c; piece.Tris.Add(vertex);
        }
    }

    /// <summary>The distinct cut points in order round their middle, in the plane with the given normal.</summary>
    static List<Vector3> Ring(List<Vector3> points, Vector3 planeNormal)
    {
        var distinct = new List<Vector3>();
        foreach (var p in points)
        {
            bool seen = false;
            foreach (var q in distinct)
                if (Vector3.DistanceSquared(p, q) < 1e-10f) { seen = true; break; }
            if (!seen) distinct.Add(p);
        }
        if (distinct.Count < 3) return distinct;
        var u = Vector3.Normalize(Vector3.Cross(planeNormal, MathF.Abs(planeNormal.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX));
        var v = Vector3.Cross(planeNormal, u);
        var middle = Vector3.Zero;
        foreach (var p in distinct) middle += p;
        middle /= distinct.Count;
        return distinct.OrderBy(p => MathF.Atan2(Vector3.Dot(p - middle, v), Vector3.Dot(p - middle, u))).ToList();
    }

    static Mesh ToMesh(Piece piece, string name, out Vector3 middle)
    {
        int n = piece.Tris.Count;
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var t in piece.Tris) { min = Vector3.Min(min, t.P); max = Vector3.Max(max, t.P); }
        middle = (min + max) / 2f;
        var mesh = new Mesh
        {
            Name = name,
            Vertices = new Vector3[n],
            Normals = new Vector3[n],
            UV = new Vector2[n],
            Colors = new Color32[n],
            Triangles = new int[n],
        };
        for (int i = 0; i < n; i++)
        {
            var t = piece.Tris[i];
            mesh.Vertices[i] = t.P - middle;
            mesh.Normals[i] = t.N;
            mesh.UV[i] = t.Uv;
            mesh.Colors[i] = t.C;
            mesh.Triangles[i] = i;
        }
        mesh.MarkChanged();
        return mesh;
    }
}
