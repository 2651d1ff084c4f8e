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
/// Members are grouped into clusters of at most <see cref="MaxMembersPerCluster"/>. A member that
/// only moves keeps its slot: its vertices in the batch are collapsed (a small buffer update, no
/// rebuild) and it is drawn on its own until it is back where the batch has it, when the slot is
/// filled again. So a board whose keys are blown away and dropped back one by one rebuilds
/// nothing. A member that changes otherwise (mesh, material, texture size) leaves its cluster,
/// which is rebuilt, and is drawn on its own until it has been still for <see cref="SettleFrames"/>
/// frames. Painting a texture only updates that region of the atlas. Translucent members of a
/// shader that allows it (cast resin) share blended clusters, ordered far to near when built.
/// A member marked small on screen (<see cref="MeshRenderer.BatchTextureScale"/>) has its texture
/// in the atlas at half size each way, each atlas texel the mean of a 2 × 2 block: the keys are
/// most of the atlases' texels, and at their size on screen the halved copy looks the same.
/// </remarks>
internal sealed unsafe class StaticBatcher : IDisposable
{
    public const int MaxMembersPerCluster = 32;
    public const int SettleFrames = 20;
    public const int AtlasPadding = 2;
    public const int MaxAtlasSize = 4096;
    /// <summary>Merging big meshes saves no draw-call time worth the copy.</summary>
    public const int MaxMemberVertices = 20000;
    /// <summary>Texels of a texture each way per atlas texel for a member small on screen.</summary>
    public const int HalfReduction = 2;

    private readonly TextureCache _textures;
    private readonly HostLog _log;
    private readonly Dictionary<MeshRenderer, Member> _members = new(ReferenceEqualityComparer.Instance);
    private readonly List<Cluster> _clusters = new();
    private readonly Dictionary<Keysmith.Engine.Mesh, (int Version, bool Fits)> _uvCheck = new(ReferenceEqualityComparer.Instance);
    private readonly List<MeshRenderer> _gone = new();
    private int _frame;
    private bool _packFailureReported;
    private Vector3 _eye, _forward = Vector3.UnitZ;

    public StaticBatcher(TextureCache textures, HostLog log)
    {
        _textures = textures;
        _log = log;
    }

    public IReadOnlyList<Cluster> Clusters => _clusters;
    public int RebuildsThisFrame { get; private set; }

    internal readonly record struct Signature(
        Keysmith.Engine.Mesh Mesh, int MeshVersion, Material Material, int MaterialVersion,
        EngineTexture Texture, int TextureSize, int Reduction, int TransformVersion);

    internal sealed class Member
    {
        public MeshRenderer Renderer;
        public Signature Signature;
        public int ChangedFrame;
        public int SeenFrame;
        public Cluster Cluster;
        public bool Unbatchable;
        public bool Transparent;
        /// <summary>Where the batch has this member; while it is elsewhere its slot is collapsed.</summary>
        public Matrix4x4 Home;
        public bool Hidden;
        /// <summary>Its vertices in the cluster's chunks, set on each rebuild.</summary>
        public (int Chunk, int First, int Count)[] Ranges = [];
        /// <summary>The cluster it was last in, whose atlas may still have room for its texture.</summary>
        public Cluster LastCluster;
        /// <summary>For each vertex of each range, the mesh vertex it was made from.</summary>
        public int[][] Sources = [];
        public int MovedFrame;
    }

    /// <summary>Where the camera is, so blended clusters are built far to near from it.</summary>
    public void SetView(Vector3 eye, Vector3 forward)
    {
        _eye = eye;
        _forward = forward;
    }

    /// <summary>Whether a member with this material may be batched: opaque ones, and blended ones whose shader allows it.</summary>
    public static bool Accepts(Material material, bool transparent) =>
        !transparent || (ShaderCatalog.Find(material.Shader)?.BatchesBlended ?? false);

    public void BeginFrame()
    {
        _frame++;
        RebuildsThisFrame = 0;
    }

