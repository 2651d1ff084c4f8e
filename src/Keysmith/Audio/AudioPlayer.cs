using Keysmith.Engine;
using Raylib_cs;

namespace Keysmith.Desktop.Audio;

/// <summary>
/// Plays what the scene's audio sources ask for. Without a sound device it logs once and stays
/// silent; the game never notices.
/// </summary>
internal sealed class AudioPlayer : IDisposable
{
    private readonly HostLog _log;
    private readonly bool _ready;

    public AudioPlayer(HostLog log)
    {
        _log = log;
        try
        {
            Raylib.InitAudioDevice();
            _ready = Raylib.IsAudioDeviceReady();
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            _ready = false;
        }
        if (!_ready)
            _log.Warn("audio: no sound device; playing silently");
    }

    public bool Ready => _ready;

    public void Update(Scene scene)
    {
        if (!_ready)
            return;
        // TODO(host): poll AudioSource components once they are merged.
    }

    public void Dispose()
    {
        if (_ready)
            Raylib.CloseAudioDevice();
    }
}
