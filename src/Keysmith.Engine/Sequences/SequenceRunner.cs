using System.Collections;

namespace Keysmith.Engine;

/// <summary>
/// Advances the scene's sequences once a frame, after the per-frame steps. A sequence yields
/// null (next frame), a <see cref="WaitForSeconds"/>, an <see cref="IWaitCondition"/>, another
/// <see cref="Sequence"/> or a nested routine. Sequences are never cancelled: one whose object is
/// hidden or whose component is disabled goes on.
/// </summary>
public sealed class SequenceRunner
{
    readonly Scene _scene;
    readonly List<Sequence> _running = new();
    readonly List<Sequence> _finished = new();

    internal SequenceRunner(Scene scene) => _scene = scene;

    public int Count => _running.Count;

    public Sequence Start(IEnumerator routine, Component? owner = null)
    {
        var s = new Sequence { Owner = owner };
        s.stack.Push(routine);
        _running.Add(s);
        Advance(s);
        return s;
    }

    internal void Step()
    {
        int frame = _scene.Time.FrameCount;
        // New sequences started during this pass are appended and wait for their own next frame.
        for (int i = 0; i < _running.Count; i++)
        {
            var s = _running[i];
            if (s.IsDone || s.resumeFrame > frame) continue;
            if (!Ready(s)) continue;
            Advance(s);
        }
        _running.RemoveAll(static s => s.IsDone);
    }

    bool Ready(Sequence s)
    {
        switch (s.waitingOn)
        {
            case null: return true;
            case WaitForSeconds: return _scene.Time.TimeSinceStartPrecise >= s.waitUntilTime - 1e-9;
            case IWaitCondition c: return !c.KeepWaiting;
            default: return true;
        }
    }

    void Advance(Sequence s)
    {
        while (s.stack.Count > 0)
        {
            var top = s.stack.Peek();
            bool more;
            try
            {
                more = top.MoveNext();
            }
            catch (Exception e)
            {
                // A faulty routine must not stop the frame loop; log it and drop that routine.
                _scene.Log?.Error($"sequence {top.GetType().Name} of {s.Owner?.GameObject?.Name ?? "scene"} failed: {e}");
                s.stack.Pop();
                continue;
            }
            if (!more) { s.stack.Pop(); continue; }

            var y = top.Current;
            if (y is IEnumerator nested)
            {
                s.stack.Push(nested);
                continue;
            }
            s.waitingOn = y;
            s.resumeFrame = _scene.Time.FrameCount + 1;
            if (y is WaitForSeconds w) s.waitUntilTime = _scene.Time.TimeSinceStartPrecise + w.Seconds;
            return;
        }
        s.IsDone = true;
        s.waitingOn = null;
    }
}
