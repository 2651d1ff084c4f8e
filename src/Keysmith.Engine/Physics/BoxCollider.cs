using System.Numerics;

namespace Keysmith.Engine.Physics;

/// <summary>A box in its object's local space, so it turns and scales with the object.</summary>
public sealed class BoxCollider : Collider
{
    public Vector3 Center { get; set; }
    public Vector3 Size { get; set; } = Vector3.One;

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