    /// <summary>Notes a batchable, opaque renderer that is to be drawn this frame.</summary>
    public void Observe(MeshRenderer renderer, Keysmith.Engine.Mesh mesh, Material material)
    {
        var sig = new Signature(mesh, mesh.Version, material, material.Version, material.MainTexture,
            material.MainTexture?.SizeVersion ?? 0, ReductionOf(renderer.BatchTextureScale), renderer.Transform.Version);
        if (!_members.TryGetValue(renderer, out Member m))
        {
            // Something that never moved may join a batch straight away.
            m = new Member { Renderer = renderer, Signature = sig, ChangedFrame = int.MinValue / 2 };
            _members[renderer] = m;
        }
        else if (m.Signature != sig)
        {
            bool movedOnly = (m.Signature with { TransformVersion = sig.TransformVersion }) == sig;
            m.Signature = sig;
            if (movedOnly && m.Cluster is { } cluster)
            {
                m.MovedFrame = _frame;
                bool home = NearlyEqual(renderer.Transform.LocalToWorld, m.Home);
                // A cluster about to be rebuilt builds the slot where it belongs and collapses it itself.
                if (home == m.Hidden && (cluster.NeedsRebuild || cluster.Mesh is null))
                    m.Hidden = !home;
                else if (home == m.Hidden)
                    cluster.SetHidden(m, !home);
            }
            else
            {
                m.ChangedFrame = _frame;
                m.Unbatchable = false;
                Leave(m);
            }
        }
        m.Transparent = FrameQueue.IsTransparent(material);
        m.SeenFrame = _frame;
    }

    /// <summary>Texels of its texture each way per atlas texel for a renderer with this scale hint: 1 or 2.</summary>
    internal static int ReductionOf(float batchTextureScale) =>
        batchTextureScale > 0 && batchTextureScale <= 0.5f ? HalfReduction : 1;   // NaN and nonsense: full size

    /// <summary>The atlas texels a texture takes, padding aside, at a reduction.</summary>
    internal static (int Width, int Height) PlacedSize(int width, int height, int reduction) =>
        ((width + reduction - 1) / reduction, (height + reduction - 1) / reduction);

    private static bool NearlyEqual(in Matrix4x4 a, in Matrix4x4 b)
    {
        const float eps = 1e-4f;
        return MathF.Abs(a.M11 - b.M11) < eps && MathF.Abs(a.M12 - b.M12) < eps && MathF.Abs(a.M13 - b.M13) < eps
            && MathF.Abs(a.M21 - b.M21) < eps && MathF.Abs(a.M22 - b.M22) < eps && MathF.Abs(a.M23 - b.M23) < eps
            && MathF.Abs(a.M31 - b.M31) < eps && MathF.Abs(a.M32 - b.M32) < eps && MathF.Abs(a.M33 - b.M33) < eps
            && MathF.Abs(a.M41 - b.M41) < eps && MathF.Abs(a.M42 - b.M42) < eps && MathF.Abs(a.M43 - b.M43) < eps;
    }

