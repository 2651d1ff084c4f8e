using System.Collections;
using System.Numerics;
using Keysmith.Engine;

namespace Keysmith.UI;

/// <summary>
/// Pops its element in along a curve whenever it is shown, and out (hiding the panel, its parent)
/// on <see cref="ClosePop"/>. Progress grows by the frame time over <c>time</c> and is compared
/// with <c>time</c>, so a pop lasts <c>time</c> × <c>time</c> seconds; the designers tuned to that.
/// </summary>
public class UIAnimator : Component
{
    public AnimationCurve curve = AnimationCurve.Linear(0, 0, 1, 1);
    public float time = 1f;

    protected override void OnEnable() => StartSequence(Animate());

    public void ClosePop() => StartSequence(Close());

    IEnumerator Animate()
    {
        float p = 0f;
        while (p < time)
        {
            Transform.LocalScale = Vector3.One * Evaluate(p / time);
            p += Time.DeltaTime / time;
            yield return null;
        }
        Transform.LocalScale = Vector3.One;
    }

    IEnumerator Close()
    {
        float p = 0f;
        while (p < time)
        {
            Transform.LocalScale = Vector3.One * (1f - Evaluate(p / time));
            p += Time.DeltaTime / time;
            yield return null;
        }
        Transform.LocalScale = Vector3.Zero;
        Transform.Parent?.GameObject.SetActive(false);
    }

    float Evaluate(float t) => curve?.Evaluate(t) ?? t;
}
