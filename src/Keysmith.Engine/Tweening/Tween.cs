using System.Numerics;
using Keysmith.Engine.UI;

namespace Keysmith.Engine.Tweening;

/// <summary>One running tween: moves a world position or an anchored position to a target.</summary>
public sealed class Tween
{
    internal Transform? target;
    internal RectTransform? rect;
    internal Vector3 from3, to3;
    internal Vector2 from2, to2;
    internal float duration, elapsed;
    internal Ease ease;
    internal Action? onComplete;
    internal bool started;

    public bool IsDone { get; internal set; }
    public float Duration => duration;
}
