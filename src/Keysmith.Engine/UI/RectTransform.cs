using System.Numerics;

namespace Keysmith.Engine.UI;

/// <summary>
/// The transform of an interface element: a rectangle anchored in its parent's rectangle, y up.
/// The anchored position is the pivot's offset from the anchor reference point; it and the
/// local position are two views of one value. When a rectangle changes size or pivot, its
/// children move and stretch with it so their anchored positions and margins hold.
/// </summary>
public sealed class RectTransform : Transform
{
    Vector2 _anchorMin = new(0.5f, 0.5f), _anchorMax = new(0.5f, 0.5f), _pivot = new(0.5f, 0.5f), _sizeDelta = new(100, 100);

    public Vector2 AnchorMin { get => _anchorMin; set => SetLayout(value, _anchorMax, _pivot, _sizeDelta, AnchoredPosition); }
    public Vector2 AnchorMax { get => _anchorMax; set => SetLayout(_anchorMin, value, _pivot, _sizeDelta, AnchoredPosition); }
    public Vector2 Pivot { get => _pivot; set => SetLayout(_anchorMin, _anchorMax, value, _sizeDelta, AnchoredPosition); }
    public Vector2 SizeDelta { get => _sizeDelta; set => SetLayout(_anchorMin, _anchorMax, _pivot, value, AnchoredPosition); }

    RectTransform? ParentRect => Parent as RectTransform;

    /// <summary>The size of this rectangle in its own units (before scale).</summary>
    public Vector2 Size => SizeIn(ParentRect?.Size ?? Vector2.Zero);

    Vector2 SizeIn(Vector2 parentSize) => _sizeDelta + (_anchorMax - _anchorMin) * parentSize;

    /// <summary>The rectangle in local coordinates, relative to its own pivot.</summary>
    public Rect LocalRect => RectFor(Size);

    Rect RectFor(Vector2 s) => new(-_pivot.X * s.X, -_pivot.Y * s.Y, s.X, s.Y);

    /// <summary>Where the pivot sits, relative to the parent's pivot, when the anchored position is zero.</summary>
    Vector2 AnchorReference()
    {
        var p = ParentRect;
        return p == null ? Vector2.Zero : ReferenceIn(p.LocalRect);
    }

    Vector2 ReferenceIn(Rect pr)
    {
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
    public void Stretch(float left = 0, float bottom = 0, float right = 0, float top = 0) =>
        SetLayout(Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), new Vector2(-(left + right), -(bottom + top)),
            new Vector2((left - right) * 0.5f, (bottom - top) * 0.5f));

    /// <summary>Anchors at a point of the parent (0..1 each), with a size and an offset.</summary>
    public void Place(Vector2 anchor, Vector2 size, Vector2 anchoredPosition, Vector2? pivot = null) =>
        SetLayout(anchor, anchor, pivot ?? new Vector2(0.5f, 0.5f), size, anchoredPosition);

    void SetLayout(Vector2 min, Vector2 max, Vector2 pivot, Vector2 sizeDelta, Vector2 anchored)
    {
        var before = LocalRect;
        bool same = min == _anchorMin && max == _anchorMax && pivot == _pivot && sizeDelta == _sizeDelta;
        _anchorMin = min; _anchorMax = max; _pivot = pivot; _sizeDelta = sizeDelta;
        if (!same || anchored != AnchoredPosition) AnchoredPosition = anchored;
        ChildrenFollow(before);
    }

    void ChildrenFollow(Rect before)
    {
        var after = LocalRect;
        if (before.Equals(after)) return;
        for (int i = 0; i < children.Count; i++)
            if (children[i] is RectTransform child) child.FollowParent(before, after);
    }

    /// <summary>The parent's rectangle changed from one to the other: keep this anchored position and margins.</summary>
    void FollowParent(Rect parentBefore, Rect parentAfter)
    {
        var before = RectFor(SizeIn(parentBefore.size));
        var shift = ReferenceIn(parentAfter) - ReferenceIn(parentBefore);
        if (shift != Vector2.Zero) LocalPosition += new Vector3(shift.X, shift.Y, 0);
        ChildrenFollow(before);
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
