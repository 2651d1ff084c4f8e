using System.Numerics;
using Keysmith.Core;
using Keysmith.Engine;

namespace Keysmith.Resin;

/// <summary>
/// Places the pour framing for the tray about to be used, before the camera glides to it: close for
/// a one-unit key's tray, far enough back for the space bar's, in a portrait or a landscape window.
/// It only moves the framing's transform; the glide itself stays the pour controller's.
/// </summary>
public sealed class PourFraming : Component
{
    /// <summary>The framing the pour controller glides the camera to.</summary>
    public Transform camPos;
    /// <summary>What the camera looks at: between the cup's lip and the tray under it.</summary>
    public Vector3 centre;
    /// <summary>How far the camera looks down, in degrees; it looks along +x.</summary>
    public float pitch = 42f;
    /// <summary>Per tray type, half the tray's length across the screen (its long axis runs along z).</summary>
    public float[] halfLengths = System.Array.Empty<float>();
    /// <summary>The least half-width to keep in view: the cup and the gauge beside the tray.</summary>
    public float minHalfWidth = 6f;
    /// <summary>Half the height to keep in view, on screen: the tray's front to the tipped cup's top.</summary>
    public float halfHeight = 8f;
    /// <summary>How much nearer the camera the tray's front corners are than the centre: in perspective they spread widest.</summary>
    public float nearDepth = 4f;
    /// <summary>Share of the half-width left free at each side.</summary>
    public float sideMargin = 0.05f;
    /// <summary>Share of the screen's height a picker takes at the bottom: the tray is framed in the rest.</summary>
    public float bottomReserve;
    /// <summary>The cast key is presented from this view's offset: in a wide window it must fit beside the level end's panel.</summary>
    public bool presents;
    /// <summary>
    /// In a landscape window, the width a picker standing as a column at the right edge takes, as a share
    /// of the screen's height (the column scales with the height): the tray is framed left of it.
    /// </summary>
    public float columnReserve;

    protected override void Start() => GameManager.Subscribe(OnChangedState);
    protected override void OnDestroy() => GameManager.Unsubscribe(OnChangedState);

    void OnChangedState(GameState state)
    {
        // Set well before the glide starts, so the glide reads a settled framing.
        if (state is GameState.MakeLiquid or GameState.TrayPouring) Frame(KeyCapSelector.trayType);
    }

    public void Frame(TrayType type)
    {
        if (camPos == null) return;
        int i = (int)type;
        float half = MathF.Max(minHalfWidth, i >= 0 && i < halfLengths.Length ? halfLengths[i] : minHalfWidth);
        float fov = Scene.MainCamera?.FieldOfView ?? 60f;
        float tanV = MathF.Tan(fov * 0.5f * Mathf.Deg2Rad);
        float aspect = Scene.Screen.Height > 0 ? Scene.Screen.Width / (float)Scene.Screen.Height : 9f / 16f;
        float free = 1f - bottomReserve;
        float side = aspect > 1f ? Math.Clamp(columnReserve / aspect, 0f, 0.5f) : 0f;
        // Off centre, the near corners on the far side spread wider in perspective: a little more room is kept.
        float across = aspect * (1f - side - (side > 0f ? 0.04f : 0f));
        float distance = MathF.Max(half / (tanV * across * (1f - sideMargin)) + nearDepth, halfHeight / (tanV * free));
        if (presents && aspect > 1f) distance = MathF.Max(distance, half / (tanV * aspect * Keysmith.Staging.ShowAim.MaxReach(aspect) * Keysmith.Staging.ShowAim.ReachPlanned));
        float a = pitch * Mathf.Deg2Rad;
        camPos.Position = centre + new Vector3(-MathF.Cos(a), MathF.Sin(a), 0) * distance;
        camPos.LookAt(centre);
        // Lowered along its own up, the camera sees the centre in the middle of the band above the picker.
        camPos.Position -= camPos.Up * (bottomReserve * distance * tanV);
        // Moved along its own right, the camera sees the centre in the middle of the room left of the column.
        camPos.Position += camPos.Right * (side * distance * tanV * aspect);
    }
}
