using Keysmith.Engine;

namespace Keysmith.Content.Art;

/// <summary>
/// A picture being painted in code: float colours, row 0 at the bottom like textures. Finished
/// pictures become a <see cref="Texture2D"/>.
/// </summary>
public sealed class Pixmap
{
    public int Width { get; }
    public int Height { get; }
    readonly Color[] _px;

    public Pixmap(int width, int height, Color fill)
    {
        Width = width;
        Height = height;
        _px = new Color[width * height];
        Array.Fill(_px, fill);
    }

    public Pixmap(Pixmap source)
    {
        Width = source.Width;
        Height = source.Height;
        _px = (Color[])source._px.Clone();
    }

    public Pixmap(Texture2D source)
    {
        Width = source.Width;
        Height = source.Height;
        _px = source.Pixels.Select(p => p.ToColor()).ToArray();
    }

    public Color this[int x, int y]
    {
        get => _px[y * Width + x];
        set => _px[y * Width + x] = value;
    }

    public bool Contains(int x, int y) => (uint)x < (uint)Width && (uint)y < (uint)Height;

    /// <summary>Mixes a colour over one pixel by an amount in [0, 1]; outside the picture nothing happens.</summary>
    public void Blend(int x, int y, Color c, float amount)
    {
        if (!Contains(x, y) || amount <= 0) return;
        int i = y * Width + x;
        _px[i] = Color.Lerp(_px[i], c, amount);
    }

    /// <summary>
    /// Runs a shader over every pixel of a rectangle (inclusive x0, y0; exclusive x1, y1). Large
    /// rectangles are shaded in bands on several cores, so a shader must depend only on its pixel.
    /// </summary>
    public void Shade(int x0, int y0, int x1, int y1, Func<int, int, Color, Color> shade)
    {
        x0 = Math.Max(0, x0); y0 = Math.Max(0, y0); x1 = Math.Min(Width, x1); y1 = Math.Min(Height, y1);
        if (x1 <= x0 || y1 <= y0) return;
        const int band = 16;
        int bands = (y1 - y0 + band - 1) / band;
        // Below a few thousand pixels the threads cost more than they save.
        if ((long)(x1 - x0) * (y1 - y0) < 32768 || bands < 2)
        {
            ShadeRows(x0, x1, y0, y1, shade);
            return;
        }
        Parallel.For(0, bands, b => ShadeRows(x0, x1, y0 + b * band, Math.Min(y1, y0 + (b + 1) * band), shade));
    }

    void ShadeRows(int x0, int x1, int y0, int y1, Func<int, int, Color, Color> shade)
    {
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
                _px[y * Width + x] = shade(x, y, _px[y * Width + x]);
    }

    public void Shade(Func<int, int, Color, Color> shade) => Shade(0, 0, Width, Height, shade);

    /// <summary>A filled disc with a soft one-pixel edge.</summary>
    public void Disc(float cx, float cy, float r, Color c, float amount = 1f)
    {
        int x0 = (int)MathF.Floor(cx - r - 1), x1 = (int)MathF.Ceiling(cx + r + 1);
        int y0 = (int)MathF.Floor(cy - r - 1), y1 = (int)MathF.Ceiling(cy + r + 1);
        for (int y = y0; y <= y1; y++)
            for (int x = x0; x <= x1; x++)
            {
                float d = MathF.Sqrt((x + 0.5f - cx) * (x + 0.5f - cx) + (y + 0.5f - cy) * (y + 0.5f - cy));
                Blend(x, y, c, Mathf.Clamp01(r - d + 0.5f) * amount);
            }
    }

    public Texture2D ToTexture(string name, FilterMode filter = FilterMode.Bilinear)
    {
        var tex = new Texture2D(Width, Height, name) { Filter = filter };
        WriteTo(tex);
        return tex;
    }

    public void WriteTo(Texture2D tex)
    {
        if (tex.Width != Width || tex.Height != Height) tex.Resize(Width, Height);
        var dst = tex.Pixels;
        for (int i = 0; i < _px.Length; i++) dst[i] = _px[i].ToColor32();
        tex.MarkAllDirty();
    }
}
