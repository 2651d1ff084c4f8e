using Keysmith.Core;
using Keysmith.Engine;

namespace Keysmith.Diagnostics;

/// <summary>
/// Once a key is home and the next can be picked, its work is garbage: the work spot's pictures,
/// the resin key's shards and liquid, the stored painting's buffers. Play allocates so little that
/// the collector would otherwise leave all of it in place for several keys. A background collection
/// then costs the frame next to nothing (the heap is a few thousand objects, mostly big arrays). It
/// starts a frame after the stage changes, once every stage has heard of it and let go.
/// </summary>
public class GarbageBetweenKeys : Component
{
    bool _started, _due;

    protected override void OnEnable() => GameManager.Subscribe(OnStage);

    protected override void OnDisable() => GameManager.Unsubscribe(OnStage);

    void OnStage(GameState state)
    {
        if (state is not (GameState.PickKey or GameState.RemoveKeys))
            return;
        // The first pick follows the start, which has collected already.
        if (!_started)
        {
            _started = true;
            return;
        }
        _due = true;
    }

    protected override void Update()
    {
        if (!_due)
            return;
        _due = false;
        GC.Collect(2, GCCollectionMode.Forced, blocking: false);
    }
}
