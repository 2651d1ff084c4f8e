using System.Numerics;
using Keysmith.Engine;

namespace Keysmith.Staging;

/// <summary>
/// Where a presented key sits on screen: under the level end's panel in a tall window; in a wide one
/// (the panel stands at the left there) in the middle, or as far right as needed to clear the panel
/// while the right edge allows. The camera only turns; where it stands is the presentation's own.
/// </summary>
public static class ShowAim
{
    /// <summary>Half the width the level end keeps free in the middle of a wide window, as a share of the height.</summary>
    public const float WideClearShare = 0.2f;
    const float Edge = 0.03f;
    /// <summary>Where a presented key's middle sits in a tall window, in shares of the half-height below the middle.</summary>
    const float TallDrop = 0.4f, WideDrop = 0.1f;

    /// <summary>The most of the half-width a presented key's half-length may span in a wide window and still clear the panel.</summary>
    public static float MaxReach(float aspect) => (1f - 2f * Edge + 2f * WideClearShare / aspect) / 2f;

    /// <summary>How much of that reach a framing plans for: a key shown off the middle spreads wider in perspective.</summary>
    public const float ReachPlanned = 0.8f;

    /// <summary>
    /// The camera's turn at <paramref name="eye"/> presenting <paramref name="key"/> once it stands at
    /// <paramref name="target"/> (turned as it is now), in the window as it is now.
    /// </summary>
    public static Quaternion Look(Scene scene, Vector3 eye, Vector3 target, Transform key)
    {
        float aspect = scene.Screen.Height > 0 ? scene.Screen.Width / (float)scene.Screen.Height : 9f / 16f;
        float fov = scene.MainCamera?.FieldOfView ?? 60f;
        float tanV = MathF.Tan(fov * 0.5f * Mathf.Deg2Rad), tanH = tanV * aspect;
        var corners = Corners(key, target);
        if (aspect <= 1f) return Look(eye, target, new Vector2(0f, -TallDrop), tanH, tanV);
        // Right of the panel's edge, measured on screen, corners and perspective included.
        float clear = -2f * WideClearShare / aspect + Edge;
        var spot = new Vector2(0f, -WideDrop);
        var turn = Look(eye, target, spot, tanH, tanV);
        for (int i = 0; i < 4 && corners.Length > 0; i++)
        {
            var (left, right) = Across(eye, turn, corners, tanH);
            // Off the panel, but never past the right edge: perspective widens a key as it moves out.
            float move = MathF.Min(MathF.Max(0f, clear - left), 1f - Edge - right);
            if (MathF.Abs(move) < 1e-3f || (spot.X <= 0f && move < 0f)) break;
            spot.X = MathF.Max(0f, spot.X + move);
            turn = Look(eye, target, spot, tanH, tanV);
        }
        return turn;
    }

    /// <summary>A level turn of a camera at <paramref name="eye"/> that shows <paramref name="target"/> at <paramref name="spot"/>.</summary>
    static Quaternion Look(Vector3 eye, Vector3 target, Vector2 spot, float tanH, float tanV)
    {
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

    /// <summary>The leftmost and rightmost of the corners on screen, in shares of the half-width from the middle.</summary>
    static (float left, float right) Across(Vector3 eye, Quaternion turn, Vector3[] corners, float tanH)
    {
        var inverse = Quaternion.Inverse(turn);
        float left = float.MaxValue, right = float.MinValue;
        foreach (var c in corners)
        {
            var l = Vector3.Transform(c - eye, inverse);
            if (l.Z <= 1e-3f) continue;
            float x = l.X / (l.Z * tanH);
            left = MathF.Min(left, x);
            right = MathF.Max(right, x);
        }
        return left <= right ? (left, right) : (0f, 0f);
    }

    /// <summary>The corners of the key's box, moved with the key to <paramref name="at"/>.</summary>
    static Vector3[] Corners(Transform key, Vector3 at)
    {
        var mesh = key?.GetComponent<MeshRenderer>()?.Mesh;
        if (mesh == null) return System.Array.Empty<Vector3>();
        var corners = new Vector3[8];
        for (int i = 0; i < 8; i++) corners[i] = at + key.TransformPoint(mesh.BoundsCorner(i)) - key.Position;
        return corners;
    }

    /// <summary>Half a key's longer side across, at the scale it has now.</summary>
    public static float HalfLength(Transform key)
    {
        var mesh = key?.GetComponent<MeshRenderer>()?.Mesh;
        if (mesh == null) return 0f;
        var scale = key.LossyScale;
        return MathF.Max(mesh.BoundsSize.X * scale.X, mesh.BoundsSize.Z * scale.Z) / 2f;
    }
}
