using Keysmith.Core;
using Keysmith.Engine;
using Keysmith.Engine.Painting;
using Keysmith.Engine.Platform;

namespace Keysmith.Collection;

/// <summary>
/// Records a standard key's painting while it is in work: a frame at every stage change and at
/// steady moments between (only when the painting moved), and the finished look as it starts home.
/// Frames are copied into small arrays made once; the animated PNG is encoded and written on a
/// worker once the key has left the work spot.
/// </summary>
public sealed class TimelapseRecorder : Component
{
    /// <summary>Seconds between steady captures at first; the frames thin out as a key takes longer.</summary>
    public float interval = 0.3f;
    /// <summary>Shown time of each frame and of the finished look at the end, in ms.</summary>
    public int frameMs = 120, lastFrameMs = 1500;

    TimelapseFrames _frames = new();
    // The frames of the key last home, handed back by the worker once written: recording the next
    // key goes on in them, so no key's frames are copied or made anew.
    volatile TimelapseFrames _spare;
    PaintableTexture _texture;
    string _key;
    int _seenVersion = -1;
    bool _started;
    float _untilNext;

    /// <summary>The write begun for the last key home, so a test or a reset can wait for it.</summary>
    public Task Writing { get; private set; } = Task.CompletedTask;
    public TimelapseFrames Frames => _frames;
    /// <summary>Frames recorded for the key last sent home.</summary>
    public int LastRecorded { get; private set; }

    protected override void Start()
    {
        GameManager.Subscribe(OnChangedState);
        // The second set is made off the frame loop, ready long before the first key goes home.
        _ = Task.Run(() => _spare ??= new TimelapseFrames(_frames.Capacity, _frames.Side));
    }
    protected override void OnDestroy() => GameManager.Unsubscribe(OnChangedState);

    void OnChangedState(GameState state)
    {
        switch (state)
        {
            case GameState.CleanKey:
                Begin();
                break;
            case GameState.ChoosColor or GameState.PaintKey or GameState.DecalKey:
                CaptureNow();
                break;
            case GameState.ReturnKey:
                Finish();
                break;
            case GameState.PickKey or GameState.RemoveKeys:
                _texture = null;
                break;
        }
    }

    // The key's painting is made when the key is enabled, just after it lands: the first frame is taken then.
    void Begin()
    {
        var key = KeyCapSelector.selectedKeyCap?.GetComponent<KeyCap>();
        _texture = key?.paintableTexture;
        _key = key?.GameObject.Name;
        _started = false;
    }

    bool Started()
    {
        if (_started) return true;
        var current = _texture is { Activated: true } ? _texture.Current : null;
        if (current == null) return false;
        _frames.Begin(current.Width, current.Height);
        _started = true;
        // The grime as the key came: the activation pixels, whatever a tool did this frame already.
        _frames.Capture(_texture.Original, current.Width, current.Height);
        _seenVersion = -1;
        _untilNext = interval;
        return true;
    }

    void CaptureNow()
    {
        var current = _texture?.Current;
        if (current == null || !Started()) return;
        _frames.Capture(current.Pixels, current.Width, current.Height);
        _seenVersion = current.Version;
        _untilNext = interval;
    }

    protected override void Update()
    {
        if (_texture == null || !Started()) return;
        var current = _texture.Current;
        _untilNext -= Time.DeltaTime;
        if (_untilNext > 0f) return;
        _untilNext = interval;
        // A still key (the player choosing a colour, say) adds no frames.
        if (current.Version == _seenVersion) return;
        _seenVersion = current.Version;
        _frames.Offer(current.Pixels, current.Width, current.Height);
    }

    void Finish()
    {
        if (_texture == null || !Started()) return;
        CaptureNow();
        var store = Scene.Timelapses;
        _texture = null;
        LastRecorded = _frames.Count;
        if (store == null || _frames.Count == 0) return;
        var done = _frames;
        // A worker still busy with the key before (never in play: a key takes minutes) costs one new set.
        _frames = _spare ?? new TimelapseFrames(done.Capacity, done.Side);
        _spare = null;
        int delay = frameMs, last = lastFrameMs;
        string key = _key;
        var log = Log;
        var before = Writing;
        Writing = Task.Run(async () =>
        {
            await before.ConfigureAwait(false);
            try { store.Write(key, Encode(done.Frames, done.Count, done.Width, done.Height, delay, last)); }
            catch (Exception e) when (e is not OutOfMemoryException) { log.Error($"timelapse of {key} failed: {e.Message}"); }
            finally { _spare = done; }
        });
    }

    /// <summary>
    /// The animated PNG of the frames, thinned (the first and last always kept) until it fits the
    /// store's bound; a remake of wild colours may lose frames, never its start or its end.
    /// </summary>
    public static byte[] Encode(IReadOnlyList<Color32[]> frames, int count, int width, int height, int delayMs, int lastDelayMs)
    {
        var kept = new List<Color32[]>(count);
        for (int i = 0; i < count; i++) kept.Add(frames[i]);
        while (true)
        {
            var bytes = ApngEncoder.Encode(kept, kept.Count, width, height, delayMs, lastDelayMs);
            if (bytes.Length <= TimelapseStore.MaxBytes || kept.Count <= 2) return bytes;
            var thinner = new List<Color32[]>();
            for (int i = 0; i < kept.Count - 1; i += 2) thinner.Add(kept[i]);
            thinner.Add(kept[^1]);
            kept = thinner;
        }
    }
}
