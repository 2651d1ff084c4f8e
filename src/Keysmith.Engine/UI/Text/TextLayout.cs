/*
 * Turns a string into letter positions for one rectangle, size and anchor. A caller can ask IsFor
 * whether the kept result still fits and call Build when it doesn't. Build has BreakLines cut the
 * text into measured lines, then walks a pen along each to fill the glyph list. Both passes must
 * add kerning and advance alike, or centred and right-aligned lines would miss their measured
 * place.
 */
namespace Keysmith.Engine.UI;

/// <summary>
/// Letters placed in a rectangle, in the rectangle's own units from its bottom left, y up. Kept and
/// reused by a label until its text, face, size or rectangle changes.
/// </summary>
internal sealed class TextLayout
{
    internal struct Placed
    {
        public int Codepoint;
        public float X, Baseline;
    }

    struct Line
    {
        /// <summary>
        /// Indices into the text, End exclusive; the space or newline a line broke at belongs to no
        /// line.
        /// </summary>
        public int Start, End;
        public float Width;
    }

    readonly List<Placed> _glyphs = new();
    readonly List<Line> _lines = new();

    /// <summary>
    /// The live list, refilled in place by the next Build; spaces are left out, so its indices
    /// don't match the text's.
    /// </summary>
    public List<Placed> Glyphs => _glyphs;
    public int LineCount => _lines.Count;
    /// <summary>Where the pen stands after the last letter: the caret's place.</summary>
    public float EndX { get; private set; }
    public float EndBaseline { get; private set; }
    /// <summary>
    /// Height of all lines together, which can exceed the rectangle's own _height.
    /// </summary>
    public float Height { get; private set; }

    // What the layout was made for.
    string? _text;
    Font? _font;
    float _size, _width, _height, _spacing;
    TextAnchor _anchor;
    bool _wrap, _valid;

    public bool IsFor(string? text, Font font, float size, float width, float height, TextAnchor anchor, bool wrap, float spacing) =>
        _valid && string.Equals(text, _text, StringComparison.Ordinal) && font == _font && size == _size && width == _width && height == _height
        && anchor == _anchor && wrap == _wrap && spacing == _spacing;

    public void Invalidate() => _valid = false;

    public void Build(string? text, Font font, float size, float width, float height, TextAnchor anchor, bool wrap, float spacing)
    {
        _text = text; _font = font; _size = size; _width = width; _height = height; _anchor = anchor; _wrap = wrap; _spacing = spacing;
        _valid = true;
        _glyphs.Clear();
        _lines.Clear();
        text ??= "";
        BreakLines(text, font, size, width, wrap);

        float lineHeight = font.LineHeight(size) * spacing;
        float ascent = font.Ascent(size), descent = font.Descent(size);
        Height = _lines.Count * lineHeight;
        // Needs anchor values in rows of three from the top left: 5 gives row 1, col 2, the middle
        // right.
        int row = (int)anchor / 3, col = (int)anchor % 3;
        float top = row == 0 ? height : row == 1 ? (height + Height) * 0.5f : Height;
        // Each line's letters sit centred in the line's box.
        float inset = (lineHeight - (ascent + descent)) * 0.5f + ascent;

        for (int li = 0; li < _lines.Count; li++)
        {
            var line = _lines[li];
            float baseline = top - li * lineHeight - inset;
            float pen = col == 0 ? 0f : col == 1 ? (width - line.Width) * 0.5f : width - line.Width;
            int prev = 0;
            for (int i = line.Start; i < line.End; i++)
            {
                int c = text[i];
                pen += font.Kerning(prev, c, size);
                if (c != ' ') _glyphs.Add(new Placed { Codepoint = c, X = pen, Baseline = baseline });
                pen += font.Advance(c, size);
                prev = c;
            }
            EndX = pen;
            EndBaseline = baseline;
        }
    }

    void BreakLines(string text, Font font, float size, float width, bool wrap)
    {
        int i = 0, n = text.Length;
        while (true)
        {
            int start = i, breakAt = -1, prev = 0, j = i;
            float w = 0f, widthAtBreak = 0f;
            bool wrapped = false;
            for (; j < n; j++)
            {
                int c = text[j];
                if (c == '\n') break;
                float adv = font.Kerning(prev, c, size) + font.Advance(c, size);
                // A space never forces a wrap, and j > start keeps at least one letter per line,
                // so the loop advances even at zero width.
                if (wrap && j > start && c != ' ' && w + adv > width + 0.001f)
                {
                    // Break at the last space of the line; a word longer than the line breaks where it overflows.
                    if (breakAt > start) { _lines.Add(new Line { Start = start, End = breakAt, Width = widthAtBreak }); i = breakAt + 1; }
                    else { _lines.Add(new Line { Start = start, End = j, Width = w }); i = j; }
                    wrapped = true;
                    break;
                }
                // Measured before the space is added: with advances of 10, no kerning and width
                // 35, "aa bb" overflows at the first b and yields "aa", width 20, then "bb".
                if (c == ' ') { breakAt = j; widthAtBreak = w; }
                w += adv;
                prev = c;
            }
            if (wrapped) continue;
            // Runs even for empty text or after a final newline, so there is at least one line to
            // give the caret a place.
            _lines.Add(new Line { Start = start, End = j, Width = w });
            if (j >= n) return;
            i = j + 1;
        }
    }
}
