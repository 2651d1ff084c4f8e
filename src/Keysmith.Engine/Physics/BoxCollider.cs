using System.Numerics;

namespace Keysmith.Engine.Physics;

/// <summary>A box in its object's local space, so it turns and scales with the object.</summary>
public sealed class BoxCollider : Collider
{
    Vector3 _center, _size = Vector3.One;

    public Vector3 Center { get => _center; set { _center = value; ShapeChanged(); } }
    public Vector3 Size { get => _size; set { _size = value; ShapeChanged(); } }

    internal override void BuildShapes(List<ShapePart> into, Vector3 scale, bool dynamic)
    {
        // A box too thin to simulate still keeps a sliver, so a flat floor stays solid.
        var size = Vector3.Max(Vector3.Abs(_size * scale), new Vector3(1e-3f));
        into.Add(new ShapePart(new Jitter2.Collision.Shapes.BoxShape(size.ToJ()), _center * scale, this));
    }

    public override bool Raycast(in Ray ray, float maxDistance, out RaycastHit hit)
    {
        hit = default;
        if (!ToLocal(ray, out var o, out var d)) return false;
        var half = Vector3.Abs(Size) * 0.5f;
        if (!IntersectBox(o, d, Center - half, Center + half, maxDistance, out float t, out int axis)) return false;

        var n = Vector3.Zero;
        n[axis] = d[axis] > 0 ? -1f : 1f;
        hit = new RaycastHit
        {
            Point = ray.GetPoint(t),
            Normal = NormalToWorld(n),
            Distance = t,
            Collider = this,
            TriangleIndex = -1,
        };
        return true;
    }
}
