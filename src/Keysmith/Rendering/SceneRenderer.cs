using System.Diagnostics;
using System.Numerics;
using Keysmith.Engine;
using Keysmith.Engine.Rendering;
using Keysmith.Engine.UI;
using Keysmith.Hosting;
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
internal sealed unsafe partial class SceneRenderer : IDisposable
{
    /// <summary>GPU copies of meshes not drawn for this many frames are freed.</summary>
    private const int EvictAfterFrames = 600;

    private readonly HostLog _log;
    private readonly ShaderLibrary _shaders;
    private readonly TextureCache _textures = new();
    private readonly StaticBatcher _batcher;
    private readonly Dictionary<EngineMesh, MeshEntry> _meshes = new(ReferenceEqualityComparer.Instance);
    private readonly List<EngineMesh> _meshEvict = new();
    private Raylib_cs.Material _rlMaterial;
    private readonly RlTexture _white;
    private readonly RlTexture _dot;
    private readonly FrameQueue _queue = new();
    private RenderTexture2D _target;
    private bool _hasTarget;
    private readonly UIDrawList _ui = new();
    private int _frame;
    /// <summary>
    /// The host waits out each frame to the scene's frame rate (the window does); the automatic scale
    /// then cannot see a frame's room below the period. Benches that run flat out clear it.
    /// </summary>
    public bool Paced { get; set; } = true;
    private readonly DynamicResolution _autoScale = new();
    private long _lastDrawStamp;
    private bool _autoWasOn;

    private sealed class MeshEntry
    {
        public GpuMesh Gpu;
        public int Version;
        public int LastUsedFrame;
    }

    public RenderStats Stats;
    /// <summary>The next frame marks its phases in the start-up trace (the window's first frame).</summary>
    public bool TraceNext;
    /// <summary>
    /// When set, every pipeline state drawn with is added to it: what the GL driver compiles a variant
    /// for. The first frame's must all be among the warm-up's, or it compiles them itself.
    /// </summary>
    internal HashSet<DrawState> StatesSeen;
    private bool _offScreen;

