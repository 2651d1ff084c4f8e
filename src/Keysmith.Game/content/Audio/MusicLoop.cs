using Keysmith.Engine.Audio;

namespace Keysmith.Content.Audio;

/// <summary>
/// The background music: 32 seconds of soft chords (IV, iii, ii, I in C), a warm pad, a low bass and a
/// slow electric-piano arpeggio, mixed quietly. Every note is laid on the loop with its time taken
/// round the loop's length, so a tail that runs past the end rings on at the start and the loop has
/// no seam. It is made once per run, on a worker, so neither start-up nor a frame waits for it.
/// </summary>
public static class MusicLoop
{
    public const float Seconds = 32f;
    public const float ChordSeconds = 8f;
    public const float StepSeconds = 0.5f;
    /// <summary>The loudest sample; the effects peak near 0.4, and the source plays this lower still.</summary>
    public const float Peak = 0.3f;

    // MIDI notes: bass root, pad voicing, arpeggio tones.
    static readonly int[][] Chords =
    [
        [41, 57, 60, 64, 65, 69, 72, 76],   // Fmaj7
        [40, 55, 59, 62, 64, 67, 71, 74],   // Em7
        [38, 53, 57, 60, 62, 65, 69, 76],   // Dm9
        [36, 52, 55, 59, 60, 64, 67, 74],   // Cmaj9
    ];

    // Which arpeggio tone sounds on each half-second step of a chord; -1 rests.
    static readonly int[] Pattern = [0, 1, 2, 3, 2, 1, -1, -1, 0, 1, 2, 3, 2, 1, 2, -1];

    static Task<AudioClip> _making;

    /// <summary>Starts making the loop on a worker, if nobody has yet.</summary>
    public static void MakeAhead()
    {
        if (_making != null) return;
        Interlocked.CompareExchange(ref _making, Task.Run(() => Make()), null);
    }

    /// <summary>The loop once it is made; null until then.</summary>
    public static AudioClip Ready => _making is { IsCompletedSuccessfully: true } t ? t.Result : null;

    /// <summary>The loop, waiting for it if need be.</summary>
    public static AudioClip Clip
    {
        get
        {
            MakeAhead();
            return _making.GetAwaiter().GetResult();
        }
    }

    public static AudioClip Make(int sampleRate = AudioClip.DefaultSampleRate)
    {
        int n = (int)(Seconds * sampleRate);
        var mix = new float[n];
        for (int c = 0; c < Chords.Length; c++)
        {
            int[] chord = Chords[c];
            float start = c * ChordSeconds;
            // Pad and bass swell in and fade out across the next chord's first seconds.
            for (int v = 1; v <= 3; v++) Pad(mix, sampleRate, start, Hz(chord[v]), 0.055f);
            Pad(mix, sampleRate, start, Hz(chord[0]), 0.09f);
            for (int s = 0; s < Pattern.Length; s++)
                if (Pattern[s] >= 0)
                    Piano(mix, sampleRate, start + s * StepSeconds, Hz(chord[4 + Pattern[s]]), s % 8 == 0 ? 0.11f : 0.08f);
        }
        float loudest = 0f;
        foreach (float x in mix) loudest = MathF.Max(loudest, MathF.Abs(x));
        float gain = loudest > 0f ? Peak / loudest : 0f;
        for (int i = 0; i < n; i++) mix[i] *= gain;
        return new AudioClip("Music", mix, sampleRate);
    }

    static float Hz(int midi) => 440f * MathF.Pow(2f, (midi - 69) / 12f);

    const float PadAttack = 2.5f, PadRelease = 3f;

    // Two slightly detuned voices with a touch of the second and third partial: round, no edge.
    static void Pad(float[] mix, int rate, float start, float hz, float level)
    {
        float length = ChordSeconds + PadRelease;
        Lay(mix, rate, start, length, t =>
        {
            float env = Smooth(t / PadAttack) * Smooth((length - t) / PadRelease);
            float sum = 0f;
            for (int d = -1; d <= 1; d += 2)
            {
                float ph = MathF.Tau * hz * (1f + d * 0.0018f) * t;
                sum += MathF.Sin(ph) + 0.25f * MathF.Sin(2f * ph) + 0.08f * MathF.Sin(3f * ph);
            }
            return sum * 0.5f * env * level;
        });
    }

    const float PianoLength = 2.6f;

    // A sine lightly frequency-modulated by itself, the modulation dying faster than the note:
    // the bell-like start of an electric piano, mellowing as it rings. The attack is soft enough not to click.
    static void Piano(float[] mix, int rate, float start, float hz, float level)
    {
        Lay(mix, rate, start, PianoLength, t =>
        {
            float env = Smooth(t / 0.012f) * MathF.Exp(-t * 1.8f) * Smooth((PianoLength - t) / 0.4f);
            float ph = MathF.Tau * hz * t;
            float brightness = 0.9f * MathF.Exp(-t * 5f);
            return MathF.Sin(ph + brightness * MathF.Sin(ph)) * env * level;
        });
    }

    // Adds a note to the loop, its samples past the end wrapping to the start.
    static void Lay(float[] mix, int rate, float start, float length, Func<float, float> note)
    {
        int n = mix.Length;
        int first = (int)MathF.Round(start * rate);
        int count = (int)(length * rate);
        for (int k = 0; k < count; k++)
            mix[(first + k) % n] += note(k / (float)rate);
    }

    // 0 to 1 along a raised cosine, clamped: envelopes that start and end with no corner.
    static float Smooth(float x) => x <= 0f ? 0f : x >= 1f ? 1f : 0.5f - 0.5f * MathF.Cos(MathF.PI * x);
}
