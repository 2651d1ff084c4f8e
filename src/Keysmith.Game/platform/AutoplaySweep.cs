using System.Numerics;
using Keysmith.Engine;

namespace Keysmith.Platform;

/// <summary>
/// The path a scrubbing finger takes over an area: fast side-to-side strokes while it drifts slowly up
/// and down, so every part of the area is crossed within a few seconds. The path is continuous,
/// because the tools follow the finger's movement and a jump would fling them.
/// </summary>
public static class AutoplaySweep
{
    /// <summary>Seconds for one stroke from one side to the other.</summary>
    public const float StrokeSeconds = 0.35f;

    /// <summary>Seconds for the drift from the bottom to the top of the area.</summary>
    public const float DriftSeconds = 2.2f;

    /// <summary>Where the finger is <paramref name="seconds"/> into the sweep; the sweep starts at the area's centre.</summary>
    public static Vector2 At(Rect area, float seconds)
    {
        var c = area.center;
        return new Vector2(
            c.X + area.width * 0.5f * Triangle(seconds / (2f * StrokeSeconds)),
            c.Y + area.height * 0.5f * Triangle(seconds / (2f * DriftSeconds)));
    }

    // A wave that runs 0 → 1 → -1 → 0 linearly over one period, so the speed is constant between the turns.
    static float Triangle(float phase)
    {
        float f = phase - MathF.Floor(phase);
        return f < 0.25f ? f * 4f : f < 0.75f ? 2f - f * 4f : f * 4f - 4f;
    }
}
