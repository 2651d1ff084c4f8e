using System.Diagnostics;
using Keysmith.Engine;

namespace Keysmith.Desktop;

/// <summary>The frame loop without a window: same scene and steps, no drawing and no sound.</summary>
internal sealed class HeadlessLoop
{
    private readonly Scene _scene;
    private readonly FrameClock _clock;
    private volatile bool _stop;

    public HeadlessLoop(Scene scene, FrameClock clock)
    {
        _scene = scene;
        _clock = clock;
    }

    public void RequestStop() => _stop = true;

    /// <summary>Runs until <paramref name="frames"/> have been stepped (or forever when null); returns the count.</summary>
    public int Run(int? frames)
    {
        var pace = Stopwatch.StartNew();
        int done = 0;
        var pointer = new System.Numerics.Vector2(_scene.Screen.Width / 2f, _scene.Screen.Height / 2f);
        var autoplay = _scene.FindObjectOfType<Keysmith.Platform.Autoplay>();
        while (!_stop && (frames is not { } n || done < n))
        {
            if (autoplay != null)
                autoplay.Feed(_scene.Input);
            else
                _scene.Input.SetPointer(pointer, false, false);
            _scene.Step((float)_clock.NextStep());
            done++;
            // With the wall clock the game expects real time to pass; a fixed step runs flat out.
            if (!_clock.IsFixed)
            {
                int rate = Math.Max(1, _scene.Time.TargetFrameRate);
                double due = done / (double)rate;
                double wait = due - pace.Elapsed.TotalSeconds;
                if (wait > 0)
                    Thread.Sleep(TimeSpan.FromSeconds(wait));
            }
        }
        return done;
    }
}
