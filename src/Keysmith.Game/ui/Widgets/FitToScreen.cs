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

    /// <summary>
    /// Where the window is wider than tall, the size of the part of the content shown beside the middle
    /// instead (zero: the same layout in every shape). The level end moves its panel to the left there,
    /// so the panel can be larger and the key presented in the middle stays clear of it.
    /// </summary>
    public Vector2 wideContentSize;
    /// <summary>Where that part's centre lies in the content, from the content's centre.</summary>
    public Vector2 wideContentCentre;
    /// <summary>Half the width kept free in the middle of a wide window, as a share of the room's height.</summary>
    public float wideClearShare;

    TopLine _line;

    protected override void OnEnable() => Fit();

    protected override void LateUpdate() => Fit();

    void Fit()
    {
        if (Transform.Parent is not RectTransform parent || contentSize.X <= 0 || contentSize.Y <= 0) return;
        var room = parent.Size - new Vector2(2 * margin);
        float reserve = clearTopLine ? MathF.Max(0f, _line.Bottom(this, parent.Size, keepBannerRoom) - margin) : 0f;
        room.Y -= reserve;
        bool wide = wideContentSize.X > 0 && wideContentSize.Y > 0 && parent.Size.X > parent.Size.Y;
        float s;
        Vector2 at;
        if (wide)
        {
            // Beside the middle: the left part of the room, short of the column kept free.
            float side = room.X / 2f - wideClearShare * parent.Size.Y;
            s = MathF.Max(MathF.Min(1f, MathF.Min(side / wideContentSize.X, room.Y / wideContentSize.Y)), 0.1f);
            at = new Vector2(-room.X / 2f + wideContentSize.X * s / 2f, -reserve / 2f) - wideContentCentre * s;
        }
        else
        {
            s = MathF.Max(MathF.Min(1f, MathF.Min(room.X / contentSize.X, room.Y / contentSize.Y)), 0.1f);
            at = new Vector2(0f, -reserve / 2f);
        }
        if (Transform is RectTransform rect && rect.AnchoredPosition != at) rect.AnchoredPosition = at;
        if (Transform.LocalScale.X != s) Transform.LocalScale = new Vector3(s, s, 1f);
    }
}
