using System.Numerics;
using Keysmith.Engine.Physics;

namespace Keysmith.Engine;

/// <summary>A perspective camera looking along its forward axis. The scene's main camera is tagged "MainCamera".</summary>
public sealed class Camera : Component
{
    /// <summary>
    /// Vertical field of view in degrees, as used in the window as it is now: the one set, narrowed in a
    /// window wider than <see cref="WidestAspect"/> so the horizontal field never grows past what that
    /// shape shows (an ultra-wide window sees no more to the sides, it loses a little at top and bottom).
    /// Read from the window each time, so every framing that reads it on a resize already sees the new one.
    /// </summary>
    public float FieldOfView
    {
        get => FitFieldOfView(TallFieldOfView, Scene != null && Scene.Screen.Height > 0 ? Aspect : 1f);
        set => TallFieldOfView = value;
    }
    /// <summary>The vertical field of view set, in degrees: used as it is up to <see cref="WidestAspect"/>.</summary>
    public float TallFieldOfView { get; set; } = 60f;
    /// <summary>The widest window shape whose horizontal field of view is kept (16:9).</summary>
    public const float WidestAspect = 16f / 9f;

    /// <summary>The vertical field of view, in degrees, for <paramref name="vertical"/> at <paramref name="aspect"/>.</summary>
    public static float FitFieldOfView(float vertical, float aspect)
    {
        if (!(aspect > WidestAspect)) return vertical;
        float tanH = MathF.Tan(vertical * 0.5f * Mathf.Deg2Rad) * WidestAspect;
        return 2f * MathF.Atan(tanH / aspect) * Mathf.Rad2Deg;
    }
    public float NearClip { get; set; } = 0.1f;
    public float FarClip { get; set; } = 500f;
    public Color BackgroundColor { get; set; } = new(0.12f, 0.12f, 0.14f, 1f);
    /// <summary>
    /// Share of the window's resolution the 3D scene is drawn at (the interface always gets the
    /// full one): below 1 trades sharpness for speed on large windows. The host keeps it in [0.25, 1].
    /// </summary>
    public float RenderScale { get; set; } = 1f;
    /// <summary>The host sets <see cref="RenderScale"/> itself from the frame times, keeping frames within budget.</summary>
    public bool AutoRenderScale { get; set; }

    float Aspect => Scene.Screen.Width / (float)Scene.Screen.Height;

    /// <summary>The world ray through a screen point (pixels, origin bottom left).</summary>
    public Ray ScreenPointToRay(Vector2 screen)
    {
        var dir = ViewDirection(screen);
        return new Ray(Transform.Position, Vector3.Transform(dir, Transform.Rotation));
    }

    /// <summary>The world point at a screen point (pixels, origin bottom left) and a depth along the view axis.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        var dir = ViewDirection(new Vector2(screen.X, screen.Y)); // z of dir is 1: scaling by depth lands on that plane
        return Transform.Position + Vector3.Transform(dir * screen.Z, Transform.Rotation);
    }

    /// <summary>Screen pixels (origin bottom left) and depth along the view axis of a world point.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var local = Vector3.Transform(world - Transform.Position, Quaternion.Inverse(Transform.Rotation));
        if (local.Z <= 1e-6f) return new Vector3(float.NaN, float.NaN, local.Z);
        float tan = MathF.Tan(FieldOfView * 0.5f * Mathf.Deg2Rad);
        float nx = local.X / (local.Z * tan * Aspect);
        float ny = local.Y / (local.Z * tan);
        return new Vector3((nx * 0.5f + 0.5f) * Scene.Screen.Width, (ny * 0.5f + 0.5f) * Scene.Screen.Height, local.Z);
    }

    Vector3 ViewDirection(Vector2 screen)
    {
        float tan = MathF.Tan(FieldOfView * 0.5f * Mathf.Deg2Rad);
        float nx = screen.X / Scene.Screen.Width * 2f - 1f;
        float ny = screen.Y / Scene.Screen.Height * 2f - 1f;
        return new Vector3(nx * tan * Aspect, ny * tan, 1f);
    }
}
