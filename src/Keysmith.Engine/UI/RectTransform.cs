using System.Numerics;

namespace Keysmith.Engine.UI;

/// <summary>
/// The transform of an interface element: a rectangle anchored in its parent's rectangle, y up.
/// The anchored position is the pivot's offset from the anchor reference point; it and the
/// local position are two views of one value.
/// </summary>
public sealed class RectTransform : Transform
{
    Vector2 _anchorMin = new(0.5f, 0.5f), _anchorMax = new(0.5f, 0.5f), _pivot = new(0.5f, 0.5f), _sizeDelta = new(100, 100);

    public Vector2 AnchorMin { get => _anchorMin; set { var a = AnchoredPosition; _anchorMin = value; AnchoredPosition = a; } }
    public Vector2 AnchorMax { get => _anchorMax; set { var a = AnchoredPosition; _anchorMax = value; AnchoredPosition = a; } }
    public Vector2 Pivot { get => _pivot; set { var a = AnchoredPosition; _pivot = value; AnchoredPosition = a; } }
    public Vector2 SizeDelta { get => _sizeDelta; set { var a = AnchoredPosition; _sizeDelta = value; AnchoredPosition = a; } }

    RectTransform ParentRect => Parent as RectTransform;

    /// <summary>The size of this rectangle in its own units (before scale).</summary>
    public Vector2 Size
    {
        get
        {
            var p = ParentRect;
            var parentSize = p?.Size ?? Vector2.Zero;
            return _sizeDelta + (_anchorMax - _anchorMin) * parentSize;
        }
    }

    /// <summary>The rectangle in local coordinates, relative to its own pivot.</summary>
    public Rect LocalRect
    {
        get
        {
            var s = Size;
            return new Rect(-_pivot.X * s.X, -_pivot.Y * s.Y, s.X, s.Y);
        }
    }

    /// <summary>Where the anchor reference point lies relative to the parent's pivot.</summary>
    Vector2 AnchorReference()
    {
        var p = ParentRect;
        if (p == null) return Vector2.Zero;
        var pr = p.LocalRect;
        // The reference point is where the pivot would sit with a zero anchored position.
        var anchorLo = new Vector2(pr.x + _anchorMin.X * pr.width, pr.y + _anchorMin.Y * pr.height);
        var anchorHi = new Vector2(pr.x + _anchorMax.X * pr.width, pr.y + _anchorMax.Y * pr.height);
        return anchorLo + (anchorHi - anchorLo) * _pivot;
    }

    public Vector2 AnchoredPosition
    {
        get { var lp = LocalPosition; return new Vector2(lp.X, lp.Y) - AnchorReference(); }
        set { var r = AnchorReference() + value; LocalPosition = new Vector3(r.X, r.Y, LocalPosition.Z); }
    }

    /// <summary>Stretches to fill the parent with the given insets.</summary>
    public void Stretch(float left = 0, float bottom = 0, float right = 0, float top = 0)
    {
        _anchorMin = Vector2.Zero; _anchorMax = Vector2.One; _pivot = new Vector2(0.5f, 0.5f);
        _sizeDelta = new Vector2(-(left + right), -(bottom + top));
        AnchoredPosition = new Vector2((left - right) * 0.5f, (bottom - top) * 0.5f);
    }

    /// <summary>Anchors at a point of the parent (0..1 each), with a size and an offset.</summary>
    public void Place(Vector2 anchor, Vector2 size, Vector2 anchoredPosition, Vector2? pivot = null)
    {
        _anchorMin = _anchorMax = anchor;
        _pivot = pivot ?? new Vector2(0.5f, 0.5f);
        _sizeDelta = size;
        AnchoredPosition = anchoredPosition;
    }

    /// <summary>The four corners in world (canvas) space: bottom left, top left, top right, bottom right.</summary>
    public void GetWorldCorners(Span<Vector3> corners)
    {
        var r = LocalRect;
        corners[0] = TransformPoint(new Vector3(r.x, r.y, 0));
        corners[1] = TransformPoint(new Vector3(r.x, r.yMax, 0));
        corners[2] = TransformPoint(new Vector3(r.xMax, r.yMax, 0));
        corners[3] = TransformPoint(new Vector3(r.xMax, r.y, 0));
    }

    internal void CopyLayoutFrom(RectTransform src)
    {
        _anchorMin = src._anchorMin; _anchorMax = src._anchorMax; _pivot = src._pivot; _sizeDelta = src._sizeDelta;
    }
}
