using System.Numerics;
using Keysmith.Engine;

namespace Keysmith.Content.Meshes;

/// <summary>
/// Collects vertices and triangles for a procedural mesh. Faces are given with the side they should
/// face, and the builder winds them so that side is the front: no winding bookkeeping at call sites.
/// </summary>
public sealed class MeshBuilder
{
    readonly List<Vector3> _v = new();
    readonly List<Vector2> _uv = new();
    readonly List<int> _t = new();

    public int VertexCount => _v.Count;

    public int Add(Vector3 position, Vector2 uv)
    {
        _v.Add(position);
        _uv.Add(uv);
        return _v.Count - 1;
    }

    public int Add(Vector3 position) => Add(position, Vector2.Zero);

    /// <summary>A triangle whose front faces along <paramref name="outward"/>.</summary>
    public void Triangle(int a, int b, int c, Vector3 outward)
    {
        // Front faces: (b - a) x (c - a) points out of the front (clockwise, left-handed world).
        var n = Vector3.Cross(_v[b] - _v[a], _v[c] - _v[a]);
        if (Vector3.Dot(n, outward) < 0) (b, c) = (c, b);
        _t.Add(a); _t.Add(b); _t.Add(c);
    }

    /// <summary>A quad of four corners in order around its rim.</summary>
    public void Quad(int a, int b, int c, int d, Vector3 outward)
    {
        Triangle(a, b, c, outward);
        Triangle(a, c, d, outward);
    }

    /// <summary>A flat quad with its own four vertices and a texture rectangle (u0, v0)-(u1, v1).</summary>
    public void FlatQuad(Vector3 p00, Vector3 p10, Vector3 p11, Vector3 p01, Vector3 outward, Vector4 uvRect)
    {
        int a = Add(p00, new Vector2(uvRect.X, uvRect.Y));
        int b = Add(p10, new Vector2(uvRect.Z, uvRect.Y));
        int c = Add(p11, new Vector2(uvRect.Z, uvRect.W));
        int d = Add(p01, new Vector2(uvRect.X, uvRect.W));
        Quad(a, b, c, d, outward);
    }

    /// <summary>
    /// An axis-aligned box of flat faces, all mapped to the same texture rectangle; on the top face
    /// u runs along +z and v along +x. <paramref name="top"/> false leaves the top face out.
    /// </summary>
    public void Box(Vector3 center, Vector3 size, Vector4 uvRect = default, bool top = true)
    {
        if (uvRect == default) uvRect = new Vector4(0, 0, 1, 1);
        var h = size / 2f;
        for (int axis = 0; axis < 3; axis++)
            for (int sign = -1; sign <= 1; sign += 2)
            {
                if (!top && axis == 1 && sign > 0) continue;
                var n = Axis(axis) * sign;
                var u = Axis((axis + 1) % 3) * Component(h, (axis + 1) % 3);
                var v = Axis((axis + 2) % 3) * Component(h, (axis + 2) % 3);
                var c = center + n * Component(h, axis);
                FlatQuad(c - u - v, c + u - v, c + u + v, c - u + v, n, uvRect);
            }
    }

