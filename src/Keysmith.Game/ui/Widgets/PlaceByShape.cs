using System.Numerics;
using Keysmith.Engine;
using Keysmith.Engine.UI;

namespace Keysmith.UI;

/// <summary>
/// Puts a panel in one place in a tall window and another in a wide one: a guide that sits over the
/// middle of a portrait screen would cover the tool rising into a landscape frame, so there it moves
/// to a corner.
/// </summary>
public sealed class PlaceByShape : Component
{
    public Vector2 size;
    public Vector2 portraitAnchor, portraitPosition;
    public Vector2 landscapeAnchor, landscapePosition;
    /// <summary>Moves the panel down where it would reach into the top line (frame rate and banner).</summary>
    public bool clearTopLine;

    TopLine _line;

    protected override void OnEnable() => Arrange();

    protected override void LateUpdate() => Arrange();

    void Arrange()
    {
        if (Transform is not RectTransform rect || Transform.Parent is not RectTransform parent) return;
        var room = parent.Size;
        bool wide = room.X > room.Y;
        var anchor = wide ? landscapeAnchor : portraitAnchor;
        var at = wide ? landscapePosition : portraitPosition;
        if (clearTopLine)
        {
            float below = room.Y * (1f - anchor.Y) - at.Y - size.Y / 2f;
            float line = _line.Bottom(this, room);
            if (below < line) at.Y -= line - below;
        }
        if (rect.AnchorMin != anchor || rect.AnchoredPosition != at) rect.Place(anchor, size, at);
    }
}
