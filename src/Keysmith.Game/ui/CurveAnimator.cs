using System.Numerics;
using Keysmith.Engine;
using Keysmith.Engine.UI;

namespace Keysmith.UI;

/// <summary>A looping offset along a curve, for bobbing hints. The x coordinate is always written: with x off it rests at its start plus <c>xAmount</c>.</summary>
public class CurveAnimator : Component
{
    public AnimationCurve curve = AnimationCurve.EaseInOut(0, 0, 1, 0);
    public float timeToComplete = 1f;
    public bool x;
    public bool y;
    public float xAmount;
    public float yAmount;
    public Vector3 startXPosition;
    public float targetXPosition;
    public float targetYPosition;
    public float time;

    protected override void Start() => CaptureRest();

    /// <summary>Moves the element and makes that its new rest position; the cycle carries on.</summary>
    public void SetPosition(Vector2 anchoredPosition)
    {
        if (Transform is RectTransform rect) rect.AnchoredPosition = anchoredPosition;
        else Transform.LocalPosition = new Vector3(anchoredPosition, Transform.LocalPosition.Z);
        CaptureRest();
    }

    void CaptureRest()
    {
        startXPosition = Transform.LocalPosition;
        targetXPosition = startXPosition.X + xAmount;
        targetYPosition = startXPosition.Y + yAmount;
    }

    protected override void Update()
    {
        time += Time.DeltaTime;
        float c = curve?.Evaluate(time / timeToComplete) ?? 0f;
        if (x) targetXPosition = startXPosition.X + xAmount * c;
        if (y) targetYPosition = startXPosition.Y + yAmount * c;
        var lp = Transform.LocalPosition;
        Transform.LocalPosition = new Vector3(targetXPosition, y ? targetYPosition : lp.Y, lp.Z);
        if (time >= timeToComplete) time = 0f;
    }
}
