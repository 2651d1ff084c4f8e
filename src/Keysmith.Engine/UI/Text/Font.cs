#nullable disable
using StbTrueTypeSharp;

namespace Keysmith.Engine.UI;

/// <summary>
/// A TrueType face with exact layout metrics at any size and glyph atlases baked lazily per pixel size.
/// Layout is linear in the size, so text measured in reference units matches what is drawn at any scale.
/// A face whose file is missing measures and draws nothing.
/// </summary>
public sealed class Font
{
    static readonly Lazy<Font> s_default = new(() => Load(Assets.Path("fonts/Quicksand-Medium.ttf")));
    static readonly Lazy<Font> s_bold = new(() => Load(Assets.Path("fonts/Quicksand-Bold.ttf")));

    /// <summary>The interface face.</summary>
    public static Font Default => s_default.Value;
    /// <summary>The heavy interface face, for titles and bold labels.</summary>
    public static Font Bold => s_bold.Value;

    readonly StbTrueType.stbtt_fontinfo _info;
    readonly float _scalePerEm;
    readonly float _ascent, _descent, _lineGap;
    readonly GlyphMetrics[] _ascii = new GlyphMetrics[256];
    readonly Dictionary<int, GlyphMetrics> _others = new();
    readonly Dictionary<long, float> _kerning = new();
    readonly List<FontAtlas> _atlases = new();
    // Sizes being baked on a worker.
    readonly HashSet<int> _baking = new();
    readonly object _lock = new();

    internal bool missingReported;

    public string Name { get; }
    /// <summary>True when the face could not be read; such a face measures zero and draws nothing.</summary>
    public bool IsMissing => _info == null;
    /// <summary>Why the face is missing, for the log.</summary>
    public string Problem { get; }

    Font(string name, StbTrueType.stbtt_fontinfo info, string problem)
    {
        Name = name;
        _info = info;
        Problem = problem;
        if (info == null) return;
        _scalePerEm = StbTrueType.stbtt_ScaleForMappingEmToPixels(info, 1f);
        unsafe
        {
            int a, d, g;
            StbTrueType.stbtt_GetFontVMetrics(info, &a, &d, &g);
            _ascent = a * _scalePerEm; _descent = d * _scalePerEm; _lineGap = g * _scalePerEm;
        }
    }

    /// <summary>Reads a face from a file; a missing or unreadable file gives a face that draws nothing.</summary>
    public static Font Load(string path)
    {
        var name = System.IO.Path.GetFileNameWithoutExtension(path);
        byte[] data;
        try { data = File.ReadAllBytes(path); }
        catch (Exception e) { return new Font(name, null, $"cannot read {path}: {e.Message}"); }
        return FromBytes(data, name);
    }

    public static Font FromBytes(byte[] data, string name)
    {
        StbTrueType.stbtt_fontinfo info = null;
        try { info = data is { Length: > 0 } ? StbTrueType.CreateFont(data, 0) : null; }
        catch (Exception) { info = null; }
        return new Font(name, info, info == null ? $"{name} is not a readable TrueType file" : null);
    }

    // ---- Metrics, for a font size in any unit (the em size) ----

    /// <summary>Height of the tallest letters above the baseline.</summary>
    public float Ascent(float size) => _ascent * size;
    /// <summary>Depth below the baseline, as a positive number.</summary>
    public float Descent(float size) => -_descent * size;
    /// <summary>Distance from one baseline to the next.</summary>
    public float LineHeight(float size) => (_ascent - _descent + _lineGap) * size;

    public float Advance(int codepoint, float size) => Metrics(codepoint).Advance * size;

    /// <summary>Extra spacing between a pair of letters (usually negative).</summary>
    public float Kerning(int left, int right, float size)
    {
        if (IsMissing || left <= 32 || right <= 32) return 0f;
        long key = ((long)left << 32) | (uint)right;
        lock (_lock)
        {
            if (!_kerning.TryGetValue(key, out var k))
            {
                k = StbTrueType.stbtt_GetGlyphKernAdvance(_info, Metrics(left).Glyph, Metrics(right).Glyph) * _scalePerEm;
                _kerning[key] = k;
            }
            return k * size;
        }
    }

    /// <summary>Width of one line of text (stops at the first line break).</summary>
    public float MeasureLine(ReadOnlySpan<char> text, float size)
    {
        float w = 0f;
        int prev = 0;
        for (int i = 0; i < text.Length; i++)
        {
            int c = text[i];
            if (c == '\n') break;
            w += Kerning(prev, c, size) + Advance(c, size);
            prev = c;
        }
        return w;
    }

    /// <summary>Width of the widest line of the text.</summary>
    public float MeasureWidth(ReadOnlySpan<char> text, float size)
    {
        float widest = 0f;
        while (true)
        {
            int nl = text.IndexOf('\n');
            widest = MathF.Max(widest, MeasureLine(nl < 0 ? text : text[..nl], size));
            if (nl < 0) return widest;
            text = text[(nl + 1)..];
        }
    }

