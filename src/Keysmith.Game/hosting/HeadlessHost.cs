using System.Numerics;
using Keysmith.Engine;

namespace Keysmith.Hosting;

/// <summary>
/// Plays the real scene with no window: a fixed time step per frame and scripted pointer input,
/// so tests can play whole stages. The pointer is in screen pixels with the origin at the bottom left.
/// </summary>
public sealed class HeadlessHost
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

    /// <summary>When set, the auto-player's finger replaces the scripted pointer.</summary>
    public Keysmith.Platform.Autoplay Autoplay { get; set; }
    public GameTime Time => Scene.Time;

    /// <summary>Steps frames with the current pointer state.</summary>
    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            if (Autoplay != null)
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

    public void PressKey(KeyCode key)
    {
        Scene.Input.PressKey(key);
        Step();
    }
}
