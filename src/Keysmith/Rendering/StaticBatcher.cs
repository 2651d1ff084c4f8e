using System.Numerics;
using Keysmith.Engine;
using Raylib_cs;
using EngineTexture = Keysmith.Engine.Texture2D;
using Material = Keysmith.Engine.Material;

namespace Keysmith.Desktop.Rendering;

/// <summary>
/// Merges unmoving renderers marked batchable into a few combined meshes, each with its own texture
/// atlas, so a keyboard of a hundred keys costs a handful of draw calls instead of a hundred.
/// </summary>
/// <remarks>
/// Members are grouped into clusters of at most <see cref="MaxMembersPerCluster"/>, so moving one
/// key rebuilds only its cluster. A member that changes (moves, swaps mesh, material or texture
/// size) leaves its cluster at once and is drawn on its own until it has been still for
/// <see cref="SettleFrames"/> frames; painting a texture only updates that region of the atlas.
/// </remarks>
internal sealed unsafe class StaticBatcher : IDisposable
{
    public const int MaxMembersPerCluster = 32;
    public const int SettleFrames = 20;
    public const int AtlasPadding = 2;
    public const int MaxAtlasSize = 4096;
    /// <summary>Merging big meshes saves no draw-call time worth the copy.</summary>
    public const int MaxMemberVertices = 20000;

    private readonly TextureCache _textures;
    private readonly HostLog _log;
    private readonly Dictionary<MeshRenderer, Member> _members = new(ReferenceEqualityComparer.Instance);
    private readonly List<Cluster> _clusters = new();
    private readonly Dictionary<Keysmith.Engine.Mesh, (int Version, bool Fits)> _uvCheck = new(ReferenceEqualityComparer.Instance);
    private readonly List<MeshRenderer> _gone = new();
    private int _frame;
    private bool _packFailureReported;

    public StaticBatcher(TextureCache textures, HostLog log)
    {
        _textures = textures;
        _log = log;
    }

    public IReadOnlyList<Cluster> Clusters => _clusters;
    public int RebuildsThisFrame { get; private set; }

    internal readonly record struct Signature(
        Keysmith.Engine.Mesh Mesh, int MeshVersion, Material Material, int MaterialVersion,
        EngineTexture Texture, int TextureSize, int TransformVersion);

    internal sealed class Member
    {
        public MeshRenderer Renderer;
        public Signature Signature;
        public int ChangedFrame;
        public int SeenFrame;
        public Cluster Cluster;
        public bool Unbatchable;
    }

    public void BeginFrame()
    {
        _frame++;
        RebuildsThisFrame = 0;
    }

    /// <summary>Notes a batchable, opaque renderer that is to be drawn this frame.</summary>
    public void Observe(MeshRenderer renderer, Keysmith.Engine.Mesh mesh, Material material)
    {
        var sig = new Signature(mesh, mesh.Version, material, material.Version, material.MainTexture,
            material.MainTexture?.SizeVersion ?? 0, renderer.Transform.Version);
        if (!_members.TryGetValue(renderer, out Member m))
        {
            // Something that never moved may join a batch straight away.
            m = new Member { Renderer = renderer, Signature = sig, ChangedFrame = int.MinValue / 2 };
            _members[renderer] = m;
        }
        else if (m.Signature != sig)
        {
            m.Signature = sig;
            m.ChangedFrame = _frame;
            m.Unbatchable = false;
            Leave(m);
        }
        m.SeenFrame = _frame;
    }

    /// <summary>True when the renderer is drawn by a cluster this frame and must not be drawn alone.</summary>
    public bool IsBatched(MeshRenderer renderer) =>
        _members.TryGetValue(renderer, out Member m) && m.Cluster is not null && !m.Cluster.NeedsRebuild;

