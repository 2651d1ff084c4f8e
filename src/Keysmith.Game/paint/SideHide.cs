using System.Numerics;
using Keysmith.Engine;
using Keysmith.Engine.UI;

namespace Keysmith.Paint;

/// <summary>Slides a side panel out of the way (and back) while the mold moves.</summary>
public class SideHide : Component
{
    public static readonly Vector2 Shown = new(0, -659), Away = new(330, -659);
    public const float SlideSeconds = 0.5f;

    public RectTransform toMove;
    public Button button;

    public void Hide()
    {
        button.Interactable = false;
        Scene.Tweens.MoveAnchored(toMove, Away, SlideSeconds);
    }

    public void Show()
    {
        button.Interactable = true;
        Scene.Tweens.MoveAnchored(toMove, Shown, SlideSeconds);
    }
}
