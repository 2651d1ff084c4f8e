/*
 * Gives the simulation one sphere through BuildShapes, and answers rays by itself from the
 * transform's current pose, without using the simulated body. Both paths size the sphere as the
 * absolute radius times the largest absolute scale axis, so they must change together.
 */
using System.Numerics;

namespace Keysmith.Engine.Physics;

/// <summary>A sphere around a local centre; it stays round under uneven scale, sized by the largest axis.</summary>
public sealed class SphereCollider : Collider
{
    Vector3 _center;
    float _radius = 0.5f;

    public Vector3 Center { get => _center; set { _center = value; ShapeChanged(); } }
    public float Radius { get => _radius; set { _radius = value; ShapeChanged(); } }

    internal override void BuildShapes(List<ShapePart> into, Vector3 scale, bool dynamic)
    {
        var s = Vector3.Abs(scale);
        float r = MathF.Abs(_radius) * MathF.Max(s.X, MathF.Max(s.Y, s.Z));
        // The negated test also catches a NaN radius; tiny, NaN or infinite spheres add no shape.
        if (!(r > 1e-4f) || !float.IsFinite(r)) return;
        into.Add(new ShapePart(new Jitter2.Collision.Shapes.SphereShape(r), _center * scale, this));
    }

    public Vector3 WorldCenter => Transform.TransformPoint(Center);

    public float WorldRadius
    {
        get
        {
            var s = Vector3.Abs(Transform.LossyScale);
            return MathF.Abs(Radius) * MathF.Max(s.X, MathF.Max(s.Y, s.Z));
        }
    }

    public override bool Raycast(in Ray ray, float maxDistance, out RaycastHit hit)
    {
        hit = default;
        var c = WorldCenter;
        float r = WorldRadius;
        var oc = ray.Origin - c;
        float cc = oc.LengthSquared() - r * r;
        // Rays that start inside the solid do not hit it.
        if (cc <= 0f) return false;
        float b = Vector3.Dot(oc, ray.Direction);
        // The origin is outside here, so a positive b means the ray is heading away from the
        // centre.
        if (b > 0f) return false;
        // Solves t² + 2bt + cc = 0 for a unit direction: origin (0,0,-5) towards +Z at a unit
        // sphere at zero gives cc 24, b -5, disc 1, t 4.
        float disc = b * b - cc;
        if (disc < 0f) return false;
        float t = -b - MathF.Sqrt(disc);
        if (t < 0f || t > maxDistance) return false;

        var p = ray.GetPoint(t);
        hit = new RaycastHit
        {
            Point = p,
            Normal = r > 0 ? Vector3.Normalize(p - c) : -ray.Direction,
            Distance = t,
            Collider = this,
            TriangleIndex = -1,
        };
        return true;
    }
}