    /// <summary>True when the renderer is drawn by a cluster this frame and must not be drawn alone.</summary>
    public bool IsBatched(MeshRenderer renderer) =>
        _members.TryGetValue(renderer, out Member m) && m.Cluster is not null && !m.Cluster.NeedsRebuild && !m.Hidden;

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
            // Out of its slot and at rest somewhere else (a key left at a work spot, or set down off
            // the board): its slot moves to where it is, in place, rather than rebuilding the batch.
            if (m.Hidden && m.Cluster is { Mesh: not null, NeedsRebuild: false } home && _frame - m.MovedFrame >= SettleFrames)
                home.MoveSlot(m, m.Renderer.Transform.LocalToWorld);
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
                if (!c.Rebuild(_textures, _eye, _forward))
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
                        m.Hidden = false;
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
        bool transparent = m.Transparent;
        // A key coming back from being worked on goes home, where its texture is still in the atlas.
        // A texture no atlas holds goes to a cluster still being assembled, or starts one: adding it
        // to a finished cluster would mean packing and sending that whole atlas again.
        EngineTexture texture = m.Signature.Texture;
        Cluster target = null, any = null, fresh = null, vacant = null, smallest = null;
        foreach (Cluster c in _clusters)
        {
            if (c.Shader != shader || c.Transparent != transparent || c.Members.Count >= MaxMembersPerCluster)
                continue;
            any ??= c;
            if (!c.HasAtlas)
                fresh ??= c;
            else if (smallest is null || c.AtlasArea < smallest.AtlasArea)
                smallest = c;
            if (texture is not null && c.Holds(texture, m.Signature.Reduction))
            {
                target = c;
                break;
            }
            // A key repainted while away comes back with a new texture the size of its old one,
            // whose place in its old atlas is free: it takes that place, and no new batch is made.
            if (texture is not null && (vacant is null || c == m.LastCluster) && c.HasVacancyFor(texture, m.Signature.Reduction))
                vacant = c;
        }
        // Failing those, a texture no atlas holds (a cast key's own legend print, its base) repacks the
        // smallest finished atlas of its kind that can take it: one repack of a small atlas costs a
        // frame once, where a batch of its own would cost draw calls on every frame after.
        target ??= vacant ?? (texture is null ? any : fresh);
        if (target is null && texture is not null && smallest is not null && smallest.CanTake(texture, m.Signature.Reduction))
        {
            target = smallest;
            target.GrowFor = PlacedSize(texture.Width, texture.Height, m.Signature.Reduction);
        }
        if (target is null)
        {
            target = new Cluster(shader, transparent);
            _clusters.Add(target);
        }
        target.Members.Add(m);
        target.NeedsRebuild = true;
        m.Cluster = target;
        m.Hidden = false;
        m.Home = m.Renderer.Transform.LocalToWorld;
    }

    private static void Leave(Member m)
    {
        if (m.Cluster is null)
            return;
        m.Cluster.Members.Remove(m);
        m.Cluster.NeedsRebuild = true;
        m.LastCluster = m.Cluster;
        m.Cluster = null;
        m.Hidden = false;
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
        /// <summary>Drawn blended, with the other translucent things, instead of in the opaque pass.</summary>
        public readonly bool Transparent;
        internal readonly List<Member> Members = new();
        /// <summary>Bounds of the members where the batch has them, for culling and sorting.</summary>
        public Vector3 Center;
        public float Radius;
        private List<MeshChunk> _chunks = new();
        private static float[] _zeros = [];
        public bool NeedsRebuild = true;
        public GpuMesh Mesh;
        public Raylib_cs.Texture2D Atlas;
        public bool HasAtlas;
        public readonly List<EngineTexture> Textures = new();
        /// <summary>Where each texture's region is, and at what reduction it was put there.</summary>
        private readonly Dictionary<EngineTexture, (int X, int Y, int SizeVersion, int Reduction)> _placement =
            new(ReferenceEqualityComparer.Instance);
        // The atlas lives on the GPU only: a repack and every region update go through a small staging
        // array, one texture with its padding (software GL keeps its own copy anyway).
        private Color32[] _staging = [];
        private int _atlasWidth, _atlasHeight;
        private (int X, int Y) _white;
        private readonly List<EngineTexture> _next = new();
        private readonly List<int> _nextReduction = new();
        private readonly List<EngineTexture> _unplaced = new();
        private TextureCache _cache;

        public Cluster(string shader, bool transparent)
        {
            Shader = shader;
            Transparent = transparent;
        }

        public int MemberCount => Members.Count;

        /// <summary>Members the batch draws this frame: those not away from their slot.</summary>
        public int ShownCount
        {
            get
            {
                int n = 0;
                foreach (Member m in Members)
                    n += m.Hidden ? 0 : 1;
                return n;
            }
        }

        /// <summary>
        /// True when the atlas has a current place for the texture with at least the detail a
        /// reduction asks for, even if no member shows it now.
        /// </summary>
        public bool Holds(EngineTexture t, int reduction) =>
            HasAtlas && _placement.TryGetValue(t, out var p) && p.SizeVersion == t.SizeVersion && p.Reduction <= reduction;

        public long AtlasArea => HasAtlas ? (long)_atlasWidth * _atlasHeight : 0;

        /// <summary>True when the atlas repacked with this texture added would still fit the largest size.</summary>
        public bool CanTake(EngineTexture t, int reduction)
        {
            var sizes = new List<(int Width, int Height)>(_placement.Count + 2) { (4, 4), PlacedSize(t.Width, t.Height, reduction) };
            foreach (Member m in Members)
            {
                EngineTexture placed = m.Signature.Texture;
                if (placed is not null && placed != t && !_seen.Contains(placed))
                {
                    _seen.Add(placed);
                    sizes.Add(PlacedSize(placed.Width, placed.Height, ReductionFor(placed)));
                }
            }
            _seen.Clear();
            return AtlasPacker.TryPack(sizes, AtlasPadding, MaxAtlasSize, out _, out _, out _);
        }

        private readonly HashSet<EngineTexture> _seen = new(ReferenceEqualityComparer.Instance);

        /// <summary>True when the atlas has a place of the size this texture takes that no member showed at the last build.</summary>
        public bool HasVacancyFor(EngineTexture t, int reduction) =>
            HasAtlas && (Vacancy(t, reduction, Textures) is not null || SpareFor(PlacedSize(t.Width, t.Height, reduction)) >= 0);

        /// <summary>
        /// Set when a texture joins a finished atlas: the repack keeps a few empty places of its size,
        /// so the next ones like it (each cast key's own legend print) go in without another repack.
        /// </summary>
        public (int Width, int Height) GrowFor;
        /// <summary>Empty places (content position and size) left by the last repack.</summary>
        private readonly List<(int X, int Y, int Width, int Height)> _spares = new();
        /// <summary>At most this many empty places are kept, each the size of the texture that asked for them.</summary>
        private const int MaxSpares = 4;

        private int SpareFor((int Width, int Height) size)
        {
            for (int i = 0; i < _spares.Count; i++)
            {
                if (_spares[i].Width == size.Width && _spares[i].Height == size.Height)
                    return i;
            }
            return -1;
        }

        /// <summary>
        /// A placed texture none of <paramref name="inUse"/> is whose region is the size <paramref name="t"/>
        /// takes at <paramref name="reduction"/>, or null. The regions are compared, not the textures: a
        /// texture's region at half size is not the place of another of the same size at full size.
        /// </summary>
        private EngineTexture Vacancy(EngineTexture t, int reduction, List<EngineTexture> inUse)
        {
            var wanted = PlacedSize(t.Width, t.Height, reduction);
            foreach (var (placed, p) in _placement)
            {
                if (placed != t && p.SizeVersion == placed.SizeVersion && PlacedSize(placed.Width, placed.Height, p.Reduction) == wanted
                    && !inUse.Contains(placed))
                    return placed;
            }
            return null;
        }

        /// <summary>The reduction a texture goes into the atlas at: the finest any member showing it asks for.</summary>
        private int ReductionFor(EngineTexture t)
        {
            int r = HalfReduction;
            foreach (Member m in Members)
            {
                if (m.Signature.Texture == t)
                    r = Math.Min(r, m.Signature.Reduction);
            }
            return r;
        }

        public bool Rebuild(TextureCache cache, Vector3 eye, Vector3 forward)
        {
            _cache = cache;
            bool placed = KeepAtlas(cache) || Repack(cache);
            GrowFor = default;
            if (!placed)
                return false;

            // Blended members draw in list order, so far ones go first as seen from where the camera is now.
            if (Transparent)
                Members.Sort((a, b) => Vector3.Dot(b.Home.Translation - eye, forward).CompareTo(Vector3.Dot(a.Home.Translation - eye, forward)));

            var parts = new List<BatchPart>(Members.Count);
            var inv = new Vector2(1f / _atlasWidth, 1f / _atlasHeight);
            foreach (Member m in Members)
            {
                EngineTexture t = m.Signature.Texture;
                Vector2 offset, scale;
                if (t is null)
                {
                    // Sample the middle of the white block whatever the mesh's coordinates.
                    offset = new Vector2(_white.X + 2, _white.Y + 2) * inv;
                    scale = Vector2.Zero;
                }
                else
                {
                    var p = _placement[t];
                    offset = new Vector2(p.X, p.Y) * inv;
                    // The texture's full extent over the region: for an odd size at half, the last
                    // atlas texel is half beyond it, as its texel centres are.
                    scale = new Vector2(t.Width, t.Height) / p.Reduction * inv;
                }
                // A member away from its slot is built where its slot is and stays hidden there.
                if (!m.Hidden)
                    m.Home = m.Renderer.Transform.LocalToWorld;
                parts.Add(new BatchPart(m.Signature.Mesh, m.Home, m.Signature.Material.Color, offset, scale));
            }

            Mesh?.Dispose();
            _chunks = BatchGeometry.Build(parts);
            Mesh = new GpuMesh(_chunks);
            NeedsRebuild = false;
            MapMembers();
            foreach (Member m in Members)
            {
                if (m.Hidden)
                    Collapse(m, true);
            }
            return true;
        }

        /// <summary>Finds each member's vertex range in the chunks, and the cluster's bounds.</summary>
        private void MapMembers()
        {
            // Chunks take triangles in order, and a member's triangles use only its own vertices,
            // so each member is one contiguous vertex run per chunk it falls in.
            int chunk = 0, chunkStart = 0;
            int source = 0;
            Vector3 min = new(float.MaxValue), max = new(float.MinValue);
            var ranges = new List<(int, int, int)>(2);
            var sources = new List<int[]>(2);
            foreach (Member m in Members)
            {
                int first = source, end = source + m.Signature.Mesh.TriangleCount;
                int memberStart = first;
                source = end;
                ranges.Clear();
                sources.Clear();
                while (first < end && chunk < _chunks.Count)
                {
                    MeshChunk c = _chunks[chunk];
                    int chunkEnd = chunkStart + c.TriangleCount;
                    int stop = Math.Min(end, chunkEnd);
                    int lo = int.MaxValue, hi = -1;
                    for (int i = (first - chunkStart) * 3; i < (stop - chunkStart) * 3; i++)
                    {
                        lo = Math.Min(lo, c.Indices[i]);
                        hi = Math.Max(hi, c.Indices[i]);
                    }
                    if (hi >= lo)
                    {
                        ranges.Add((chunk, lo, hi - lo + 1));
                        sources.Add(SourcesOf(m, c, first - memberStart, first - chunkStart, stop - first, lo, hi - lo + 1));
                    }
                    first = stop;
                    if (stop == chunkEnd)
                    {
                        chunk++;
                        chunkStart = chunkEnd;
                    }
                }
                m.Ranges = ranges.ToArray();
                m.Sources = sources.ToArray();
                Vector3 p = m.Home.Translation;
                min = Vector3.Min(min, p);
                max = Vector3.Max(max, p);
            }
            Center = (min + max) * 0.5f;
            float reach = 0;
            foreach (Member m in Members)
                reach = MathF.Max(reach, m.Signature.Mesh.BoundsSize.Length() * 0.5f * FrameQueue.MaxAxisScale(m.Home));
            Radius = (max - min).Length() * 0.5f + reach;
        }

        /// <summary>
        /// Which mesh vertex each chunk vertex of a run came from. The batch writes a triangle as
        /// (a, b, c), or (a, c, b) under a mirroring transform, and the packer emits it as (0, 2, 1).
        /// </summary>
        private static int[] SourcesOf(Member m, MeshChunk c, int meshTriangle, int chunkTriangle, int count, int first, int length)
        {
            var result = new int[length];
            int[] tris = m.Signature.Mesh.Triangles;
            int vertices = m.Signature.Mesh.VertexCount;
            bool mirrored = m.Home.GetDeterminant() < 0;
            for (int t = 0; t < count; t++)
            {
                int s = (meshTriangle + t) * 3, k = (chunkTriangle + t) * 3;
                int a = tris[s], b = tris[s + 1], cc = tris[s + 2];
                if ((uint)a >= (uint)vertices || (uint)b >= (uint)vertices || (uint)cc >= (uint)vertices)
                    a = b = cc = 0;
                if (mirrored)
                    (b, cc) = (cc, b);
                result[c.Indices[k] - first] = a;
                result[c.Indices[k + 1] - first] = cc;
                result[c.Indices[k + 2] - first] = b;
            }
            return result;
        }

        /// <summary>Rewrites a member's vertices where it now is, and shows them: its slot follows it without a rebuild.</summary>
        public void MoveSlot(Member m, Matrix4x4 world)
        {
            Keysmith.Engine.Mesh mesh = m.Signature.Mesh;
            Matrix4x4 normalMatrix = Matrix4x4.Invert(world, out Matrix4x4 inv) ? Matrix4x4.Transpose(inv) : world;
            // A slot rewritten under a transform that mirrors differently would face inside out.
            if ((world.GetDeterminant() < 0) != (m.Home.GetDeterminant() < 0))
            {
                NeedsRebuild = true;
                m.Hidden = false;
                return;
            }
            bool hasN = mesh.Normals.Length >= mesh.VertexCount;
            for (int r = 0; r < m.Ranges.Length; r++)
            {
                (int chunk, int first, int count) = m.Ranges[r];
                int[] sources = m.Sources[r];
                MeshChunk c = _chunks[chunk];
                for (int i = 0; i < count; i++)
                {
                    int v = sources[i], o = (first + i) * 3;
                    Vector3 p = Vector3.Transform(mesh.Vertices[v], world);
                    Vector3 n = Vector3.TransformNormal(hasN ? mesh.Normals[v] : Vector3.UnitY, normalMatrix);
                    n = n.LengthSquared() > 1e-20f ? Vector3.Normalize(n) : Vector3.UnitY;
                    (c.Positions[o], c.Positions[o + 1], c.Positions[o + 2]) = (p.X, p.Y, p.Z);
                    (c.Normals[o], c.Normals[o + 1], c.Normals[o + 2]) = (n.X, n.Y, n.Z);
                }
                fixed (float* pp = &c.Positions[first * 3])
                    Raylib.UpdateMeshBuffer(Mesh.Parts[chunk], 0, pp, count * 3 * sizeof(float), first * 3 * sizeof(float));
                fixed (float* pn = &c.Normals[first * 3])
                    Raylib.UpdateMeshBuffer(Mesh.Parts[chunk], 2, pn, count * 3 * sizeof(float), first * 3 * sizeof(float));
            }
            m.Home = world;
            m.Hidden = false;
            Radius = MathF.Max(Radius, Vector3.Distance(Center, world.Translation)
                + mesh.BoundsSize.Length() * 0.5f * FrameQueue.MaxAxisScale(world));
        }

        /// <summary>Collapses a member's vertices in the batch (or puts them back), so it can be drawn elsewhere on its own.</summary>
        public void SetHidden(Member m, bool hidden)
        {
            m.Hidden = hidden;
            Collapse(m, hidden);
        }

        private void Collapse(Member m, bool hidden)
        {
            foreach ((int chunk, int first, int count) in m.Ranges)
            {
                float[] source = hidden ? _zeros : _chunks[chunk].Positions;
                if (hidden && _zeros.Length < count * 3)
                    source = _zeros = new float[count * 3];
                int start = hidden ? 0 : first * 3;
                fixed (float* p = &source[start])
                    Raylib.UpdateMeshBuffer(Mesh.Parts[chunk], 0, p, count * 3 * sizeof(float), first * 3 * sizeof(float));
            }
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
            _nextReduction.Clear();
            _unplaced.Clear();
            foreach (Member m in Members)
            {
                EngineTexture t = m.Signature.Texture;
                if (t is null || _next.Contains(t))
                    continue;
                int reduction = ReductionFor(t);
                if (!Holds(t, reduction))
                    _unplaced.Add(t);
                _next.Add(t);
                _nextReduction.Add(reduction);
            }
            // New textures may only take the places of textures no member shows any more.
            foreach (EngineTexture t in _unplaced)
            {
                int reduction = _nextReduction[_next.IndexOf(t)];
                EngineTexture old = Vacancy(t, reduction, _next);
                if (old is null)
                {
                    int spare = SpareFor(PlacedSize(t.Width, t.Height, reduction));
                    if (spare < 0)
                        return false;
                    _placement[t] = (_spares[spare].X, _spares[spare].Y, t.SizeVersion, reduction);
                    _spares.RemoveAt(spare);
                    continue;
                }
                var p = _placement[old];
                _placement.Remove(old);
                _placement[t] = (p.X, p.Y, t.SizeVersion, reduction);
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
                SendRegion(t, 0, 0, t.Width, t.Height, p.X, p.Y, p.Reduction);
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
                    int reduction = ReductionFor(t);
                    _placement[t] = (0, 0, 0, reduction);
                    Textures.Add(t);
                    sizes.Add(PlacedSize(t.Width, t.Height, reduction));
                }
            }
            int real = sizes.Count;
            var (growWidth, growHeight) = GrowFor;
            GrowFor = default;
            _spares.Clear();
            // As many empty places as textures already placed, up to a few: the atlas about doubles at most.
            int spares = growWidth > 0 ? Math.Min(MaxSpares, Textures.Count) : 0;
            int size, height;
            (int X, int Y)[] positions;
            while (true)
            {
                sizes.RemoveRange(real, sizes.Count - real);
                for (int i = 0; i < spares; i++)
                    sizes.Add((growWidth, growHeight));
                if (AtlasPacker.TryPack(sizes, AtlasPadding, MaxAtlasSize, out size, out height, out positions))
                    break;
                if (spares == 0)
                    return false;
                spares /= 2;
            }
            for (int i = real; i < sizes.Count; i++)
                _spares.Add((positions[i].X, positions[i].Y, growWidth, growHeight));

            // Edits made before the rebuild must not be sent to the old placement afterwards.
            foreach (EngineTexture t in Textures)
                cache.Flush(t);

            bool sameSize = HasAtlas && size == _atlasWidth && height == _atlasHeight;
            (_atlasWidth, _atlasHeight) = (size, height);
            if (!sameSize)
                CreateAtlas();
            // Each texture goes up as its own padded region: no whole-atlas array is built on the CPU
            // (one 4096-wide atlas is 40 MiB of garbage the GC may keep for minutes). Gaps between
            // regions are never sampled, so they are left as the GPU has them.
            _white = positions[0];
            int whiteSide = 4 + AtlasPadding * 2;
            if (_staging.Length < whiteSide * whiteSide)
                _staging = new Color32[whiteSide * whiteSide];
            Array.Fill(_staging, new Color32(255, 255, 255, 255), 0, whiteSide * whiteSide);
            _cache.UploadRegion(Atlas, _staging, whiteSide, 0, 0, whiteSide, whiteSide, _white.X - AtlasPadding, _white.Y - AtlasPadding);
            for (int i = 0; i < Textures.Count; i++)
            {
                EngineTexture t = Textures[i];
                (int x, int y) = positions[i + 1];
                int reduction = _placement[t].Reduction;
                _placement[t] = (x, y, t.SizeVersion, reduction);
                SendRegion(t, 0, 0, t.Width, t.Height, x, y, reduction);
            }

            foreach (EngineTexture t in Textures)
                cache.AddMirror(t, this);
            return true;
        }

        /// <summary>An atlas texture of the current size with no contents yet.</summary>
        private void CreateAtlas()
        {
            if (HasAtlas)
                Raylib.UnloadTexture(Atlas);
            Atlas = new Raylib_cs.Texture2D
            {
                Id = Rlgl.LoadTexture(null, _atlasWidth, _atlasHeight, PixelFormat.UncompressedR8G8B8A8, 1),
                Width = _atlasWidth, Height = _atlasHeight, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8,
            };
            Raylib.SetTextureFilter(Atlas, TextureFilter.Bilinear);
            Raylib.SetTextureWrap(Atlas, TextureWrap.Clamp);
            HasAtlas = true;
        }

        /// <summary>
        /// Copies texels [x0, x1) × [y0, y1) of a texture, coordinates outside it taking the nearest
        /// edge texel, into a packed array.
        /// </summary>
        internal static void CopyClamped(EngineTexture t, int x0, int y0, int x1, int y1, Color32[] dest)
        {
            Color32[] src = t.Pixels;
            int w = x1 - x0;
            // Inside the texture the row is copied as a block; only columns beyond an edge repeat it.
            int c0 = Math.Clamp(x0, 0, t.Width), c1 = Math.Clamp(x1, 0, t.Width);
            for (int row = y0; row < y1; row++)
            {
                int s0 = Math.Clamp(row, 0, t.Height - 1) * t.Width;
                int dst = (row - y0) * w - x0;
                if (x0 < c0)
                    Array.Fill(dest, src[s0], dst + x0, c0 - x0);
                if (c1 > c0)
                    Array.Copy(src, s0 + c0, dest, dst + c0, c1 - c0);
                if (x1 > Math.Max(c1, x0))
                    Array.Fill(dest, src[s0 + t.Width - 1], dst + Math.Max(c1, x0), x1 - Math.Max(c1, x0));
            }
        }

        void ITextureMirror.UpdateRegion(EngineTexture source, int x, int y, int width, int height)
        {
            if (!HasAtlas || !_placement.TryGetValue(source, out var p) || p.SizeVersion != source.SizeVersion)
                return;
            SendRegion(source, x, y, width, height, p.X, p.Y, p.Reduction);
        }

        /// <summary>
        /// Sends a region of a texture placed at (px, py) to the atlas, with its share of the padding:
        /// edges are smeared into the padding so bilinear sampling at a region's border never picks up
        /// a neighbour. The texels go up straight from the texture; only the thin padding strips are
        /// copied first (a whole first start's atlases were 10 ms of copying on the main thread).
        /// At half size the region and its padding are averaged into the staging array and go up together.
        /// </summary>
        private void SendRegion(EngineTexture t, int x, int y, int width, int height, int px, int py, int reduction)
        {
            if (reduction != 1)
            {
                var (x0, y0, x1, y1) = HalfBox(t.Width, t.Height, x, y, width, height);
                SendStaged(t, x0, y0, x1, y1, px, py, half: true);
                return;
            }
            _cache.UploadRegion(Atlas, t.Pixels, t.Width, x, y, width, height, px + x, py + y);
            Span<(int X0, int Y0, int X1, int Y1)> strips = stackalloc (int, int, int, int)[4];
            int n = PaddingStrips(t.Width, t.Height, x, y, width, height, strips);
            for (int i = 0; i < n; i++)
                SendStaged(t, strips[i].X0, strips[i].Y0, strips[i].X1, strips[i].Y1, px, py, half: false);
        }

        /// <summary>
        /// The padding a region of a texture brings along, as up to four strips [x0, x1) × [y0, y1) in
        /// the texture's coordinates: beside each edge the region touches, the corners in the side strips.
        /// </summary>
        internal static int PaddingStrips(int textureWidth, int textureHeight, int x, int y, int width, int height,
            Span<(int X0, int Y0, int X1, int Y1)> strips)
        {
            int n = 0;
            int y0 = y - (y == 0 ? AtlasPadding : 0), y1 = y + height + (y + height == textureHeight ? AtlasPadding : 0);
            if (x == 0)
                strips[n++] = (-AtlasPadding, y0, 0, y1);
            if (x + width == textureWidth)
                strips[n++] = (textureWidth, y0, textureWidth + AtlasPadding, y1);
            if (y == 0)
                strips[n++] = (x, -AtlasPadding, x + width, 0);
            if (y + height == textureHeight)
                strips[n++] = (x, textureHeight, x + width, textureHeight + AtlasPadding);
            return n;
        }

        /// <summary>
        /// The atlas texels [x0, x1) × [y0, y1), relative to the region of a texture at half size, that
        /// a change to its texels (x, y, width, height) touches: widened to whole 2 × 2 blocks, and
        /// with the padding beside each edge of the region it reaches.
        /// </summary>
        internal static (int X0, int Y0, int X1, int Y1) HalfBox(int textureWidth, int textureHeight, int x, int y, int width, int height)
        {
            const int r = HalfReduction;
            (int w, int h) = PlacedSize(textureWidth, textureHeight, r);
            x = Math.Max(x, 0);
            y = Math.Max(y, 0);
            int x0 = x / r, y0 = y / r;
            int x1 = Math.Min((x + width + r - 1) / r, w), y1 = Math.Min((y + height + r - 1) / r, h);
            if (x1 <= x0 || y1 <= y0)
                return default;
            return (x0 == 0 ? -AtlasPadding : x0, y0 == 0 ? -AtlasPadding : y0,
                x1 == w ? w + AtlasPadding : x1, y1 == h ? h + AtlasPadding : y1);
        }

        /// <summary>
        /// Fills <paramref name="dest"/> with atlas texels [x0, x1) × [y0, y1) of a texture at half size,
        /// relative to its region: each the rounded mean of a 2 × 2 block of texels, alpha included.
        /// Outside the region the nearest edge texel repeats; a block past an odd edge repeats the edge.
        /// </summary>
        internal static void Downsample(EngineTexture t, int x0, int y0, int x1, int y1, Color32[] dest)
        {
            ReadOnlySpan<uint> src = System.Runtime.InteropServices.MemoryMarshal.Cast<Color32, uint>(t.Pixels);
            Span<uint> dst = System.Runtime.InteropServices.MemoryMarshal.Cast<Color32, uint>(dest.AsSpan());
            int tw = t.Width, th = t.Height;
            (int w, int h) = PlacedSize(tw, th, HalfReduction);
            int span = x1 - x0;
            // Columns inside the region whose pair of texels both exist take no clamping.
            int inner0 = Math.Clamp(x0, 0, tw / 2), inner1 = Math.Clamp(x1, inner0, tw / 2);
            for (int row = y0; row < y1; row++)
            {
                int ry = Math.Clamp(row, 0, h - 1);
                ReadOnlySpan<uint> a = src.Slice(Math.Min(ry * 2, th - 1) * tw, tw);
                ReadOnlySpan<uint> b = src.Slice(Math.Min(ry * 2 + 1, th - 1) * tw, tw);
                int o = (row - y0) * span - x0;
                for (int col = x0; col < Math.Min(inner0, x1); col++)
                    dst[o + col] = Mean(a, b, Math.Clamp(col, 0, w - 1), tw);
                for (int col = inner0; col < inner1; col++)
                {
                    int c = col * 2;
                    dst[o + col] = Mean4(a[c], a[c + 1], b[c], b[c + 1]);
                }
                for (int col = Math.Max(inner1, x0); col < x1; col++)
                    dst[o + col] = Mean(a, b, Math.Clamp(col, 0, w - 1), tw);
            }
        }

        private static uint Mean(ReadOnlySpan<uint> a, ReadOnlySpan<uint> b, int col, int width)
        {
            int c0 = Math.Min(col * 2, width - 1), c1 = Math.Min(col * 2 + 1, width - 1);
            return Mean4(a[c0], a[c1], b[c0], b[c1]);
        }

        /// <summary>The rounded mean of four texels, each of their bytes on its own: two channels at a time in one word.</summary>
        private static uint Mean4(uint p, uint q, uint r, uint s)
        {
            const uint Even = 0x00FF00FF;
            uint lo = (p & Even) + (q & Even) + (r & Even) + (s & Even) + 0x00020002;
            uint hi = ((p >> 8) & Even) + ((q >> 8) & Even) + ((r >> 8) & Even) + ((s >> 8) & Even) + 0x00020002;
            return ((lo >> 2) & Even) | (((hi >> 2) & Even) << 8);
        }

        /// <summary>Sends atlas texels [x0, x1) × [y0, y1) of a region through the staging array: copied, or averaged at half size.</summary>
        private void SendStaged(EngineTexture t, int x0, int y0, int x1, int y1, int px, int py, bool half)
        {
            int w = x1 - x0, h = y1 - y0;
            if (w <= 0 || h <= 0)
                return;
            if (_staging.Length < w * h)
                _staging = new Color32[w * h];
            if (half)
                Downsample(t, x0, y0, x1, y1, _staging);
            else
                CopyClamped(t, x0, y0, x1, y1, _staging);
            _cache.UploadRegion(Atlas, _staging, w, 0, 0, w, h, px + x0, py + y0);
        }

        public void Dispose(TextureCache cache)
        {
            foreach (EngineTexture t in Textures)
                cache.RemoveMirror(t, this);
            Textures.Clear();
            Mesh?.Dispose();
            Mesh = null;
            _chunks = new();
            if (HasAtlas)
                Raylib.UnloadTexture(Atlas);
            HasAtlas = false;
        }
    }
}
