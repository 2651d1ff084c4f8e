using System.Numerics;
using Keysmith.Engine.Physics;

namespace Keysmith.Tests.Paint;

/// <summary>A square wall at x = X facing -x, |y| and |z| up to HalfSize: a stand-in surface for the tools.</summary>
sealed class WallCollider : Collider
{
    public float X = 0f;
    public float HalfSize = 3f;

    public override bool Raycast(in Ray ray, float maxDistance, out RaycastHit hit)
    {
        hit = default;
        if (ray.Direction.X <= 1e-6f) return false;
        float d = (X - ray.Origin.X) / ray.Direction.X;
        if (d < 0 || d > maxDistance) return false;
        var p = ray.GetPoint(d);
        if (MathF.Abs(p.Y) > HalfSize || MathF.Abs(p.Z) > HalfSize) return false;
        hit = new RaycastHit { Point = p, Normal = -Vector3.UnitX, Distance = d, Collider = this };
        return true;
    }
}
