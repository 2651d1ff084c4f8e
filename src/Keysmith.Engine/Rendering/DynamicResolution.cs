namespace Keysmith.Engine;

/// <summary>
/// Picks the share of the window the 3D scene is drawn at from how long recent frames took: lower when
/// a good part of the last half second ran over budget, higher again after a long calm. The gap between
/// the two thresholds, the share of slow frames asked for and a fresh look after every change keep it
/// from flickering; a lone hitch moves nothing. On a machine with room to spare it stays at 1.
/// </summary>
public sealed class DynamicResolution
{
    public const float MinScale = 0.5f, MaxScale = 1f;
    /// <summary>A frame over this is slow (or over the paced frame, when the host paces longer frames).</summary>
    public const double BudgetMs = 15;
    /// <summary>A frame under this leaves clear room for more pixels.</summary>
    public const double RoomyMs = 10;
    /// <summary>Frames looked at, and how many of them must be slow to lower the scale.</summary>
    public const int WindowFrames = 30, SlowFramesToLower = 6;
    /// <summary>Roomy frames in a row before the scale is raised.</summary>
    public const int RoomyFramesToRaise = 120;
    /// <summary>
    /// Frames in a row within budget before a paced host's scale is tried one step higher: there a frame
    /// waits out its period, so its room cannot be seen. A try that is taken back soon waits twice as long next time.
    /// </summary>
    public const int FirstTryFrames = 300, LongestTryFrames = 60 * 60;
    /// <summary>
    /// A step down must take at least this share off the mean frame, or it is taken back: frames slow
    /// for another reason (the game's own work, a busy machine) are not helped by fewer pixels.
    /// </summary>
    public const double LeastGain = 0.03;
    /// <summary>After a step down that did not pay, no other is taken for this many frames (doubling on each further one).</summary>
    public const int FirstHoldFrames = 300;
    /// <summary>A sample longer than this is the window being moved or the machine sleeping, not drawing.</summary>
    public const double IgnoredMs = 250;

    // A step down is big enough to show in the frame time (a fifth fewer pixels at least), a try up small.
    const float DropStep = 0.1f, BigDropStep = 0.2f, RaiseStep = 0.1f, TryStep = 0.05f;
    // Leaving full scale moves the scene into an off-screen target whose stretch over the window costs
    // something of its own, so the first step must take off enough pixels to pay for it.
    const float FirstDropStep = 0.25f;

    // The last frames' times, and the slow ones among them (fast ones as 0).
    readonly double[] _times = new double[WindowFrames], _slow = new double[WindowFrames];
    int _seen, _slowCount, _roomy, _fitting, _sinceRaise = int.MaxValue, _tryFrames = FirstTryFrames;
    // The mean frame before the last step down, while that step is on trial; and the hold after one that did not pay.
    double _meanBeforeDrop;
    float _dropStep;
    int _hold, _holdFrames = FirstHoldFrames;

    public float Scale { get; private set; } = MaxScale;

    /// <summary>
    /// The lowest scale allowed now, at least <see cref="MinScale"/>. A small window gains little from
    /// fewer pixels and loses sharpness fast (and an off-screen pass costs something of its own).
    /// </summary>
    public float Floor
    {
        get => _floor;
        set
        {
            _floor = Math.Clamp(float.IsFinite(value) ? value : MinScale, MinScale, MaxScale);
            if (Scale < _floor) Change(_floor);
        }
    }

    float _floor = MinScale;

    /// <summary>The 3D scene is never drawn with fewer pixels than this (a 540 × 960 window's).</summary>
    public const int FewestPixels = 540 * 960;

    /// <summary>The floor for a window of this many pixels: none below <see cref="FewestPixels"/>.</summary>
    public static float FloorFor(int width, int height) =>
        Math.Clamp(MathF.Sqrt(FewestPixels / (float)Math.Max(1L, (long)width * height)), MinScale, MaxScale);

