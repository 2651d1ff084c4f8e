#nullable disable
using System.Numerics;

namespace Keysmith.Engine.Physics;

/// <summary>
/// Ray against the triangles of a mesh. The ray is taken into the mesh's local space, so nothing
/// is copied or allocated per cast; the mesh's own box rejects rays that miss it. Both faces of a
/// triangle are hit; the normal always faces the incoming ray.
/// </summary>
public sealed class MeshCollider : Collider
{
    // Tolerance on the barycentric edges, so a ray along a shared edge cannot slip between two triangles.
    const float EdgeSlack = 1e-6f;

    Mesh _boundsMesh;
    Vector3[] _boundsVertices;
    int _boundsVersion;
    Vector3 _min, _max;

    Mesh _mesh;
    bool _convex;

    /// <summary>The mesh to hit; when unset, the mesh of the object's renderer.</summary>
    public Mesh Mesh { get => _mesh; set { _mesh = value; ShapeChanged(); } }

    /// <summary>
    /// Collide as the convex hull of the mesh (what a moving piece needs) rather than its triangles.
    /// A body that is simulated always collides as a hull; rays always hit the triangles.
    /// </summary>
    public bool Convex { get => _convex; set { _convex = value; ShapeChanged(); } }

    Mesh _builtMesh;
    int _builtVersion;

    // The renderer's mesh may be swapped or edited after the shapes were made.
    internal override bool ShapesStale
    {
        get
        {
            var mesh = Target;
            return mesh != _builtMesh || (mesh != null && mesh.Version != _builtVersion);
        }
    }

    internal override void BuildShapes(List<ShapePart> into, Vector3 scale, bool dynamic)
    {
        var mesh = Target;
        _builtMesh = mesh;
        _builtVersion = mesh?.Version ?? 0;
        if (mesh == null || mesh.Vertices.Length == 0) return;
        if (_convex || dynamic)
        {
            var hull = ShapeCache.Hull(mesh, scale);
            if (hull != null) into.Add(new ShapePart(hull, Vector3.Zero, this));
            return;
        }
        var triangles = ShapeCache.Triangles(mesh, scale);
        if (triangles == null) return;
        for (int i = 0; i < triangles.Indices.Length; i++)
            into.Add(new ShapePart(new Jitter2.Collision.Shapes.TriangleShape(triangles, i), Vector3.Zero, this));
    }

    Mesh Target => Mesh ?? GetComponent<MeshRenderer>()?.Mesh;

    public override bool Raycast(in Ray ray, float maxDistance, out RaycastHit hit)
    {
        hit = default;
        var mesh = Target;
        if (mesh == null || mesh.Triangles.Length < 3) return false;
        if (!ToLocal(ray, out var o, out var d)) return false;
        RefreshBounds(mesh);
        var pad = new Vector3(1e-4f) + (_max - _min) * 1e-4f;
        if (!IntersectBox(o, d, _min - pad, _max + pad, maxDistance, out _, out _, hitFromInside: true)) return false;

        var verts = mesh.Vertices;
        var tris = mesh.Triangles;
        float best = maxDistance;
        int bestTri = -1;
        float bestU = 0, bestV = 0;
        for (int i = 0; i + 2 < tris.Length; i += 3)
        {
            var v0 = verts[tris[i]];
            var e1 = verts[tris[i + 1]] - v0;
            var e2 = verts[tris[i + 2]] - v0;
            var p = Vector3.Cross(d, e2);
            float det = Vector3.Dot(e1, p);
            if (MathF.Abs(det) < 1e-20f) continue;
            float inv = 1f / det;
            var s = o - v0;
            float u = Vector3.Dot(s, p) * inv;
            if (u < -EdgeSlack || u > 1f + EdgeSlack) continue;
            var q = Vector3.Cross(s, e1);
            float v = Vector3.Dot(d, q) * inv;
            if (v < -EdgeSlack || u + v > 1f + EdgeSlack) continue;
            float t = Vector3.Dot(e2, q) * inv;
            if (t < 0f || t > best) continue;
            best = t; bestTri = i; bestU = u; bestV = v;
        }
        if (bestTri < 0) return false;

        int a = tris[bestTri], b = tris[bestTri + 1], c = tris[bestTri + 2];
        var localNormal = Vector3.Cross(verts[b] - verts[a], verts[c] - verts[a]);
        var normal = NormalToWorld(localNormal);
        if (Vector3.Dot(normal, ray.Direction) > 0) normal = -normal;

        var uv = Vector2.Zero;
        var uvs = mesh.UV;
        if (uvs.Length == verts.Length)
            uv = uvs[a] * (1f - bestU - bestV) + uvs[b] * bestU + uvs[c] * bestV;

        hit = new RaycastHit
        {
            Point = ray.GetPoint(best),
            Normal = normal,
            Distance = best,
            Collider = this,
            TextureCoord = uv,
            TriangleIndex = bestTri / 3,
        };
        return true;
    }

    void RefreshBounds(Mesh mesh)
    {
        if (mesh == _boundsMesh && mesh.Vertices == _boundsVertices && mesh.Version == _boundsVersion) return;
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var v in mesh.Vertices) { min = Vector3.Min(min, v); max = Vector3.Max(max, v); }
        _min = min; _max = max;
        _boundsMesh = mesh;
        _boundsVertices = mesh.Vertices;
        _boundsVersion = mesh.Version;
    }
}
