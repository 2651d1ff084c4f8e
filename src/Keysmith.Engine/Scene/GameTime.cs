namespace Keysmith.Engine;

/// <summary>The scene's clock: advanced by the host once a frame, by the measured or a fixed time step.</summary>
public sealed class GameTime
{
    double _time, _unscaledTime;

    /// <summary>Seconds of this frame, scaled by <see cref="TimeScale"/>.</summary>
    public float DeltaTime { get; private set; }
    public float UnscaledDeltaTime { get; private set; }
    /// <summary>Scaled seconds since the scene started.</summary>
    public float TimeSinceStart => (float)_time;
    public double TimeSinceStartPrecise => _time;
    public float UnscaledTimeSinceStart => (float)_unscaledTime;
    public float TimeScale { get; set; } = 1f;
    public int FrameCount { get; private set; }
    /// <summary>The frame rate the game asks its host for; the host paces its clock by it.</summary>
    public int TargetFrameRate { get; set; } = 60;
    /// <summary>When set, the host steps by this many seconds a frame whatever the clock says.</summary>
    public float? FixedStep { get; set; }

    internal void Advance(float unscaledDelta)
    {
        if (unscaledDelta < 0f || float.IsNaN(unscaledDelta)) unscaledDelta = 0f;
        UnscaledDeltaTime = unscaledDelta;
        DeltaTime = unscaledDelta * TimeScale;
        _time += DeltaTime;
        _unscaledTime += unscaledDelta;
        FrameCount++;
    }
}
