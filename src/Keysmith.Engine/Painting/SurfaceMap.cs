#nullable disable
using System.Numerics;
using System.Runtime.CompilerServices;

namespace Keysmith.Engine.Painting;

/// <summary>
/// Where each texel of a mesh's texture lies on the mesh: its object-space position and normal,
/// found by rasterising every triangle in texture space. Texels just outside the triangles are
/// filled from their neighbours (seam padding) so that paint reaches the rim a bilinear lookup
/// reads across a seam. Texels are also bucketed in a spatial grid so a dab visits only the
/// texels near it. Maps are shared: one per mesh, mesh version and texture size.
/// </summary>
public sealed class SurfaceMap
{
    /// <summary>Texels of padding grown around every island of the texture layout.</summary>
    public const int DefaultPadding = 4;

    const byte Empty = 0, CoveredKind = 1, PaddedKind = 2;
    // About this many texels per grid cell on a flat patch of surface.
    const float TexelsPerCell = 24f;
    const int MaxCellsPerAxis = 64;

    // Held weakly: a map lives while a texture of its shape is being worked (the texture holds it),
    // so only the shapes in use stay baked; one let go is baked again when next needed.
    static readonly ConditionalWeakTable<Mesh, List<WeakReference<SurfaceMap>>> s_cache = new();
    static readonly Dictionary<(int, int), SurfaceMap> s_flat = new();

    // Positions and normals live only in the grid's cell order (what a dab walks); a texel finds its
    // own through its slot. Full-texture copies next to them doubled a map's size for every key shape.
    Vector3[] _positions;
    Vector3[] _normals;
    readonly byte[] _kind;
    readonly int[] _covered;
    int[] _slot;

    // The bake's full-texture positions and normals, handed from one bake to the next: a shape is
    // baked each time its key is taken, and fresh arrays each time would leave large garbage for the GC.
    static BakeScratch s_bakeScratch;

    sealed class BakeScratch(int n)
    {
        public readonly Vector3[] Positions = new Vector3[n], Normals = new Vector3[n];
    }

    // Grid of painted (covered or padded) texels, cell by cell: texel ids and their positions.
    Vector3 _gridMin;
    float _invCell;
    // A cell's side and the little it is widened by, for the cell tests a growing ring makes per cell.
    float _cellSide, _cellPad;
    int _nx, _ny, _nz;
    int[] _cellStart;
    int[] _cellTexel;
    Vector3[] _cellPosition;
    Vector3[] _cellNormal;

    public Mesh Mesh { get; }
    public int MeshVersion { get; }
    public int Width { get; }
    public int Height { get; }
    public int Padding { get; }
    /// <summary>Object-space corner of the texels' bounds.</summary>
    public Vector3 BoundsMin { get; private set; }
    public Vector3 BoundsMax { get; private set; }

    /// <summary>Texels that lie on a triangle: the real surface, over which coverage is counted.</summary>
    public ReadOnlySpan<int> CoveredTexels => _covered;
    public int CoveredCount => _covered.Length;
    /// <summary>Covered plus padded texels: everything a painter may write.</summary>
    public int PaintedCount => _cellTexel.Length;

    /// <summary>Object-space position of each texel (row-major, row 0 at the bottom); padded texels copy a neighbour, empty ones read zero.</summary>
    public TexelVectors Positions => new(_slot, _cellPosition);
    public TexelVectors Normals => new(_slot, _cellNormal);

    /// <summary>A per-texel view of vectors kept in cell order.</summary>
    public readonly struct TexelVectors
    {
        readonly int[] _slot;
        readonly Vector3[] _values;

        internal TexelVectors(int[] slot, Vector3[] values)
        {
            _slot = slot;
            _values = values;
        }

        public int Length => _slot.Length;

        public Vector3 this[int texel]
        {
            [MethodImpl(MethodImplOptions.AggressiveInlining)]
            get
            {
                int k = _slot[texel];
                return k < 0 ? Vector3.Zero : _values[k];
            }
        }
    }

    public bool IsCovered(int texel) => _kind[texel] == CoveredKind;
    public bool IsPainted(int texel) => _kind[texel] != Empty;

    SurfaceMap(Mesh mesh, int width, int height, int padding)
    {
        Mesh = mesh;
        MeshVersion = mesh?.Version ?? 0;
        Width = width;
        Height = height;
        Padding = padding;
        int n = width * height;
        var scratch = Interlocked.Exchange(ref s_bakeScratch, null);
        if (scratch == null || scratch.Positions.Length < n) scratch = new BakeScratch(n);
        else
        {
            Array.Clear(scratch.Positions, 0, n);
            Array.Clear(scratch.Normals, 0, n);
        }
        (_positions, _normals) = (scratch.Positions, scratch.Normals);
        _kind = new byte[n];
        float area = mesh != null ? Rasterise(mesh) : FillFlat();
        _covered = CollectCovered();
        Dilate(padding);
        BuildGrid(area);
        // Done with them: only the cell-ordered copies are kept.
        _positions = _normals = null;
        var kept = s_bakeScratch;
        if (kept == null || kept.Positions.Length < scratch.Positions.Length) s_bakeScratch = scratch;
    }

