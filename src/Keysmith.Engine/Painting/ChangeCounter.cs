namespace Keysmith.Engine.Painting;

/// <summary>
/// Counts the texels of a paintable texture's real surface that differ from how the texture was
/// at activation (or its last clear) by more than <see cref="Tolerance"/> in some channel: the
/// share cleaned or painted over, whatever the colour. Kept current by the painters' reports;
/// counted afresh only on activation, clear or a change of tolerance.
/// </summary>
public class ChangeCounter : TextureCounter
{
    int _generation = -1;
    SurfaceMap? _map;
    int _tolerance = -1;
    int _changed, _total;

    /// <summary>Largest difference per channel, 0 to 1, that still counts as unchanged.</summary>
    public float Tolerance = 0.02f;

    protected override void OnTextureChanged()
    {
        _generation = -1;
        _map = null;
    }

    /// <summary>Changed texels and the total counted; false before activation.</summary>
    public bool TryCount(out int changed, out int total)
    {
        changed = total = 0;
        if (Watched() is not { } texture) return false;
        var map = texture.Surface;
        int tol = ToleranceBytes;
        if (texture.Generation != _generation || map != _map || tol != _tolerance) Recount(texture, map, tol);
        changed = _changed;
        total = _total;
        return true;
    }

    /// <summary>Share of the surface changed, 0 to 1.</summary>
    public float Share => TryCount(out int c, out int t) && t > 0 ? (float)c / t : 0f;

    int ToleranceBytes => (int)MathF.Round(Math.Clamp(Tolerance, 0f, 1f) * 255f);

    void Recount(PaintableTexture texture, SurfaceMap map, int tol)
    {
        _generation = texture.Generation;
        _map = map;
        _tolerance = tol;
        var pixels = texture.Current.Pixels;
        var original = texture.Original;
        int changed = 0;
        foreach (int i in map.CoveredTexels)
            if (Differs(pixels[i], original[i], tol)) changed++;
        _changed = changed;
        _total = map.CoveredCount;
    }

    static bool Differs(Color32 a, Color32 b, int tol) =>
        Math.Abs(a.r - b.r) > tol || Math.Abs(a.g - b.g) > tol || Math.Abs(a.b - b.b) > tol || Math.Abs(a.a - b.a) > tol;

    private protected override void OnTexelsChanged(PaintableTexture texture, ReadOnlySpan<int> texels, ReadOnlySpan<Color32> before)
    {
        if (texture.Generation != _generation) return;
        var original = texture.Original;
        var pixels = texture.Current.Pixels;
        int tol = _tolerance, d = 0;
        for (int j = 0; j < texels.Length; j++)
        {
            int i = texels[j];
            var o = original[i];
            d += (Differs(pixels[i], o, tol) ? 1 : 0) - (Differs(before[j], o, tol) ? 1 : 0);
        }
        _changed += d;
    }
}
