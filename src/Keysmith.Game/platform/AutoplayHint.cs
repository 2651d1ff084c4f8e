using Keysmith.Engine;

namespace Keysmith.Platform;

/// <summary>
/// Tells the auto-player about a button it should treat specially: one that leaves the game (a web or
/// store link) is never pressed, and a higher priority is pressed before the other buttons on screen.
/// Buttons without a hint are pressed in turn.
/// </summary>
public sealed class AutoplayHint : Component
{
    public bool avoid;
    public int priority;
}
