using System.Collections;
using System.Numerics;
using Keysmith.Core;
using Keysmith.Engine;
using Keysmith.Platform;
using Keysmith.Showcase;

namespace Keysmith.Bench;

/// <summary>
/// A whole showcase: from the overview a right-button press opens it, then the auto-player's finger
/// steers the blower over the board, picks a finish, holds while the keys drop back and picks a
/// wallpaper. The keys are blown by the physics step's contacts with the blower's air, inside the measured frame.
/// </summary>
public sealed class ShowcaseScript : IFingerScript
{
    public Vector2 Pointer { get; private set; }
    public bool Primary { get; private set; }
    public bool Secondary { get; private set; }
    public string Phase { get; private set; } = "start";
    public bool Done { get; private set; }

    readonly Scene _scene;
    readonly IEnumerator _steps;
    Autoplay _finger;
    BlowController _blow;

    public ShowcaseScript(Scene scene)
    {
        _scene = scene;
        Pointer = new Vector2(scene.Screen.Width / 2f, scene.Screen.Height / 2f);
        _steps = Steps();
    }

    public void Next()
    {
        if (Done) return;
        if (!_steps.MoveNext()) { Done = true; Phase = "done"; Primary = false; return; }
        if (_finger == null) return;
        _finger.Feed(_scene.Input);
        Pointer = _finger.Pointer;
        Primary = _finger.Down;
    }

    IEnumerator Steps()
    {
        Phase = "overview";
        for (float t = 0; t < 1.5f; t += 1f / 60) yield return null;
        Secondary = true;
        yield return null;
        Secondary = false;
        _blow = _scene.FindObjectOfType<BlowController>(true);
        _finger = Autoplay.Attach(_scene);

        Phase = "glide, fly-in";
        while (!_blow.Controlling) yield return null;
        Phase = "blowing";
        while (!_blow.canvas.ActiveSelf) yield return null;
        Phase = "board choice";
        while (!_blow.loop.ActiveSelf) yield return null;
        Phase = "keys return";
        while (GameManager.gameState == GameState.RemoveKeys) yield return null;
        Phase = "screen glide, choice";
        while (GameManager.gameState == GameState.ScreenDisplay) yield return null;
        Phase = "back to overview";
        _finger = null;
        Primary = false;
        for (float t = 0; t < 1f; t += 1f / 60) yield return null;
    }
}
