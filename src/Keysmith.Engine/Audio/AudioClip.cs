namespace Keysmith.Engine.Audio;

/// <summary>A mono sound in memory, samples in [-1, 1].</summary>
public sealed class AudioClip
{
    public const int DefaultSampleRate = 22050;

    public string Name { get; }
    public float[] Samples { get; }
    public int SampleRate { get; }

    public AudioClip(string name, float[] samples, int sampleRate = DefaultSampleRate)
    {
        Name = name;
        Samples = samples ?? Array.Empty<float>();
        SampleRate = Math.Max(1, sampleRate);
    }

    /// <summary>Length in seconds at normal pitch.</summary>
    public float Length => Samples.Length / (float)SampleRate;

    /// <summary>A clip from a function of time in seconds; the result is clamped to [-1, 1].</summary>
    public static AudioClip Synthesize(string name, float seconds, Func<float, float> wave, int sampleRate = DefaultSampleRate)
    {
        int n = Math.Max(0, (int)MathF.Round(seconds * sampleRate));
        var s = new float[n];
        for (int i = 0; i < n; i++) s[i] = Math.Clamp(wave(i / (float)sampleRate), -1f, 1f);
        return new AudioClip(name, s, sampleRate);
    }

    /// <summary>
    /// A burst of noise, like a spray can's hiss: white, or pink (softer, less shrill) noise with a
    /// linear attack and release. Seeded, so the same call always gives the same clip.
    /// </summary>
    public static AudioClip Noise(string name, float seconds, float volume = 0.5f, float attack = 0.05f, float release = 0.1f, bool pink = true, int seed = 1, int sampleRate = DefaultSampleRate)
    {
        var rng = new Random(seed);
        // Paul Kellet's economy pink filter: three leaky integrators over white noise.
        float b0 = 0, b1 = 0, b2 = 0;
        return Synthesize(name, seconds, t =>
        {
            float white = (float)(rng.NextDouble() * 2 - 1);
            float v = white;
            if (pink)
            {
                b0 = 0.99765f * b0 + white * 0.0990460f;
                b1 = 0.96300f * b1 + white * 0.2965164f;
                b2 = 0.57000f * b2 + white * 1.0526913f;
                v = (b0 + b1 + b2 + white * 0.1848f) * 0.25f;
            }
            return v * volume * Envelope(t, seconds, attack, release);
        }, sampleRate);
    }

    /// <summary>A spray can's hiss: pink noise that swells in and dies away.</summary>
    public static AudioClip SprayHiss(string name = "Spray", float seconds = 1f, float volume = 0.4f, float attack = 0.08f, float release = 0.2f) =>
        Noise(name, seconds, volume, attack, release, pink: true, seed: 7);

    /// <summary>A short sine tone with soft edges, for interface blips.</summary>
    public static AudioClip Tone(string name, float frequency, float seconds = 0.15f, float volume = 0.4f, int sampleRate = DefaultSampleRate) =>
        Synthesize(name, seconds, t => MathF.Sin(2f * MathF.PI * frequency * t) * volume * Envelope(t, seconds, 0.005f, seconds * 0.5f), sampleRate);

    /// <summary>A dull knock: a falling low sine with a click of noise, decaying fast.</summary>
    public static AudioClip Thud(string name = "Thud", float seconds = 0.25f, float frequency = 90f, float volume = 0.8f, int seed = 3, int sampleRate = DefaultSampleRate)
    {
        var rng = new Random(seed);
        return Synthesize(name, seconds, t =>
        {
            float decay = MathF.Exp(-t * 18f);
            // The pitch drops as the knock dies, which is what makes it read as a thud.
            float phase = 2f * MathF.PI * frequency * (t - t * t * 1.5f);
            float click = t < 0.01f ? (float)(rng.NextDouble() * 2 - 1) * (1f - t / 0.01f) * 0.5f : 0f;
            return (MathF.Sin(phase) * decay + click) * volume;
        }, sampleRate);
    }

    static float Envelope(float t, float length, float attack, float release)
    {
        float a = attack > 0 ? Math.Clamp(t / attack, 0f, 1f) : 1f;
        float r = release > 0 ? Math.Clamp((length - t) / release, 0f, 1f) : 1f;
        return MathF.Min(a, r);
    }
}