    /// <summary>The shared map of a mesh at a texture size, built on first use and after the mesh changes.</summary>
    public static SurfaceMap For(Mesh mesh, int width, int height, int padding = DefaultPadding)
    {
        width = Math.Max(1, width);
        height = Math.Max(1, height);
        if (mesh == null) return Flat(width, height);
        var list = s_cache.GetOrCreateValue(mesh);
        // Maps may be baked ahead on another thread; a caller that wants one being baked waits for it.
        lock (list)
        {
            var found = Find(list, mesh, width, height, padding);
            if (found != null) return found;
            list.RemoveAll(r => !r.TryGetTarget(out var m) || m.MeshVersion != mesh.Version);
            var map = new SurfaceMap(mesh, width, height, padding);
            list.Add(new WeakReference<SurfaceMap>(map));
            return map;
        }
    }

    /// <summary>The shared map of a mesh at a texture size when it is baked and still held somewhere; null otherwise (nothing is baked).</summary>
    public static SurfaceMap Baked(Mesh mesh, int width, int height, int padding = DefaultPadding)
    {
        if (mesh == null || !s_cache.TryGetValue(mesh, out var list)) return null;
        lock (list) return Find(list, mesh, Math.Max(1, width), Math.Max(1, height), padding);
    }

    static SurfaceMap Find(List<WeakReference<SurfaceMap>> list, Mesh mesh, int width, int height, int padding)
    {
        for (int i = 0; i < list.Count; i++)
            if (list[i].TryGetTarget(out var m) && m.Width == width && m.Height == height && m.Padding == padding && m.MeshVersion == mesh.Version)
                return m;
        return null;
    }

    /// <summary>A map for a texture without a mesh: every texel covered, laid on a unit quad in the XY plane facing −z.</summary>
    public static SurfaceMap Flat(int width, int height)
    {
        lock (s_flat)
        {
            if (!s_flat.TryGetValue((width, height), out var map))
                s_flat[(width, height)] = map = new SurfaceMap(null, width, height, 0);
            return map;
        }
    }

