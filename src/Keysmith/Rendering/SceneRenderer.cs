using System.Numerics;
using Keysmith.Engine;
using Keysmith.Engine.Rendering;
using Keysmith.Engine.UI;
using Image = Raylib_cs.Image;
using Raylib_cs;
using EngineMesh = Keysmith.Engine.Mesh;
using EngineMaterial = Keysmith.Engine.Material;
using EngineTexture = Keysmith.Engine.Texture2D;
using EngineColor = Keysmith.Engine.Color;
using RlColor = Raylib_cs.Color;
using RlTexture = Raylib_cs.Texture2D;
using Transform = Keysmith.Engine.Transform;

namespace Keysmith.Desktop.Rendering;

/// <summary>
/// Draws a frame of the scene from its main camera: opaque meshes (static ones merged into
/// batches), then transparent ones back to front, then sprites and particles in one dynamic
/// batch, then the interface on top.
/// </summary>
internal sealed unsafe class SceneRenderer : IDisposable
{
    /// <summary>GPU copies of meshes not drawn for this many frames are freed.</summary>
    private const int EvictAfterFrames = 600;

    private readonly HostLog _log;
    private readonly ShaderLibrary _shaders;
    private readonly TextureCache _textures = new();
    private readonly StaticBatcher _batcher;
    private readonly Dictionary<EngineMesh, MeshEntry> _meshes = new(ReferenceEqualityComparer.Instance);
    private readonly List<EngineMesh> _meshEvict = new();
    private readonly Raylib_cs.Material[] _rlMaterials;
    private readonly RlTexture _white;
    private readonly RlTexture _dot;
    private readonly EngineMaterial _fallbackMaterial = new("Default");

    private readonly List<MeshRenderer> _renderers = new();
    private readonly List<EngineMaterial> _materials = new();
    private readonly List<DrawItem> _opaque = new();
    private readonly List<DrawItem> _transparent = new();
    private readonly List<WorldQuad> _worldQuads = new();
    private readonly UIDrawList _ui = new();
    private int _frame;

    private sealed class MeshEntry
    {
        public GpuMesh Gpu;
        public int Version;
        public int LastUsedFrame;
    }

    public RenderStats Stats;

