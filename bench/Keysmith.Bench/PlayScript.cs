using System.Collections;
using System.Numerics;
using Keysmith.Core;
using Keysmith.Engine;
using Keysmith.Platform;

namespace Keysmith.Bench;

/// <summary>
/// Plays the first key from the overview to painting with a scripted finger: a tap to take the key,
/// the decal choice, the carry to the paint spot, then sweeping strokes over the key while it is
/// cleaned and painted. Each frame it says what the finger does and which phase of play it is in.
/// </summary>
public sealed class PlayScript : IFingerScript
{
    /// <summary>Seconds of sweeping allowed in each painting stage before the script moves on anyway.</summary>
    public float SweepSeconds { get; init; } = 6f;

    public Vector2 Pointer { get; private set; }
    public bool Primary { get; private set; }
    public bool Secondary => false;
    public string Phase { get; private set; } = "start";
    public bool Done { get; private set; }

    readonly Scene _scene;
    readonly IEnumerator _steps;

    public PlayScript(Scene scene)
    {
        _scene = scene;
        Pointer = new Vector2(scene.Screen.Width / 2f, scene.Screen.Height / 2f);
        _steps = Steps();
    }

    /// <summary>Settles the finger for the coming frame; call once before each scene step.</summary>
    public void Next()
    {
        if (!Done && !_steps.MoveNext()) { Done = true; Phase = "done"; Primary = false; }
    }

    /// <summary>The stored settings a scene needs before it is built so the script can play it (the terms already accepted).</summary>
    public static SceneServices Services()
    {
        var services = SceneServices.InMemory(1);
        services.Settings.SetInt("AcceptedTerms", 1);
        return services;
    }

    float Dt => MathF.Max(_scene.Time.DeltaTime, 1e-4f);

    IEnumerator Steps()
    {
        Phase = "overview glide";
        for (float t = 0; t < 1f; t += 1f / 60) yield return null;
        Phase = "overview still";
        for (float t = 0; t < 0.5f; t += 1f / 60) yield return null;

        // A tap away from the interface takes the first key.
        Phase = "tap";
        Pointer = new Vector2(20, _scene.Screen.Height - 20);
        Primary = true;
        yield return null;
        Primary = false;
        yield return null;

        var selector = KeyCapSelector.instance;
        Phase = "carry lift";
        while (GameManager.gameState == GameState.MovingKey && !(selector.decalSelector?.ActiveSelf ?? true)) yield return null;

        Phase = "decal choice";
        for (float t = 0; t < 0.9f; t += 1f / 60) yield return null;
        if (selector.forth != null && (selector.decalSelector?.ActiveSelf ?? false))
        {
            Pointer = _scene.UI.ScreenCenterOf(selector.forth.GameObject);
            Primary = true;
            yield return null;
            Primary = false;
            yield return null;
        }

        Phase = "carry glide";
        for (float t = 0; t < 8f && GameManager.gameState == GameState.MovingKey; t += Dt) yield return null;

        Phase = "camera settle";
        for (float t = 0; t < 1f; t += Dt) yield return null;

        foreach (var (stage, name) in new[] { (GameState.CleanKey, "cleaning"), (GameState.PaintKey, "painting") })
        {
            Phase = "waiting for " + name;
            for (float t = 0; t < 3f && GameManager.gameState != stage; t += Dt) yield return null;
            if (GameManager.gameState != stage) yield break;

            var centre = KeyOnScreen();
            var area = new Rect(centre.X - 90, centre.Y - 60, 180, 120);
            Pointer = AutoplaySweep.At(area, 0);
            Primary = true;
            Phase = name;
            yield return null;
            for (float t = 0; t < SweepSeconds && GameManager.gameState == stage; t += Dt)
            {
                Pointer = AutoplaySweep.At(area, t);
                yield return null;
            }
            Primary = false;
            Phase = "after " + name;
            yield return null;
        }
        // Painting done, the camera glides to the decal framing.
        Phase = GameManager.gameState == GameState.DecalKey ? "decal glide" : "after painting";
        for (float t = 0; t < 1f; t += Dt) yield return null;
    }

    Vector2 KeyOnScreen()
    {
        var key = KeyCapSelector.selectedKeyCap;
        var cam = _scene.MainCamera;
        if (key == null || cam == null) return new Vector2(_scene.Screen.Width / 2f, _scene.Screen.Height / 2f);
        var p = cam.WorldToScreenPoint(key.Position);
        return float.IsNaN(p.X) ? new Vector2(_scene.Screen.Width / 2f, _scene.Screen.Height / 2f) : new Vector2(p.X, p.Y);
    }
}
