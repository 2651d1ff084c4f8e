/*
 * Pins the two pure conversions between Raylib's input and the engine's: key codes through
 * KeyMap.FromRaylib and pointer positions through KeyMap.ToGamePointer. Neither needs an open
 * window.
 */
using System.Numerics;
using Keysmith.Desktop;
using Keysmith.Engine;
using Raylib_cs;

namespace Keysmith.Tests.Desktop;

public sealed class InputMappingTests
{
    /// <summary>
    /// Several physical keys may share one game key, as Enter and KpEnter do, and keypad digits map
    /// to the Alpha codes. A key without a mapping gives KeyCode.None instead of failing.
    /// </summary>
    [Theory]
    [InlineData(KeyboardKey.Space, KeyCode.Space)]
    [InlineData(KeyboardKey.K, KeyCode.K)]
    [InlineData(KeyboardKey.A, KeyCode.A)]
    [InlineData(KeyboardKey.Z, KeyCode.Z)]
    [InlineData(KeyboardKey.Escape, KeyCode.Escape)]
    [InlineData(KeyboardKey.Enter, KeyCode.Enter)]
    [InlineData(KeyboardKey.KpEnter, KeyCode.Enter)]
    [InlineData(KeyboardKey.Zero, KeyCode.Alpha0)]
    [InlineData(KeyboardKey.Nine, KeyCode.Alpha9)]
    [InlineData(KeyboardKey.Kp7, KeyCode.Alpha7)]
    [InlineData(KeyboardKey.F1, KeyCode.F1)]
    [InlineData(KeyboardKey.F12, KeyCode.F12)]
    [InlineData(KeyboardKey.Backspace, KeyCode.Backspace)]
    [InlineData(KeyboardKey.Left, KeyCode.Left)]
    [InlineData(KeyboardKey.LeftShift, KeyCode.None)]
    [InlineData(KeyboardKey.Null, KeyCode.None)]
    public void Raylib_keys_map_to_the_names_the_game_reads(KeyboardKey key, KeyCode expected) =>
        Assert.Equal(expected, KeyMap.FromRaylib(key));

    /// <summary>
    /// Only y is flipped, against the window height: 300 from the top of 960 becomes 960 - 300 =
    /// 660, while x passes through.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 960, 0, 960)]
    [InlineData(10, 960, 960, 10, 0)]
    [InlineData(270, 300, 960, 270, 660)]
    public void The_pointer_is_measured_from_the_bottom_left(float x, float y, int height, float ex, float ey) =>
        Assert.Equal(new Vector2(ex, ey), KeyMap.ToGamePointer(new Vector2(x, y), height));
}
