using System.Numerics;
using Keysmith.Engine;

namespace Keysmith.Hosting;

/// <summary>
/// Plays the real scene with no window: a fixed time step per frame and scripted pointer input,
/// so tests can play whole stages. The pointer is in screen pixels with the origin at the bottom left.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    public Scene Scene { get; }
    public float FixedStep { get; set; }
    Vector2 _pointer;
    bool _primary, _secondary;

    public HeadlessHost(Scene scene, float fixedStep = 1f / 60f)
    {
        Scene = scene;
        FixedStep = fixedStep;
        _pointer = new Vector2(scene.Screen.Width / 2f, scene.Screen.Height / 2f);
    }

    public static HeadlessHost Start(SceneServices services, int width = 540, int height = 960, float fixedStep = 1f / 60f) =>
        new(KeysmithGame.CreateScene(services, width, height), fixedStep);

    public Input Input => Scene.Input;

    /// <summary>Frees the scene's physics; the host is not stepped afterwards.</summary>
    public void Dispose() => Scene.Dispose();

    /// <summary>When set, the auto-player's finger replaces the scripted pointer.</summary>
    public Keysmith.Platform.Autoplay Autoplay { get; set; }
    /// <summary>When set, the stage tour feeds the pointer (the auto-player's, passed on or held); it wins over <see cref="Autoplay"/>.</summary>
    public Keysmith.Platform.StageTour Tour { get; set; }
    public GameTime Time => Scene.Time;

    /// <summary>Steps frames with the current pointer state.</summary>
    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            if (Tour != null)
                Tour.Feed(Scene.Input);
            else if (Autoplay != null)
                Autoplay.Feed(Scene.Input);
            else
                Scene.Input.SetPointer(_pointer, _primary, _secondary);
            Scene.Step(FixedStep);
        }
    }

    /// <summary>Steps for at least this many seconds of game time.</summary>
    public void StepSeconds(float seconds) => Step(Math.Max(1, (int)MathF.Ceiling(seconds / FixedStep - 1e-4f)));

    /// <summary>Steps until the condition holds; false if it did not within the time limit.</summary>
    public bool Until(Func<bool> condition, float maxSeconds = 30f)
    {
        int limit = (int)MathF.Ceiling(maxSeconds / FixedStep);
        for (int i = 0; i < limit; i++)
        {
            if (condition()) return true;
            Step();
        }
        return condition();
    }

    public void MovePointer(Vector2 screen) => _pointer = screen;

    /// <summary>Presses the primary pointer at a point for one frame, then releases it for one.</summary>
    public void Tap(Vector2 screen)
    {
        _pointer = screen;
        _primary = true;
        Step();
        _primary = false;
        Step();
    }

    public void Press(Vector2 screen) { _pointer = screen; _primary = true; Step(); }
    public void Release() { _primary = false; Step(); }

    /// <summary>Holds the primary pointer and moves it from one point to another over some frames, then releases.</summary>
    public void Drag(Vector2 from, Vector2 to, int frames = 30, bool release = true)
    {
        Press(from);
        for (int i = 1; i <= frames; i++)
        {
            _pointer = Vector2.Lerp(from, to, i / (float)frames);
            Step();
        }
        if (release) Release();
    }

    /// <summary>A secondary pointer press for one frame.</summary>
    public void SecondaryTap()
    {
        _secondary = true;
        Step();
        _secondary = false;
        Step();
    }

    /// <summary>
    /// Where an object is on screen: a UI element's centre, or the projection of a world object's
    /// position through the main camera (NaN when it is behind the camera).
    /// </summary>
    public Vector2 ScreenPointOf(GameObject go)
    {
        if (go.Transform is Engine.UI.RectTransform) return Scene.UI.ScreenCenterOf(go);
        var camera = Scene.MainCamera;
        if (camera == null) return new Vector2(float.NaN, float.NaN);
        var p = camera.WorldToScreenPoint(go.Transform.Position);
        return new Vector2(p.X, p.Y);
    }

    /// <summary>Taps an object where it is on screen: a button's centre, or a world object's projection.</summary>
    public void Tap(GameObject go) => Tap(ScreenPointOf(go));

    /// <summary>
    /// Holds the primary pointer down and rubs it back and forth over a world object's screen area,
    /// as a finger working a tool over it does; each stroke is half a second, then the pointer is released.
    /// Stops early, still releasing, once <paramref name="until"/> holds.
    /// </summary>
    public bool Scrub(GameObject target, int strokes, float reachPixels = 120f, Func<bool> until = null)
    {
        var centre = ScreenPointOf(target);
        if (float.IsNaN(centre.X)) centre = new Vector2(Scene.Screen.Width / 2f, Scene.Screen.Height / 2f);
        var from = centre;
        Press(from);
        for (int s = 0; s < strokes; s++)
        {
            // Side to side while drifting up and down, so the tool sweeps an area rather than a line.
            var to = centre + reachPixels * new Vector2(s % 2 == 0 ? 1 : -1, MathF.Sin(s * 0.618f * MathF.Tau));
            if (HeldMove(from, to, until)) return true;
            from = to;
        }
        Release();
        return until == null || until();
    }

    /// <summary>Moves the held pointer over half a second; releases and answers true as soon as the condition holds.</summary>
    bool HeldMove(Vector2 from, Vector2 to, Func<bool> until)
    {
        int frames = Math.Max(2, (int)MathF.Round(0.5f / FixedStep));
        for (int i = 1; i <= frames; i++)
        {
            _pointer = Vector2.Lerp(from, to, i / (float)frames);
            Step();
            if (until != null && until())
            {
                Release();
                return true;
            }
        }
        return false;
    }

    /// <summary>
    /// Sweeps a tool that follows the finger's movement row by row over its whole reach, the way a
    /// careful player covers an area: each row is a few lifted strokes of <paramref name="span"/>.X
    /// pixels in one direction (so a clamped tool ends pinned at the edge), rows alternate direction
    /// and step down by <paramref name="span"/>.Y / rows. Starts by pinning the tool at the top left.
    /// Stops early, released, once <paramref name="until"/> holds.
    /// </summary>
    public bool Sweep(Vector2 centre, Vector2 span, int rows, int strokesPerRow = 2, Func<bool> until = null)
    {
        var half = span / 2f;
        bool Stroke(Vector2 from, Vector2 to)
        {
            Press(from);
            if (HeldMove(from, to, until)) return true;
            Release();
            return false;
        }

        // To the top left corner of the reach: up and to the left, twice.
        for (int i = 0; i < strokesPerRow; i++)
            if (Stroke(centre + new Vector2(half.X, -half.Y), centre + new Vector2(-half.X, half.Y))) return true;
        for (int row = 0; row <= rows; row++)
        {
            float sign = row % 2 == 0 ? 1f : -1f;
            for (int i = 0; i < strokesPerRow; i++)
                if (Stroke(centre - new Vector2(sign * half.X, 0), centre + new Vector2(sign * half.X, 0))) return true;
            if (row < rows && Stroke(centre, centre - new Vector2(0, span.Y / rows))) return true;
        }
        return until == null || until();
    }

    public void PressKey(KeyCode key)
    {
        Scene.Input.PressKey(key);
        Step();
    }
}
