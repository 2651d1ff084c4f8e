using StbTrueTypeSharp;

namespace Keysmith.Engine.UI;

/// <summary>
/// The glyphs of one face at one pixel size, packed in shelves from the bottom of a texture that
/// grows upwards when full, so glyphs already placed keep their texels. White, coverage in alpha.
/// </summary>
internal sealed class FontAtlas
{
    internal sealed class Glyph
    {
        // Texels in the atlas (row 0 at the bottom), including a clear one-texel margin for filtering.
        public int X, Y, Width, Height;
        // The quad relative to the pen on the baseline, in pixels at the atlas size, y up.
        public float Left, Top;
    }

    const int Margin = 1;
    readonly Font _font;
    readonly Glyph[] _ascii = new Glyph[256];
    readonly Dictionary<int, Glyph> _others = new();
    int _penX, _penY, _shelfHeight;

    public int PixelSize { get; }
    public Texture2D Texture { get; }

    public FontAtlas(Font font, int pixelSize)
    {
        _font = font;
        PixelSize = pixelSize;
        int width = Math.Clamp(NextPowerOfTwo(pixelSize * 12), 128, 2048);
        Texture = new Texture2D(width, PlannedHeight(width), $"{font.Name} {pixelSize}px") { Filter = FilterMode.Bilinear };
        Texture.Fill(new Color32(255, 255, 255, 0));
        for (int c = 32; c < 127; c++) Get(c);
    }

    /// <summary>
    /// Rows the printable ASCII letters take in shelves of this width, plus one spare shelf for the few
    /// other letters the interface uses. A guessed power-of-two height left up to half of each atlas
    /// empty, and the software driver keeps a second copy of every texel.
    /// </summary>
    int PlannedHeight(int width)
    {
        int penX = 0, penY = 0, shelf = 0;
        for (int c = 32; c < 127; c++)
        {
            var (x0, y0, x1, y1) = BitmapBox(_font.Metrics(c).Glyph);
            if (x1 <= x0 || y1 <= y0) continue;
            Shelve(ref penX, ref penY, ref shelf, x1 - x0 + 2 * Margin, y1 - y0 + 2 * Margin, width);
        }
        return (penY + shelf + PixelSize + 2 * Margin + 3) & ~3;
    }

    /// <summary>A glyph's bitmap at this atlas's size, in pixels from the pen, y down.</summary>
    unsafe (int X0, int Y0, int X1, int Y1) BitmapBox(int glyphIndex)
    {
        float scale = _font.ScalePerEm * PixelSize;
        int x0, y0, x1, y1;
        lock (_font.Lock) StbTrueType.stbtt_GetGlyphBitmapBox(_font.Info, glyphIndex, scale, scale, &x0, &y0, &x1, &y1);
        return (x0, y0, x1, y1);
    }

    /// <summary>Moves the pen past a box of w × h in shelves of <paramref name="width"/>; the box sits at (penX - w, penY) afterwards.</summary>
    static void Shelve(ref int penX, ref int penY, ref int shelf, int w, int h, int width)
    {
        if (penX + w > width)
        {
            penX = 0;
            penY += shelf;
            shelf = 0;
        }
        penX += w;
        shelf = Math.Max(shelf, h);
    }

    static int NextPowerOfTwo(int v)
    {
        int p = 1;
        while (p < v) p <<= 1;
        return p;
    }

    /// <summary>The glyph for a letter, baking it on first use.</summary>
    public Glyph Get(int codepoint)
    {
        if ((uint)codepoint < 256) return _ascii[codepoint] ??= Bake(codepoint);
        if (!_others.TryGetValue(codepoint, out var g)) _others[codepoint] = g = Bake(codepoint);
        return g;
    }

    unsafe Glyph Bake(int codepoint)
    {
        var info = _font.Info;
        float scale = _font.ScalePerEm * PixelSize;
        int glyphIndex = _font.Metrics(codepoint).Glyph;
        var (x0, y0, x1, y1) = BitmapBox(glyphIndex);
        int w = Math.Max(0, x1 - x0), h = Math.Max(0, y1 - y0);
        var g = new Glyph { Left = x0 - Margin, Top = -y0 + Margin, Width = w + 2 * Margin, Height = h + 2 * Margin };
        if (w == 0 || h == 0) { g.Width = g.Height = 0; return g; }

        Reserve(g);
        var coverage = new byte[w * h];
        // An atlas may be baked on a worker while the frame lays out text with the same face.
        lock (_font.Lock)
            fixed (byte* p = coverage)
                StbTrueType.stbtt_MakeGlyphBitmap(info, p, w, h, w, scale, scale, glyphIndex);
        // stb writes rows top-down; the texture's row 0 is the bottom.
        var pixels = Texture.Pixels;
        int tw = Texture.Width;
        for (int row = 0; row < h; row++)
        {
            int ty = g.Y + Margin + (h - 1 - row);
            for (int col = 0; col < w; col++)
                pixels[ty * tw + g.X + Margin + col] = new Color32(255, 255, 255, coverage[row * w + col]);
        }
        Texture.MarkDirty(g.X, g.Y, g.Width, g.Height);
        return g;
    }

    /// <summary>
    /// The screen quad and texture region of a glyph drawn with its pen at a baseline point, at
    /// <paramref name="ratio"/> times the atlas size. Within a few percent of the atlas's own size
    /// the letter is drawn at that size on whole pixels, copied texel for texel: sharp text matters
    /// more than a sliver of size, and the pen positions stay exact.
    /// </summary>
    public void Place(Glyph g, float penX, float baseY, float ratio, out Rect pixels, out Rect uv)
    {
        if (MathF.Abs(ratio - 1f) < 0.06f) { penX = MathF.Round(penX); baseY = MathF.Round(baseY); ratio = 1f; }
        pixels = new Rect(penX + g.Left * ratio, baseY + (g.Top - g.Height) * ratio, g.Width * ratio, g.Height * ratio);
        float tw = Texture.Width, th = Texture.Height;
        uv = new Rect(g.X / tw, g.Y / th, g.Width / tw, g.Height / th);
    }

    void Reserve(Glyph g)
    {
        Shelve(ref _penX, ref _penY, ref _shelfHeight, g.Width, g.Height, Texture.Width);
        while (_penY + g.Height > Texture.Height) Grow();
        g.X = _penX - g.Width;
        g.Y = _penY;
    }

    void Grow()
    {
        var old = Texture.Pixels;
        int oldHeight = Texture.Height;
        Texture.Resize(Texture.Width, oldHeight * 2);
        // Rows count from the bottom, so the old rows keep their place and only new clear rows are added on top.
        Array.Copy(old, Texture.Pixels, old.Length);
        Array.Fill(Texture.Pixels, new Color32(255, 255, 255, 0), old.Length, Texture.Pixels.Length - old.Length);
    }
}
