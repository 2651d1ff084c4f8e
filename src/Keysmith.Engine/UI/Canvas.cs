using System.Numerics;

namespace Keysmith.Engine.UI;

public enum CanvasScaleMode
{
    /// <summary>Reference units grow and shrink with the window, so the layout keeps its proportions.</summary>
    ScaleWithScreenSize,
    /// <summary>One reference unit is <see cref="Canvas.ConstantScale"/> pixels whatever the window.</summary>
    ConstantPixelSize,
}

public enum ScreenMatchMode
{
    /// <summary>Blends between matching the width (0) and the height (1) of the reference resolution.</summary>
    MatchWidthOrHeight,
    /// <summary>The whole reference rectangle always fits; the canvas may be larger in one direction.</summary>
    Expand,
    /// <summary>The reference rectangle always covers the screen; the canvas may be smaller in one direction.</summary>
    Shrink,
}

/// <summary>
/// The root of an interface: lays its rectangle over the whole screen in reference units and maps
/// them to pixels. Rectangles are y up with the origin at the bottom left, like the pointer.
/// </summary>
public sealed class Canvas : Component
{
    public Vector2 ReferenceResolution { get; set; } = new(540, 960);
    public CanvasScaleMode ScaleMode { get; set; } = CanvasScaleMode.ScaleWithScreenSize;
    public ScreenMatchMode MatchMode { get; set; } = ScreenMatchMode.MatchWidthOrHeight;
    /// <summary>0 matches the reference width, 1 the reference height, values between blend the two.</summary>
    public float MatchWidthOrHeight { get; set; } = 0.5f;
    /// <summary>Pixels per reference unit in <see cref="CanvasScaleMode.ConstantPixelSize"/>.</summary>
    public float ConstantScale { get; set; } = 1f;
    /// <summary>Canvases draw in this order (lower first), then in hierarchy order.</summary>
    public int SortingOrder { get; set; }

    public RectTransform? RectTransform => Transform as RectTransform;

    /// <summary>Pixels per reference unit at the current screen size.</summary>
    public float ScaleFactor => ComputeScale(Scene.Screen.Width, Scene.Screen.Height);

    /// <summary>The canvas size in reference units at the current screen size.</summary>
    public Vector2 Size
    {
        get { float s = ScaleFactor; return new Vector2(Scene.Screen.Width / s, Scene.Screen.Height / s); }
    }

    public float ComputeScale(int width, int height)
    {
        if (ScaleMode == CanvasScaleMode.ConstantPixelSize) return ConstantScale > 0f ? ConstantScale : 1f;
        float rw = ReferenceResolution.X > 0 ? ReferenceResolution.X : 1f, rh = ReferenceResolution.Y > 0 ? ReferenceResolution.Y : 1f;
        float sx = Math.Max(1, width) / rw, sy = Math.Max(1, height) / rh;
        switch (MatchMode)
        {
            case ScreenMatchMode.Expand: return MathF.Min(sx, sy);
            case ScreenMatchMode.Shrink: return MathF.Max(sx, sy);
            default:
                // Blend in log space so halving one side and doubling the other cancel out.
                float m = Mathf.Clamp01(MatchWidthOrHeight);
                return MathF.Pow(2f, MathF.Log2(sx) * (1f - m) + MathF.Log2(sy) * m);
        }
    }

    protected override void OnEnable() => Scene.UI.Register(this);
    protected override void OnDisable() => Scene.UI.Unregister(this);

    /// <summary>Sizes the root rectangle to the screen; called by the UI before it tests or draws.</summary>
    internal bool Refresh(out CanvasSpace space)
    {
        space = default;
        var rt = RectTransform;
        if (rt == null) return false;
        float scale = ScaleFactor;
        var size = new Vector2(Scene.Screen.Width / scale, Scene.Screen.Height / scale);
        // A root rectangle with equal anchors is exactly its size; set only on change so nothing looks moved.
        if (rt.AnchorMin != rt.AnchorMax) rt.AnchorMax = rt.AnchorMin;
        if (rt.SizeDelta != size) rt.SizeDelta = size;
        Matrix4x4.Invert(rt.LocalToWorld, out var toCanvas);
        var r = rt.LocalRect;
        space = new CanvasSpace(this, toCanvas, new Vector2(r.x, r.y), scale);
        return true;
    }

    /// <summary>Where a rectangle lies on screen, in pixels.</summary>
    public Rect ToScreen(RectTransform rect) => Refresh(out var space) ? space.ToScreen(rect) : default;

    /// <summary>A pixel position on screen as a position in reference units from the canvas's bottom left.</summary>
    public Vector2 ScreenToCanvas(Vector2 pixels) => pixels / ScaleFactor;
}
