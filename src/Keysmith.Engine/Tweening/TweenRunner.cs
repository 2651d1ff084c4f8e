using System.Numerics;
using Keysmith.Engine.UI;

namespace Keysmith.Engine.Tweening;

/// <summary>
/// Runs the scene's tweens once a frame, after the sequences. A tween starts from wherever its
/// target is on its first frame, is never cancelled by a later one, and calls its completion on
/// the frame it lands, after writing the exact target.
/// </summary>
public sealed class TweenRunner
{
    readonly Scene _scene;
    readonly List<Tween> _running = new();
    readonly List<Tween> _completed = new();

    internal TweenRunner(Scene scene) => _scene = scene;

    public int Count => _running.Count;

    /// <summary>Moves a transform's world position to a target.</summary>
    public Tween Move(Transform target, Vector3 to, float duration, Ease ease = Easing.Default, Action? onComplete = null)
    {
        var t = new Tween { target = target, to3 = to, duration = duration, ease = ease, onComplete = onComplete };
        _running.Add(t);
        return t;
    }

    /// <summary>Moves an interface rectangle's anchored position to a target.</summary>
    public Tween MoveAnchored(RectTransform rect, Vector2 to, float duration, Ease ease = Easing.Default, Action? onComplete = null)
    {
        var t = new Tween { rect = rect, to2 = to, duration = duration, ease = ease, onComplete = onComplete };
        _running.Add(t);
        return t;
    }

    internal void Step()
    {
        float dt = _scene.Time.DeltaTime;
        int count = _running.Count;
        for (int i = 0; i < count; i++)
        {
            var t = _running[i];
            if (!t.started)
            {
                t.started = true;
                if (t.rect != null) t.from2 = t.rect.AnchoredPosition;
                else if (t.target != null) t.from3 = t.target.Position;
            }
            t.elapsed += dt;
            float k = t.duration <= 0f ? 1f : Mathf.Clamp01(t.elapsed / t.duration);
            float e = k >= 1f ? 1f : Easing.Apply(t.ease, k);
            if (t.rect != null) t.rect.AnchoredPosition = t.from2 + (t.to2 - t.from2) * e;
            // A tween given nothing to move just runs out its time, so it still completes.
            else if (t.target != null) t.target.Position = t.from3 + (t.to3 - t.from3) * e;
            if (k >= 1f) { t.IsDone = true; _completed.Add(t); }
        }
        if (_completed.Count == 0) return;
        _running.RemoveAll(static t => t.IsDone);
        for (int i = 0; i < _completed.Count; i++)
        {
            var cb = _completed[i].onComplete;
            if (cb == null) continue;
            try { cb(); }
            catch (Exception e) { _scene.Log?.Error($"tween completion failed: {e}"); }
        }
        _completed.Clear();
    }
}
