using System.Numerics;
using Keysmith.Engine;
using Keysmith.Engine.Tweening;
using Keysmith.Engine.UI;

namespace Keysmith.UI;

/// <summary>A bottom bar that slides up from zero each time it is shown and slides down before its panel (two levels up) hides.</summary>
public class RaiseBottomBar : Component
{
    const float SlideSeconds = 0.2f;

    public RectTransform toAdjust;
    public float startHeight;

    protected override void Awake()
    {
        toAdjust = Transform as RectTransform;
        startHeight = toAdjust?.AnchoredPosition.Y ?? 0f;
    }

    protected override void OnEnable() => AdjustHieght(0);

    public void AdjustHieght(float height)
    {
        if (toAdjust == null) return;
        toAdjust.AnchoredPosition = Vector2.Zero;
        Scene.Tweens.MoveAnchored(toAdjust, new Vector2(0, startHeight + height), SlideSeconds, Ease.Linear);
    }

    public void Hide()
    {
        if (toAdjust == null) return;
        Scene.Tweens.MoveAnchored(toAdjust, Vector2.Zero, SlideSeconds, Ease.Linear,
            () => Transform.Parent?.Parent?.GameObject.SetActive(false));
    }
}
