using System.Numerics;
using Keysmith.Engine;
using Keysmith.Engine.UI;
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
    /// <summary>
    /// Where set, a panel across the top whose lower edge the points stay below, wherever the window's
    /// shape puts it: the interface grows with the width as well, so in a very wide window it reaches
    /// further down than <see cref="topReserve"/> allows for.
    /// </summary>
    public RectTransform topPanel;
    /// <summary>Room left between the points and <see cref="topPanel"/>, as a share of the half-height.</summary>
    const float PanelGap = 0.03f;
    float _panelReserve;

    protected override void Update()
    {
        // The panel settles after the window does (it is laid out late in the frame): follow it.
        if (topPanel != null && MathF.Abs(PanelReserve() - _panelReserve) > 1e-3f) Refit();
        else base.Update();
    }

    /// <summary>The share of the half-height from the top down to the panel's lower edge, gap included; 0 without one.</summary>
    float PanelReserve()
    {
        float h = Scene.Screen.Height;
        if (topPanel == null || h <= 0f) return 0f;
        var rect = Scene.UI.GetScreenRect(topPanel);
        if (rect.height <= 0f) return 0f;
        return Mathf.Clamp01((h - rect.y) / (h / 2f) + PanelGap);
    }

    /// <summary>Fits the framing to the window as it is now.</summary>
    public void Frame() => Refit();

    protected override void Place(int width, int height)
    {
        if (camPos == null) return;
        float fov = Scene.MainCamera?.FieldOfView ?? 60f;
        float aspect = height > 0 ? width / (float)height : 9f / 16f;
        _panelReserve = PanelReserve();
        camPos.Position = centre - ViewDirection(aspect);
        camPos.LookAt(centre);
        float d = Distance(camPos.Rotation, fov, aspect);
        // Under a panel the band left for the points lies low: slide the framing so they sit in its middle.
        if (topPanel != null) camPos.Position = centre - camPos.Forward * d + camPos.Up * Lift(camPos.Rotation, fov, d);
        else camPos.Position = centre - camPos.Forward * d;
    }

    /// <summary>
    /// How far up (along the view's up) a framing <paramref name="distance"/> back sits when the points are
    /// centred in the band between the reserves rather than on the middle of the screen.
    /// </summary>
    float Lift(Quaternion rotation, float fov, float distance)
    {
        var (up, down) = Band(fov);
        var (high, low) = Reach(rotation, up, down);
        // A point at camera-space height y, depth z + d is in the band when y − up·(z + d) ≤ lift ≤ y + down·(z + d).
        float from = high - up * distance, to = low + down * distance;
        return (from + to) / 2f;
    }

    (float up, float down) Band(float fov)
    {
        float tanV = MathF.Tan(fov * 0.5f * Mathf.Deg2Rad);
        return (tanV * (1f - MathF.Max(topReserve, _panelReserve)), tanV * (1f - bottomReserve));
    }

    /// <summary>The greatest y − up·z and the least y + down·z over the points, in the framing's space.</summary>
    (float high, float low) Reach(Quaternion rotation, float up, float down)
    {
        var inverse = Quaternion.Inverse(rotation);
        float high = float.MinValue, low = float.MaxValue;
        foreach (var p in points)
        {
            var local = Vector3.Transform(p - centre, inverse);
            high = MathF.Max(high, local.Y - up * local.Z);
            low = MathF.Min(low, local.Y + down * local.Z);
        }
        return (high, low);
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
        var (up, down) = Band(fov);
        var inverse = Quaternion.Inverse(rotation);
        float d = minDistance;
        foreach (var p in points)
        {
            var local = Vector3.Transform(p - centre, inverse);
            d = MathF.Max(d, MathF.Abs(local.X) / tanH - local.Z);
            if (topPanel == null) d = MathF.Max(d, (local.Y >= 0f ? local.Y / up : -local.Y / down) - local.Z);
        }
        if (topPanel == null) return d;
        // Slid within the band, the points only need the band's height: the least d that leaves room for a lift.
        var (high, low) = Reach(rotation, up, down);
        return MathF.Max(d, (high - low) / (up + down));
    }
}
