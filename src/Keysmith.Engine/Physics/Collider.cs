using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Keysmith.Engine.Physics;

/// <summary>
/// A shape rays can hit and bodies can touch. It takes part while enabled and its object is active;
/// its layer is its object's. With a <see cref="Rigidbody"/> on the same object it moves with that
/// body; without one it is static (code may still move it; the physics follows).
/// </summary>
public abstract class Collider : Component
{
    int _cachedVersion = -1;
    Matrix4x4 _worldToLocal, _normalToWorld;
    bool _invertible;

    internal PhysicsBody? body;
    internal int physicsId;

    protected override void OnEnable() => Scene.Physics.Add(this);
    protected override void OnDisable() => Scene.Physics.Remove(this);

    /// <summary>Intersects a world ray with this shape; the nearest hit within maxDistance.</summary>
    public abstract bool Raycast(in Ray ray, float maxDistance, out RaycastHit hit);

    /// <summary>
    /// The physics shapes of this collider in its object's local frame at the given world scale.
    /// Shapes that only answer rays add none.
    /// </summary>
    internal virtual void BuildShapes(List<ShapePart> into, Vector3 scale, bool dynamic) { }

    internal virtual bool ShapesStale => false;

    /// <summary>Size, centre or mesh changed: the body rebuilds its shapes before the next step.</summary>
    protected void ShapeChanged() => body?.MarkShapesDirty();

    /// <summary>
    /// The ray in this object's local space. The local direction is not normalised, so a local ray
    /// parameter equals the world distance along the world ray. False when the object is scaled flat.
    /// </summary>
    protected bool ToLocal(in Ray ray, out Vector3 origin, out Vector3 direction)
    {
        RefreshMatrices();
        origin = Vector3.Transform(ray.Origin, _worldToLocal);
        direction = Vector3.TransformNormal(ray.Direction, _worldToLocal);
        return _invertible;
    }

    /// <summary>A local surface normal as a unit world normal (inverse transpose, so scaled shapes keep true normals).</summary>
    protected Vector3 NormalToWorld(Vector3 localNormal)
    {
        RefreshMatrices();
        var n = Vector3.TransformNormal(localNormal, _normalToWorld);
        return n.LengthSquared() > 0 ? Vector3.Normalize(n) : Vector3.UnitY;
    }

    void RefreshMatrices()
    {
        var t = Transform;
        if (t.Version == _cachedVersion) return;
        _invertible = Matrix4x4.Invert(t.LocalToWorld, out _worldToLocal);
        _normalToWorld = Matrix4x4.Transpose(_worldToLocal);
        _cachedVersion = t.Version;
    }

    /// <summary>
    /// Slab test of a local ray against an axis-aligned box: the entry parameter and the axis it
    /// entered through. A ray that starts inside reports no hit, as rays never hit from within a solid.
    /// </summary>
    internal static bool IntersectBox(Vector3 o, Vector3 d, Vector3 min, Vector3 max, float maxT, out float tEnter, out int axis, bool hitFromInside = false)
    {
        tEnter = 0f;
        axis = -1;
        float tExit = maxT;
        for (int i = 0; i < 3; i++)
        {
            float oi = o[i], di = d[i], lo = min[i], hi = max[i];
            if (MathF.Abs(di) < 1e-12f)
            {
                if (oi < lo || oi > hi) return false;
                continue;
            }
            float inv = 1f / di;
            float t0 = (lo - oi) * inv, t1 = (hi - oi) * inv;
            if (t0 > t1) (t0, t1) = (t1, t0);
            if (t0 > tEnter) { tEnter = t0; axis = i; }
            if (t1 < tExit) tExit = t1;
            if (tEnter > tExit) return false;
        }
        return axis >= 0 || hitFromInside;
    }
}

/// <summary>One physics shape of a collider and where its origin sits in the object's (scaled) local frame.</summary>
internal readonly record struct ShapePart(RigidBodyShape Shape, Vector3 Offset, Collider Owner);