    internal readonly struct GlyphMetrics
    {
        public readonly int Glyph;
        public readonly float Advance;
        public readonly bool Known;
        public GlyphMetrics(int glyph, float advance) { Glyph = glyph; Advance = advance; Known = true; }
    }

    internal GlyphMetrics Metrics(int codepoint)
    {
        if (IsMissing) return default;
        lock (_lock)
        {
            if ((uint)codepoint < 256 && _ascii[codepoint].Known) return _ascii[codepoint];
            if (codepoint >= 256 && _others.TryGetValue(codepoint, out var m)) return m;
            int glyph = StbTrueType.stbtt_FindGlyphIndex(_info, codepoint);
            int adv, lsb;
            unsafe { StbTrueType.stbtt_GetGlyphHMetrics(_info, glyph, &adv, &lsb); }
            m = new GlyphMetrics(glyph, adv * _scalePerEm);
            if ((uint)codepoint < 256) _ascii[codepoint] = m; else _others[codepoint] = m;
            return m;
        }
    }

    // ---- Atlases ----

    /// <summary>
    /// The atlas used for text drawn at a pixel size. Sizes up to 40 pixels get an atlas per whole
    /// pixel, so common interface text is drawn texel for texel; larger ones share steps and are
    /// scaled down a little with filtering.
    /// </summary>
    internal FontAtlas AtlasFor(float pixelSize)
    {
        int bake = BakeSize(pixelSize);
        lock (_lock)
        {
            for (int i = 0; i < _atlases.Count; i++)
                if (_atlases[i].PixelSize == bake) return _atlases[i];
            var atlas = new FontAtlas(this, bake);
            _atlases.Add(atlas);
            return atlas;
        }
    }

    /// <summary>
    /// The atlas for a pixel size when it is baked; otherwise starts baking it on a worker (a big size
    /// takes several milliseconds) and returns null, for the caller to borrow a baked one meanwhile.
    /// </summary>
    internal FontAtlas BakedAtlasFor(float pixelSize)
    {
        int bake = BakeSize(pixelSize);
        lock (_lock)
        {
            for (int i = 0; i < _atlases.Count; i++)
                if (_atlases[i].PixelSize == bake) return _atlases[i];
            if (_baking.Add(bake)) StartBake(bake);
            return null;
        }
    }

    // Apart, so the lookup above allocates no closure on every call.
    void StartBake(int bake) => Task.Run(() => BakeAside(bake));

    void BakeAside(int bake)
    {
        FontAtlas atlas = null;
        try
        {
            // Built outside the lock (its glyphs lock it one at a time), so the frame's text is never held up.
            atlas = new FontAtlas(this, bake);
        }
        finally
        {
            lock (_lock)
            {
                _baking.Remove(bake);
                bool there = false;
                for (int i = 0; i < _atlases.Count; i++) there |= _atlases[i].PixelSize == bake;
                if (atlas != null && !there) _atlases.Add(atlas);
                Monitor.PulseAll(_lock);
            }
        }
    }

    /// <summary>Waits for the bakes begun so far; for tests that look at the frame after.</summary>
    internal void WaitForBakes()
    {
        lock (_lock)
            while (_baking.Count > 0) Monitor.Wait(_lock);
    }

    /// <summary>
    /// An atlas already baked that can draw <paramref name="pixelSize"/> well: the smallest one at least
    /// that size, else the largest; bakes only when there is none. For text whose size is still
    /// changing (a panel popping in), so an animation does not bake an atlas for every size it passes.
    /// </summary>
    internal FontAtlas ExistingAtlasFor(float pixelSize)
    {
        lock (_lock)
        {
            FontAtlas best = null, largest = null;
            for (int i = 0; i < _atlases.Count; i++)
            {
                var a = _atlases[i];
                if (largest == null || a.PixelSize > largest.PixelSize) largest = a;
                if (a.PixelSize >= pixelSize && (best == null || a.PixelSize < best.PixelSize)) best = a;
            }
            var found = best ?? largest;
            if (found != null) return found;
        }
        return AtlasFor(pixelSize);
    }

    internal static int BakeSize(float pixelSize)
    {
        int s = (int)MathF.Round(pixelSize);
        if (s <= 6) return 6;
        if (s <= 40) return s;
        s = (int)MathF.Ceiling(pixelSize);
        if (s <= 80) return (s + 3) / 4 * 4;
        if (s <= 160) return (s + 7) / 8 * 8;
        return 160;
    }

    internal StbTrueType.stbtt_fontinfo Info => _info;
    /// <summary>Held around every use of the face's data, which is not shared between threads safely.</summary>
    internal object Lock => _lock;
    internal float ScalePerEm => _scalePerEm;

    public override string ToString() => Name;
}
