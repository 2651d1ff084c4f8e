using Keysmith.Engine;
using Keysmith.Engine.Audio;

namespace Keysmith.UI;

/// <summary>
/// The interface's own sounds: a soft tick for every skin button and a rising three-note flourish for
/// a finished key. They play through ordinary sources, so the pause menu's sound setting covers them.
/// </summary>
public sealed class UiSounds : Component
{
    public AudioSource click;
    public AudioSource fanfare;

    /// <summary>The scene's sounds, made on first use.</summary>
    public static UiSounds In(Scene scene)
    {
        var sounds = scene.FindObjectOfType<UiSounds>(includeInactive: true);
        if (sounds != null) return sounds;
        var go = scene.CreateObject("UI Sounds");
        sounds = go.AddComponent<UiSounds>();
        sounds.click = go.AddComponent<AudioSource>();
        sounds.click.Clip = Click();
        sounds.fanfare = go.AddComponent<AudioSource>();
        sounds.fanfare.Clip = Fanfare();
        return sounds;
    }

    public static void PlayClick(Scene scene) => In(scene).click.Play();

    public static void PlayFanfare(Scene scene) => In(scene).fanfare.Play();

    // A short, quickly fading tick high enough not to mask the hiss of the spray.
    static AudioClip Click() => AudioClip.Synthesize("Click", 0.06f,
        t => 0.35f * MathF.Sin(MathF.Tau * 1320f * t) * MathF.Exp(-t * 70f));

    // C, E, G one after another, each ringing out under the next.
    static AudioClip Fanfare()
    {
        float[] notes = { 523.25f, 659.25f, 783.99f };
        return AudioClip.Synthesize("Key Finished", 0.9f, t => Chord(notes, t));
    }

    static float Chord(float[] notes, float t)
    {
        float sum = 0f;
        for (int i = 0; i < notes.Length; i++)
        {
            float local = t - i * 0.14f;
            if (local > 0f) sum += 0.22f * MathF.Sin(MathF.Tau * notes[i] * local) * MathF.Exp(-local * 4f);
        }
        return sum;
    }
}
