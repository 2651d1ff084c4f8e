namespace Keysmith.Engine.Audio;

/// <summary>
/// Plays a clip. The host watches <see cref="IsPlaying"/> and <see cref="PlayCount"/> (which grows
/// on every start, so a restart is seen even within one frame) and makes the sound; without a
/// device the game runs the same, silently. A clip that does not loop ends itself on the frame loop.
/// </summary>
public sealed class AudioSource : Component
{
    public AudioClip? Clip { get; set; }
    public bool Loop { get; set; }
    public float Volume { get; set; } = 1f;
    public float Pitch { get; set; } = 1f;

    public bool IsPlaying { get; private set; }
    public int PlayCount { get; private set; }
    /// <summary>Seconds of the clip played since the last start, at the current pitch.</summary>
    public float PlaybackTime { get; private set; }

    /// <summary>Starts the clip from its beginning; playing again restarts it. Nothing without a clip or while inactive.</summary>
    public void Play()
    {
        if (Clip == null || !IsActiveAndEnabled) return;
        IsPlaying = true;
        PlaybackTime = 0f;
        PlayCount++;
    }

    public void Stop()
    {
        IsPlaying = false;
        PlaybackTime = 0f;
    }

    protected override void OnDisable() => Stop();

    protected override void Update()
    {
        if (!IsPlaying) return;
        // Sound runs in real time, whatever the game's time scale.
        PlaybackTime += Time.UnscaledDeltaTime * MathF.Abs(Pitch);
        if (Clip == null) { Stop(); return; }
        if (PlaybackTime < Clip.Length) return;
        if (Loop) PlaybackTime %= MathF.Max(Clip.Length, 1e-6f);
        else Stop();
    }
}
