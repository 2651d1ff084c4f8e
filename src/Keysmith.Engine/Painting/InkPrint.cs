#nullable disable
namespace Keysmith.Engine.Painting;

/// <summary>
/// A mark made ready to print: its rim spread around it and, once the ground under it is known,
/// its ink and rim ink. The ink is the one of the style's two with the larger contrast ratio
/// against the mean luminance under the mark and its rim, so a light decal gets dark letters and
/// a dark one light letters. Printed on a paintable texture, the texels it changes are reported
/// to the texture's counters as a painter's are.
/// </summary>
public sealed class InkPrint
{
    // Relative luminance of each sRGB byte value, linearised.
    static readonly float[] s_linear = MakeLinear();

    /// <summary>Below this contrast ratio with the ground a texel of the mark is taken to sink in.</summary>
    public const float ReadableContrast = 3f;
    /// <summary>Share of the mark sinking in from which the ground counts as busy.</summary>
    public const float BusyShare = 0.2f;

    readonly InkMark _plainRim, _busyRim;

    public InkPrint(InkMark mark, InkStyle style)
    {
        Mark = mark ?? throw new ArgumentNullException(nameof(mark));
        Style = style;
        _plainRim = mark.Spread(style.RimTexels);
        _busyRim = style.BusyRimTexels > style.RimTexels ? mark.Spread(style.BusyRimTexels) : _plainRim;
        Rim = _plainRim;
        Ink = style.Dark;
        RimInk = style.Light;
    }

    public InkMark Mark { get; }
    /// <summary>The mark spread by the rim's width: where the rim lies. Wider over a busy ground.</summary>
    public InkMark Rim { get; private set; }
    public InkStyle Style { get; }
    public Color Ink { get; private set; }
    public Color RimInk { get; private set; }
    /// <summary>True when the ground was found busy and the rim made wide and opaque.</summary>
    public bool Busy { get; private set; }
    float RimOpacity => Busy ? 1f : Mathf.Clamp01(Style.RimOpacity);

    /// <summary>Relative luminance of a colour (0 black to 1 white), from its sRGB channels.</summary>
    public static float Luminance(Color c) => 0.2126f * Linear(c.r) + 0.7152f * Linear(c.g) + 0.0722f * Linear(c.b);

    static float Luminance(Color32 c) => 0.2126f * s_linear[c.r] + 0.7152f * s_linear[c.g] + 0.0722f * s_linear[c.b];

    static float Linear(float v)
    {
        v = Mathf.Clamp01(v);
        return v <= 0.04045f ? v / 12.92f : MathF.Pow((v + 0.055f) / 1.055f, 2.4f);
    }

    /// <summary>Contrast ratio of two luminances, 1 (none) to 21 (black on white), whichever is lighter.</summary>
    public static float Contrast(float a, float b) => (MathF.Max(a, b) + 0.05f) / (MathF.Min(a, b) + 0.05f);

    /// <summary>Takes as ink the style's ink that stands out more from a ground of this luminance; the rim gets the other.</summary>
    public void ChooseFor(float groundLuminance)
    {
        bool light = Contrast(Luminance(Style.Light), groundLuminance) > Contrast(Luminance(Style.Dark), groundLuminance);
        Ink = light ? Style.Light : Style.Dark;
        RimInk = light ? Style.Dark : Style.Light;
    }

    /// <summary>
    /// Chooses the ink for the painted texels under the mark (<see cref="ChooseFor"/> on their mean
    /// luminance), then widens the rim when too much of the mark would sink into them. False when
    /// the mark covers no texel of the picture.
    /// </summary>
    public bool ChooseFor(ReadOnlySpan<Color32> pixels, int width)
    {
        float ground = GroundUnder(pixels, width);
        if (ground < 0f) return false;
        ChooseFor(ground);
        float ink = Luminance(Ink);
        double sunk = 0, weight = 0;
        for (int y = Mark.Y0; y < Mark.Y1; y++)
            for (int x = Mark.X0; x < Mark.X1; x++)
            {
                int w = Mark[x, y];
                int i = y * width + x;
                if (w == 0 || (uint)i >= (uint)pixels.Length) continue;
                weight += w;
                if (Contrast(ink, Luminance(pixels[i])) < ReadableContrast) sunk += w;
            }
        Busy = weight > 0 && sunk / weight >= BusyShare;
        Rim = Busy ? _busyRim : _plainRim;
        return true;
    }

