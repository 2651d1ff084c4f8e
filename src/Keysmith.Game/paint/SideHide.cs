using System.Numerics;
using Keysmith.Engine;
using Keysmith.Engine.UI;

namespace Keysmith.Paint;

/// <summary>
/// Slides a side panel out of the way (and back) while the mold moves. The panel hangs from the bottom
/// of the screen: under the key in a tall window, in the lower right corner of a wide one, where the
/// middle belongs to the key and the can.
/// </summary>
public class SideHide : Component
{
    /// <summary>Where the panel rests in a tall window, from the bottom centre (below the key and its mold), and how far it slides away.</summary>
    public static readonly Vector2 Shown = new(0, 150), Slide = new(330, 0);
    /// <summary>Room kept between the panel and the screen's edges in a wide window.</summary>
    public const float Margin = 24f;
    public const float SlideSeconds = 0.5f;

    public RectTransform toMove;
    public Button button;

    protected override void Start()
    {
        if (toMove != null) toMove.AnchoredPosition = ShownAt();
    }

    public void Hide()
    {
        button.Interactable = false;
        Scene.Tweens.MoveAnchored(toMove, ShownAt() + AwayBy(), SlideSeconds);
    }

    public void Show()
    {
        button.Interactable = true;
        Scene.Tweens.MoveAnchored(toMove, ShownAt(), SlideSeconds);
    }

    /// <summary>The panel's resting place for the window's shape (anchored at the bottom centre).</summary>
    public Vector2 ShownAt()
    {
        if (toMove?.Parent is not RectTransform parent) return Shown;
        var room = parent.Size;
        if (room.Y >= room.X) return Shown;
        var size = toMove.SizeDelta;
        return new Vector2(room.X / 2 - size.X / 2 - Margin, size.Y / 2 + Margin);
    }

    // In a wide window the panel sits at the right edge: it slides off past it.
    Vector2 AwayBy()
    {
        if (toMove?.Parent is not RectTransform parent || parent.Size.Y >= parent.Size.X) return Slide;
        return new Vector2(toMove.SizeDelta.X + 2 * Margin, 0);
    }
}