    /// <summary>Drops members not seen this frame, seats settled ones and rebuilds changed clusters.</summary>
    public void Update()
    {
        _gone.Clear();
        foreach (var (r, m) in _members)
        {
            if (m.SeenFrame != _frame)
            {
                Leave(m);
                _gone.Add(r);
            }
        }
        foreach (MeshRenderer r in _gone)
            _members.Remove(r);

        foreach (Member m in _members.Values)
        {
            if (m.Cluster is not null || m.Unbatchable || _frame - m.ChangedFrame < SettleFrames)
                continue;
            if (!Eligible(m.Signature.Mesh))
            {
                m.Unbatchable = true;
                continue;
            }
            Seat(m);
        }

        for (int i = _clusters.Count - 1; i >= 0; i--)
        {
            Cluster c = _clusters[i];
            if (c.Members.Count == 0)
            {
                c.Dispose(_textures);
                _clusters.RemoveAt(i);
            }
            else if (c.NeedsRebuild)
            {
                if (!c.Rebuild(_textures))
                {
                    if (!_packFailureReported)
                    {
                        _log.Warn("render: batch textures do not fit one atlas; drawing those keys one by one");
                        _packFailureReported = true;
                    }
                    foreach (Member m in c.Members)
                    {
                        m.Unbatchable = true;
                        m.Cluster = null;
                    }
                    c.Members.Clear();
                    c.Dispose(_textures);
                    _clusters.RemoveAt(i);
                }
                RebuildsThisFrame++;
            }
        }
    }

    private bool Eligible(Keysmith.Engine.Mesh mesh)
    {
        if (mesh.VertexCount == 0 || mesh.VertexCount > MaxMemberVertices)
            return false;
        if (!_uvCheck.TryGetValue(mesh, out var check) || check.Version != mesh.Version)
        {
            check = (mesh.Version, BatchGeometry.UvsFitAtlas(mesh));
            _uvCheck[mesh] = check;
        }
        return check.Fits;
    }

    private void Seat(Member m)
    {
        string shader = m.Signature.Material.Shader ?? ShaderLibrary.Lit;
        // A key coming back from being worked on goes home, where its texture is still in the atlas.
        // A texture no atlas holds goes to a cluster still being assembled, or starts one: adding it
        // to a finished cluster would mean packing and sending that whole atlas again.
        EngineTexture texture = m.Signature.Texture;
        Cluster target = null, any = null, fresh = null;
        foreach (Cluster c in _clusters)
        {
            if (c.Shader != shader || c.Members.Count >= MaxMembersPerCluster)
                continue;
            any ??= c;
            if (!c.HasAtlas)
                fresh ??= c;
            if (texture is not null && c.Holds(texture))
            {
                target = c;
                break;
            }
        }
        target ??= texture is null ? any : fresh;
        if (target is null)
        {
            target = new Cluster(shader);
            _clusters.Add(target);
        }
        target.Members.Add(m);
        target.NeedsRebuild = true;
        m.Cluster = target;
    }

    private static void Leave(Member m)
    {
        if (m.Cluster is null)
            return;
        m.Cluster.Members.Remove(m);
        m.Cluster.NeedsRebuild = true;
        m.Cluster = null;
    }

    /// <summary>Sends pending texture edits of a cluster's members into its atlas.</summary>
    public void FlushTextures(Cluster cluster)
    {
        foreach (EngineTexture t in cluster.Textures)
            _textures.Flush(t);
    }

    public void Dispose()
    {
        foreach (Cluster c in _clusters)
            c.Dispose(_textures);
        _clusters.Clear();
        _members.Clear();
    }

    /// <summary>A combined mesh and its atlas.</summary>
    internal sealed class Cluster : ITextureMirror
    {
        public readonly string Shader;
        internal readonly List<Member> Members = new();
        public bool NeedsRebuild = true;
        public GpuMesh Mesh;
        public Raylib_cs.Texture2D Atlas;
        public bool HasAtlas;
        public readonly List<EngineTexture> Textures = new();
        private readonly Dictionary<EngineTexture, (int X, int Y, int SizeVersion)> _placement =
            new(ReferenceEqualityComparer.Instance);
        private Color32[] _atlasPixels = [];
        private int _atlasSize;
        private (int X, int Y) _white;
        private readonly List<EngineTexture> _next = new();
        private TextureCache _cache;

        public Cluster(string shader) => Shader = shader;

        public int MemberCount => Members.Count;

