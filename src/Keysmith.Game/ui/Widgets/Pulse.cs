using System.Numerics;
using Keysmith.Engine;

namespace Keysmith.UI;

/// <summary>Breathes its element's scale in and out, to draw the eye to a hint without moving it.</summary>
public sealed class Pulse : Component
{
    /// <summary>Seconds for one breath.</summary>
    public float period = 1.4f;
    /// <summary>How far the scale swings above and below full size.</summary>
    public float amount = 0.06f;

    float _time;

    protected override void OnEnable() => _time = 0f;

    protected override void Update()
    {
        _time += Time.DeltaTime;
        if (period > 0f && _time >= period) _time -= period;
        float s = 1f + amount * MathF.Sin(_time / MathF.Max(0.0001f, period) * 2f * MathF.PI);
        Transform.LocalScale = new Vector3(s, s, 1f);
    }
}
