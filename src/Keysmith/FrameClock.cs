using System.Diagnostics;

namespace Keysmith.Desktop;

/// <summary>Hands out the time step for each frame: the fixed step when asked for, else the wall clock.</summary>
public sealed class FrameClock
{
    /// <summary>Nominal step, used for the very first frame where there is no previous one to measure from.</summary>
    public const double NominalStep = 1.0 / 60.0;

    /// <summary>
    /// A stall (window drag, debugger, slow load) must not turn into one huge step that
    /// teleports everything; the game just runs slower for that frame.
    /// </summary>
    public const double MaxStep = 0.1;

    private readonly double? _fixedStep;
    private readonly Stopwatch _watch = new();
    private double _lastSeconds = double.NaN;

    public FrameClock(double? fixedStep)
    {
        if (fixedStep is { } s && !(s >= CommandLine.MinFixedDt && s <= CommandLine.MaxFixedDt))
            throw new ArgumentOutOfRangeException(nameof(fixedStep), s, "fixed step must be in [0.001, 1]");
        _fixedStep = fixedStep;
        _watch.Start();
    }

    public bool IsFixed => _fixedStep.HasValue;

    /// <summary>Wall-clock seconds since the clock started, for pacing; unaffected by the fixed step.</summary>
    public double WallSeconds => _watch.Elapsed.TotalSeconds;

    /// <summary>Step for the frame that is about to run.</summary>
    public double NextStep()
    {
        if (_fixedStep is { } step)
            return step;
        double now = _watch.Elapsed.TotalSeconds;
        double raw = double.IsNaN(_lastSeconds) ? NominalStep : now - _lastSeconds;
        _lastSeconds = now;
        return ClampStep(raw);
    }

    public static double ClampStep(double rawSeconds) =>
        double.IsFinite(rawSeconds) ? Math.Clamp(rawSeconds, 0.0, MaxStep) : NominalStep;
}
