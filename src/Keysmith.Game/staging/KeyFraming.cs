using System.Numerics;
using Keysmith.Engine;

namespace Keysmith.Staging;

/// <summary>
/// Keeps a framing of one key close enough that the key spans a given share of the view's smaller
/// side: in a landscape window the height is that side, so the view comes in; a portrait window
/// keeps the designed distance. It moves only the framing's transform, and again on a resize.
/// </summary>
public sealed class KeyFraming : WindowFraming
{
    public Transform camPos;
    /// <summary>What the camera looks at.</summary>
    public Vector3 target;
    /// <summary>Where the camera stands from the target at most: the designed view.</summary>
    public Vector3 offset;
    /// <summary>How wide the key is across the view.</summary>
    public float keySpan;
    /// <summary>The least share of the view's smaller side the key must span.</summary>
    public float share;

    protected override void Place(int width, int height)
    {
        if (camPos == null) return;
        camPos.Position = target + Vector3.Normalize(offset) * Distance(Scene.MainCamera?.FieldOfView ?? 60f, width, height);
        camPos.LookAt(target);
    }

    /// <summary>The designed distance, or nearer where the key would span less than its share.</summary>
    public float Distance(float fov, int width, int height)
    {
        float tanV = MathF.Tan(fov * 0.5f * Mathf.Deg2Rad);
        float smaller = height > 0 ? MathF.Min(width, height) / (float)height : 1f;
        return MathF.Min(offset.Length(), keySpan / (2f * tanV * share * smaller));
    }
}
