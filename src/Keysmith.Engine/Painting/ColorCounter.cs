#nullable disable
using System.Numerics;

namespace Keysmith.Engine.Painting;

/// <summary>
/// Counts the texels of a paintable texture that match colour identities, over the real surface
/// only (seam padding is not counted). Each identity asked about, alone or within a mask's region,
/// gets its own tally; painters report every texel they change, so tallies stay current inside
/// the paint loop. A tally is counted afresh only when it is new, when the texture is activated
/// or cleared, when its identity's colour or tolerance changes, or when its region moves.
/// </summary>
public class ColorCounter : TextureCounter
{
    readonly List<Tally> _tallies = new();

    protected override void OnTextureChanged() => _tallies.Clear();

    /// <summary>Texels matching the identity and the total counted, within the mask's region when one is given; false before activation.</summary>
    public bool TryCount(ColorIdentity identity, PaintMask region, out int matching, out int total)
    {
        matching = total = 0;
        if (identity == null || Watched() is not { } texture) return false;
        var tally = Find(identity, region);
        tally.Refresh(texture);
        matching = tally.Matching;
        total = tally.Total;
        return true;
    }

    /// <summary>Share of the counted texels that match, 0 to 1; 0 before activation or over an empty region.</summary>
    public float Share(ColorIdentity identity, PaintMask region = null) =>
        TryCount(identity, region, out int m, out int t) && t > 0 ? (float)m / t : 0f;

    Tally Find(ColorIdentity identity, PaintMask region)
    {
        for (int i = 0; i < _tallies.Count; i++)
            if (_tallies[i].Identity == identity && _tallies[i].Region == region) return _tallies[i];
        var t = new Tally(identity, region);
        _tallies.Add(t);
        return t;
    }

    private protected override void OnTexelsChanged(PaintableTexture texture, ReadOnlySpan<int> texels, ReadOnlySpan<Color32> before)
    {
        var pixels = texture.Current.Pixels;
        for (int i = 0; i < _tallies.Count; i++) _tallies[i].OnChanged(texture, pixels, texels, before);
    }

    sealed class Tally
    {
        public readonly ColorIdentity Identity;
        public readonly PaintMask Region;
        public int Matching, Total;

        ChannelBounds _bounds;
        int _generation = -1;
        SurfaceMap _map;
        // 1 where a texel is counted; null means every covered texel.
        byte[] _scope;
        // The texels of the region, so it is cleared and recounted without a walk over the whole texture.
        int[] _regionTexels;
        int _regionCount;
        (Texture2D, int, int, Vector2, Rect, bool, float) _regionSignature;
        int _targetVersion = -1;
        // What the region was built from: the stencil as seen from the key's own space.
        PaintMask.Sampler _sampler;
        int _stencilVersion;
        float _threshold;

        public Tally(ColorIdentity identity, PaintMask region)
        {
            Identity = identity;
            Region = region;
        }

        public void Refresh(PaintableTexture texture)
        {
            var map = texture.Surface;
            if (Region != null && (map != _map || !Region.Signature.Equals(_regionSignature) || texture.Transform.Version != _targetVersion))
            {
                _regionSignature = Region.Signature;
                _targetVersion = texture.Transform.Version;
                var sampler = Region.Prepare(texture.Transform.LocalToWorld);
                int stencilVersion = Region.Texture?.Version ?? 0;
                // A key carried along with its stencil, or one written back in place, keeps its region.
                if (map != _map || _scope == null || !sampler.SameAs(_sampler) || stencilVersion != _stencilVersion || Region.RegionThreshold != _threshold)
                {
                    _sampler = sampler;
                    _stencilVersion = stencilVersion;
                    _threshold = Region.RegionThreshold;
                    BuildScopeAndCount(texture, map);
                    return;
                }
            }
            if (texture.Generation != _generation || map != _map || Identity.Bounds != _bounds) Recount(texture, map);
        }

