using System.Numerics;
using Keysmith.Engine;
using Raylib_cs;

namespace Keysmith.Desktop;

/// <summary>Raylib keys as the game names them.</summary>
public static class KeyMap
{
    public static KeyCode FromRaylib(KeyboardKey key) => key switch
    {
        >= KeyboardKey.A and <= KeyboardKey.Z => KeyCode.A + (key - KeyboardKey.A),
        >= KeyboardKey.Zero and <= KeyboardKey.Nine => KeyCode.Alpha0 + (key - KeyboardKey.Zero),
        // The number pad types the same digits.
        >= KeyboardKey.Kp0 and <= KeyboardKey.Kp9 => KeyCode.Alpha0 + (key - KeyboardKey.Kp0),
        >= KeyboardKey.F1 and <= KeyboardKey.F12 => KeyCode.F1 + (key - KeyboardKey.F1),
        KeyboardKey.Space => KeyCode.Space,
        KeyboardKey.Enter or KeyboardKey.KpEnter => KeyCode.Enter,
        KeyboardKey.Escape => KeyCode.Escape,
        KeyboardKey.Backspace => KeyCode.Backspace,
        KeyboardKey.Tab => KeyCode.Tab,
        KeyboardKey.Delete => KeyCode.Delete,
        KeyboardKey.Left => KeyCode.Left,
        KeyboardKey.Right => KeyCode.Right,
        KeyboardKey.Up => KeyCode.Up,
        KeyboardKey.Down => KeyCode.Down,
        KeyboardKey.Home => KeyCode.Home,
        KeyboardKey.End => KeyCode.End,
        _ => KeyCode.None,
    };

    /// <summary>Pointer position in the game's convention (pixels, origin bottom left) from Raylib's (origin top left).</summary>
    public static Vector2 ToGamePointer(Vector2 raylibMouse, int screenHeight) =>
        new(raylibMouse.X, screenHeight - raylibMouse.Y);
}

/// <summary>Hands this frame's mouse, keys and typed characters to the scene, once per frame before it steps.</summary>
internal sealed class InputFeeder
{
    public void Feed(Input input, int screenHeight)
    {
        Vector2 pointer = KeyMap.ToGamePointer(Raylib.GetMousePosition(), screenHeight);
        input.SetPointer(pointer, Raylib.IsMouseButtonDown(MouseButton.Left), Raylib.IsMouseButtonDown(MouseButton.Right));

        // Both queues hold everything since the last frame, so fast typing loses nothing.
        for (int k = Raylib.GetKeyPressed(); k != 0; k = Raylib.GetKeyPressed())
        {
            KeyCode code = KeyMap.FromRaylib((KeyboardKey)k);
            if (code != KeyCode.None)
                input.PressKey(code);
        }
        for (int c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
        {
            if (c is > 0 and <= char.MaxValue)
                input.TypeChar((char)c);
            else if (c > char.MaxValue && c <= 0x10FFFF)
            {
                string pair = char.ConvertFromUtf32(c);
                input.TypeChar(pair[0]);
                input.TypeChar(pair[1]);
            }
        }
    }
}
