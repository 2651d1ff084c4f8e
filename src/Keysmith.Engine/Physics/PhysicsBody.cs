#nullable disable
using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Keysmith.Engine.Physics;

internal enum BodyKind { Static, Kinematic, Dynamic }

/// <summary>
/// The simulated body of one object: every enabled collider on the object is one of its shapes, and
/// its <see cref="Rigidbody"/>, if any, says how it moves. Without a rigid body it is static.
/// The body's origin is the centre of mass, which a dynamic body keeps as an offset from its object's origin.
/// </summary>
internal sealed class PhysicsBody
{
    const float StaticFriction = 0.5f;
    // Frames a moved static body must hold still before it collides as its exact triangles again.
    const int SettleFrames = 10;
    static readonly TimeSpan DefaultSleepDelay = TimeSpan.FromSeconds(1);

    public readonly GameObject Owner;
    public readonly RigidBody Body;
    public readonly List<Collider> Colliders = new();
    public Rigidbody Rigidbody;
    public BodyKind Kind { get; private set; } = BodyKind.Static;

    readonly PhysicsWorld _world;
    readonly List<ShapePart> _parts = new();
    readonly List<RigidBodyShape> _shapes = new();
    readonly List<(RigidBodyShape Shape, Collider Owner)> _exact = new(), _moving = new();
    bool _movingBuilt, _usingMoving;
    int _stillFrames;
    bool _shapesDirty = true;
    bool _teleport = true;
    int _syncedVersion = -1;
    Vector3 _builtScale;
    Vector3 _centerOfMass;

    public PhysicsBody(PhysicsWorld world, GameObject owner, RigidBody body)
    {
        _world = world;
        Owner = owner;
        Body = body;
        Body.Tag = this;
        Body.MotionType = MotionType.Static;
        Body.Friction = StaticFriction;
    }

    /// <summary>
    /// Whether this frame's simulation steps have anything of this body to do: it moved, changed kind
    /// or shapes, or it is a moving body awake or given a speed. Set by the frame's
    /// <see cref="Refresh"/> and <see cref="BeforeSteps"/>.
    /// </summary>
    public bool Stirred { get; private set; }

    public bool IsEmpty => Colliders.Count == 0 && Rigidbody == null;
    public bool IsAwake => Body.IsActive;
    public IReadOnlyList<RigidBodyShape> Shapes => _shapes;

    public void MarkShapesDirty() => _shapesDirty = true;

    BodyKind Desired => Rigidbody == null ? BodyKind.Static : Rigidbody.IsKinematic ? BodyKind.Kinematic : BodyKind.Dynamic;

    /// <summary>Brings the motion type, settings and shapes in line with the components; the pose follows the transform.</summary>
    public void Refresh()
    {
        Stirred = false;
        var desired = Desired;
        if (desired != Kind)
        {
            var from = Kind;
            Kind = desired;
            // Kinematic bodies get their velocity from their motion; whatever they had would carry them off.
            if (from == BodyKind.Dynamic && desired == BodyKind.Kinematic)
            {
                Body.Velocity = JVector.Zero;
                Body.AngularVelocity = JVector.Zero;
            }
            Stirred = true;
            Body.MotionType = desired switch
            {
                BodyKind.Dynamic => MotionType.Dynamic,
                BodyKind.Kinematic => MotionType.Kinematic,
                _ => MotionType.Static,
            };
            // Dynamic bodies collide as hulls about their centre of mass; others keep exact triangles.
            _shapesDirty = true;
        }
        if (!_shapesDirty)
            for (int i = 0; i < Colliders.Count && !_shapesDirty; i++)
                _shapesDirty = Colliders[i].ShapesStale;
        if (_shapesDirty) { Rebuild(); Stirred = true; }
        ApplySettings();
    }

    /// <summary>Builds the shapes and seats the body where its object is, so the first step finds it ready.</summary>
    public void Prepare()
    {
        Refresh();
        if (_teleport) TeleportToTransform();
    }

    public void ApplySettings()
    {
        var rb = Rigidbody;
        if (rb == null || Kind == BodyKind.Static) { Body.Friction = StaticFriction; return; }
        Body.AffectedByGravity = rb.UseGravity;
        float h = _world.FixedTimeStep;
        Body.Damping = (Math.Clamp(rb.Drag * h, 0f, 1f), Math.Clamp(rb.AngularDrag * h, 0f, 1f));
        Body.Friction = MathF.Max(0f, rb.Friction);
        Body.Restitution = Math.Clamp(rb.Restitution, 0f, 1f);
        Body.EnableCcd = rb.ContinuousCollision;
        if (Kind == BodyKind.Dynamic) SetMass(rb.Mass);
    }

