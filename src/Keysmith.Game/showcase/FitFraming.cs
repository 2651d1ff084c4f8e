using System.Numerics;
using Keysmith.Engine;
using Keysmith.Staging;

namespace Keysmith.Showcase;

/// <summary>
/// Keeps a framing far enough back that a set of points stays in view in whatever window the game
/// runs in: narrow portrait windows are limited by width, wide ones by height, and the panels and
/// hints reserve bands at the top and bottom that what matters must stay clear of. It moves only
/// the framing's transform; the camera director glides to it as to any other.
/// </summary>
public sealed class FitFraming : WindowFraming
{
    /// <summary>The framing to place.</summary>
    public Transform camPos;
    /// <summary>What the camera looks at.</summary>
    public Vector3 centre;
    /// <summary>The direction the camera looks, from the framing towards <see cref="centre"/>.</summary>
    public Vector3 viewDirection = new(1f, -1f, 0f);
    /// <summary>
    /// Where set, the direction the camera looks in a window as wide as <see cref="wideAspect"/> (and
    /// wider); between a square window and that one the two directions are blended. A wide window is
    /// limited by its height, so a lower look that flattens the points' depth lets them fill more of it.
    /// </summary>
    public Vector3 wideViewDirection;
    public float wideAspect = 2.4f;
    /// <summary>World points that must be on screen.</summary>
    public Vector3[] points = Array.Empty<Vector3>();
    /// <summary>Share of the screen's half-height kept clear at the top and at the bottom, and of its half-width at the sides.</summary>
    public float topReserve, bottomReserve, sideMargin = 0.04f;
    /// <summary>The framing never comes closer than this.</summary>
    public float minDistance = 20f;

    /// <summary>Fits the framing to the window as it is now.</summary>
    public void Frame() => Refit();

    protected override void Place(int width, int height)
    {
        if (camPos == null) return;
        float fov = Scene.MainCamera?.FieldOfView ?? 60f;
        float aspect = height > 0 ? width / (float)height : 9f / 16f;
        camPos.Position = centre - ViewDirection(aspect);
        camPos.LookAt(centre);
        camPos.Position = centre - camPos.Forward * Distance(camPos.Rotation, fov, aspect);
    }

    /// <summary>A fit of <paramref name="points"/> on a framing, looking along a direction, kept up to date by a component on <paramref name="holder"/>.</summary>
    public static FitFraming Fit(GameObject holder, Transform camPos, Vector3 viewDirection, Vector3[] points, float topReserve, float bottomReserve, float sideMargin = 0.04f)
    {
        var fit = holder.AddComponent<FitFraming>();
        fit.camPos = camPos;
        fit.centre = Centre(points);
        fit.viewDirection = viewDirection;
        fit.points = points;
        fit.topReserve = topReserve;
        fit.bottomReserve = bottomReserve;
        fit.sideMargin = sideMargin;
        return fit;
    }

    /// <summary>The eight world corners of a renderer's mesh bounds.</summary>
    public static Vector3[] Corners(MeshRenderer r)
    {
        var corners = new Vector3[8];
        for (int i = 0; i < 8; i++) corners[i] = r.Transform.TransformPoint(r.Mesh.BoundsCorner(i));
        return corners;
    }

    /// <summary>The middle of the points' box.</summary>
    public static Vector3 Centre(IReadOnlyList<Vector3> points)
    {
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var p in points)
        {
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        return (min + max) / 2;
    }

    /// <summary>The direction the camera looks in a window of this aspect.</summary>
    public Vector3 ViewDirection(float aspect)
    {
        var look = Vector3.Normalize(viewDirection);
        if (wideViewDirection == Vector3.Zero || wideAspect <= 1f) return look;
        float t = Mathf.Clamp01((aspect - 1f) / (wideAspect - 1f));
        return Vector3.Normalize(Vector3.Lerp(look, Vector3.Normalize(wideViewDirection), t));
    }

    /// <summary>
    /// The least distance from the centre at which every point lies inside the allowed part of the view.
    /// A point at camera-space (x, y, z + d) is in view when |x| ≤ (z + d)·tan·aspect and likewise for y.
    /// </summary>
    public float Distance(Quaternion rotation, float fov, float aspect)
    {
        float tanV = MathF.Tan(fov * 0.5f * Mathf.Deg2Rad);
        float tanH = tanV * aspect * (1f - sideMargin);
        float up = tanV * (1f - topReserve), down = tanV * (1f - bottomReserve);
        var inverse = Quaternion.Inverse(rotation);
        float d = minDistance;
        foreach (var p in points)
        {
            var local = Vector3.Transform(p - centre, inverse);
            d = MathF.Max(d, MathF.Abs(local.X) / tanH - local.Z);
            d = MathF.Max(d, (local.Y >= 0f ? local.Y / up : -local.Y / down) - local.Z);
        }
        return d;
    }
}
