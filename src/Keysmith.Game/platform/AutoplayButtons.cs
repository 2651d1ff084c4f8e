using System.Numerics;
using Keysmith.Engine;
using Keysmith.Engine.UI;

namespace Keysmith.Platform;

/// <summary>
/// The buttons a player could press right now: shown, interactable, on screen, visible, and the
/// front-most thing under their centre (so not behind a backdrop or another panel). Links that
/// leave the game are never among them.
/// </summary>
public static class AutoplayButtons
{
    /// <summary>Below this opacity a button is fading and a player would not aim at it yet.</summary>
    const float MinVisibleAlpha = 0.5f;

    public static void Collect(Scene scene, List<Button> into)
    {
        // Asked every frame while the auto-player looks for a button: filtered in place, no garbage.
        scene.FindObjectsOfType(into);
        int kept = 0;
        for (int i = 0; i < into.Count; i++)
            if (Pressable(scene, into[i])) into[kept++] = into[i];
        into.RemoveRange(kept, into.Count - kept);
    }

    public static bool Pressable(Scene scene, Button b)
    {
        if (b == null || !b.IsActiveAndEnabled || !b.IsInteractable()) return false;
        if (b.GetComponent<AutoplayHint>() is { avoid: true }) return false;
        if (b.Transform is not RectTransform rt) return false;
        var rect = scene.UI.GetScreenRect(rt);
        var c = rect.center;
        if (rect.width <= 0 || rect.height <= 0 || c.X < 0 || c.Y < 0 || c.X >= scene.Screen.Width || c.Y >= scene.Screen.Height) return false;
        if (EffectiveAlpha(b.Transform) < MinVisibleAlpha) return false;
        var hit = scene.UI.Raycast(c);
        return hit != null && hit.Transform.IsChildOf(b.Transform);
    }

    public static Vector2 CentreOf(Scene scene, Button b) => scene.UI.ScreenCenterOf(b.GameObject);

    public static int Priority(Button b) => b.GetComponent<AutoplayHint>()?.priority ?? 0;

    static float EffectiveAlpha(Transform t)
    {
        float a = 1f;
        for (; t != null; t = t.Parent)
            if (t.GameObject.GetComponent<CanvasGroup>() is { Enabled: true } g) a *= g.Alpha;
        return a;
    }
}
