namespace Keysmith.Engine.Painting;

/// <summary>
/// Small copies of a texture taken while it is worked, held in frames allocated once. When the
/// frames run out, every other one after the first is let go and the spacing between captures
/// doubles, so a long remake and a short one both end with about the same number of frames.
/// </summary>
public sealed class TimelapseFrames
{
    readonly Color32[][] _frames;
    int _sinceLast;

    /// <param name="capacity">Frames held at most.</param>
    /// <param name="side">Largest side of a frame in pixels; smaller textures keep their size.</param>
    public TimelapseFrames(int capacity = 48, int side = 160)
    {
        if (capacity < 2) throw new ArgumentOutOfRangeException(nameof(capacity));
        Side = side;
        _frames = new Color32[capacity][];
        for (int i = 0; i < capacity; i++) _frames[i] = new Color32[side * side];
    }

    public int Side { get; }
    public int Capacity => _frames.Length;
    public int Count { get; private set; }
    public int Width { get; private set; }
    public int Height { get; private set; }
    /// <summary>Steady captures offered per one kept; doubles each time the frames are thinned.</summary>
    public int Spacing { get; private set; } = 1;

    /// <summary>The frames so far, the first <see cref="Count"/> of them in order; each begins with <see cref="Width"/> × <see cref="Height"/> pixels (it may hold more).</summary>
    public IReadOnlyList<Color32[]> Frames => _frames;

    /// <summary>The frame size for a texture of that size: its own when it fits, else scaled down to <see cref="Side"/> keeping its shape.</summary>
    public (int Width, int Height) SizeFor(int width, int height)
    {
        if (width <= Side && height <= Side) return (width, height);
        return width >= height
            ? (Side, System.Math.Max(1, height * Side / width))
            : (System.Math.Max(1, width * Side / height), Side);
    }

    /// <summary>Forgets the frames and begins a recording of a texture of that size.</summary>
    public void Begin(int width, int height)
    {
        (Width, Height) = SizeFor(width, height);
        Count = 0;
        Spacing = 1;
        _sinceLast = 0;
    }

    /// <summary>Keeps a frame of the pixels now: a stage change or the last look, always kept.</summary>
    public void Capture(ReadOnlySpan<Color32> pixels, int width, int height)
    {
        if (Width == 0) return;
        if (Count == _frames.Length) Thin();
        Downsample(pixels, width, height, _frames[Count].AsSpan(0, Width * Height), Width, Height);
        Count++;
        _sinceLast = 0;
    }

    /// <summary>A steady moment: kept only every <see cref="Spacing"/>-th time, so the spacing widens as the key takes longer.</summary>
    public void Offer(ReadOnlySpan<Color32> pixels, int width, int height)
    {
        if (++_sinceLast < Spacing) return;
        Capture(pixels, width, height);
    }

    // Keeps frames 0, 2, 4, ... by swapping the arrays down: nothing is allocated.
    void Thin()
    {
        int kept = 1;
        for (int i = 2; i < Count; i += 2, kept++)
            (_frames[kept], _frames[i]) = (_frames[i], _frames[kept]);
        Count = kept;
        Spacing *= 2;
    }

    /// <summary>Box-averages a picture down to a smaller size (or copies it at the same size).</summary>
    public static void Downsample(ReadOnlySpan<Color32> src, int sw, int sh, Span<Color32> dest, int dw, int dh)
    {
        if (sw == dw && sh == dh)
        {
            src.Slice(0, sw * sh).CopyTo(dest);
            return;
        }
        for (int y = 0; y < dh; y++)
        {
            int y0 = y * sh / dh, y1 = System.Math.Max(y0 + 1, (y + 1) * sh / dh);
            for (int x = 0; x < dw; x++)
            {
                int x0 = x * sw / dw, x1 = System.Math.Max(x0 + 1, (x + 1) * sw / dw);
                int r = 0, g = 0, b = 0, a = 0;
                for (int yy = y0; yy < y1; yy++)
                {
                    var row = src.Slice(yy * sw + x0, x1 - x0);
                    foreach (var c in row) { r += c.r; g += c.g; b += c.b; a += c.a; }
                }
                int n = (y1 - y0) * (x1 - x0), half = n / 2;
                dest[y * dw + x] = new Color32((byte)((r + half) / n), (byte)((g + half) / n), (byte)((b + half) / n), (byte)((a + half) / n));
            }
        }
    }
}
