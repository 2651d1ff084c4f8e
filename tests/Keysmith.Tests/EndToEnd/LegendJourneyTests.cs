/*
 * Both tests drive a full play session and read a key's painting back from the settings, where it
 * is kept as a base64 PNG under the key's name. The first plays a key home and compares the stored
 * texels with the legend mask KeyArt makes for that key. The second plants a plain painting,
 * restarts the game and expects the same pixels both on the key and in the settings.
 */
using Keysmith.Content;
using Keysmith.Content.Art;
using Keysmith.Core;
using Keysmith.Engine;
using Keysmith.Engine.Painting;

namespace Keysmith.Tests.EndToEnd;

/// <summary>A remade standard key keeps its letters: printed over its decal and stored with its painting.</summary>
public sealed class LegendJourneyTests : IDisposable
{
    readonly PlaySession _game = new();

    public void Dispose() => _game.Dispose();

    static KeyDef DefOf(Transform key) => KeyboardLayout.Keys.Single(d => d.ObjectName == key.Name);

    static Texture2D Stored(PlaySession game, string name)
    {
        // The starting size does not matter, since LoadImage replaces it with that of the PNG.
        var png = new Texture2D(1, 1);
        Assert.True(png.LoadImage(Convert.FromBase64String(game.Settings.GetString(name))), $"no stored painting under {name}");
        return png;
    }

    [Fact]
    public void A_finished_key_stores_its_legend_over_the_decal_in_one_ink_rimmed_in_the_other()
    {
        _game.TapButton("Accept");
        var key = _game.Selector.keys[0];
        _game.PlayKeyToDecalStage();
        _game.FinishKeyAndSendItHome();

        var painting = Stored(_game, key.Name);
        var mark = KeyArt.LegendMark(DefOf(key), painting.Width, painting.Height);
        Assert.NotNull(mark);
        // The spread mask covers the letters and a border around them, so its bounds also serve
        // for the scan.
        var rim = mark.Spread(2);
        Color32 light = Palette.LegendLight.ToColor32(), dark = Palette.LegendDark.ToColor32();
        int inLight = 0, inDark = 0, ring = 0, ringNearOther = 0;
        for (int y = rim.Y0; y < rim.Y1; y++)
            for (int x = rim.X0; x < rim.X1; x++)
            {
                var c = painting.GetPixel(x, y);
                // Only fully covered texels are held to an exact ink. Partly covered edge texels,
                // with a mask value between 0 and 255, match neither branch and are ignored.
                if (mark[x, y] == 255)
                {
                    if (c == light) inLight++;
                    else if (c == dark) inDark++;
                    else Assert.Fail($"texel ({x}, {y}) under the legend is {c}, neither ink");
                }
                else if (mark[x, y] == 0 && rim[x, y] == 255)
                {
                    ring++;
                    // The rim is the ink the letters are not.
                    var other = inLight > 0 ? dark : light;
                    var ink = inLight > 0 ? light : dark;
                    if (Near(c, other) < Near(c, ink)) ringNearOther++;
                }
            }
        Assert.True(inLight == 0 || inDark == 0, $"the legend is in both inks ({inLight} light, {inDark} dark texels)");
        // Without a minimum, a painting with no legend would pass the single ink check with both
        // counts at zero.
        Assert.True(inLight + inDark > 100, "too little of the legend in the stored painting");
        // The rim need only be nearer its ink for over nine tenths of the ring, not match it
        // exactly. An empty ring fails too, as 0 > 0 is false.
        Assert.True(ringNearOther > ring * 0.9, $"{ringNearOther} of {ring} texels around the legend are nearer the rim's ink");
        Assert.Empty(_game.Log.Errors);
    }

    /// <summary>
    /// Sums the channel differences and ignores alpha, so smaller is closer: (10, 20, 30) against
    /// (13, 18, 30) gives 5.
    /// </summary>
    static int Near(Color32 a, Color32 b) => Math.Abs(a.r - b.r) + Math.Abs(a.g - b.g) + Math.Abs(a.b - b.b);

    [Fact]
    public void A_painting_stored_before_legends_is_shown_as_it_was_stored()
    {
        var key = _game.Selector.keys[0];
        var (w, h) = key.GetComponent<KeyCap>().paintableTexture.PaintedSize;
        // On one flat colour, a legend printed during loading would show up as changed pixels.
        var old = new Texture2D(w, h, Color.FromHex("#3d85c6"));
        _game.Settings.SetString(key.Name, Convert.ToBase64String(old.EncodeToPNG()));

        // The painting was planted after the session began, so a restart is needed to load it; the
        // key is then looked up again from the restarted game.
        _game.Restart();

        var shown = _game.Selector.keys[0].GetComponent<MeshRenderer>().Material.MainTexture;
        Assert.Equal(old.Pixels, shown.Pixels);
        Assert.Equal(old.Pixels, Stored(_game, key.Name).Pixels);
    }
}