    void SetMass(float mass)
    {
        if (!(mass > 0f) || !float.IsFinite(mass)) mass = 1f;
        if (MathF.Abs(Body.Mass - mass) < 1e-6f * mass && !_massStale) return;
        try { Body.SetMassInertia(mass); }
        catch (Exception) { Body.SetMassInertia(JSymmetricMatrix.Identity * mass, mass, false); }
        _massStale = false;
    }

    bool _massStale = true;

    void Rebuild()
    {
        _shapesDirty = false;
        _massStale = true;
        Detach();
        _exact.Clear();
        _moving.Clear();
        _movingBuilt = false;
        _stillFrames = 0;

        _builtScale = Owner.Transform.LossyScale;
        bool dynamic = Kind == BodyKind.Dynamic;
        Build(_exact, dynamic, computeCenter: dynamic);
        // A static body is seated before its shapes go on: each pose setter re-bounds every shape, and
        // a key's thousands of triangles took most of the scene's load doing that twice over.
        if (Kind == BodyKind.Static) SeatAt(Owner.Transform);
        Attach(_exact);
        _teleport = Kind != BodyKind.Static;
        // A new static body is awake for the simulation's full sleep delay, and every step re-bounds each
        // of its shapes meanwhile (a second of 2-5 ms steps at start-up); it has nothing to wait for.
        Body.DeactivationTime = Kind == BodyKind.Static ? TimeSpan.Zero : DefaultSleepDelay;
    }

    void Build(List<(RigidBodyShape Shape, Collider Owner)> into, bool hulls, bool computeCenter)
    {
        _parts.Clear();
        foreach (var c in Colliders) c.BuildShapes(_parts, _builtScale, hulls);

        var com = Vector3.Zero;
        if (computeCenter)
        {
            float total = 0f;
            foreach (var p in _parts)
            {
                p.Shape.CalculateMassInertia(out _, out var c, out float m);
                if (!(m > 0f) || !float.IsFinite(m)) continue;
                com += (c.ToV() + p.Offset) * m;
                total += m;
            }
            if (total > 0f) com /= total;
            _centerOfMass = com;
        }
        else com = _centerOfMass = Vector3.Zero;

        foreach (var p in _parts)
        {
            var shift = p.Offset - com;
            RigidBodyShape shape = shift.LengthSquared() > 1e-12f ? new TransformedShape(p.Shape, shift.ToJ()) : p.Shape;
            into.Add((shape, p.Owner));
        }
        _parts.Clear();
    }

    void Attach(List<(RigidBodyShape Shape, Collider Owner)> set)
    {
        foreach (var (shape, owner) in set)
        {
            Body.AddShape(shape, MassInertiaUpdateMode.Preserve);
            _shapes.Add(shape);
            _world.RememberShape(shape, owner);
        }
        _usingMoving = set == _moving;
    }

    void Detach()
    {
        // One by one, last first: clearing them all at once copies the body's shape list.
        for (int i = _shapes.Count - 1; i >= 0; i--)
        {
            _world.ForgetShape(_shapes[i]);
            Body.RemoveShape(_shapes[i], MassInertiaUpdateMode.Preserve);
        }
        _shapes.Clear();
    }

    /// <summary>
    /// A static body that code moves collides as hulls while it moves: every one of a mesh's triangles is
    /// a shape of its own, and each one's bounds would be updated on every move. The exact triangles come
    /// back once it has held still for a moment. Both sets are kept, so after its first move moving and
    /// settling allocate nothing. Rays are not affected: they always test the mesh itself.
    /// </summary>
    void UseMovingShapes(bool moving)
    {
        if (moving == _usingMoving) return;
        if (moving)
        {
            if (_exact.Count <= 1) return;
            if (!_movingBuilt) { Build(_moving, hulls: true, computeCenter: false); _movingBuilt = true; }
            // Not worth it for bodies of a few shapes, and a mesh with no usable hull keeps its triangles.
            if (_moving.Count == 0 || _moving.Count >= _exact.Count) return;
        }
        Detach();
        Attach(moving ? _moving : _exact);
    }

