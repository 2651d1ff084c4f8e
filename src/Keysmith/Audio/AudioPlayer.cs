using Keysmith.Engine.Audio;
using Raylib_cs;

namespace Keysmith.Desktop.Audio;

/// <summary>
/// Plays what the scene's audio sources ask for. Each clip is converted to a sound once; each
/// source plays through its own alias of it, so two sources can sound the same clip at once.
/// Without a sound device it logs once and stays silent; the game never notices.
/// </summary>
internal sealed unsafe class AudioPlayer : IDisposable
{
    private readonly bool _ready;
    private readonly Dictionary<AudioClip, Sound> _clips = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<AudioSource, Voice> _voices = new(ReferenceEqualityComparer.Instance);
    private readonly List<AudioSource> _gone = new();
    private int _frame;

    private sealed class Voice
    {
        public AudioClip Clip;
        public Sound Sound;
        public int PlayCount;
        public bool Playing;
        public int SeenFrame;
    }

    public const string NoDeviceLine = "audio: no sound device; the game plays silently";

    public AudioPlayer(HostLog log)
    {
        try
        {
            AlsaErrors.Silence();
            // A missing device is told below in one line; the audio library's own warnings would only repeat it.
            Raylib.SetTraceLogLevel(TraceLogLevel.Error);
            Raylib.InitAudioDevice();
            _ready = Raylib.IsAudioDeviceReady();
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            _ready = false;
        }
        finally
        {
            RaylibLog.RestoreLevel();
        }
        if (!_ready)
            log.Tell(NoDeviceLine);
        _music = new MusicStream(_ready);
    }

    private readonly MusicStream _music;

    /// <summary>Follows the game's music: playing, paused or stopped, as it asks.</summary>
    public void UpdateMusic(Keysmith.UI.BackgroundMusic music) => _music.Update(music);

    /// <summary>The master volume, 0 to 1 (the player's choice, or 0 while muted).</summary>
    public float Volume { get; set; } = 1f;
    private float _appliedVolume = -1f;

    public void Update(List<AudioSource> sources)
    {
        if (!_ready)
            return;
        if (Volume != _appliedVolume)
        {
            _appliedVolume = Volume;
            Raylib.SetMasterVolume(Math.Clamp(Volume, 0f, 1f));
        }
        _frame++;
        foreach (AudioSource source in sources)
        {
            if (!_voices.TryGetValue(source, out Voice v))
            {
                // A source that was already playing before we first saw it still sounds.
                v = new Voice { PlayCount = source.IsPlaying ? source.PlayCount - 1 : source.PlayCount };
                _voices[source] = v;
            }
            v.SeenFrame = _frame;
            Sync(source, v);
        }

        // Sources destroyed or under an inactive parent are silenced and forgotten.
        _gone.Clear();
        foreach (var (source, v) in _voices)
        {
            if (v.SeenFrame != _frame)
            {
                Release(v);
                _gone.Add(source);
            }
        }
        foreach (AudioSource s in _gone)
            _voices.Remove(s);
    }

    private void Sync(AudioSource source, Voice v)
    {
        bool wants = source.IsPlaying && source.Clip is not null;
        if (!wants)
        {
            if (v.Playing)
                Raylib.StopSound(v.Sound);
            v.Playing = false;
            v.PlayCount = source.PlayCount;
            return;
        }

        if (!ReferenceEquals(v.Clip, source.Clip))
        {
            Release(v);
            v.Clip = source.Clip;
            v.Sound = Raylib.LoadSoundAlias(SoundOf(source.Clip));
        }
        Raylib.SetSoundVolume(v.Sound, Math.Clamp(source.Volume, 0f, 1f));
        Raylib.SetSoundPitch(v.Sound, Math.Clamp(MathF.Abs(source.Pitch), 0.05f, 4f));

        // A higher play count means the game (re)started it since last frame.
        if (source.PlayCount != v.PlayCount)
        {
            Raylib.PlaySound(v.Sound);
            v.PlayCount = source.PlayCount;
            v.Playing = true;
        }
        else if (source.Loop && !Raylib.IsSoundPlaying(v.Sound))
        {
            Raylib.PlaySound(v.Sound);
            v.Playing = true;
        }
    }

    private Sound SoundOf(AudioClip clip)
    {
        if (_clips.TryGetValue(clip, out Sound sound))
            return sound;
        short[] pcm = Pcm16(clip.Samples);
        fixed (short* p = pcm)
        {
            var wave = new Wave
            {
                SampleCount = (uint)pcm.Length,
                SampleRate = (uint)Math.Max(1, clip.SampleRate),
                SampleSize = 16,
                Channels = 1,
                Data = p,
            };
            // Raylib copies the samples into its own buffer here.
            sound = Raylib.LoadSoundFromWave(wave);
        }
        _clips[clip] = sound;
        return sound;
    }

    /// <summary>16-bit samples for the device, never empty; a sample that is not a number plays as silence.</summary>
    internal static short[] Pcm16(float[] samples)
    {
        samples ??= [];
        var pcm = new short[Math.Max(1, samples.Length)];
        for (int i = 0; i < samples.Length; i++)
            pcm[i] = (short)(Math.Clamp(float.IsFinite(samples[i]) ? samples[i] : 0f, -1f, 1f) * short.MaxValue);
        return pcm;
    }

    private static void Release(Voice v)
    {
        if (v.Clip is null)
            return;
        Raylib.StopSound(v.Sound);
        Raylib.UnloadSoundAlias(v.Sound);
        v.Clip = null;
        v.Playing = false;
    }

    public void Dispose()
    {
        if (!_ready)
            return;
        _music.Dispose();
        foreach (Voice v in _voices.Values)
            Release(v);
        _voices.Clear();
        foreach (Sound s in _clips.Values)
            Raylib.UnloadSound(s);
        _clips.Clear();
        Raylib.CloseAudioDevice();
    }
}
