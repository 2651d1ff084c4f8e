using System.Numerics;
using Keysmith.Engine;

namespace Keysmith.Staging;

/// <summary>
/// Where a presented key sits on screen: under the level end's panel in a tall window, right of it in
/// a wide one (the panel stands at the left there). The camera only turns; where it stands is the
/// presentation's own.
/// </summary>
public static class ShowAim
{
    /// <summary>The key's spot on screen, from the middle, in shares of the half-width and half-height.</summary>
    public static Vector2 Spot(float aspect) => aspect > 1f ? new Vector2(0.42f, -0.12f) : new Vector2(0f, -0.5f);

    /// <summary>A level turn of a camera at <paramref name="eye"/> that shows <paramref name="target"/> at <paramref name="spot"/>.</summary>
    public static Quaternion Look(Vector3 eye, Vector3 target, Vector2 spot, float fov, float aspect)
    {
        float tanV = MathF.Tan(fov * 0.5f * Mathf.Deg2Rad), tanH = tanV * aspect;
        var toward = target - eye;
        if (toward.LengthSquared() < 1e-8f) return Quaternion.Identity;
        var forward = Vector3.Normalize(toward);
        // A few corrections settle it: each moves the view against the key's miss on screen.
        for (int i = 0; i < 6; i++)
        {
            var r = Rotation.LookRotation(forward, Rotation.Up);
            var local = Vector3.Transform(toward, Quaternion.Inverse(r));
            if (local.Z <= 0f) break;
            var miss = new Vector2(local.X / (local.Z * tanH), local.Y / (local.Z * tanV)) - spot;
            forward = Vector3.Normalize(forward + Vector3.Transform(new Vector3(miss.X * tanH, miss.Y * tanV, 0f), r));
        }
        return Rotation.LookRotation(forward, Rotation.Up);
    }

    /// <summary>The turn for the window as it is now.</summary>
    public static Quaternion Look(Scene scene, Vector3 eye, Vector3 target)
    {
        float aspect = scene.Screen.Height > 0 ? scene.Screen.Width / (float)scene.Screen.Height : 9f / 16f;
        return Look(eye, target, Spot(aspect), scene.MainCamera?.FieldOfView ?? 60f, aspect);
    }
}