    float FillFlat()
    {
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++)
            {
                int i = y * Width + x;
                _positions[i] = new Vector3((x + 0.5f) / Width - 0.5f, (y + 0.5f) / Height - 0.5f, 0);
                _normals[i] = -Vector3.UnitZ;
                _kind[i] = CoveredKind;
            }
        return 1f;
    }

    float Rasterise(Mesh mesh)
    {
        var v = mesh.Vertices;
        var uv = mesh.UV;
        var nm = mesh.Normals;
        var tris = mesh.Triangles;
        bool hasNormals = nm.Length == v.Length;
        float area = 0;
        if (uv.Length != v.Length) return 0;
        for (int t = 0; t + 2 < tris.Length; t += 3)
        {
            int ia = tris[t], ib = tris[t + 1], ic = tris[t + 2];
            Vector3 pa = v[ia], pb = v[ib], pc = v[ic];
            var face = Vector3.Cross(pb - pa, pc - pa);
            area += face.Length() * 0.5f;
            var faceNormal = face.LengthSquared() > 0 ? Vector3.Normalize(face) : Vector3.UnitY;
            Vector3 na = hasNormals ? nm[ia] : faceNormal, nb = hasNormals ? nm[ib] : faceNormal, nc = hasNormals ? nm[ic] : faceNormal;
            // Texel (x, y) has its centre at ((x + 0.5) / W, (y + 0.5) / H).
            var a = new Vector2(uv[ia].X * Width - 0.5f, uv[ia].Y * Height - 0.5f);
            var b = new Vector2(uv[ib].X * Width - 0.5f, uv[ib].Y * Height - 0.5f);
            var c = new Vector2(uv[ic].X * Width - 0.5f, uv[ic].Y * Height - 0.5f);
            float den = (b.Y - c.Y) * (a.X - c.X) + (c.X - b.X) * (a.Y - c.Y);
            if (MathF.Abs(den) < 1e-12f) continue;
            float invDen = 1f / den;
            int x0 = Math.Max(0, (int)MathF.Floor(MathF.Min(a.X, MathF.Min(b.X, c.X))));
            int x1 = Math.Min(Width - 1, (int)MathF.Ceiling(MathF.Max(a.X, MathF.Max(b.X, c.X))));
            int y0 = Math.Max(0, (int)MathF.Floor(MathF.Min(a.Y, MathF.Min(b.Y, c.Y))));
            int y1 = Math.Min(Height - 1, (int)MathF.Ceiling(MathF.Max(a.Y, MathF.Max(b.Y, c.Y))));
            const float eps = -1e-4f;
            for (int y = y0; y <= y1; y++)
                for (int x = x0; x <= x1; x++)
                {
                    float wa = ((b.Y - c.Y) * (x - c.X) + (c.X - b.X) * (y - c.Y)) * invDen;
                    float wb = ((c.Y - a.Y) * (x - c.X) + (a.X - c.X) * (y - c.Y)) * invDen;
                    float wc = 1f - wa - wb;
                    if (wa < eps || wb < eps || wc < eps) continue;
                    int i = y * Width + x;
                    _positions[i] = pa * wa + pb * wb + pc * wc;
                    var n = na * wa + nb * wb + nc * wc;
                    _normals[i] = n.LengthSquared() > 0 ? Vector3.Normalize(n) : faceNormal;
                    _kind[i] = CoveredKind;
                }
        }
        return area;
    }

    int[] CollectCovered()
    {
        int count = 0;
        for (int i = 0; i < _kind.Length; i++) if (_kind[i] == CoveredKind) count++;
        var list = new int[count];
        for (int i = 0, k = 0; i < _kind.Length; i++) if (_kind[i] == CoveredKind) list[k++] = i;
        return list;
    }

    // Grows every island ring by ring; a new texel copies a filled neighbour, straight ones first,
    // so it gets painted exactly when the surface texel next to it does.
    void Dilate(int rings)
    {
        var ring = new List<(int texel, int from)>();
        for (int r = 0; r < rings; r++)
        {
            ring.Clear();
            for (int y = 0; y < Height; y++)
                for (int x = 0; x < Width; x++)
                {
                    int i = y * Width + x;
                    if (_kind[i] != Empty) continue;
                    int from = FilledNeighbour(x, y);
                    if (from >= 0) ring.Add((i, from));
                }
            if (ring.Count == 0) return;
            foreach (var (texel, from) in ring)
            {
                _positions[texel] = _positions[from];
                _normals[texel] = _normals[from];
                _kind[texel] = PaddedKind;
            }
        }
    }

    int FilledNeighbour(int x, int y)
    {
        ReadOnlySpan<int> dx = [1, -1, 0, 0, 1, -1, 1, -1];
        ReadOnlySpan<int> dy = [0, 0, 1, -1, 1, 1, -1, -1];
        for (int k = 0; k < 8; k++)
        {
            int nx = x + dx[k], ny = y + dy[k];
            if ((uint)nx >= (uint)Width || (uint)ny >= (uint)Height) continue;
            int j = ny * Width + nx;
            if (_kind[j] != Empty) return j;
        }
        return -1;
    }

    void BuildGrid(float area)
    {
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        int painted = 0;
        for (int i = 0; i < _kind.Length; i++)
        {
            if (_kind[i] == Empty) continue;
            painted++;
            min = Vector3.Min(min, _positions[i]);
            max = Vector3.Max(max, _positions[i]);
        }
        if (painted == 0) min = max = Vector3.Zero;
        BoundsMin = min;
        BoundsMax = max;

        var size = max - min;
        float density = _covered.Length / MathF.Max(area, 1e-12f);
        float cell = density > 0 ? MathF.Sqrt(TexelsPerCell / density) : 1f;
        float largest = MathF.Max(size.X, MathF.Max(size.Y, size.Z));
        cell = MathF.Max(cell, largest / MaxCellsPerAxis);
        if (cell <= 0 || float.IsNaN(cell)) cell = 1f;
        _gridMin = min;
        _invCell = 1f / cell;
        _cellSide = 1f / _invCell;
        _cellPad = _cellSide * 1e-3f;
        _nx = Math.Max(1, (int)(size.X * _invCell) + 1);
        _ny = Math.Max(1, (int)(size.Y * _invCell) + 1);
        _nz = Math.Max(1, (int)(size.Z * _invCell) + 1);

        var cellOf = _slot = new int[_kind.Length];
        _cellStart = new int[_nx * _ny * _nz + 1];
        for (int i = 0; i < _kind.Length; i++)
        {
            if (_kind[i] == Empty) { cellOf[i] = -1; continue; }
            int c = CellIndex(_positions[i]);
            cellOf[i] = c;
            _cellStart[c + 1]++;
        }
        for (int c = 0; c < _nx * _ny * _nz; c++) _cellStart[c + 1] += _cellStart[c];
        _cellTexel = new int[painted];
        _cellPosition = new Vector3[painted];
        _cellNormal = new Vector3[painted];
        var fill = (int[])_cellStart.Clone();
        for (int i = 0; i < _kind.Length; i++)
        {
            int c = cellOf[i];
            if (c < 0) continue;
            int k = fill[c]++;
            _cellTexel[k] = i;
            _cellPosition[k] = _positions[i];
            _cellNormal[k] = _normals[i];
            _slot[i] = k;
        }
    }

    int CellIndex(Vector3 p)
    {
        var q = (p - _gridMin) * _invCell;
        int x = Math.Clamp((int)q.X, 0, _nx - 1), y = Math.Clamp((int)q.Y, 0, _ny - 1), z = Math.Clamp((int)q.Z, 0, _nz - 1);
        return (z * _ny + y) * _nx + x;
    }

    /// <summary>
    /// The grid cells touching an object-space box, as inclusive ranges; false when the box misses the surface.
    /// </summary>
    internal bool CellRange(Vector3 min, Vector3 max, out int x0, out int y0, out int z0, out int x1, out int y1, out int z1)
    {
        x0 = y0 = z0 = x1 = y1 = z1 = 0;
        if (_cellTexel.Length == 0) return false;
        if (max.X < BoundsMin.X || max.Y < BoundsMin.Y || max.Z < BoundsMin.Z) return false;
        if (min.X > BoundsMax.X || min.Y > BoundsMax.Y || min.Z > BoundsMax.Z) return false;
        var a = (min - _gridMin) * _invCell;
        var b = (max - _gridMin) * _invCell;
        x0 = Math.Clamp((int)MathF.Floor(a.X), 0, _nx - 1); x1 = Math.Clamp((int)MathF.Floor(b.X), 0, _nx - 1);
        y0 = Math.Clamp((int)MathF.Floor(a.Y), 0, _ny - 1); y1 = Math.Clamp((int)MathF.Floor(b.Y), 0, _ny - 1);
        z0 = Math.Clamp((int)MathF.Floor(a.Z), 0, _nz - 1); z1 = Math.Clamp((int)MathF.Floor(b.Z), 0, _nz - 1);
        return true;
    }

    /// <summary>Whether every point of grid cell (x, y, z) is nearer to p than the square root of r2, in object space.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal bool CellWithin(int x, int y, int z, Vector3 p, float r2)
    {
        CellBox(x, y, z, out var lo, out var hi);
        var far = Vector3.Max(Vector3.Abs(lo - p), Vector3.Abs(hi - p));
        return far.LengthSquared() < r2;
    }

    /// <summary>
    /// The grid's cells as the other cell tests widen them: cell (x, y, z) spans <paramref name="side"/>
    /// along each axis from <paramref name="origin"/> + (x, y, z) × <paramref name="step"/>.
    /// </summary>
    internal void CellLattice(out Vector3 origin, out float step, out float side)
    {
        origin = _gridMin - new Vector3(_cellPad);
        step = _cellSide;
        side = _cellSide + 2 * _cellPad;
    }

    // The cell's box, widened a little: a texel on its edge may have been rounded into it.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    void CellBox(int x, int y, int z, out Vector3 lo, out Vector3 hi)
    {
        float cell = _cellSide, pad = _cellPad;
        lo = _gridMin + new Vector3(x, y, z) * cell - new Vector3(pad);
        hi = lo + new Vector3(cell + 2 * pad);
    }

    /// <summary>
    /// Counts painted texels by their distance from an object-space point, scaled to world units:
    /// <paramref name="counts"/>[b] gets those between b and b + 1 bin widths, the last bin everything
    /// beyond. Every <paramref name="stride"/>-th texel in grid order is counted, which samples the
    /// surface evenly since neighbours share cells. Returns the number counted.
    /// </summary>
    public int CountByDistance(Vector3 from, float scale, float binWidth, Span<int> counts, int stride = 1)
    {
        counts.Clear();
        if (counts.Length == 0 || !(binWidth > 0)) return 0;
        float perBin = scale / binWidth;
        int last = counts.Length - 1, n = 0;
        var positions = _cellPosition;
        for (int k = 0; k < positions.Length; k += Math.Max(stride, 1), n++)
        {
            float b = Vector3.Distance(positions[k], from) * perBin;
            counts[b < last ? (int)b : last]++;
        }
        return n;
    }

    /// <summary>Whether every point of grid cell (x, y, z) is farther from p than the square root of r2, in object space.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal bool CellBeyond(int x, int y, int z, Vector3 p, float r2)
    {
        CellBox(x, y, z, out var lo, out var hi);
        var near = Vector3.Max(Vector3.Max(lo - p, p - hi), Vector3.Zero);
        return near.LengthSquared() > r2;
    }

    internal int CellsX => _nx;
    internal int CellsY => _ny;
    internal int CellsZ => _nz;
    internal int[] CellStart => _cellStart;
    internal int[] CellTexel => _cellTexel;
    internal Vector3[] CellPosition => _cellPosition;
    internal Vector3[] CellNormal => _cellNormal;
}
