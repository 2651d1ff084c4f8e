using Keysmith.Engine;
using Keysmith.Engine.Painting;
using StbTrueTypeSharp;

namespace Keysmith.Content.Art;

/// <summary>
/// Bakes legend text into pictures with DejaVu Sans Bold. Horizontal and vertical pixel sizes are
/// separate, because a key's top face is not mapped at the same density along u and v.
/// </summary>
public static class LegendFont
{
    /// <summary>Cap height as a share of the pixel height (ascent to descent) for this face.</summary>
    public const float CapShare = 0.63f;
    static readonly object Gate = new();
    static StbTrueType.stbtt_fontinfo _font;

    static bool _tried;

    /// <summary>Why legends cannot be drawn (the font is missing or unreadable), or null.</summary>
    public static string Problem { get; private set; }

    /// <summary>The face, or null when it cannot be had: keys are then baked without legends rather than not at all.</summary>
    static StbTrueType.stbtt_fontinfo Font
    {
        get
        {
            lock (Gate)
            {
                if (_tried) return _font;
                _tried = true;
                try
                {
                    _font = StbTrueType.CreateFont(File.ReadAllBytes(ContentFiles.Find("fonts/DejaVuSans-Bold.ttf")), 0);
                    if (_font == null) Problem = "the legend font could not be read";
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    Problem = e.Message;
                }
                return _font;
            }
        }
    }

    /// <summary>Width in pixels of one line at a horizontal pixel height.</summary>
    public static float Measure(string line, float pixelHeightX)
    {
        lock (Gate) return Font is { } font ? MeasureLocked(font, line, pixelHeightX) : 0f;
    }

    static unsafe float MeasureLocked(StbTrueType.stbtt_fontinfo font, string line, float pixelHeightX)
    {
        float scale = StbTrueType.stbtt_ScaleForPixelHeight(font, pixelHeightX);
        float width = 0;
        int prev = -1;
        foreach (int cp in Codepoints(line))
        {
            int advance, bearing;
            StbTrueType.stbtt_GetCodepointHMetrics(font, cp, &advance, &bearing);
            if (prev >= 0) width += StbTrueType.stbtt_GetCodepointKernAdvance(font, prev, cp) * scale;
            width += advance * scale;
            prev = cp;
        }
        return width;
    }

    /// <summary>
    /// Draws one line centred on (cx, cy) in picture pixels; capitals are <see cref="CapShare"/> ×
    /// <paramref name="pixelHeightY"/> tall.
    /// </summary>
    public static void DrawLine(Pixmap target, string line, float cx, float cy, float pixelHeightX, float pixelHeightY, Color color) =>
        Rasterize(line, cx, cy, pixelHeightX, pixelHeightY, (x, y, cov) => target.Blend(x, y, color, cov / 255f * color.a));

    /// <summary>Inks one line into a mark, laid out as <see cref="DrawLine(Pixmap, string, float, float, float, float, Color)"/> draws it.</summary>
    public static void DrawLine(InkMark target, string line, float cx, float cy, float pixelHeightX, float pixelHeightY) =>
        Rasterize(line, cx, cy, pixelHeightX, pixelHeightY, (x, y, cov) => target.Add(x, y, cov / 255f));

    // Hands every glyph pixel with some coverage (1 to 255) to plot, in picture pixels.
    static unsafe void Rasterize(string line, float cx, float cy, float pixelHeightX, float pixelHeightY, Action<int, int, byte> plot)
    {
        lock (Gate)
        {
            var font = Font;
            if (font == null) return;
            float sx = StbTrueType.stbtt_ScaleForPixelHeight(font, pixelHeightX);
            float sy = StbTrueType.stbtt_ScaleForPixelHeight(font, pixelHeightY);
            float width = MeasureLocked(font, line, pixelHeightX);
            float penX = cx - width / 2f;
            // The pixel height spans ascent to descent; capitals are about 0.63 of it. Centre them on cy.
            float baseline = cy - CapShare * pixelHeightY / 2f;
            int prev = -1;
            foreach (int cp in Codepoints(line))
            {
                if (prev >= 0) penX += StbTrueType.stbtt_GetCodepointKernAdvance(font, prev, cp) * sx;
                int x0, y0, x1, y1;
                StbTrueType.stbtt_GetCodepointBitmapBox(font, cp, sx, sy, &x0, &y0, &x1, &y1);
                int w = x1 - x0, h = y1 - y0;
                if (w > 0 && h > 0)
                {
                    var buffer = new byte[w * h];
                    fixed (byte* p = buffer)
                        StbTrueType.stbtt_MakeCodepointBitmap(font, p, w, h, w, sx, sy, cp);
                    int left = (int)MathF.Round(penX) + x0;
                    for (int row = 0; row < h; row++)
                    {
                        // Glyph rows run downwards from y0 (above the baseline is negative).
                        int py = (int)MathF.Round(baseline) - (y0 + row);
                        for (int col = 0; col < w; col++)
                        {
                            byte cov = buffer[row * w + col];
                            if (cov != 0) plot(left + col, py, cov);
                        }
                    }
                }
                int advance, bearing;
                StbTrueType.stbtt_GetCodepointHMetrics(font, cp, &advance, &bearing);
                penX += advance * sx;
                prev = cp;
            }
        }
    }

    static IEnumerable<int> Codepoints(string s)
    {
        for (int i = 0; i < s.Length; i++)
        {
            if (char.IsHighSurrogate(s[i]) && i + 1 < s.Length) { yield return char.ConvertToUtf32(s[i], s[i + 1]); i++; }
            else yield return s[i];
        }
    }
}