    /// <summary>Back to full resolution with a clean history, as when the automatic mode is switched on.</summary>
    public void Reset()
    {
        Scale = MaxScale;
        _tryFrames = FirstTryFrames;
        _sinceRaise = int.MaxValue;
        _meanBeforeDrop = _hold = 0;
        _holdFrames = FirstHoldFrames;
        Forget();
    }

    /// <summary>
    /// Takes one frame's time (its whole length, work and present) and the period the host paces frames
    /// to (0 when it does not); returns true when <see cref="Scale"/> changed.
    /// </summary>
    public bool Report(double frameMs, double pacedMs = 0)
    {
        if (!double.IsFinite(frameMs) || frameMs <= 0 || frameMs > IgnoredMs) return false;
        double over = Math.Max(BudgetMs, double.IsFinite(pacedMs) && pacedMs > 0 ? pacedMs + 1 : 0);
        bool slow = frameMs > over;
        if (_sinceRaise < int.MaxValue) _sinceRaise++;

        int slot = _seen % WindowFrames;
        if (_seen >= WindowFrames && _slow[slot] > 0) _slowCount--;
        _slow[slot] = slow ? frameMs : 0;
        _times[slot] = frameMs;
        if (slow) _slowCount++;
        _seen++;
        if (_hold > 0) _hold--;

        // A step down on trial is judged on a whole window at the new scale.
        if (_meanBeforeDrop > 0 && _seen >= WindowFrames)
        {
            // It pays when frames got quicker by a useful share, or simply stopped running over.
            bool paid = Mean() <= _meanBeforeDrop * (1 - LeastGain) || _slowCount < SlowFramesToLower;
            _meanBeforeDrop = 0;
            if (!paid)
            {
                _hold = _holdFrames;
                _holdFrames = Math.Min(LongestTryFrames, _holdFrames * 2);
                return Change(Scale + _dropStep);
            }
        }
        _roomy = frameMs < RoomyMs ? _roomy + 1 : 0;
        _fitting = slow ? 0 : _fitting + 1;

        // After a change, a quarter second at the new scale is seen before it is judged.
        if (_slowCount >= SlowFramesToLower && _seen >= WindowFrames / 2 && Scale > _floor && _hold == 0 && _meanBeforeDrop == 0)
        {
            // Far over budget: a bigger step, as the pixels' share of the frame is large.
            float step = _slow.Sum() / _slowCount > over * 1.5 ? BigDropStep : DropStep;
            if (Scale >= MaxScale) step = Math.Max(step, FirstDropStep);
            // A try upwards that did not hold: wait longer before the next one.
            if (_sinceRaise < RoomyFramesToRaise) _tryFrames = Math.Min(LongestTryFrames, _tryFrames * 2);
            _sinceRaise = int.MaxValue;
            _meanBeforeDrop = Mean();
            _dropStep = step;
            return Change(Scale - step);
        }
        if (Scale < MaxScale && (_roomy >= RoomyFramesToRaise || _fitting >= _tryFrames))
        {
            // Clear room takes a bold step back up; a try without seeing the room, a small one.
            float step = _roomy >= RoomyFramesToRaise ? RaiseStep : TryStep;
            _sinceRaise = 0;
            return Change(Scale + step);
        }
        return false;
    }

    double Mean()
    {
        int count = Math.Min(_seen, WindowFrames);
        double sum = 0;
        for (int i = 0; i < count; i++) sum += _times[i];
        return count == 0 ? 0 : sum / count;
    }

    bool Change(float scale)
    {
        float next = Math.Clamp(MathF.Round(scale * 20f) / 20f, _floor, MaxScale);
        bool changed = next != Scale;
        Scale = next;
        // The next decision looks only at frames drawn at the new scale.
        Forget();
        return changed;
    }

    void Forget()
    {
        Array.Clear(_slow);
        Array.Clear(_times);
        _seen = _slowCount = _roomy = _fitting = 0;
    }
}
