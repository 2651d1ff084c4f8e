using Keysmith.Engine.Audio;

namespace Keysmith.Content.Audio;

/// <summary>The desk props' answers to a click, made in code: the lamp's switch, the plant's rustle, the cat's mew.</summary>
public static class PropSounds
{
    /// <summary>Two quick clicks, the toggle going down and coming back.</summary>
    public static AudioClip Switch() => AudioClip.Synthesize("Lamp Switch", 0.12f, t =>
        Tick(t, 0f) + 0.7f * Tick(t, 0.045f));

    /// <summary>A soft burst of leafy noise that swells and dies away.</summary>
    public static AudioClip Rustle() => AudioClip.Synthesize("Plant Rustle", 0.5f, t =>
        0.18f * Noise(t) * MathF.Sin(MathF.PI * MathF.Min(t / 0.5f, 1f)) * (0.6f + 0.4f * MathF.Sin(MathF.Tau * 9f * t)));

    /// <summary>A short mew: a pitch that rises then falls, with a little vibrato.</summary>
    public static AudioClip Mew() => AudioClip.Synthesize("Cat Mew", 0.45f, t =>
    {
        float u = t / 0.45f;
        float pitch = 620f + 260f * MathF.Sin(MathF.PI * u) + 12f * MathF.Sin(MathF.Tau * 7f * t);
        float phase = MathF.Tau * pitch * t;
        float envelope = MathF.Sin(MathF.PI * u);
        return 0.2f * envelope * (MathF.Sin(phase) + 0.35f * MathF.Sin(2f * phase));
    });

    static float Tick(float t, float at)
    {
        float local = t - at;
        return local < 0f ? 0f : 0.3f * MathF.Sin(MathF.Tau * 2400f * local) * MathF.Exp(-local * 160f);
    }

    // Repeatable noise from the time alone, so the clip is the same on every run.
    static float Noise(float t)
    {
        float x = MathF.Sin(t * 12.9898f * 1000f) * 43758.5453f;
        return 2f * (x - MathF.Floor(x)) - 1f;
    }
}
