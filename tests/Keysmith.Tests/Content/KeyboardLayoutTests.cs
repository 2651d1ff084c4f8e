/*
 * Guards the rules of the keyboard layout table that the built world and the work order rest on.
 * The tests compare the full key list with the designer order, treat keys as rectangles in key
 * units to find overlaps, and check a few world positions to pin which way the board faces. They
 * read only static layout data, so no scene is needed.
 */
using Keysmith.Content;
using Keysmith.Core;

namespace Keysmith.Tests.Content;

public class KeyboardLayoutTests
{
    [Fact]
    public void Every_key_shape_is_on_the_board_and_in_the_work_order()
    {
        var onBoard = KeyboardLayout.Keys.Select(k => k.Tray).ToHashSet();
        var ordered = KeyboardLayout.DesignerOrder.Select(k => k.Tray).ToHashSet();
        // Walking the enum itself means a newly added tray type fails here until some key uses it.
        foreach (var tray in Enum.GetValues<TrayType>())
        {
            Assert.Contains(tray, onBoard);
            Assert.Contains(tray, ordered);
        }
    }

    [Fact]
    public void Work_order_holds_every_key_once_and_opens_with_five_standard_keys()
    {
        var order = KeyboardLayout.DesignerOrder;
        Assert.Equal(KeyboardLayout.Keys.Count, order.Count);
        // With the equal count above, distinct ids rule out a repeated key standing in for a
        // missing one.
        Assert.Equal(order.Count, order.Select(k => k.Id).Distinct().Count());
        Assert.All(order.Take(5), k => Assert.Equal(KeyType.Painter, k.Type));
        Assert.Contains(order, k => k.Type == KeyType.Molder);
    }

    [Fact]
    public void Keys_stay_inside_the_board_and_never_overlap()
    {
        var keys = KeyboardLayout.Keys;
        foreach (var k in keys)
        {
            Assert.InRange(k.Column, 0, KeyboardLayout.WidthUnits - k.Width);
            Assert.InRange(k.Row, 0, KeyboardLayout.DepthUnits - k.Height);
        }
        for (int i = 0; i < keys.Count; i++)
            for (int j = i + 1; j < keys.Count; j++)
            {
                var a = keys[i];
                var b = keys[j];
                // Two rectangles are apart once one ends before the other starts on either axis.
                // Touching is allowed, and 1e-4 absorbs rounding: a key at column 1 with width
                // 1.25 may have its neighbour at 2.25.
                bool apart = a.Column + a.Width <= b.Column + 1e-4f || b.Column + b.Width <= a.Column + 1e-4f
                          || a.Row + a.Height <= b.Row + 1e-4f || b.Row + b.Height <= a.Row + 1e-4f;
                Assert.True(apart, $"{a.Id} overlaps {b.Id}");
            }
    }

    [Fact]
    public void Board_lies_along_z_with_escape_at_the_players_left()
    {
        var esc = KeyboardLayout.PositionOf(KeyboardLayout.Find("Esc"));
        var numEnter = KeyboardLayout.PositionOf(KeyboardLayout.Find("NumEnter"));
        var space = KeyboardLayout.PositionOf(KeyboardLayout.Find("Space"));
        // Looking along +x, screen right is −z: Escape at +z, numpad at −z, space bar nearest (lowest x).
        Assert.InRange(esc.Z, 27f, 30f);
        Assert.InRange(numEnter.Z, -30f, -27f);
        Assert.True(space.X < esc.X);
        Assert.InRange(KeyboardLayout.HalfLength, 28f, 30f);
    }
}
