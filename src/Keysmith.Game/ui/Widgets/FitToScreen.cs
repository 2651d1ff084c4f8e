using System.Numerics;
using Keysmith.Engine;
using Keysmith.Engine.UI;

namespace Keysmith.UI;

/// <summary>
/// Shrinks its element evenly when the screen is too small for the content it holds (a landscape
/// window, say), so a panel is never cut off; it never grows content beyond its designed size.
/// </summary>
public sealed class FitToScreen : Component
{
    /// <summary>The size the content was laid out for, in reference units.</summary>
    public Vector2 contentSize = new(460, 600);
    /// <summary>Room kept free at every edge of the screen.</summary>
    public float margin = 16f;
    /// <summary>Keeps the content under the top line (frame rate and banner), centred in the room below it.</summary>
    public bool clearTopLine;
    /// <summary>Keeps the banner's room even while no banner shows, so the content never jumps when one does.</summary>
    public bool keepBannerRoom;

    TopLine _line;

    protected override void OnEnable() => Fit();

    protected override void LateUpdate() => Fit();

    void Fit()
    {
        if (Transform.Parent is not RectTransform parent || contentSize.X <= 0 || contentSize.Y <= 0) return;
        var room = parent.Size - new Vector2(2 * margin);
        float reserve = clearTopLine ? MathF.Max(0f, _line.Bottom(this, parent.Size, keepBannerRoom) - margin) : 0f;
        room.Y -= reserve;
        if (Transform is RectTransform rect && rect.AnchoredPosition.Y != -reserve / 2f)
            rect.AnchoredPosition = new Vector2(rect.AnchoredPosition.X, -reserve / 2f);
        float s = MathF.Min(1f, MathF.Min(room.X / contentSize.X, room.Y / contentSize.Y));
        s = MathF.Max(s, 0.1f);
        if (Transform.LocalScale.X != s) Transform.LocalScale = new Vector3(s, s, 1f);
    }
}
