using System.Numerics;
using System.Runtime.InteropServices;
using Keysmith.Engine;
using Keysmith.Engine.Rendering;
using EngineMaterial = Keysmith.Engine.Material;
using Transform = Keysmith.Engine.Transform;

namespace Keysmith.Desktop.Rendering;

/// <summary>
/// What one frame draws, in order: visible opaque renderers near to far, then every translucent
/// thing (meshes, sprites, particles) in one list far to near. Lists are kept and sorted in place,
/// so building the queue allocates nothing once they have grown.
/// </summary>
internal sealed class FrameQueue
{
    public readonly List<MeshRenderer> Renderers = new();
    public readonly List<EngineMaterial> Materials = new();
    public readonly List<DrawItem> Opaque = new();
    public readonly List<DrawItem> Transparent = new();
    public readonly List<WorldQuad> Quads = new();
    private readonly EngineMaterial _fallback = new("Default");

    /// <summary>Renderers with a mesh this frame, seen or not.</summary>
    public int RendererCount { get; private set; }

    public static bool IsTransparent(EngineMaterial material) =>
        material.Transparent || material.Color.a < 0.999f || ShaderLibrary.AlwaysTransparent(material.Shader);

    /// <summary>Collects what the camera may see; static opaque renderers are offered to the batcher.</summary>
    public void Gather(SceneWalk walk, in CameraView view, StaticBatcher batcher)
    {
        Renderers.Clear();
        Materials.Clear();
        Opaque.Clear();
        Transparent.Clear();
        Quads.Clear();
        RendererCount = 0;
        foreach (MeshRenderer r in walk.Meshes)
        {
            if (r.Mesh is not { VertexCount: > 0 } mesh)
                continue;
            Transform t = r.Transform;
            EngineMaterial material = r.SharedMaterial ?? _fallback;
            bool transparent = IsTransparent(material);
            RendererCount++;

            // Batched members are drawn by their cluster even when off screen; the cluster is one call anyway.
            if (r.Batchable && StaticBatcher.Accepts(material, transparent))
                batcher?.Observe(r, mesh, material);

            Matrix4x4 world = t.LocalToWorld;
            Vector3 center = Vector3.Transform(mesh.BoundsCenter, world);
            float radius = mesh.BoundsSize.Length() * 0.5f * MaxAxisScale(world);
            if (!view.MaySee(center, radius))
                continue;

            var item = new DrawItem { Index = Renderers.Count, Depth = view.DepthOf(center), SortingOrder = r.SortingOrder };
            Renderers.Add(r);
            Materials.Add(material);
            (transparent ? Transparent : Opaque).Add(item);
        }

        WorldQuad.FromSprites(walk.Sprites, view, Quads);
        WorldQuad.FromParticles(walk.Particles, view, Quads);
        for (int i = 0; i < Quads.Count; i++)
            Transparent.Add(new DrawItem { Index = i, Depth = Quads[i].Depth, SortingOrder = Quads[i].SortingOrder, Kind = DrawKind.Quad });
    }

    /// <summary>Blended clusters join the translucent things, sorted with them by their middle.</summary>
    public void AddClusters(IReadOnlyList<StaticBatcher.Cluster> clusters, in CameraView view)
    {
        for (int i = 0; i < clusters.Count; i++)
        {
            StaticBatcher.Cluster c = clusters[i];
            if (c.Transparent && !c.NeedsRebuild && c.Mesh is not null && view.MaySee(c.Center, c.Radius))
                Transparent.Add(new DrawItem { Index = i, Depth = view.DepthOf(c.Center), Kind = DrawKind.Cluster });
        }
    }

    public static float MaxAxisScale(in Matrix4x4 m) =>
        MathF.Max(MathF.Max(new Vector3(m.M11, m.M12, m.M13).Length(), new Vector3(m.M21, m.M22, m.M23).Length()),
            new Vector3(m.M31, m.M32, m.M33).Length());

    public void Sort()
    {
        CollectionsMarshal.AsSpan(Opaque).Sort(DrawOrder.OpaqueOrder);
        CollectionsMarshal.AsSpan(Transparent).Sort(DrawOrder.TransparentOrder);
    }
}