    /// <summary>
    /// A closed cylinder along an axis from <paramref name="from"/> to <paramref name="to"/> with
    /// possibly different end radii (a cone frustum); smooth sides, flat caps.
    /// </summary>
    public void Cylinder(Vector3 from, Vector3 to, float radiusFrom, float radiusTo, int segments, Vector4 uvRect = default, bool caps = true)
    {
        if (uvRect == default) uvRect = new Vector4(0, 0, 1, 1);
        var axis = Vector3.Normalize(to - from);
        var side = Vector3.Normalize(Vector3.Cross(axis, MathF.Abs(axis.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX));
        var side2 = Vector3.Cross(axis, side);
        var ringA = new int[segments + 1];
        var ringB = new int[segments + 1];
        for (int i = 0; i <= segments; i++)
        {
            float a = i / (float)segments * MathF.Tau;
            var dir = side * MathF.Cos(a) + side2 * MathF.Sin(a);
            float u = uvRect.X + (uvRect.Z - uvRect.X) * i / segments;
            ringA[i] = Add(from + dir * radiusFrom, new Vector2(u, uvRect.Y));
            ringB[i] = Add(to + dir * radiusTo, new Vector2(u, uvRect.W));
        }
        for (int i = 0; i < segments; i++)
        {
            float a = (i + 0.5f) / segments * MathF.Tau;
            var outward = side * MathF.Cos(a) + side2 * MathF.Sin(a);
            Quad(ringA[i], ringA[i + 1], ringB[i + 1], ringB[i], outward);
        }
        if (!caps) return;
        Disc(from, -axis, side, side2, radiusFrom, segments, uvRect);
        Disc(to, axis, side, side2, radiusTo, segments, uvRect);
    }

    /// <summary>
    /// A surface of revolution around an axis: each profile point is (distance along the axis from
    /// <paramref name="from"/>, radius). Neighbouring rings share vertices, so the surface is smooth;
    /// repeat a point to crease it there. Ends with a radius above zero are closed with flat caps.
    /// </summary>
    public void Lathe(Vector3 from, Vector3 axisDirection, ReadOnlySpan<Vector2> profile, int segments, Vector4 uvRect = default, bool caps = true)
    {
        if (uvRect == default) uvRect = new Vector4(0, 0, 1, 1);
        var axis = Vector3.Normalize(axisDirection);
        var side = Vector3.Normalize(Vector3.Cross(axis, MathF.Abs(axis.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX));
        var side2 = Vector3.Cross(axis, side);
        int[] prev = null;
        for (int k = 0; k < profile.Length; k++)
        {
            var p = profile[k];
            float v = uvRect.Y + (uvRect.W - uvRect.Y) * k / Math.Max(1, profile.Length - 1);
            var ring = new int[segments + 1];
            for (int i = 0; i <= segments; i++)
            {
                float a = i / (float)segments * MathF.Tau;
                ring[i] = Add(from + axis * p.X + (side * MathF.Cos(a) + side2 * MathF.Sin(a)) * p.Y,
                    new Vector2(uvRect.X + (uvRect.Z - uvRect.X) * i / segments, v));
            }
            if (prev != null && profile[k - 1] != p)
            {
                float dAlong = p.X - profile[k - 1].X, dRadius = p.Y - profile[k - 1].Y;
                for (int i = 0; i < segments; i++)
                {
                    float a = (i + 0.5f) / segments * MathF.Tau;
                    var radial = side * MathF.Cos(a) + side2 * MathF.Sin(a);
                    Quad(prev[i], prev[i + 1], ring[i + 1], ring[i], radial * dAlong - axis * dRadius);
                }
            }
            prev = ring;
        }
        if (!caps || profile.Length == 0) return;
        Disc(from + axis * profile[0].X, -axis, side, side2, profile[0].Y, segments, uvRect);
        Disc(from + axis * profile[^1].X, axis, side, side2, profile[^1].Y, segments, uvRect);
    }

    void Disc(Vector3 center, Vector3 normal, Vector3 side, Vector3 side2, float radius, int segments, Vector4 uvRect)
    {
        if (radius <= 0) return;
        var mid = new Vector2((uvRect.X + uvRect.Z) / 2f, (uvRect.Y + uvRect.W) / 2f);
        int c = Add(center, mid);
        int first = -1, prev = -1;
        for (int i = 0; i < segments; i++)
        {
            float a = i / (float)segments * MathF.Tau;
            int p = Add(center + (side * MathF.Cos(a) + side2 * MathF.Sin(a)) * radius, mid);
            if (prev >= 0) Triangle(c, prev, p, normal);
            else first = p;
            prev = p;
        }
        Triangle(c, prev, first, normal);
    }

    /// <summary>Appends another builder's geometry moved by a transform.</summary>
    public void Append(MeshBuilder other, Matrix4x4 transform)
    {
        int offset = _v.Count;
        for (int i = 0; i < other._v.Count; i++) Add(Vector3.Transform(other._v[i], transform), other._uv[i]);
        foreach (int t in other._t) _t.Add(t + offset);
    }

    /// <summary>The finished mesh with normals, bounds and white vertex colours.</summary>
    public Mesh Build(string name)
    {
        var mesh = new Mesh
        {
            Name = name,
            Vertices = _v.ToArray(),
            UV = _uv.ToArray(),
            Triangles = _t.ToArray(),
            Colors = Enumerable.Repeat(new Color32(255, 255, 255, 255), _v.Count).ToArray(),
        };
        mesh.RecalculateNormals();
        mesh.MarkChanged();
        return mesh;
    }

    static Vector3 Axis(int i) => i == 0 ? Vector3.UnitX : i == 1 ? Vector3.UnitY : Vector3.UnitZ;
    static float Component(Vector3 v, int i) => i == 0 ? v.X : i == 1 ? v.Y : v.Z;
}
