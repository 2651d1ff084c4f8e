namespace Keysmith.Engine.Painting;

/// <summary>
/// A mark to print on a texture (a key's legend, a label): how much ink each texel takes, 0 to
/// 255. It is laid out for a texture of <see cref="Width"/> × <see cref="Height"/> texels, rows
/// upwards from the bottom as in textures, and holds only the rectangle it may cover.
/// </summary>
public sealed class InkMark
{
    readonly byte[] _ink;

    /// <summary>A blank mark that may cover texels x0..x1-1, y0..y1-1 (clamped to the texture).</summary>
    public InkMark(int width, int height, int x0, int y0, int x1, int y1)
    {
        Width = Math.Max(0, width);
        Height = Math.Max(0, height);
        X0 = Math.Clamp(x0, 0, Width);
        Y0 = Math.Clamp(y0, 0, Height);
        X1 = Math.Clamp(x1, X0, Width);
        Y1 = Math.Clamp(y1, Y0, Height);
        _ink = new byte[(X1 - X0) * (Y1 - Y0)];
    }

    /// <summary>A blank mark that may cover the whole texture.</summary>
    public InkMark(int width, int height) : this(width, height, 0, 0, width, height) { }

    /// <summary>Size of the texture the mark is laid out for.</summary>
    public int Width { get; }
    public int Height { get; }

    /// <summary>The rectangle the mark may cover: inclusive X0, Y0; exclusive X1, Y1.</summary>
    public int X0 { get; }
    public int Y0 { get; }
    public int X1 { get; }
    public int Y1 { get; }

    /// <summary>Ink at a texel, 0 to 255; 0 outside the mark's rectangle.</summary>
    public byte this[int x, int y] =>
        x >= X0 && x < X1 && y >= Y0 && y < Y1 ? _ink[(y - Y0) * (X1 - X0) + x - X0] : (byte)0;

    /// <summary>Inks a texel by an amount in [0, 1]; where strokes overlap the stronger one counts. Outside the rectangle nothing happens.</summary>
    public void Add(int x, int y, float amount)
    {
        if (x < X0 || x >= X1 || y < Y0 || y >= Y1 || !(amount > 0)) return;
        int i = (y - Y0) * (X1 - X0) + x - X0;
        byte v = (byte)MathF.Round(MathF.Min(amount, 1f) * 255f);
        if (v > _ink[i]) _ink[i] = v;
    }

    /// <summary>True when no texel takes ink.</summary>
    public bool IsBlank => Array.TrueForAll(_ink, v => v == 0);

    /// <summary>The texels that take ink, as a rectangle (inclusive x0, y0; exclusive x1, y1); false when blank.</summary>
    public bool TryGetInked(out int x0, out int y0, out int x1, out int y1)
    {
        int w = X1 - X0;
        x0 = y0 = int.MaxValue;
        x1 = y1 = int.MinValue;
        for (int i = 0; i < _ink.Length; i++)
        {
            if (_ink[i] == 0) continue;
            int x = X0 + i % w, y = Y0 + i / w;
            if (x < x0) x0 = x;
            if (x >= x1) x1 = x + 1;
            if (y < y0) y0 = y;
            if (y >= y1) y1 = y + 1;
        }
        return x1 > x0;
    }

    /// <summary>
    /// The mark grown by a number of texels all round: each texel takes the strongest ink within
    /// that distance of it, fading over the texel beyond so the grown edge stays smooth. Its
    /// rectangle grows by as much (within the texture).
    /// </summary>
    public InkMark Spread(int texels)
    {
        texels = Math.Max(0, texels);
        var grown = new InkMark(Width, Height, X0 - texels, Y0 - texels, X1 + texels, Y1 + texels);
        int w = X1 - X0, gw = grown.X1 - grown.X0;
        // How much of a texel's ink reaches each offset: whole within the width, fading over the texel beyond it.
        int side = 2 * texels + 1;
        var reach = new float[side * side];
        for (int dy = -texels; dy <= texels; dy++)
            for (int dx = -texels; dx <= texels; dx++)
                reach[(dy + texels) * side + dx + texels] = Mathf.Clamp01(texels + 1f - MathF.Sqrt(dx * dx + dy * dy));
        int h = Y1 - Y0;
        for (int row = 0; row < h; row++)
            for (int col = 0; col < w; col++)
            {
                int i = row * w + col;
                byte v = _ink[i];
                if (v == 0) continue;
                int x = X0 + col, y = Y0 + row;
                int j0 = (y - grown.Y0) * gw + x - grown.X0;
                if (v > grown._ink[j0]) grown._ink[j0] = v;
                // A texel whose four neighbours hold at least as much ink reaches nothing they do not
                // reach as well (for a width of one or more), so only the mark's edges are stamped.
                if (texels > 0 && col > 0 && col < w - 1 && row > 0 && row < h - 1
                    && _ink[i - 1] >= v && _ink[i + 1] >= v && _ink[i - w] >= v && _ink[i + w] >= v) continue;
                for (int dy = -texels; dy <= texels; dy++)
                {
                    int py = y + dy;
                    if (py < grown.Y0 || py >= grown.Y1) continue;
                    int rowStart = (py - grown.Y0) * gw - grown.X0, reachRow = (dy + texels) * side + texels;
                    for (int dx = -texels; dx <= texels; dx++)
                    {
                        int px = x + dx;
                        float f = reach[reachRow + dx];
                        if (px < grown.X0 || px >= grown.X1 || f <= 0f) continue;
                        byte r = (byte)(v * f + 0.5f);
                        int j = rowStart + px;
                        if (r > grown._ink[j]) grown._ink[j] = r;
                    }
                }
            }
        return grown;
    }
}