    public SceneRenderer(HostLog log)
    {
        _log = log;
        _shaders = ShaderLibrary.Load(log);
        _batcher = new StaticBatcher(_textures, log);
        _rlMaterials = new Raylib_cs.Material[4];
        for (int i = 0; i < _rlMaterials.Length; i++)
            _rlMaterials[i] = Raylib.LoadMaterialDefault();
        _white = new RlTexture { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        _dot = MakeDot(32);
    }

    public void Draw(Scene scene, SceneWalk walk, int width, int height)
    {
        _frame++;
        Stats = default;
        _textures.BeginFrame();
        _batcher.BeginFrame();

        Camera camera = scene.MainCamera;
        EngineColor background = camera?.BackgroundColor ?? new EngineColor(0.12f, 0.12f, 0.14f, 1f);
        Raylib.ClearBackground(ToRl(background));
        Rlgl.Viewport(0, 0, Raylib.GetRenderWidth(), Raylib.GetRenderHeight());

        if (camera is not null && camera.IsActiveAndEnabled)
        {
            Transform ct = camera.Transform;
            var view = new CameraView(ct.Position, ct.Rotation, camera.FieldOfView, width / (float)Math.Max(1, height),
                camera.NearClip, camera.FarClip);
            DrawWorld(walk, view);
        }
        DrawInterface(scene, width, height);

        Stats.TextureUploads = _textures.UploadsThisFrame;
        Stats.BatchRebuilds = _batcher.RebuildsThisFrame;
        if (_frame % 120 == 0)
        {
            _textures.Sweep(EvictAfterFrames);
            SweepMeshes();
        }
    }

    // ---- World ----

    private void DrawWorld(SceneWalk walk, in CameraView view)
    {
        Gather(walk, view);
        _batcher.Update();

        Rlgl.DrawRenderBatchActive();
        Rlgl.SetMatrixProjection(GlSpace.ToRaylib(view.Projection));
        Rlgl.SetMatrixModelView(GlSpace.ToRaylib(view.View));
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();

        SceneLighting lighting = SceneLighting.WarmDesk;
        foreach (Light light in walk.Lights)
        {
            if (!light.Directional)
                continue;
            // The light shines along its forward; the shader wants the direction towards it.
            EngineColor c = light.Color * light.Intensity;
            lighting = lighting with { KeyDirection = -light.Transform.Forward, KeyColor = new Vector3(c.r, c.g, c.b) };
            break;
        }
        _shaders.Apply(lighting, view.Position);

        // Batches first: the keyboard covers most of the picture, and everything behind it then fails the depth test early.
        // By index: a foreach over the read-only list would box its enumerator every frame.
        IReadOnlyList<StaticBatcher.Cluster> clusters = _batcher.Clusters;
        for (int i = 0; i < clusters.Count; i++)
        {
            StaticBatcher.Cluster c = clusters[i];
            if (c.NeedsRebuild || c.Mesh is null)
                continue;
            _batcher.FlushTextures(c);
            DrawGpu(c.Mesh, _shaders.For(c.Shader, false), 0, c.Atlas, EngineColor.White, Matrix4x4.Identity);
            Stats.Clusters++;
            Stats.BatchedRenderers += c.MemberCount;
        }

        _opaque.Sort(DrawOrder.Opaque);
        foreach (DrawItem item in _opaque)
        {
            if (_batcher.IsBatched(_renderers[item.Index]))
                continue;
            DrawRenderer(item.Index, transparent: false);
        }

        if (_transparent.Count > 0)
        {
            _transparent.Sort(DrawOrder.Transparent);
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableDepthMask();
            foreach (DrawItem item in _transparent)
                DrawRenderer(item.Index, transparent: true);
            Stats.TransparentRenderers = _transparent.Count;
        }

        _worldQuads.Clear();
        WorldQuad.FromSprites(walk.Sprites, view, _worldQuads);
        WorldQuad.FromParticles(walk.Particles, view, _worldQuads);
        if (_worldQuads.Count > 0)
            DrawWorldQuads();

        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Rlgl.DisableDepthTest();
    }

    /// <summary>Collects visible renderers; static opaque ones are offered to the batcher.</summary>
    private void Gather(SceneWalk walk, in CameraView view)
    {
        _renderers.Clear();
        _materials.Clear();
        _opaque.Clear();
        _transparent.Clear();
        foreach (MeshRenderer r in walk.Meshes)
        {
            if (r.Mesh is not { VertexCount: > 0 } mesh)
                continue;
            Transform t = r.Transform;
            EngineMaterial material = r.SharedMaterial ?? _fallbackMaterial;
            bool transparent = material.Transparent || material.Color.a < 0.999f;
            Stats.Renderers++;

            if (r.Batchable && !transparent)
            {
                // Batched members are drawn by their cluster even when off screen; the cluster is one call anyway.
                _batcher.Observe(r, mesh, material);
            }

            Matrix4x4 world = t.LocalToWorld;
            Vector3 center = Vector3.Transform(mesh.BoundsCenter, world);
            float scale = MathF.Max(MathF.Max(new Vector3(world.M11, world.M12, world.M13).Length(),
                new Vector3(world.M21, world.M22, world.M23).Length()), new Vector3(world.M31, world.M32, world.M33).Length());
            float radius = mesh.BoundsSize.Length() * 0.5f * scale;
            if (!view.MaySee(center, radius))
                continue;

            var item = new DrawItem
            {
                Index = _renderers.Count,
                Depth = view.DepthOf(center),
                SortingOrder = r.SortingOrder,
            };
            _renderers.Add(r);
            _materials.Add(material);
            (transparent ? _transparent : _opaque).Add(item);
        }
    }

    private void DrawRenderer(int index, bool transparent)
    {
        MeshRenderer r = _renderers[index];
        EngineMaterial m = _materials[index];
        GpuMesh gpu = GetMesh(r.Mesh);
        if (gpu is null)
            return;
        RlTexture tex = m.MainTexture is { } t ? _textures.Get(t) : _white;
        int variant = (string.Equals(m.Shader, ShaderLibrary.Unlit, StringComparison.Ordinal) ? 2 : 0) + (transparent ? 1 : 0);
        DrawGpu(gpu, _shaders.For(m.Shader, transparent), variant, tex, m.Color, r.Transform.LocalToWorld);
    }

    private void DrawGpu(GpuMesh gpu, Shader shader, int variant, RlTexture texture, EngineColor tint, Matrix4x4 world)
    {
        Raylib_cs.Material mat = _rlMaterials[variant];
        mat.Shader = shader;
        mat.Maps[(int)MaterialMapIndex.Albedo].Texture = texture;
        mat.Maps[(int)MaterialMapIndex.Albedo].Color = ToRl(tint);
        Matrix4x4 transform = GlSpace.ToRaylib(world);
        foreach (Raylib_cs.Mesh part in gpu.Parts)
            Raylib.DrawMesh(part, mat, transform);
        Stats.DrawCalls += gpu.Parts.Length;
        Stats.Triangles += gpu.TriangleCount;
    }

    private GpuMesh GetMesh(EngineMesh mesh)
    {
        if (!_meshes.TryGetValue(mesh, out MeshEntry e))
        {
            e = new MeshEntry { Version = int.MinValue };
            _meshes[mesh] = e;
        }
        e.LastUsedFrame = _frame;
        if (e.Version != mesh.Version || e.Gpu is null)
        {
            e.Gpu?.Dispose();
            List<MeshChunk> chunks = MeshPacker.Pack(mesh);
            e.Gpu = chunks.Count > 0 ? new GpuMesh(chunks) : null;
            e.Version = mesh.Version;
        }
        return e.Gpu;
    }

    private void SweepMeshes()
    {
        _meshEvict.Clear();
        foreach (var (mesh, e) in _meshes)
        {
            if (_frame - e.LastUsedFrame > EvictAfterFrames)
                _meshEvict.Add(mesh);
        }
        foreach (EngineMesh mesh in _meshEvict)
        {
            _meshes[mesh].Gpu?.Dispose();
            _meshes.Remove(mesh);
        }
    }

    /// <summary>Sprites and particles: one immediate batch, split only where the texture or blend changes.</summary>
    private void DrawWorldQuads()
    {
        _worldQuads.Sort(WorldQuad.BackToFront);

        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        bool additive = false;
        uint texture = uint.MaxValue;
        foreach (WorldQuad q in _worldQuads)
        {
            if (q.Additive != additive)
            {
                Rlgl.DrawRenderBatchActive();
                Rlgl.SetBlendMode(q.Additive ? BlendMode.Additive : BlendMode.Alpha);
                additive = q.Additive;
                texture = uint.MaxValue;
            }
            uint id = q.Texture is not null ? _textures.Get(q.Texture).Id : q.Plain ? _white.Id : _dot.Id;
            if (id != texture)
            {
                Rlgl.SetTexture(id);
                texture = id;
            }
            Vector3 a = q.Center - q.HalfRight - q.HalfUp, b = q.Center + q.HalfRight - q.HalfUp;
            Vector3 c = q.Center + q.HalfRight + q.HalfUp, d = q.Center - q.HalfRight + q.HalfUp;
            Quad(a, b, c, d, q.Uv, q.Color);
        }
        Rlgl.SetTexture(0);
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetBlendMode(BlendMode.Alpha);
        Rlgl.EnableBackfaceCulling();
        Stats.DrawCalls += 1;
        Stats.Triangles += _worldQuads.Count * 2;
    }

    private static void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Rect uv, EngineColor color)
    {
        Color32 c32 = color.ToColor32();
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(c32.r, c32.g, c32.b, c32.a);
        Rlgl.TexCoord2f(uv.x, uv.y);
        Rlgl.Vertex3f(a.X, a.Y, a.Z);
        Rlgl.TexCoord2f(uv.xMax, uv.y);
        Rlgl.Vertex3f(b.X, b.Y, b.Z);
        Rlgl.TexCoord2f(uv.xMax, uv.yMax);
        Rlgl.Vertex3f(c.X, c.Y, c.Z);
        Rlgl.TexCoord2f(uv.x, uv.yMax);
        Rlgl.Vertex3f(d.X, d.Y, d.Z);
        Rlgl.End();
    }

