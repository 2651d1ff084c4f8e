using Keysmith.Content;
using System.Numerics;
using Keysmith.Engine;
using Keysmith.Engine.Physics;
using Keysmith.Engine.Storage;

namespace Keysmith.Core;

/// <summary>How the hand tools answer the pointer: their working point goes to what is under it, or they move by its drag.</summary>
public enum ToolControl
{
    Follow = 0,
    Drag = 1,
}

/// <summary>
/// The shared rule for steering a tool by the pointer: the stored choice, and in follow mode the point
/// under the pointer and a short glide that lands there well inside a tenth of a second.
/// </summary>
public static class ToolSteering
{
    /// <summary>The glide's time constant: over 99 % of the way in five of these (0.1 s).</summary>
    public const float GlideSeconds = 0.02f;

    /// <summary>The stored choice; a value that is neither (edited by hand, another version) is follow, with a log line.</summary>
    public static ToolControl Read(IStoredSettings settings, Engine.Diagnostics.ILog log)
    {
        if (settings == null || !settings.HasKey(SettingKeys.ToolControl)) return ToolControl.Follow;
        int stored = settings.GetInt(SettingKeys.ToolControl, (int)ToolControl.Follow);
        if (stored is (int)ToolControl.Follow or (int)ToolControl.Drag) return (ToolControl)stored;
        log?.Error($"stored setting {SettingKeys.ToolControl} is {stored}, not 0 (follow the pointer) or 1 (drag); using follow the pointer");
        return ToolControl.Follow;
    }

    /// <summary>Read each frame by the tools, so a change in the menu applies at once; quiet about bad values (the menu logs them).</summary>
    public static bool Follows(Scene scene) => scene.Settings == null || scene.Settings.GetInt(SettingKeys.ToolControl, 0) != (int)ToolControl.Drag;

    /// <summary>The share of the way to go this frame.</summary>
    public static float Glide(float dt) => dt <= 0f ? 0f : 1f - MathF.Exp(-dt / GlideSeconds);

    /// <summary>The pointer's ray from the main camera; false without a camera.</summary>
    public static bool PointerRay(Scene scene, out Ray ray)
    {
        ray = default;
        if (scene.MainCamera is not { } cam) return false;
        ray = cam.ScreenPointToRay(scene.Input.PointerPosition);
        return true;
    }

    /// <summary>Where a ray crosses a plane; false when it runs along it or away from it.</summary>
    public static bool OnPlane(Ray ray, Vector3 planePoint, Vector3 normal, out Vector3 point)
    {
        point = default;
        float d = Vector3.Dot(ray.Direction, normal);
        if (MathF.Abs(d) < 1e-6f) return false;
        float t = Vector3.Dot(planePoint - ray.Origin, normal) / d;
        if (t < 0f || !float.IsFinite(t)) return false;
        point = ray.Origin + ray.Direction * t;
        return true;
    }
}
