using Raylib_cs;

namespace Keysmith.Desktop.Rendering;

/// <summary>A mesh living on the GPU: one Raylib mesh per chunk. CPU copies except the indices are freed once uploaded.</summary>
internal sealed unsafe class GpuMesh : IDisposable
{
    public readonly Raylib_cs.Mesh[] Parts;
    public readonly int TriangleCount;
    /// <summary>The vertices carry colours (all parts alike); without them Raylib gives the draw one colour.</summary>
    public readonly bool HasColours;

    public GpuMesh(IReadOnlyList<MeshChunk> chunks)
    {
        Parts = new Raylib_cs.Mesh[chunks.Count];
        for (int i = 0; i < chunks.Count; i++)
        {
            Parts[i] = Upload(chunks[i]);
            TriangleCount += chunks[i].TriangleCount;
            HasColours |= chunks[i].Colors is not null;
        }
    }

    private static Raylib_cs.Mesh Upload(MeshChunk chunk)
    {
        var mesh = new Raylib_cs.Mesh { VertexCount = chunk.VertexCount, TriangleCount = chunk.TriangleCount };
        mesh.Vertices = Copy(chunk.Positions);
        mesh.Normals = Copy(chunk.Normals);
        mesh.TexCoords = Copy(chunk.TexCoords);
        if (chunk.Colors is not null)
        {
            mesh.Colors = (byte*)Raylib.MemAlloc((uint)chunk.Colors.Length);
            chunk.Colors.AsSpan().CopyTo(new Span<byte>(mesh.Colors, chunk.Colors.Length));
        }
        mesh.Indices = (ushort*)Raylib.MemAlloc((uint)(chunk.Indices.Length * sizeof(ushort)));
        chunk.Indices.AsSpan().CopyTo(new Span<ushort>(mesh.Indices, chunk.Indices.Length));

        Raylib.UploadMesh(ref mesh, false);

        // The GPU has its own copy; keeping ours would double the memory of every mesh. The indices
        // stay: Raylib decides between indexed and plain drawing by whether that pointer is set.
        Free(ref mesh.Vertices);
        Free(ref mesh.Normals);
        Free(ref mesh.TexCoords);
        if (mesh.Colors != null)
        {
            Raylib.MemFree(mesh.Colors);
            mesh.Colors = null;
        }
        return mesh;
    }

    private static float* Copy(float[] source)
    {
        var p = (float*)Raylib.MemAlloc((uint)(source.Length * sizeof(float)));
        source.AsSpan().CopyTo(new Span<float>(p, source.Length));
        return p;
    }

    private static void Free(ref float* p)
    {
        Raylib.MemFree(p);
        p = null;
    }

    public void Dispose()
    {
        for (int i = 0; i < Parts.Length; i++)
        {
            if (Parts[i].VaoId != 0 || Parts[i].VboId != null)
                Raylib.UnloadMesh(Parts[i]);
            Parts[i] = default;
        }
    }
}