    /// <summary>Mean luminance of the texels under the mark and its widest rim, each weighted by how much of that rim covers it; -1 when none is covered.</summary>
    public float GroundUnder(ReadOnlySpan<Color32> pixels, int width)
    {
        double sum = 0, weight = 0;
        var area = _busyRim;
        for (int y = area.Y0; y < area.Y1; y++)
            for (int x = area.X0; x < area.X1; x++)
            {
                int w = area[x, y];
                int i = y * width + x;
                if (w == 0 || (uint)i >= (uint)pixels.Length) continue;
                sum += w * Luminance(pixels[i]);
                weight += w;
            }
        return weight > 0 ? (float)(sum / weight) : -1f;
    }

    /// <summary>
    /// The print at one texel: its colour (the ink over the rim) and how much of the texel it
    /// covers, 0 to 1. Laying the colour over the texel by the cover is the same as laying the rim,
    /// then the ink, each by its own amount.
    /// </summary>
    public float At(int x, int y, out Color colour)
    {
        float ink = Mark[x, y] / 255f, rim = Rim[x, y] / 255f * RimOpacity * (1f - ink);
        float cover = ink + rim;
        if (cover <= 0f)
        {
            colour = default;
            return 0f;
        }
        colour = new Color(
            (Ink.r * ink + RimInk.r * rim) / cover,
            (Ink.g * ink + RimInk.g * rim) / cover,
            (Ink.b * ink + RimInk.b * rim) / cover, 1f);
        return cover;
    }

    /// <summary>
    /// Measures what is painted under the mark, chooses the ink and prints it over the painting.
    /// False (nothing printed) before the texture is activated, for a mark laid out for another
    /// size, or for a blank mark.
    /// </summary>
    public bool PrintOn(PaintableTexture texture)
    {
        var image = texture?.Current;
        if (image == null || !texture.Activated || image.Width != Mark.Width || image.Height != Mark.Height) return false;
        var pixels = image.Pixels;
        if (!ChooseFor(pixels, image.Width)) return false;

        var map = texture.Surface;
        var pool = System.Buffers.ArrayPool<int>.Shared;
        var beforePool = System.Buffers.ArrayPool<Color32>.Shared;
        const int batch = 4096;
        var changed = pool.Rent(batch);
        var before = beforePool.Rent(batch);
        int n = 0, minX = int.MaxValue, minY = int.MaxValue, maxX = -1, maxY = -1;
        try
        {
            for (int y = Rim.Y0; y < Rim.Y1; y++)
                for (int x = Rim.X0; x < Rim.X1; x++)
                {
                    float cover = At(x, y, out var colour);
                    if (cover <= 0f) continue;
                    int i = y * image.Width + x;
                    var old = pixels[i];
                    var now = Color.Lerp(old.ToColor(), colour, cover).ToColor32();
                    now.a = old.a;
                    if (now == old) continue;
                    pixels[i] = now;
                    if (x < minX) minX = x;
                    if (x > maxX) maxX = x;
                    if (y < minY) minY = y;
                    if (y > maxY) maxY = y;
                    // Counted as a painter's change would be: surface texels only, never padding.
                    if (map == null || !map.IsCovered(i)) continue;
                    changed[n] = i;
                    before[n] = old;
                    if (++n == batch)
                    {
                        texture.NotifyChanged(changed, before, n);
                        n = 0;
                    }
                }
            if (n > 0) texture.NotifyChanged(changed, before, n);
        }
        finally
        {
            pool.Return(changed);
            beforePool.Return(before);
        }
        if (maxX >= 0) image.MarkDirty(minX, minY, maxX - minX + 1, maxY - minY + 1);
        return true;
    }

    static float[] MakeLinear()
    {
        var t = new float[256];
        for (int i = 0; i < t.Length; i++) t[i] = Linear(i / 255f);
        return t;
    }
}
