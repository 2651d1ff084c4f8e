using Keysmith.UI;
using Raylib_cs;

namespace Keysmith.Desktop.Audio;

/// <summary>
/// Streams the game's music loop. A plain sound restarted at its end leaves a gap of up to a frame;
/// a stream fed from the loop's samples, wrapping at the end, has none. Two buffers of a fifth of a
/// second each cover a slow frame. Without a sound device it does nothing.
/// </summary>
internal sealed unsafe class MusicStream : IDisposable
{
    private const int ChunkFrames = 4096;

    private readonly bool _ready;
    private readonly short[] _chunk = new short[ChunkFrames];
    private short[] _pcm;
    private object _clip;
    private AudioStream _stream;
    private bool _loaded, _playing, _paused;
    private int _position, _playCount = -1;
    private float _volume = -1f;

    /// <param name="ready">Whether the sound device came up; the stream is never made without one.</param>
    public MusicStream(bool ready) => _ready = ready;

    public void Update(BackgroundMusic music)
    {
        if (!_ready)
            return;
        bool wants = music is { IsPlaying: true, Clip: not null };
        if (!wants)
        {
            if (_playing)
                Raylib.StopAudioStream(_stream);
            _playing = _paused = false;
            return;
        }

        if (!ReferenceEquals(_clip, music.Clip))
            Load(music);
        if (!_playing || music.PlayCount != _playCount)
        {
            Raylib.StopAudioStream(_stream);
            _position = 0;
            Feed();
            Raylib.PlayAudioStream(_stream);
            _playing = true;
            _paused = false;
            _playCount = music.PlayCount;
        }
        if (music.IsPaused != _paused)
        {
            _paused = music.IsPaused;
            if (_paused) Raylib.PauseAudioStream(_stream);
            else Raylib.ResumeAudioStream(_stream);
        }
        if (music.Volume != _volume)
        {
            _volume = music.Volume;
            Raylib.SetAudioStreamVolume(_stream, Math.Clamp(_volume, 0f, 1f));
        }
        if (!_paused)
            Feed();
    }

    private void Load(BackgroundMusic music)
    {
        Unload();
        _pcm = AudioPlayer.Pcm16(music.Clip.Samples);
        Raylib.SetAudioStreamBufferSizeDefault(ChunkFrames);
        _stream = Raylib.LoadAudioStream((uint)Math.Max(1, music.Clip.SampleRate), 16, 1);
        Raylib.SetAudioStreamBufferSizeDefault(0);
        _loaded = true;
        _clip = music.Clip;
        _volume = -1f;
        _playing = false;
    }

    // Tops up whichever of the stream's two buffers has been played, carrying on round the loop.
    private void Feed()
    {
        for (int refills = 0; refills < 2 && Raylib.IsAudioStreamProcessed(_stream); refills++)
        {
            for (int i = 0; i < ChunkFrames; i++)
            {
                _chunk[i] = _pcm[_position];
                if (++_position == _pcm.Length) _position = 0;
            }
            fixed (short* p = _chunk)
                Raylib.UpdateAudioStream(_stream, p, ChunkFrames);
        }
    }

    private void Unload()
    {
        if (!_loaded)
            return;
        Raylib.StopAudioStream(_stream);
        Raylib.UnloadAudioStream(_stream);
        _loaded = false;
        _clip = null;
    }

    public void Dispose()
    {
        if (_ready)
            Unload();
    }
}