    /// <summary>Puts the body where its object is; dynamic bodies keep their velocity.</summary>
    void TeleportToTransform()
    {
        var t = Owner.Transform;
        // Each setter re-bounds every shape, so a static body sets only what changed.
        if (Kind == BodyKind.Static && !_teleport) SeatAt(t);
        else
        {
            var rot = t.Rotation;
            Body.Position = (t.Position + Vector3.Transform(_centerOfMass, rot)).ToJ();
            Body.Orientation = rot.ToJ();
        }
        _syncedVersion = t.Version;
        _teleport = false;
    }

    void SeatAt(Transform t)
    {
        var rot = t.Rotation;
        var position = (t.Position + Vector3.Transform(_centerOfMass, rot)).ToJ();
        var orientation = rot.ToJ();
        if (Body.Position != position) Body.Position = position;
        if (Body.Orientation != orientation) Body.Orientation = orientation;
        _syncedVersion = t.Version;
    }

    /// <summary>
    /// Before this frame's steps: static and dynamic bodies jump to wherever code put their objects;
    /// kinematic bodies get the velocity that carries them there over the frame's steps, so what they
    /// hit is pushed rather than overlapped.
    /// </summary>
    public void BeforeSteps(float span)
    {
        var t = Owner.Transform;
        Stirred |= _teleport || t.Version != _syncedVersion || _usingMoving
            || (Kind != BodyKind.Static && (Body.IsActive || Body.Velocity.LengthSquared() > 0f || Body.AngularVelocity.LengthSquared() > 0f));
        if (t.Version != _syncedVersion && !_shapesDirty && Vector3.DistanceSquared(t.LossyScale, _builtScale) > 1e-10f)
            Rebuild();
        switch (Kind)
        {
            case BodyKind.Static:
                if (!_teleport && t.Version != _syncedVersion && PoseDiffers(t)) { _stillFrames = 0; UseMovingShapes(true); }
                else if (_usingMoving && ++_stillFrames >= SettleFrames) UseMovingShapes(false);
                if (_teleport || t.Version != _syncedVersion) TeleportToTransform();
                break;
            case BodyKind.Dynamic:
                if (_teleport || t.Version != _syncedVersion) TeleportToTransform();
                break;
            case BodyKind.Kinematic:
                if (_teleport) { TeleportToTransform(); Body.Velocity = JVector.Zero; Body.AngularVelocity = JVector.Zero; break; }
                DriveTowards(t.Position, t.Rotation, span);
                _syncedVersion = t.Version;
                break;
        }
    }

    bool PoseDiffers(Transform t) => Body.Position != t.Position.ToJ() || Body.Orientation != t.Rotation.ToJ();

    void DriveTowards(Vector3 position, Quaternion rotation, float span)
    {
        var p = Body.Position.ToV();
        var q = Body.Orientation.ToQ();
        var dp = position - p;
        var dq = rotation * Quaternion.Conjugate(q);
        if (dq.W < 0) dq = -dq;
        float sin = MathF.Sqrt(dq.X * dq.X + dq.Y * dq.Y + dq.Z * dq.Z);
        float angle = 2f * MathF.Atan2(sin, dq.W);
        if (dp.LengthSquared() < 1e-12f && angle < 1e-6f)
        {
            // Arrived: settle exactly, so a kinematic body at rest has no velocity and may sleep.
            if (p != position) Body.Position = position.ToJ();
            if (q != rotation) Body.Orientation = rotation.ToJ();
            if (Body.Velocity.LengthSquared() > 0f) Body.Velocity = JVector.Zero;
            if (Body.AngularVelocity.LengthSquared() > 0f) Body.AngularVelocity = JVector.Zero;
            return;
        }
        Body.Velocity = (dp / span).ToJ();
        var axis = sin > 1e-9f ? new Vector3(dq.X, dq.Y, dq.Z) / sin : Vector3.Zero;
        Body.AngularVelocity = (axis * (angle / span)).ToJ();
    }

    /// <summary>After the steps: a moving dynamic body carries its object with it.</summary>
    public void AfterSteps()
    {
        if (Kind != BodyKind.Dynamic || !Body.IsActive) return;
        var t = Owner.Transform;
        var rot = Body.Orientation.ToQ();
        t.Rotation = rot;
        t.Position = Body.Position.ToV() - Vector3.Transform(_centerOfMass, rot);
        _syncedVersion = t.Version;
    }

    public void Release()
    {
        foreach (var s in _shapes) _world.ForgetShape(s);
        _shapes.Clear();
    }
}
