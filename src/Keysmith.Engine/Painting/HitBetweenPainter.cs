using System.Numerics;
using Keysmith.Engine.Physics;

namespace Keysmith.Engine.Painting;

/// <summary>
/// Switchable stroke painter. Each frame while enabled it casts a ray from <see cref="Origin"/>
/// along <see cref="Direction"/> (in the origin's own axes) against <see cref="LayerMask"/>, and
/// when it hits a paintable it paints with <see cref="Painter"/> from the previous hit to this one
/// in evenly spaced dabs, so fast moves leave a stroke rather than dots. A miss, another
/// paintable, or switching it off ends the stroke.
/// </summary>
public class HitBetweenPainter : Component
{
    /// <summary>Layer of paintable surfaces; the default mask.</summary>
    public const int PaintableLayer = 9;

    public Painter? Painter;
    /// <summary>Where the ray starts; this object's transform when not set.</summary>
    public Transform? Origin;
    /// <summary>Ray direction in the origin's local axes.</summary>
    public Vector3 Direction = Vector3.UnitZ;
    public int LayerMask = 1 << PaintableLayer;
    public float MaxDistance = float.PositiveInfinity;
    /// <summary>Dab spacing as a share of the painter's radius.</summary>
    public float Spacing = 0.5f;
    /// <summary>Paint only while the primary pointer is held.</summary>
    public bool OnlyWhilePressed;

    Paintable? _last;
    Vector3 _lastPoint;

    /// <summary>The paintable hit this frame, or null.</summary>
    public Paintable? Current => _last;

    protected override void OnDisable() => _last = null;

    protected override void LateUpdate()
    {
        if (Painter == null || (OnlyWhilePressed && !Input.PrimaryHeld)) { _last = null; return; }
        var origin = Origin ?? Transform;
        var ray = new Ray(origin.Position, origin.TransformDirection(Direction));
        if (!Scene.Physics.Raycast(ray, out var hit, MaxDistance, LayerMask) || FindPaintable(hit.GameObject) is not { } target)
        {
            _last = null;
            return;
        }
        if (target == _last) Painter.PaintBetween(target, _lastPoint, hit.Point, Spacing);
        else Painter.PaintAt(target, hit.Point);
        _last = target;
        _lastPoint = hit.Point;
    }

    static Paintable? FindPaintable(GameObject? go)
    {
        for (var t = go?.Transform; t != null; t = t.Parent)
            if (t.GameObject.GetComponent<Paintable>() is { } p) return p;
        return null;
    }
}