        void BuildScopeAndCount(PaintableTexture texture, SurfaceMap map)
        {
            _generation = texture.Generation;
            _map = map;
            _bounds = Identity.Bounds;
            if (_scope == null || _scope.Length != map.Width * map.Height) _scope = new byte[map.Width * map.Height];
            else for (int k = 0; k < _regionCount; k++) _scope[_regionTexels[k]] = 0;
            if (_regionTexels == null || _regionTexels.Length < map.CoveredCount) _regionTexels = new int[map.CoveredCount];
            var sampler = _sampler;
            // Walked in the map's cell order, where positions and normals are stored. A stencil still
            // on its way to the key (parked, or coming down folded) covers little or none of it: cells
            // that cannot project into its rectangle are passed over whole, and when the whole key
            // cannot, nothing is walked. A threshold of nothing takes in every texel, wherever it lands.
            var start = map.CellStart;
            bool prune = _threshold > 0f;
            int matching = 0, total = 0;
            if (!prune || sampler.MayReach(map.BoundsMin, map.BoundsMax))
            {
                // Runs of cells that may reach are walked as one span of texels; an empty cell neither
                // ends a run nor adds to it.
                var reach = sampler.OverCells(map);
                int nx = map.CellsX, ny = map.CellsY, nz = map.CellsZ, from = -1;
                for (int z = 0, cell = 0; z < nz; z++)
                    for (int y = 0; y < ny; y++)
                        for (int x = 0; x < nx; x++, cell++)
                        {
                            if (start[cell] == start[cell + 1]) continue;
                            if (!prune || reach.May(x, y, z)) { if (from < 0) from = start[cell]; }
                            else if (from >= 0)
                            {
                                Take(texture, map, sampler, from, start[cell], ref matching, ref total);
                                from = -1;
                            }
                        }
                if (from >= 0) Take(texture, map, sampler, from, start[^1], ref matching, ref total);
            }
            _regionCount = total;
            Matching = matching;
            Total = total;
        }

        // Puts into the region the covered texels of a span of the map's cell order that take enough of the stencil.
        void Take(PaintableTexture texture, SurfaceMap map, in PaintMask.Sampler sampler, int from, int to, ref int matching, ref int total)
        {
            var texels = map.CellTexel;
            var positions = map.CellPosition;
            var normals = map.CellNormal;
            var pixels = texture.Current.Pixels;
            float threshold = _threshold;
            for (int k = from; k < to; k++)
            {
                int i = texels[k];
                if (!map.IsCovered(i) || sampler.Alpha(positions[k], normals[k]) < threshold) continue;
                _scope[i] = 1;
                _regionTexels[total++] = i;
                if (_bounds.Contains(pixels[i])) matching++;
            }
        }

        void Recount(PaintableTexture texture, SurfaceMap map)
        {
            _generation = texture.Generation;
            _map = map;
            _bounds = Identity.Bounds;
            var pixels = texture.Current.Pixels;
            int matching = 0, total = 0;
            if (Region != null)
            {
                for (int k = 0; k < _regionCount; k++)
                    if (_bounds.Contains(pixels[_regionTexels[k]])) matching++;
                total = _regionCount;
            }
            else
                foreach (int i in map.CoveredTexels)
                {
                    total++;
                    if (_bounds.Contains(pixels[i])) matching++;
                }
            Matching = matching;
            Total = total;
        }

        public void OnChanged(PaintableTexture texture, Color32[] pixels, ReadOnlySpan<int> texels, ReadOnlySpan<Color32> before)
        {
            // A stale tally is recounted when next read.
            if (texture.Generation != _generation) return;
            var bounds = _bounds;
            int d = 0;
            if (Region == null)
                for (int j = 0; j < texels.Length; j++)
                    d += (bounds.Contains(pixels[texels[j]]) ? 1 : 0) - (bounds.Contains(before[j]) ? 1 : 0);
            else
            {
                var scope = _scope;
                for (int j = 0; j < texels.Length; j++)
                {
                    int i = texels[j];
                    if (scope[i] != 0) d += (bounds.Contains(pixels[i]) ? 1 : 0) - (bounds.Contains(before[j]) ? 1 : 0);
                }
            }
            Matching += d;
        }
    }
}
