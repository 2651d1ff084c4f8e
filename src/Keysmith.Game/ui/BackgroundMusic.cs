using Keysmith.Content.Audio;
using Keysmith.Engine;
using Keysmith.Engine.Audio;

namespace Keysmith.UI;

/// <summary>
/// The background music and what the pause menu says of it. It plays from the start of play once the
/// loop is made, stops with "Music: off" or "Sound: off" (and starts over when switched back on),
/// and holds its place while the game is paused or in the background. The host streams the loop;
/// without a sound device, or headless, nothing reads this and nothing sounds.
/// </summary>
public sealed class BackgroundMusic : Component
{
    /// <summary>How loud the music plays against the effects, which play at full volume.</summary>
    public const float Level = 0.45f;

    public PauseMenu menu;

    public AudioClip Clip { get; private set; }
    public bool IsPlaying { get; private set; }
    public bool IsPaused { get; private set; }
    /// <summary>Grows on every start, so the host restarts the loop even if it missed the stop.</summary>
    public int PlayCount { get; private set; }
    public float Volume => Level;

    protected override void Awake() => MusicLoop.MakeAhead();

    protected override void Update()
    {
        Clip ??= MusicLoop.Ready;
        bool wanted = Clip != null && (menu == null || (menu.MusicOn && menu.SoundOn));
        if (!wanted)
        {
            IsPlaying = IsPaused = false;
            return;
        }
        if (!IsPlaying)
        {
            IsPlaying = true;
            PlayCount++;
        }
        IsPaused = menu != null && (menu.IsOpen || menu.MutedInBackground);
    }
}
