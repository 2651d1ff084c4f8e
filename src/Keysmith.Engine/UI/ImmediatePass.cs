/*
 * Walks the recorded commands in order, flips each rectangle to y up, and adds one background quad
 * for a box or one quad per visible letter for a label. It only reads the commands, so
 * ImmediateGui.Record has to fill them first.
 */
namespace Keysmith.Engine.UI;

/// <summary>Turns the immediate-mode commands (top-left pixel rectangles) into quads after the canvases.</summary>
internal static class ImmediatePass
{
    public static void Emit(ImmediateGui gui, UIDrawList list, int screenHeight, UISystem ui)
    {
        var commands = gui.Commands;
        for (int i = 0; i < commands.Count; i++)
        {
            var cmd = commands[i];
            var style = cmd.Style ?? GuiStyle.Default;
            // Commands count rows from the top; quads from the bottom.
            var r = new Rect(cmd.Rect.x, screenHeight - cmd.Rect.y - cmd.Rect.height, cmd.Rect.width, cmd.Rect.height);
            if (cmd.Kind == ImmediateGui.Kind.Box)
            {
                list.Add(r, style.Background);
                continue;
            }
            var font = style.Font ?? Font.Default;
            // DrawText returns silently on a missing font, so it is reported here.
            ui.ReportMissing(font);
            // The clamp keeps the count within the buffer; a null buffer gives an empty span,
            // which draws nothing.
            var text = cmd.Text != null ? cmd.Text.AsSpan() : cmd.Chars.AsSpan(0, Math.Clamp(cmd.CharCount, 0, cmd.Chars?.Length ?? 0));
            DrawText(list, font, text, r, style.FontSize, style.TextColor);
        }
    }

    /// <summary>Unwrapped lines from the rectangle's top left, at a size in pixels.</summary>
    static void DrawText(UIDrawList list, Font font, ReadOnlySpan<char> text, Rect r, float pixelSize, Color color)
    {
        if (font.IsMissing || pixelSize < 1f || text.IsEmpty) return;
        var atlas = font.AtlasFor(pixelSize);
        float ratio = pixelSize / atlas.PixelSize;
        // With y up, yMax is the top edge: top 590 and ascent 11 put the first baseline at 579.
        float baseline = r.yMax - font.Ascent(pixelSize), pen = r.x;
        int prev = 0;
        for (int i = 0; i < text.Length; i++)
        {
            int c = text[i];
            // Clearing prev stops kerning across the line break.
            if (c == '\n') { baseline -= font.LineHeight(pixelSize); pen = r.x; prev = 0; continue; }
            pen += font.Kerning(prev, c, pixelSize);
            var g = atlas.Get(c);
            // A zero-width glyph adds no quad, yet still advances the pen below.
            if (g.Width > 0)
            {
                atlas.Place(g, pen, baseline, ratio, out var px, out var uv);
                list.Add(px, uv, color, atlas.Texture);
            }
            pen += font.Advance(c, pixelSize);
            prev = c;
        }
    }
}
