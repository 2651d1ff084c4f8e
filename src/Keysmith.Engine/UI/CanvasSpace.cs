using System.Numerics;

namespace Keysmith.Engine.UI;

/// <summary>A canvas's mapping from element space to screen pixels, fixed for one pass.</summary>
internal readonly struct CanvasSpace
{
    public readonly Canvas Canvas;
    readonly Matrix4x4 _toCanvas;
    readonly Vector2 _origin;
    public readonly float Scale;

    public CanvasSpace(Canvas canvas, Matrix4x4 toCanvas, Vector2 origin, float scale)
    {
        Canvas = canvas; _toCanvas = toCanvas; _origin = origin; Scale = scale;
    }

    public Vector2 ToPixels(Vector3 world)
    {
        var c = Vector3.Transform(world, _toCanvas);
        return (new Vector2(c.X, c.Y) - _origin) * Scale;
    }

    /// <summary>The bounds of the rectangle on screen; turning is not drawn, so only scale and offset count.</summary>
    public Rect ToScreen(RectTransform rt)
    {
        var r = rt.LocalRect;
        var m = rt.LocalToWorld;
        var a = ToPixels(Vector3.Transform(new Vector3(r.x, r.y, 0), m));
        var b = ToPixels(Vector3.Transform(new Vector3(r.xMax, r.yMax, 0), m));
        float x0 = MathF.Min(a.X, b.X), y0 = MathF.Min(a.Y, b.Y);
        return new Rect(x0, y0, MathF.Abs(b.X - a.X), MathF.Abs(b.Y - a.Y));
    }
}
