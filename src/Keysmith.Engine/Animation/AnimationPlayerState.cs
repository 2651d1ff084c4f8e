namespace Keysmith.Engine.Animation;

/// <summary>A clip as one player plays it: where it is, how fast, and the objects its curves drive.</summary>
public sealed class AnimationState
{
    // Bound on the first sample; a path that finds nothing leaves its slot null.
    internal Transform?[]? targets;
    internal Component?[]? parts;

    public AnimationClip Clip { get; }
    public string Name => Clip.Name;
    public float Length => Clip.Length;
    /// <summary>Seconds since the clip started; set it to jump, the pose follows on the next frame.</summary>
    public float Time { get; set; }
    public float Speed { get; set; } = 1f;
    public bool IsPlaying { get; internal set; }
    public float NormalizedTime => Length > 0f ? Time / Length : 1f;

    internal AnimationState(AnimationClip clip) => Clip = clip;
}
