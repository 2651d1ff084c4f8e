using System.Numerics;

namespace Keysmith.Engine.UI;

/// <summary>
/// Text in the element's rectangle. Sizes are in reference units, so text scales with the canvas;
/// the letters are drawn from an atlas baked at the pixel size they end up at, so they stay sharp.
/// Labels let the pointer through by default, so a caption never hides taps from what lies behind.
/// </summary>
public sealed class Label : Graphic
{
    string _text = "";
    TextLayout _layout = new();

    public Label() => RaycastTarget = false;

    public string Text { get => _text; set => _text = value ?? ""; }
    /// <summary>Null uses <see cref="UI.Font.Default"/>, or <see cref="UI.Font.Bold"/> when <see cref="Bold"/>.</summary>
    public Font? Font { get; set; }
    public bool Bold { get; set; }
    /// <summary>The em size in reference units.</summary>
    public float FontSize { get; set; } = 28f;
    public TextAnchor Alignment { get; set; } = TextAnchor.MiddleCenter;
    /// <summary>Breaks lines at spaces to fit the rectangle's width; otherwise only at line breaks.</summary>
    public bool Wrap { get; set; } = true;
    /// <summary>Multiplies the face's line height.</summary>
    public float LineSpacing { get; set; } = 1f;

    public Font ResolvedFont => Font ?? (Bold ? Font.Bold : Font.Default);

    /// <summary>The width of the widest line without wrapping, in reference units.</summary>
    public float PreferredWidth => ResolvedFont.MeasureWidth(_text, FontSize);

    /// <summary>The height of all lines as wrapped at the current width, in reference units.</summary>
    public float PreferredHeight => Layout().Height;

    /// <summary>The number of lines as wrapped at the current width.</summary>
    public int LineCount => Layout().LineCount;

    /// <summary>Where the caret goes after the last letter, in reference units from the rectangle's bottom left (on the baseline).</summary>
    public Vector2 EndOfText { get { var l = Layout(); return new Vector2(l.EndX, l.EndBaseline); } }

    float _lastPixelSize = -1f;

    internal TextLayout Layout()
    {
        var font = ResolvedFont;
        var size = RectTransform?.Size ?? Vector2.Zero;
        if (!_layout.IsFor(_text, font, FontSize, size.X, size.Y, Alignment, Wrap, LineSpacing))
            _layout.Build(_text, font, FontSize, size.X, size.Y, Alignment, Wrap, LineSpacing);
        return _layout;
    }

    internal override void Populate(UIDrawList list, in DrawArgs args)
    {
        var font = ResolvedFont;
        if (font.IsMissing || _text.Length == 0 || FontSize <= 0f) return;
        var layout = Layout();
        float pixelSize = FontSize * args.PixelsPerUnit.Y;
        if (pixelSize < 1f) return;
        // Text that is changing size (a panel popping in) borrows an atlas already baked; text that holds
        // its size, or is drawn for the first time, gets its own, sharp one, baked on a worker while it
        // borrows one for a frame or two.
        bool settled = pixelSize == _lastPixelSize || _lastPixelSize < 0f;
        _lastPixelSize = pixelSize;
        var atlas = (settled ? font.BakedAtlasFor(pixelSize) : null) ?? font.ExistingAtlasFor(pixelSize);
        float ratio = pixelSize / atlas.PixelSize;
        var glyphs = layout.Glyphs;
        for (int i = 0; i < glyphs.Count; i++)
        {
            var p = glyphs[i];
            var g = atlas.Get(p.Codepoint);
            if (g.Width == 0) continue;
            atlas.Place(g, args.Screen.x + p.X * args.PixelsPerUnit.X, args.Screen.y + p.Baseline * args.PixelsPerUnit.Y, ratio, out var px, out var uv);
            args.Add(list, px, uv, args.Color, atlas.Texture);
        }
    }

    protected internal override void OnCopied(Component source) => _layout = new TextLayout();
}
