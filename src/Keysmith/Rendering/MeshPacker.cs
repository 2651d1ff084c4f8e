using System.Numerics;
using Keysmith.Engine;

namespace Keysmith.Desktop.Rendering;

/// <summary>Vertex data for one GPU draw, laid out as Raylib wants it (flat arrays, 16-bit indices).</summary>
public sealed class MeshChunk
{
    public float[] Positions;   // xyz per vertex
    public float[] Normals;     // xyz per vertex
    public float[] TexCoords;   // uv per vertex
    public byte[] Colors;       // rgba per vertex, or null when the mesh has none
    public ushort[] Indices;    // three per triangle, already in OpenGL winding

    public int VertexCount => Positions.Length / 3;
    public int TriangleCount => Indices.Length / 3;
}

/// <summary>
/// Turns engine mesh arrays into GPU chunks: reverses each triangle's winding (see
/// <see cref="GlSpace"/>) and splits meshes with more vertices than 16-bit indices can address,
/// since Raylib draws with 16-bit indices only.
/// </summary>
public static class MeshPacker
{
    public const int MaxVerticesPerChunk = ushort.MaxValue + 1;

    public static List<MeshChunk> Pack(Mesh mesh, int maxVerticesPerChunk = MaxVerticesPerChunk) =>
        Pack(mesh.Vertices, mesh.Normals, mesh.UV, mesh.Colors, mesh.Triangles, maxVerticesPerChunk);

    /// <summary>
    /// Missing or short normal, UV and colour arrays are tolerated (up, zero and "no colours");
    /// triangles that name a vertex that does not exist are dropped rather than crashing the driver.
    /// </summary>
    public static List<MeshChunk> Pack(
        ReadOnlySpan<Vector3> positions, ReadOnlySpan<Vector3> normals, ReadOnlySpan<Vector2> uvs,
        ReadOnlySpan<Color32> colors, ReadOnlySpan<int> triangles, int maxVerticesPerChunk = MaxVerticesPerChunk)
    {
        if (maxVerticesPerChunk < 3 || maxVerticesPerChunk > MaxVerticesPerChunk)
            throw new ArgumentOutOfRangeException(nameof(maxVerticesPerChunk));

        int vertexCount = positions.Length;
        bool hasNormals = normals.Length >= vertexCount;
        bool hasUv = uvs.Length >= vertexCount;
        bool hasColors = colors.Length >= vertexCount && vertexCount > 0;
        var chunks = new List<MeshChunk>();
        int triCount = triangles.Length / 3;

        // Local index of each source vertex in the chunk being built; stamp says which chunk wrote it.
        var local = new int[vertexCount];
        var stamp = new int[vertexCount];
        int chunkId = 1;
        var order = new List<int>();       // source vertex for each local index
        var indices = new List<ushort>();

        for (int t = 0; t < triCount; t++)
        {
            int a = triangles[t * 3], b = triangles[t * 3 + 1], c = triangles[t * 3 + 2];
            if ((uint)a >= (uint)vertexCount || (uint)b >= (uint)vertexCount || (uint)c >= (uint)vertexCount)
                continue;

            int fresh = (stamp[a] != chunkId ? 1 : 0)
                        + (stamp[b] != chunkId && b != a ? 1 : 0)
                        + (stamp[c] != chunkId && c != a && c != b ? 1 : 0);
            if (order.Count + fresh > maxVerticesPerChunk)
            {
                chunks.Add(Build(order, indices, positions, normals, uvs, colors, hasNormals, hasUv, hasColors));
                order.Clear();
                indices.Clear();
                chunkId++;
            }

            // a, c, b: engine front faces are clockwise on screen, OpenGL's are counter-clockwise.
            indices.Add(Map(a));
            indices.Add(Map(c));
            indices.Add(Map(b));
        }

        if (indices.Count > 0)
            chunks.Add(Build(order, indices, positions, normals, uvs, colors, hasNormals, hasUv, hasColors));
        return chunks;

        ushort Map(int v)
        {
            if (stamp[v] != chunkId)
            {
                stamp[v] = chunkId;
                local[v] = order.Count;
                order.Add(v);
            }
            return (ushort)local[v];
        }
    }

    private static MeshChunk Build(
        List<int> order, List<ushort> indices,
        ReadOnlySpan<Vector3> positions, ReadOnlySpan<Vector3> normals, ReadOnlySpan<Vector2> uvs,
        ReadOnlySpan<Color32> colors, bool hasNormals, bool hasUv, bool hasColors)
    {
        int n = order.Count;
        var chunk = new MeshChunk
        {
            Positions = new float[n * 3],
            Normals = new float[n * 3],
            TexCoords = new float[n * 2],
            Colors = hasColors ? new byte[n * 4] : null,
            Indices = indices.ToArray(),
        };
        for (int i = 0; i < n; i++)
        {
            int v = order[i];
            Vector3 p = positions[v];
            chunk.Positions[i * 3] = p.X;
            chunk.Positions[i * 3 + 1] = p.Y;
            chunk.Positions[i * 3 + 2] = p.Z;
            Vector3 nrm = hasNormals ? normals[v] : Vector3.UnitY;
            chunk.Normals[i * 3] = nrm.X;
            chunk.Normals[i * 3 + 1] = nrm.Y;
            chunk.Normals[i * 3 + 2] = nrm.Z;
            if (hasUv)
            {
                chunk.TexCoords[i * 2] = uvs[v].X;
                chunk.TexCoords[i * 2 + 1] = uvs[v].Y;
            }
            if (hasColors)
            {
                Color32 c = colors[v];
                chunk.Colors[i * 4] = c.r;
                chunk.Colors[i * 4 + 1] = c.g;
                chunk.Colors[i * 4 + 2] = c.b;
                chunk.Colors[i * 4 + 3] = c.a;
            }
        }
        return chunk;
    }
}
