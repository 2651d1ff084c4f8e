#nullable disable
using System.Numerics;
using System.Runtime.CompilerServices;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Keysmith.Engine.Physics;

/// <summary>
/// Collision data built from a mesh once per mesh, version and scale, and shared by every body that
/// uses it: fragments of one key shape are instantiated many times, keys of one shape dozens of times.
/// Entries go when their mesh goes.
/// </summary>
internal static class ShapeCache
{
    // Support-point search is linear in the point count; above this the hull is sampled instead.
    const int MaxHullPoints = 64;

    sealed class Entry
    {
        public int Version;
        public Vector3[] Vertices;
        public Vector3 Scale;
        public PointCloudShape Hull;
        public bool HullFailed;
        public TriangleMesh Triangles;
        public bool TrianglesFailed;
        // A second scale seen for the same mesh (a key lifted and scaled) is kept beside the first.
        public Entry Next;
    }

    static readonly ConditionalWeakTable<Mesh, Entry> s_entries = new();

    static Entry For(Mesh mesh, Vector3 scale)
    {
        lock (s_entries)
        {
            if (!s_entries.TryGetValue(mesh, out var head))
            {
                head = new Entry { Version = mesh.Version, Vertices = mesh.Vertices, Scale = scale };
                s_entries.Add(mesh, head);
                return head;
            }
            if (head.Version != mesh.Version || head.Vertices != mesh.Vertices)
            {
                head.Version = mesh.Version;
                head.Vertices = mesh.Vertices;
                head.Scale = scale;
                head.Hull = null; head.Triangles = null; head.HullFailed = head.TrianglesFailed = false; head.Next = null;
                return head;
            }
            for (var e = head; e != null; e = e.Next)
                if (Vector3.DistanceSquared(e.Scale, scale) < 1e-10f) return e;
            var added = new Entry { Version = mesh.Version, Vertices = mesh.Vertices, Scale = scale, Next = head.Next };
            head.Next = added;
            return added;
        }
    }

    /// <summary>A fresh convex shape around the mesh's vertices (at this scale), or null when the mesh has no volume.</summary>
    public static RigidBodyShape Hull(Mesh mesh, Vector3 scale)
    {
        var e = For(mesh, scale);
        lock (e)
        {
            if (e.Hull == null && !e.HullFailed)
            {
                try
                {
                    var points = Distinct(mesh.Vertices, scale);
                    if (points.Count < 4) throw new ArgumentException("too few points");
                    var cloud = points.Count > MaxHullPoints ? ShapeHelper.SampleHull(points, 2) : points;
                    var shape = new PointCloudShape(cloud);
                    shape.CalculateMassInertia(out var inertia, out _, out float m);
                    if (!(m > 1e-9f) || !JSymmetricMatrix.Inverse(inertia, out _)) throw new ArgumentException("flat");
                    e.Hull = shape;
                }
                catch (Exception) { e.HullFailed = true; }
            }
            return e.Hull?.Clone();
        }
    }

    /// <summary>The mesh's triangles (at this scale) for static use, shared; null when none is usable.</summary>
    public static TriangleMesh Triangles(Mesh mesh, Vector3 scale)
    {
        var e = For(mesh, scale);
        lock (e)
        {
            if (e.Triangles == null && !e.TrianglesFailed)
            {
                try
                {
                    var verts = mesh.Vertices;
                    var tris = mesh.Triangles;
                    var scaled = new JVector[verts.Length];
                    for (int i = 0; i < verts.Length; i++) scaled[i] = (verts[i] * scale).ToJ();
                    int count = tris.Length - tris.Length % 3;
                    for (int i = 0; i < count; i++)
                        if ((uint)tris[i] >= (uint)verts.Length) throw new ArgumentException("index out of range");
                    if (count == 0) throw new ArgumentException("no triangles");
                    e.Triangles = new TriangleMesh(scaled, tris.AsSpan(0, count), ignoreDegenerated: true);
                    if (e.Triangles.Indices.Length == 0) { e.Triangles = null; e.TrianglesFailed = true; }
                }
                catch (Exception) { e.Triangles = null; e.TrianglesFailed = true; }
            }
            return e.Triangles;
        }
    }

    static List<JVector> Distinct(Vector3[] vertices, Vector3 scale)
    {
        var seen = new HashSet<Vector3>();
        var list = new List<JVector>();
        foreach (var v in vertices)
        {
            var s = v * scale;
            if (float.IsFinite(s.X) && float.IsFinite(s.Y) && float.IsFinite(s.Z) && seen.Add(s)) list.Add(s.ToJ());
        }
        return list;
    }
}
