using System.Numerics;
using Raylib_cs;

namespace Keysmith.Desktop.Rendering;

public enum FontWeight { Medium, Bold }

/// <summary>
/// The game's typeface baked at a few pixel sizes. Text is drawn from the smallest bake at least
/// as large as asked for, so it is only ever scaled down a little (bilinear), which keeps 14 px
/// labels and 80 px titles equally crisp. Bakes are made on first use to keep start-up short.
/// </summary>
internal sealed class FontSet : IDisposable
{
    public static readonly int[] BakedSizes = [16, 24, 36, 56, 88];

    private const string Directory = "assets/fonts";
    private static readonly string[] Files = ["Quicksand-Medium.ttf", "Quicksand-Bold.ttf"];

    private readonly HostLog _log;
    private readonly string _fontDir;
    private readonly Font?[,] _baked = new Font?[Files.Length, BakedSizes.Length];
    private readonly bool[] _missingReported = new bool[Files.Length];
    private static readonly int[] Codepoints = BuildCodepoints();

    public FontSet(HostLog log, string baseDirectory = null)
    {
        _log = log;
        _fontDir = Path.Combine(baseDirectory ?? AppContext.BaseDirectory, Directory);
    }

    /// <summary>Index into <paramref name="bakedSizes"/> (ascending) of the bake to draw <paramref name="pixels"/>-high text from.</summary>
    public static int PickBake(IReadOnlyList<int> bakedSizes, float pixels)
    {
        for (int i = 0; i < bakedSizes.Count; i++)
        {
            if (bakedSizes[i] >= pixels)
                return i;
        }
        return bakedSizes.Count - 1;
    }

    public Font Get(FontWeight weight, float pixels)
    {
        int w = (int)weight;
        int s = PickBake(BakedSizes, pixels);
        if (_baked[w, s] is { } font)
            return font;

        string path = Path.Combine(_fontDir, Files[w]);
        Font loaded;
        if (File.Exists(path))
        {
            loaded = Raylib.LoadFontEx(path, BakedSizes[s], Codepoints, Codepoints.Length);
            Raylib.SetTextureFilter(loaded.Texture, TextureFilter.Bilinear);
        }
        else
        {
            if (!_missingReported[w])
            {
                _log.Warn($"font: {path} is missing; using Raylib's built-in font");
                _missingReported[w] = true;
            }
            loaded = Raylib.GetFontDefault();
        }
        _baked[w, s] = loaded;
        return loaded;
    }

    public Vector2 Measure(string text, float pixels, FontWeight weight = FontWeight.Medium) =>
        Raylib.MeasureTextEx(Get(weight, pixels), text, pixels, Spacing(pixels));

    /// <summary>Draws text with its top-left corner at <paramref name="position"/> (pixels, y down).</summary>
    public void Draw(string text, Vector2 position, float pixels, Color color, FontWeight weight = FontWeight.Medium)
    {
        // Whole-pixel positions stop glyph edges smearing across two texels.
        var snapped = new Vector2(MathF.Round(position.X), MathF.Round(position.Y));
        Raylib.DrawTextEx(Get(weight, pixels), text, snapped, pixels, Spacing(pixels), color);
    }

    private static float Spacing(float pixels) => pixels * 0.02f;

    private static int[] BuildCodepoints()
    {
        var list = new List<int>();
        for (int c = 32; c < 127; c++)
            list.Add(c);
        for (int c = 160; c < 256; c++)
            list.Add(c);
        // Typographic punctuation the game's text is likely to use.
        list.AddRange([0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2122, 0x2190, 0x2192]);
        return list.ToArray();
    }

    public void Dispose()
    {
        Font fallback = Raylib.GetFontDefault();
        foreach (Font? f in _baked)
        {
            if (f is { } font && font.Texture.Id != fallback.Texture.Id)
                Raylib.UnloadFont(font);
        }
        Array.Clear(_baked);
    }
}