    public SceneRenderer(HostLog log)
    {
        _log = log;
        _shaders = ShaderLibrary.Load(log);
        _batcher = new StaticBatcher(_textures, log);
        _rlMaterial = Raylib.LoadMaterialDefault();
        _white = MakeWhite();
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
        int pixelsWide = Raylib.GetRenderWidth(), pixelsHigh = Raylib.GetRenderHeight();
        Rlgl.Viewport(0, 0, pixelsWide, pixelsHigh);
        (Stats.SceneWidth, Stats.SceneHeight) = (pixelsWide, pixelsHigh);

        if (camera is not null && camera.IsActiveAndEnabled)
        {
            Transform ct = camera.Transform;
            var view = new CameraView(ct.Position, ct.Rotation, camera.FieldOfView, width / (float)Math.Max(1, height),
                camera.NearClip, camera.FarClip);
            if (camera.AutoRenderScale) ChooseScale(camera, Paced ? scene.Time.TargetFrameRate : 0, pixelsWide, pixelsHigh);
            else _autoWasOn = false;
            float scale = float.IsFinite(camera.RenderScale) ? Math.Clamp(camera.RenderScale, MinRenderScale, 1f) : 1f;
            if (scale < 0.999f)
                DrawWorldScaled(walk, view, scene.Time.TimeSinceStart, background, pixelsWide, pixelsHigh, scale);
            else
                DrawWorld(walk, view, scene.Time.TimeSinceStart);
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

    /// <summary>The automatic render scale: the time since the last frame began is this frame's whole length.</summary>
    private void ChooseScale(Camera camera, int pacedRate, int pixelsWide, int pixelsHigh)
    {
        _autoScale.Floor = DynamicResolution.FloorFor(pixelsWide, pixelsHigh);
        long now = Stopwatch.GetTimestamp();
        if (!_autoWasOn)
        {
            _autoWasOn = true;
            _autoScale.Reset();
        }
        else
        {
            _autoScale.Report(Stopwatch.GetElapsedTime(_lastDrawStamp, now).TotalMilliseconds, pacedRate > 0 ? 1000.0 / pacedRate : 0);
        }
        _lastDrawStamp = now;
        camera.RenderScale = _autoScale.Scale;
    }

    // ---- World ----

    public const float MinRenderScale = 0.25f;

    /// <summary>
    /// The scene into a smaller off-screen target, stretched over the window: a software
    /// rasteriser's cost follows the pixel count, so this is what keeps a big window smooth.
    /// </summary>
    private void DrawWorldScaled(SceneWalk walk, in CameraView view, float time, EngineColor background, int pixelsWide, int pixelsHigh, float scale)
    {
        int w = Math.Max(1, (int)MathF.Ceiling(pixelsWide * scale)), h = Math.Max(1, (int)MathF.Ceiling(pixelsHigh * scale));
        if (!_hasTarget || _target.Texture.Width != w || _target.Texture.Height != h)
        {
            if (_hasTarget)
                Raylib.UnloadRenderTexture(_target);
            _target = Raylib.LoadRenderTexture(w, h);
            Raylib.SetTextureFilter(_target.Texture, TextureFilter.Bilinear);
            _hasTarget = true;
        }
        (Stats.SceneWidth, Stats.SceneHeight) = (w, h);

        DrawWorldInto(_target, walk, view, time, background);

        // Render targets are stored bottom row first: a negative source height turns it the right way up.
        Rlgl.DisableDepthTest();
        Record(DrawState.Immediate, depthTest: false, additive: false, vertexColours: true, _target.Texture);
        Raylib.DrawTexturePro(_target.Texture, new Rectangle(0, 0, w, -h), new Rectangle(0, 0, pixelsWide, pixelsHigh),
            Vector2.Zero, 0f, RlColor.White);
        Rlgl.DrawRenderBatchActive();
        Stats.DrawCalls++;
    }

    /// <summary>The scene into an off-screen target of its own size, over the background.</summary>
    private void DrawWorldInto(RenderTexture2D target, SceneWalk walk, in CameraView view, float time, EngineColor background)
    {
        Raylib.BeginTextureMode(target);
        Raylib.ClearBackground(ToRl(background));
        Rlgl.Viewport(0, 0, target.Texture.Width, target.Texture.Height);
        _offScreen = true;
        DrawWorld(walk, view, time);
        _offScreen = false;
        Raylib.EndTextureMode();
    }

    private void DrawWorld(SceneWalk walk, in CameraView view, float time)
    {
        _queue.Gather(walk, view, _batcher);
        Stats.Renderers = _queue.RendererCount;
        _batcher.SetView(view.Position, view.Forward);
        _batcher.Update();
        if (TraceNext) StartTrace.Mark("first frame: batches built");
        _queue.AddClusters(_batcher.Clusters, view);
        _queue.Sort();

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
        _shaders.Apply(lighting, view.Position, time);

        // Batches first: the keyboard covers most of the picture, and everything behind it then fails the depth test early.
        // By index: a foreach over the read-only list would box its enumerator every frame.
        IReadOnlyList<StaticBatcher.Cluster> clusters = _batcher.Clusters;
        for (int i = 0; i < clusters.Count; i++)
        {
            StaticBatcher.Cluster c = clusters[i];
            if (!c.Transparent)
                DrawCluster(c);
        }

        foreach (DrawItem item in _queue.Opaque)
        {
            if (_batcher.IsBatched(_queue.Renderers[item.Index]))
                continue;
            DrawRenderer(item.Index, transparent: false);
        }

        if (_queue.Transparent.Count > 0)
            DrawTransparent();
        if (TraceNext) StartTrace.Mark("first frame: world drawn");

        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Rlgl.DisableDepthTest();
    }

    /// <summary>
    /// Translucent meshes, sprites and particles in one far-to-near walk, so each blends over
    /// whatever lies behind it whatever its kind. Consecutive quads share one immediate batch.
    /// </summary>
    private void DrawTransparent()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        bool inQuads = false, additive = false;
        uint texture = uint.MaxValue;
        foreach (DrawItem item in _queue.Transparent)
        {
            if (item.Kind != DrawKind.Quad)
            {
                if (inQuads)
                {
                    EndQuads(additive);
                    inQuads = false;
                }
                if (item.Kind == DrawKind.Cluster)
                    DrawCluster(_batcher.Clusters[item.Index]);
                else if (!_batcher.IsBatched(_queue.Renderers[item.Index]))
                {
                    DrawRenderer(item.Index, transparent: true);
                    Stats.TransparentRenderers++;
                }
                continue;
            }

            WorldQuad q = _queue.Quads[item.Index];
            if (!inQuads)
            {
                Rlgl.DisableBackfaceCulling();
                inQuads = true;
                additive = false;
                texture = uint.MaxValue;
                Stats.DrawCalls++;
            }
            if (q.Additive != additive)
            {
                Rlgl.DrawRenderBatchActive();
                Rlgl.SetBlendMode(q.Additive ? BlendMode.Additive : BlendMode.Alpha);
                additive = q.Additive;
                texture = uint.MaxValue;
            }
            RlTexture drawn = q.Texture is not null ? _textures.Get(q.Texture) : q.Plain ? _white : _dot;
            uint id = drawn.Id;
            if (StatesSeen is not null)
                Record(DrawState.Immediate, depthTest: true, q.Additive, vertexColours: true, drawn);
            if (id != texture)
            {
                Rlgl.SetTexture(id);
                texture = id;
            }
            Vector3 a = q.Center - q.HalfRight - q.HalfUp, b = q.Center + q.HalfRight - q.HalfUp;
            Vector3 c = q.Center + q.HalfRight + q.HalfUp, d = q.Center - q.HalfRight + q.HalfUp;
            Quad(a, b, c, d, q.Uv, q.Color);
            Stats.Triangles += 2;
        }
        if (inQuads)
            EndQuads(additive);
    }

    private static void EndQuads(bool additive)
    {
        Rlgl.SetTexture(0);
        Rlgl.DrawRenderBatchActive();
        if (additive)
            Rlgl.SetBlendMode(BlendMode.Alpha);
        Rlgl.EnableBackfaceCulling();
    }

    private void DrawCluster(StaticBatcher.Cluster c)
    {
        if (c.NeedsRebuild || c.Mesh is null)
            return;
        _batcher.FlushTextures(c);
        // Batched meshes carry their colour in the vertices, so the program gets its defaults (no accent).
        ShaderProgram program = _shaders.For(c.Shader, c.Transparent);
        program.Bind(null, ref _rlMaterial, _textures, _white);
        _rlMaterial.Maps[(int)MaterialMapIndex.Albedo].Texture = c.Atlas;
        DrawShell(c.Mesh, program, Matrix4x4.Identity, c.Transparent);
        Stats.Clusters++;
        Stats.BatchedRenderers += c.ShownCount;
    }

    private void DrawRenderer(int index, bool transparent)
    {
        MeshRenderer r = _queue.Renderers[index];
        EngineMaterial m = _queue.Materials[index];
        EngineMesh mesh = r.Mesh;
        GpuMesh gpu = GetMesh(mesh);
        if (gpu is null)
            return;
        Stats.LoneRenderers++;
        ShaderProgram program = _shaders.For(m.Shader, transparent);
        program.Bind(m, ref _rlMaterial, _textures, _white);
        program.SetBounds(mesh.BoundsCenter, mesh.BoundsSize);
        DrawShell(gpu, program, r.Transform.LocalToWorld, transparent);
    }

    private void DrawShell(GpuMesh gpu, ShaderProgram program, Matrix4x4 world, bool transparent)
    {
        if (StatesSeen is not null)
            Record(program.Definition.Name, depthTest: true, additive: false, gpu.HasColours,
                _rlMaterial.Maps[(int)MaterialMapIndex.Albedo].Texture, blended: transparent);
        if (transparent && program.Definition.Shell)
        {
            // Inside first: the far walls blend over what the shell holds, then the near walls over them.
            Rlgl.SetCullFace(CullFront);
            DrawGpu(gpu, program, world);
            Rlgl.SetCullFace(CullBack);
        }
        DrawGpu(gpu, program, world);
    }

    private const int CullFront = 0, CullBack = 1;

    private void DrawGpu(GpuMesh gpu, ShaderProgram program, Matrix4x4 world)
    {
        _rlMaterial.Shader = program.Shader;
        Matrix4x4 transform = GlSpace.ToRaylib(world);
        foreach (Raylib_cs.Mesh part in gpu.Parts)
            Raylib.DrawMesh(part, _rlMaterial, transform);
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
            RlTexture drawn = q.Texture is null ? _white : _textures.Get(q.Texture);
            uint id = drawn.Id;
            if (StatesSeen is not null)
                Record(DrawState.Immediate, depthTest: false, additive: false, vertexColours: true, drawn);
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

    /// <summary>Adds a draw's state to <see cref="StatesSeen"/>, if it is kept. Raylib's own draws always blend.</summary>
    private void Record(string program, bool depthTest, bool additive, bool vertexColours, RlTexture texture, bool blended = true)
    {
        if (StatesSeen is null)
            return;
        TextureSampling sampling;
        if (texture.Id == _dot.Id || (_hasTarget && texture.Id == _target.Texture.Id))
            sampling = TextureSampling.Of(texture.Width, texture.Height, smooth: true, repeat: true);
        else   // the cache's own copies, else the white stand-in or a batch atlas (bilinear, clamped)
            sampling = _textures.SamplingOf(texture.Id) ?? TextureSampling.Of(texture.Width, texture.Height, smooth: true, repeat: false);
        StatesSeen.Add(new DrawState(program, blended, depthTest, additive, vertexColours, _offScreen && depthTest, sampling));
    }

    private static RlColor ToRl(EngineColor c)
    {
        Color32 b = c.ToColor32();
        return new RlColor(b.r, b.g, b.b, b.a);
    }

    /// <summary>
    /// What untextured draws sample. Any texture of white reads as white, so it takes the shape and
    /// sampling of the atlases and font pages (a power of two wide, not high; bilinear, clamped):
    /// a software driver then runs plain and textured draws of a shader with one compiled variant
    /// instead of one each (Raylib's own 1 x 1 default is point-sampled and repeats).
    /// </summary>
    private static RlTexture MakeWhite()
    {
        var pixels = new Color32[2 * 3];
        Array.Fill(pixels, new Color32(255, 255, 255, 255));
        RlTexture tex = Upload(pixels, 2, 3);
        Raylib.SetTextureWrap(tex, TextureWrap.Clamp);
        return tex;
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
        return Upload(pixels, size, size);
    }

    /// <summary>A bilinear GPU texture of the given pixels (rows bottom first).</summary>
    private static RlTexture Upload(Color32[] pixels, int width, int height)
    {
        fixed (Color32* p = pixels)
        {
            var image = new Image { Data = p, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            RlTexture tex = Raylib.LoadTextureFromImage(image);
            Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
            return tex;
        }
    }

    public void Dispose()
    {
        _batcher.Dispose();
        if (_hasTarget)
            Raylib.UnloadRenderTexture(_target);
        foreach (MeshEntry e in _meshes.Values)
            e.Gpu?.Dispose();
        _meshes.Clear();
        _textures.Dispose();
        Raylib.UnloadTexture(_dot);
        Raylib.UnloadTexture(_white);
        _shaders.Dispose();
    }
}