        /// <summary>True when the atlas has a current place for the texture, even if no member shows it now.</summary>
        public bool Holds(EngineTexture t) =>
            HasAtlas && _placement.TryGetValue(t, out var p) && p.SizeVersion == t.SizeVersion;
        public bool Transparent => false;

        public bool Rebuild(TextureCache cache)
        {
            _cache = cache;
            if (!KeepAtlas(cache) && !Repack(cache))
                return false;

            var parts = new List<BatchPart>(Members.Count);
            float inv = 1f / _atlasSize;
            foreach (Member m in Members)
            {
                EngineTexture t = m.Signature.Texture;
                Vector2 offset, scale;
                if (t is null)
                {
                    // Sample the middle of the white block whatever the mesh's coordinates.
                    offset = new Vector2((_white.X + 2) * inv, (_white.Y + 2) * inv);
                    scale = Vector2.Zero;
                }
                else
                {
                    var p = _placement[t];
                    offset = new Vector2(p.X * inv, p.Y * inv);
                    scale = new Vector2(t.Width * inv, t.Height * inv);
                }
                parts.Add(new BatchPart(m.Signature.Mesh, m.Renderer.Transform.LocalToWorld,
                    m.Signature.Material.Color, offset, scale));
            }

            Mesh?.Dispose();
            Mesh = new GpuMesh(BatchGeometry.Build(parts));
            NeedsRebuild = false;
            return true;
        }

        /// <summary>
        /// When every member's texture still has its place in the atlas (a key left, or came back
        /// after being worked on), only the returning textures are copied in: packing and sending
        /// the whole atlas again would stall the frame for tens of milliseconds.
        /// </summary>
        private bool KeepAtlas(TextureCache cache)
        {
            if (!HasAtlas)
                return false;
            _next.Clear();
            foreach (Member m in Members)
            {
                EngineTexture t = m.Signature.Texture;
                if (t is null || _next.Contains(t))
                    continue;
                if (!Holds(t))
                    return false;
                _next.Add(t);
            }

            foreach (EngineTexture t in Textures)
            {
                if (!_next.Contains(t))
                    cache.RemoveMirror(t, this);
            }
            foreach (EngineTexture t in _next)
            {
                if (Textures.Contains(t))
                    continue;
                // Not mirrored while it was away, so its region is stale: send it whole.
                cache.Flush(t);
                var p = _placement[t];
                CopyIn(t, 0, 0, t.Width, t.Height, p.X, p.Y);
                cache.UploadRegion(Atlas, _atlasPixels, _atlasSize, p.X - AtlasPadding, p.Y - AtlasPadding,
                    t.Width + AtlasPadding * 2, t.Height + AtlasPadding * 2, p.X - AtlasPadding, p.Y - AtlasPadding);
                cache.AddMirror(t, this);
            }
            Textures.Clear();
            Textures.AddRange(_next);
            return true;
        }

        /// <summary>Places every member texture afresh and sends the whole atlas.</summary>
        private bool Repack(TextureCache cache)
        {
            foreach (EngineTexture t in Textures)
                cache.RemoveMirror(t, this);
            Textures.Clear();
            _placement.Clear();

            // A plain white block stands in for members without a texture.
            var sizes = new List<(int Width, int Height)> { (4, 4) };
            foreach (Member m in Members)
            {
                EngineTexture t = m.Signature.Texture;
                if (t is not null && !_placement.ContainsKey(t))
                {
                    _placement[t] = default;
                    Textures.Add(t);
                    sizes.Add((t.Width, t.Height));
                }
            }
            if (!AtlasPacker.TryPack(sizes, AtlasPadding, MaxAtlasSize, out int size, out var positions))
                return false;

            // Edits made before the rebuild must not be sent to the old placement afterwards.
            foreach (EngineTexture t in Textures)
                cache.Flush(t);

            bool sameSize = HasAtlas && size == _atlasSize;
            _atlasSize = size;
            if (sameSize)
                Array.Clear(_atlasPixels);
            else
                _atlasPixels = new Color32[size * size];
            var white = new Color32(255, 255, 255, 255);
            _white = positions[0];
            for (int y = -AtlasPadding; y < 4 + AtlasPadding; y++)
                Array.Fill(_atlasPixels, white, (_white.Y + y) * size + _white.X - AtlasPadding, 4 + AtlasPadding * 2);
            for (int i = 0; i < Textures.Count; i++)
            {
                EngineTexture t = Textures[i];
                (int x, int y) = positions[i + 1];
                _placement[t] = (x, y, t.SizeVersion);
                CopyIn(t, 0, 0, t.Width, t.Height, x, y);
            }

            UploadAtlas(sameSize);
            foreach (EngineTexture t in Textures)
                cache.AddMirror(t, this);
            return true;
        }

