using System.Runtime;
using Keysmith.Core;
using Keysmith.Engine;

namespace Keysmith.Diagnostics;

/// <summary>
/// Once a key is home and the next can be picked, its work is garbage: the work spot's pictures,
/// the resin key's shards and liquid, the stored painting's buffers. Play allocates so little that
/// the collector would otherwise leave all of it in place for several keys. It starts a frame after
/// the stage changes, once every stage has heard of it and let go.
/// Nearly all of that garbage is big arrays, which a collection only sweeps: the holes they leave
/// among the pictures that stay keep their memory from the system (~10 MiB after ten keys). So
/// when a key has landed and the overview waits for the next pick, the camera home with it and
/// nothing moving, the collection blocks and slides the big arrays together (5-14 ms: a late frame
/// that shows the same still overview). Into and out of the showcase the camera is on its way: a
/// background collection there costs the frame next to nothing.
/// </summary>
public class GarbageBetweenKeys : Component
{
    enum Due { None, Background, Compacting }

    bool _started;
    Due _due;
    GameState _previous;

    protected override void OnEnable() => GameManager.Subscribe(OnStage);

    protected override void OnDisable() => GameManager.Unsubscribe(OnStage);

    void OnStage(GameState state)
    {
        var previous = _previous;
        _previous = state;
        if (state is not (GameState.PickKey or GameState.RemoveKeys))
            return;
        // The first pick follows the start, which has collected already.
        if (!_started)
        {
            _started = true;
            return;
        }
        _due = state == GameState.PickKey && previous == GameState.ReturnKey ? Due.Compacting : Due.Background;
    }

    /// <summary>Runs the collection a frame asks for (true: the compacting one); a test can note the asks instead.</summary>
    internal Action<bool> collect = Collect;

    protected override void Update()
    {
        var due = _due;
        _due = Due.None;
        if (due != Due.None)
            collect(due == Due.Compacting);
    }

    internal static void Collect(bool compacting)
    {
        if (!compacting)
        {
            GC.Collect(2, GCCollectionMode.Forced, blocking: false);
            return;
        }
        GCSettings.LargeObjectHeapCompactionMode = GCLargeObjectHeapCompactionMode.CompactOnce;
        GC.Collect(2, GCCollectionMode.Forced, blocking: true, compacting: true);
    }
}
