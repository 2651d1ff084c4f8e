using System.Numerics;
using System.Text;

namespace Keysmith.Engine;

/// <summary>
/// This frame's input, fed by the host before each step: the primary pointer (press, hold,
/// release, position with the origin at the bottom left), the secondary pointer's press, the
/// per-frame movement axes, hardware keys pressed this frame and typed characters.
/// </summary>
public sealed class Input
{
    /// <summary>
    /// Movement axes are in units per screen height, so a drag feels the same at any window size.
    /// A drag across the whole height of the screen gives this many axis units.
    /// </summary>
    public const float AxisUnitsPerScreenHeight = 20f;

    Vector2 _fedPosition, _lastPosition;
    bool _fedPrimary, _fedSecondary, _wasPrimary, _wasSecondary, _hasPosition;
    readonly bool[] _keysFed = new bool[(int)KeyCode.Count];
    readonly bool[] _keysDown = new bool[(int)KeyCode.Count];
    readonly StringBuilder _typedFed = new();

    // ---- Read by the game ----

    public Vector2 PointerPosition { get; private set; }
    public bool PrimaryPressed { get; private set; }
    public bool PrimaryHeld { get; private set; }
    public bool PrimaryReleased { get; private set; }
    public bool SecondaryPressed { get; private set; }
    public bool SecondaryHeld { get; private set; }
    /// <summary>Horizontal pointer movement this frame, in axis units (right is positive).</summary>
    public float AxisX { get; private set; }
    /// <summary>Vertical pointer movement this frame, in axis units (up is positive).</summary>
    public float AxisY { get; private set; }
    /// <summary>Whether the pointer is over an interface element that takes pointer input; set each frame by the UI.</summary>
    public bool PointerOverUI { get; internal set; }
    /// <summary>Characters typed this frame, for text fields.</summary>
    public string TypedText { get; private set; } = "";

    public bool GetKeyDown(KeyCode key) => key > KeyCode.None && key < KeyCode.Count && _keysDown[(int)key];

    // ---- Fed by the host ----

    /// <summary>The pointer as the host sees it now: position in pixels from the bottom left, and its two buttons.</summary>
    public void SetPointer(Vector2 position, bool primaryDown, bool secondaryDown)
    {
        _fedPosition = position;
        _fedPrimary = primaryDown;
        _fedSecondary = secondaryDown;
    }

    /// <summary>A hardware key went down since the last frame.</summary>
    public void PressKey(KeyCode key)
    {
        if (key > KeyCode.None && key < KeyCode.Count) _keysFed[(int)key] = true;
    }

    public void TypeChar(char c)
    {
        if (!char.IsControl(c)) _typedFed.Append(c);
    }

    internal void BeginFrame(Screen screen)
    {
        PrimaryPressed = _fedPrimary && !_wasPrimary;
        PrimaryReleased = !_fedPrimary && _wasPrimary;
        PrimaryHeld = _fedPrimary;
        SecondaryPressed = _fedSecondary && !_wasSecondary;
        SecondaryHeld = _fedSecondary;

        // A press starts a drag where it lands, as a finger would: no jump from the last hover point.
        var delta = (_hasPosition && !PrimaryPressed) ? _fedPosition - _lastPosition : Vector2.Zero;
        float scale = AxisUnitsPerScreenHeight / Math.Max(1, screen.Height);
        AxisX = delta.X * scale;
        AxisY = delta.Y * scale;
        PointerPosition = _fedPosition;
        _lastPosition = _fedPosition;
        _hasPosition = true;

        Array.Copy(_keysFed, _keysDown, _keysFed.Length);
        Array.Clear(_keysFed);
        TypedText = _typedFed.Length == 0 ? "" : _typedFed.ToString();
        _typedFed.Clear();
        PointerOverUI = false;
    }

    internal void EndFrame()
    {
        _wasPrimary = PrimaryHeld;
        _wasSecondary = SecondaryHeld;
    }
}
