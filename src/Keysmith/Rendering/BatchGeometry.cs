using System.Numerics;
using Keysmith.Engine;

namespace Keysmith.Desktop.Rendering;

/// <summary>One mesh placed in the world, as it goes into a combined batch.</summary>
public readonly record struct BatchPart(
    Keysmith.Engine.Mesh Mesh,
    Matrix4x4 LocalToWorld,
    Keysmith.Engine.Color Tint,
    Vector2 UvOffset,
    Vector2 UvScale);

/// <summary>
/// Merges several meshes into one set of world-space arrays: positions and normals transformed,
/// the material colour baked into vertex colours, texture coordinates moved into each part's
/// atlas region. The result is packed like any other mesh.
/// </summary>
public static class BatchGeometry
{
    /// <summary>Only meshes whose texture coordinates stay inside the unit square can share an atlas.</summary>
    public static bool UvsFitAtlas(Keysmith.Engine.Mesh mesh)
    {
        const float slack = 1e-3f;
        foreach (Vector2 uv in mesh.UV)
        {
            if (!(uv.X >= -slack && uv.X <= 1 + slack && uv.Y >= -slack && uv.Y <= 1 + slack))
                return false;
        }
        return true;
    }

    public static List<MeshChunk> Build(IReadOnlyList<BatchPart> parts, int maxVerticesPerChunk = MeshPacker.MaxVerticesPerChunk)
    {
        int vertices = 0, indices = 0;
        foreach (BatchPart p in parts)
        {
            vertices += p.Mesh.VertexCount;
            indices += p.Mesh.TriangleCount * 3;
        }

        var pos = new Vector3[vertices];
        var nrm = new Vector3[vertices];
        var uv = new Vector2[vertices];
        var col = new Color32[vertices];
        var tri = new int[indices];
        int vBase = 0, iBase = 0;

        foreach (BatchPart p in parts)
        {
            Keysmith.Engine.Mesh m = p.Mesh;
            Matrix4x4 world = p.LocalToWorld;
            Matrix4x4 normalMatrix = Matrix4x4.Invert(world, out Matrix4x4 inv) ? Matrix4x4.Transpose(inv) : world;
            bool hasN = m.Normals.Length >= m.VertexCount;
            bool hasUv = m.UV.Length >= m.VertexCount;
            bool hasC = m.Colors.Length >= m.VertexCount;
            for (int i = 0; i < m.VertexCount; i++)
            {
                pos[vBase + i] = Vector3.Transform(m.Vertices[i], world);
                Vector3 n = Vector3.TransformNormal(hasN ? m.Normals[i] : Vector3.UnitY, normalMatrix);
                nrm[vBase + i] = n.LengthSquared() > 1e-20f ? Vector3.Normalize(n) : Vector3.UnitY;
                Vector2 t = hasUv ? Vector2.Clamp(m.UV[i], Vector2.Zero, Vector2.One) : Vector2.Zero;
                uv[vBase + i] = p.UvOffset + t * p.UvScale;
                Keysmith.Engine.Color c = (hasC ? m.Colors[i].ToColor() : Keysmith.Engine.Color.White) * p.Tint;
                col[vBase + i] = c.ToColor32();
            }

            // A mirroring transform turns every triangle inside out; swap two corners to keep fronts in front.
            bool mirrored = world.GetDeterminant() < 0;
            int triCount = m.TriangleCount;
            for (int t = 0; t < triCount; t++)
            {
                int a = m.Triangles[t * 3], b = m.Triangles[t * 3 + 1], c = m.Triangles[t * 3 + 2];
                bool valid = (uint)a < (uint)m.VertexCount && (uint)b < (uint)m.VertexCount && (uint)c < (uint)m.VertexCount;
                // An invalid triangle becomes a degenerate one on vertex 0 of the part, which draws nothing.
                if (!valid)
                    a = b = c = 0;
                tri[iBase++] = vBase + a;
                tri[iBase++] = vBase + (mirrored ? c : b);
                tri[iBase++] = vBase + (mirrored ? b : c);
            }
            vBase += m.VertexCount;
        }
        return MeshPacker.Pack(pos, nrm, uv, col, tri, maxVerticesPerChunk);
    }
}
