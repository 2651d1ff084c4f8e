/*
 * Parses each hex string once, when the type is first initialised, into read-only colours that the
 * painting code shares as fills and blend ends, so changing one value shifts every picture drawn
 * from it.
 */
using Keysmith.Engine;

namespace Keysmith.Content.Art;

/// <summary>The scene's colours in one place: warm desk, cream and slate keys, a coral accent.</summary>
public static class Palette
{
    public static readonly Color KeyCream = Color.FromHex("#efe7d6");
    public static readonly Color KeySlate = Color.FromHex("#6f8196");
    public static readonly Color KeyCoral = Color.FromHex("#e07a5f");
    public static readonly Color LegendDark = Color.FromHex("#3b3f4a");
    public static readonly Color LegendLight = Color.FromHex("#f7f3ea");

    /// <summary>
    /// Start finish of the board: the brushed pattern blends from this towards a lighter blue.
    /// </summary>
    public static readonly Color BoardNavy = Color.FromHex("#2d3a4a");
    public static readonly Color BoardRim = Color.FromHex("#243040");
    public static readonly Color DeskLight = Color.FromHex("#c49a6c");
    /// <summary>
    /// Dark end of the wood blend; plank seams sit at 0.9 of the way here from DeskLight, before
    /// shadows darken them.
    /// </summary>
    public static readonly Color DeskDark = Color.FromHex("#8c6240");
    /// <summary>
    /// Base of the cutting mat, whose rim goes a quarter of the way to black.
    /// </summary>
    public static readonly Color MatGreen = Color.FromHex("#3f7d6b");
    public static readonly Color MonitorBody = Color.FromHex("#2b2d33");
    public static readonly Color Metal = Color.FromHex("#b8bec6");
    public static readonly Color Background = Color.FromHex("#2b2422");

    /// <summary>Grime: a yellow-brown film and darker specks.</summary>
    public static readonly Color Grime = Color.FromHex("#8a7656");
    public static readonly Color GrimeSpeck = Color.FromHex("#4a3f30");
}
