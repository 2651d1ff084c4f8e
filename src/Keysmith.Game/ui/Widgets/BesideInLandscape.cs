using System.Numerics;
using Keysmith.Engine;
using Keysmith.Engine.UI;

namespace Keysmith.UI;

/// <summary>
/// Keeps a card clear of what the camera holds at the middle of the screen: under it in a tall
/// window, where there is room, and beside it in a wide one, shrunk to the free side if need be.
/// Places its own element and scales <see cref="content"/>, so a pop animator on the element keeps its scale.
/// </summary>
public sealed class BesideInLandscape : Component
{
    public Transform content;
    public Vector2 size = new(500, 330);
    /// <summary>Where the element sits in a tall window: from the bottom centre.</summary>
    public Vector2 portraitPosition;
    /// <summary>Half the width kept free about the middle, in reference units.</summary>
    public float clearHalfWidth = 70f;
    public float margin = 16f;

    TopLine _line;

    protected override void OnEnable() => Arrange();

    protected override void LateUpdate() => Arrange();

    void Arrange()
    {
        if (Transform is not RectTransform rect || Transform.Parent is not RectTransform parent) return;
        var room = parent.Size;
        float scale = 1f;
        if (room.Y >= room.X || size.X <= 0 || size.Y <= 0)
        {
            if (rect.AnchoredPosition != portraitPosition || rect.AnchorMin != new Vector2(0.5f, 0f))
                rect.Place(new Vector2(0.5f, 0f), size, portraitPosition);
        }
        else
        {
            float side = room.X / 2f - clearHalfWidth - margin;
            // Under the top line (frame rate, banner), centred in the height left.
            float reserve = MathF.Max(0f, _line.Bottom(this, room) - margin);
            scale = Math.Clamp(MathF.Min(side / size.X, (room.Y - 2 * margin - reserve) / size.Y), 0.1f, 1f);
            var at = new Vector2(clearHalfWidth + size.X * scale / 2f, -reserve / 2f);
            if (rect.AnchoredPosition != at || rect.AnchorMin != new Vector2(0.5f, 0.5f))
                rect.Place(new Vector2(0.5f, 0.5f), size, at);
        }
        if (content != null && content.LocalScale.X != scale) content.LocalScale = new Vector3(scale, scale, 1f);
    }
}
