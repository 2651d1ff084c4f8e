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
    /// <summary>The legend as written, lines split by a line break ("!\n1"); for the log.</summary>
    public string text = "";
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

    /// <summary>The legend laid out for a texture of this size with its rim, inks not yet chosen; null when there is none.</summary>
    public InkPrint Prepare(int w, int h) => mark?.Invoke(w, h) is { } m ? new InkPrint(m, style) : null;

    /// <summary>
    /// Prints the legend over the key's painting as it is now; the ink it chose, or null when
    /// nothing was printed (no legend, a texture not activated yet, or the same painting again).
    /// </summary>
    public Color? PrintOn(PaintableTexture texture)
    {
        var image = texture?.Current;
        if (image == null || !texture.Activated) return null;
        if (image == _printedOn && image.Version == _printedVersion) return null;
        var print = Prepare(image.Width, image.Height);
        if (print == null || !print.PrintOn(texture)) return null;
        _printedOn = image;
        _printedVersion = image.Version;
        return print.Ink;
    }
}