        private void UploadAtlas(bool sameSize)
        {
            if (sameSize)
            {
                // The GPU texture keeps its storage; only its contents change.
                fixed (Color32* p = _atlasPixels)
                    Raylib.UpdateTexture(Atlas, p);
                return;
            }
            if (HasAtlas)
                Raylib.UnloadTexture(Atlas);
            fixed (Color32* p = _atlasPixels)
            {
                var image = new Image
                {
                    Data = p, Width = _atlasSize, Height = _atlasSize, Mipmaps = 1,
                    Format = PixelFormat.UncompressedR8G8B8A8,
                };
                Atlas = Raylib.LoadTextureFromImage(image);
            }
            Raylib.SetTextureFilter(Atlas, TextureFilter.Bilinear);
            Raylib.SetTextureWrap(Atlas, TextureWrap.Clamp);
            HasAtlas = true;
        }

        /// <summary>
        /// Copies a region of a texture into the atlas. Edges are smeared into the padding so
        /// bilinear sampling at a region's border never picks up a neighbour.
        /// </summary>
        private void CopyIn(EngineTexture t, int x, int y, int w, int h, int ax, int ay)
        {
            int x0 = x - (x == 0 ? AtlasPadding : 0), x1 = x + w + (x + w == t.Width ? AtlasPadding : 0);
            int y0 = y - (y == 0 ? AtlasPadding : 0), y1 = y + h + (y + h == t.Height ? AtlasPadding : 0);
            Color32[] src = t.Pixels;
            // Inside the texture the row is copied as a block; only the padding columns repeat an edge texel.
            int c0 = Math.Max(x0, 0), c1 = Math.Min(x1, t.Width);
            for (int row = y0; row < y1; row++)
            {
                int s0 = Math.Clamp(row, 0, t.Height - 1) * t.Width;
                int dst = (ay + row) * _atlasSize + ax;
                if (x0 < c0)
                    Array.Fill(_atlasPixels, src[s0], dst + x0, c0 - x0);
                if (c1 > c0)
                    Array.Copy(src, s0 + c0, _atlasPixels, dst + c0, c1 - c0);
                if (x1 > c1)
                    Array.Fill(_atlasPixels, src[s0 + t.Width - 1], dst + c1, x1 - c1);
            }
        }

        void ITextureMirror.UpdateRegion(EngineTexture source, int x, int y, int width, int height)
        {
            if (!HasAtlas || !_placement.TryGetValue(source, out var p) || p.SizeVersion != source.SizeVersion)
                return;
            CopyIn(source, x, y, width, height, p.X, p.Y);
            int x0 = x - (x == 0 ? AtlasPadding : 0), x1 = x + width + (x + width == source.Width ? AtlasPadding : 0);
            int y0 = y - (y == 0 ? AtlasPadding : 0), y1 = y + height + (y + height == source.Height ? AtlasPadding : 0);
            _cache.UploadRegion(Atlas, _atlasPixels, _atlasSize, p.X + x0, p.Y + y0, x1 - x0, y1 - y0, p.X + x0, p.Y + y0);
        }

        public void Dispose(TextureCache cache)
        {
            foreach (EngineTexture t in Textures)
                cache.RemoveMirror(t, this);
            Textures.Clear();
            Mesh?.Dispose();
            Mesh = null;
            if (HasAtlas)
                Raylib.UnloadTexture(Atlas);
            HasAtlas = false;
        }
    }
}