    // ---- Interface ----

    private void DrawInterface(Scene scene, int width, int height)
    {
        scene.UI.BuildDrawList(_ui);
        List<UIQuad> quads = _ui.Quads;
        Stats.UiCommands = quads.Count;
        if (quads.Count == 0)
            return;

        Rlgl.DrawRenderBatchActive();
        // Pixels with the origin at the bottom left, as the interface lays itself out.
        Rlgl.SetMatrixProjection(GlSpace.ToRaylib(Matrix4x4.CreateOrthographicOffCenter(0, width, 0, height, -1, 1)));
        Rlgl.SetMatrixModelView(Matrix4x4.Identity);
        Rlgl.DisableDepthTest();
        Rlgl.DisableBackfaceCulling();
        uint texture = uint.MaxValue;
        int calls = 0;
        foreach (UIQuad q in quads)
        {
            uint id = q.Texture is null ? _white.Id : _textures.Get(q.Texture).Id;
            if (id != texture)
            {
                Rlgl.SetTexture(id);
                texture = id;
                calls++;
            }
            Rect s = q.Screen;
            Quad(new Vector3(s.x, s.y, 0), new Vector3(s.xMax, s.y, 0), new Vector3(s.xMax, s.yMax, 0),
                new Vector3(s.x, s.yMax, 0), q.Uv, q.Color);
        }
        Rlgl.SetTexture(0);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Stats.DrawCalls += calls;
        Stats.Triangles += quads.Count * 2;
    }

    // ---- Helpers ----

    private static RlColor ToRl(EngineColor c)
    {
        Color32 b = c.ToColor32();
        return new RlColor(b.r, b.g, b.b, b.a);
    }

    /// <summary>The default particle: white with a soft round alpha falloff.</summary>
    private static RlTexture MakeDot(int size)
    {
        var pixels = new Color32[size * size];
        float r = size * 0.5f;
        for (int y = 0; y < size; y++)
        for (int x = 0; x < size; x++)
        {
            float dx = (x + 0.5f - r) / r, dy = (y + 0.5f - r) / r;
            float a = Math.Clamp(1f - MathF.Sqrt(dx * dx + dy * dy), 0f, 1f);
            pixels[y * size + x] = new Color32(255, 255, 255, (byte)(a * a * (3 - 2 * a) * 255));
        }
        fixed (Color32* p = pixels)
        {
            var image = new Image { Data = p, Width = size, Height = size, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            RlTexture tex = Raylib.LoadTextureFromImage(image);
            Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
            return tex;
        }
    }

    public void Dispose()
    {
        _batcher.Dispose();
        foreach (MeshEntry e in _meshes.Values)
            e.Gpu?.Dispose();
        _meshes.Clear();
        _textures.Dispose();
        Raylib.UnloadTexture(_dot);
        _shaders.Dispose();
    }
}
