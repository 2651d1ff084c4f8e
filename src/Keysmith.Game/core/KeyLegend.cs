using Keysmith.Engine;
using Keysmith.Engine.Painting;

namespace Keysmith.Core;

/// <summary>
/// A key's legend (its letters), kept apart from its look so a remade key gets it back: printed
/// over a standard key's finished decal, in the ink that stands out from what lies under it, and
/// shown through the resin of a cast key.
/// </summary>
public class KeyLegend : Component
{
    /// <summary>Designer-set: lays the legend out as a mark for a texture of the given size; null for a key without one.</summary>
    public Func<int, int, InkMark> mark;
    /// <summary>Designer-set: the light and dark inks and the rim of the other ink.</summary>
    public InkStyle style = new(Color.White, Color.Black, 3, 0.85f, 5);
    /// <summary>Designer-set: size of the key's texture, for a print that is not laid over a painting (the cast key's).</summary>
    public int width = PaintableTexture.DefaultSize, height = PaintableTexture.DefaultSize;

    /// <summary>The print a cast key of this legend shows through its resin; made on its first cast and reused by the next.</summary>
    public Texture2D CastPrint { get; set; }

    // The painting last printed on and its version just after, so a second call over an unchanged painting prints nothing.
    Texture2D _printedOn;
    int _printedVersion;

    // Laid out on a worker while the key is worked, for the size it was asked for.
    Task<InkPrint> _ahead;
    (int, int) _aheadSize;

    /// <summary>The legend laid out for a texture of this size with its rim, inks not yet chosen; null when there is none.</summary>
    public InkPrint Prepare(int w, int h) => mark?.Invoke(w, h) is { } m ? new InkPrint(m, style) : null;

    /// <summary>
    /// Lays the legend out on a worker for a texture of this size, so printing it later (a few
    /// milliseconds of glyphs and rims) costs the frame that prints only its inks.
    /// </summary>
    public void PrepareAhead(int w, int h)
    {
        var layOut = mark;
        if (layOut == null || w <= 0 || h <= 0) return;
        var inks = style;
        _aheadSize = (w, h);
        _ahead = Task.Run(() => layOut(w, h) is { } m ? new InkPrint(m, inks) : null);
    }

    /// <summary>The legend laid out ahead for this size when there is one (waiting for it if need be), else laid out now.</summary>
    public InkPrint TakePrepared(int w, int h)
    {
        var ahead = _ahead;
        _ahead = null;
        if (ahead != null && _aheadSize == (w, h))
        {
            try
            {
                return ahead.GetAwaiter().GetResult();
            }
            catch (Exception e)
            {
                Log.Error($"{GameObject.Name}: the legend laid out ahead failed ({e.Message}); laid out again");
            }
        }
        return Prepare(w, h);
    }

    /// <summary>
    /// Prints the legend over the key's painting as it is now; the ink it chose, or null when
    /// nothing was printed (no legend, a texture not activated yet, or the same painting again).
    /// </summary>
    public Color? PrintOn(PaintableTexture texture)
    {
        var image = texture?.Current;
        if (image == null || !texture.Activated) return null;
        if (image == _printedOn && image.Version == _printedVersion) return null;
        var print = TakePrepared(image.Width, image.Height);
        if (print == null || !print.PrintOn(texture)) return null;
        _printedOn = image;
        _printedVersion = image.Version;
        return print.Ink;
    }
}
