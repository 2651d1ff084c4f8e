#nullable disable
using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Keysmith.Engine.Physics;

/// <summary>
/// The scene's physics: ray queries against its colliders, and the rigid-body simulation stepped at a
/// fixed rate from the frame loop, with contact callbacks and a layer-pair collision matrix.
/// Disposing it (with its scene) frees the simulation's memory.
/// </summary>
public sealed class PhysicsWorld : IDisposable
{
    public const int AllLayers = ~0;

    readonly Scene _scene;
    readonly List<Collider> _colliders = new();
    readonly World _world;
    readonly Dictionary<GameObject, PhysicsBody> _byObject = new();
    readonly List<PhysicsBody> _bodies = new();
    readonly Dictionary<ulong, Collider> _shapeOwners = new();
    readonly uint[] _layerMasks = new uint[32];
    readonly ContactTracker _contacts;
    int _nextColliderId;
    float _accumulator;
    // Colliders, bodies or the layer matrix changed since the last step.
    bool _membershipChanged = true;
    bool _disposed;

    internal PhysicsWorld(Scene scene)
    {
        _scene = scene;
        Array.Fill(_layerMasks, ~0u);
        _world = new World { BroadPhaseFilter = new LayerFilter(this) };
        _world.Gravity = Rigidbody.DefaultGravity.ToJ();
        _contacts = new ContactTracker(this, _world);
    }

    ~PhysicsWorld()
    {
        // A scene nobody disposed still gives back the simulation's unmanaged memory.
        Free();
    }

    /// <summary>Seconds per simulation step: 100 steps a second.</summary>
    public float FixedTimeStep { get; } = 0.01f;

    /// <summary>At most this many steps per frame; a longer frame drops the rest of its time rather than spiral.</summary>
    public int MaxStepsPerFrame { get; set; } = 8;

    /// <summary>The world's gravity, in scene units per second squared.</summary>
    public Vector3 Gravity
    {
        get => _world.Gravity.ToV();
        set => _world.Gravity = value.ToJ();
    }

    public IReadOnlyList<Collider> Colliders => _colliders;

    /// <summary>Frames whose steps were left out because every body lay still where it was.</summary>
    internal long QuietFrames { get; private set; }

    public bool IsDisposed => _disposed;

    /// <summary>Stops (or restarts) bodies on these two layers from colliding and reporting contacts.</summary>
    public void IgnoreLayerCollision(int layerA, int layerB, bool ignore = true)
    {
        if ((uint)layerA > 31 || (uint)layerB > 31) throw new ArgumentOutOfRangeException(nameof(layerA), "Layers are 0 to 31.");
        _membershipChanged = true;
        if (ignore)
        {
            _layerMasks[layerA] &= ~(1u << layerB);
            _layerMasks[layerB] &= ~(1u << layerA);
        }
        else
        {
            _layerMasks[layerA] |= 1u << layerB;
            _layerMasks[layerB] |= 1u << layerA;
        }
    }

    public bool LayersCollide(int layerA, int layerB) =>
        (uint)layerA <= 31 && (uint)layerB <= 31 && (_layerMasks[layerA] & (1u << layerB)) != 0;

    // ---- Membership ----

    internal void Add(Collider c)
    {
        _membershipChanged = true;
        if (!_colliders.Contains(c)) _colliders.Add(c);
        if (_disposed || c.body != null) return;
        if (c.physicsId == 0) c.physicsId = ++_nextColliderId;
        var body = BodyFor(c.GameObject);
        body.Colliders.Add(c);
        c.body = body;
        body.MarkShapesDirty();
    }

    internal void Remove(Collider c)
    {
        _membershipChanged = true;
        _colliders.Remove(c);
        var body = c.body;
        if (body == null) return;
        c.body = null;
        body.Colliders.Remove(c);
        body.MarkShapesDirty();
        if (!_disposed) { body.Refresh(); DropIfEmpty(body); }
    }

    internal void Add(Rigidbody rb)
    {
        _membershipChanged = true;
        if (_disposed || rb.body != null) return;
        var body = BodyFor(rb.GameObject);
        body.Rigidbody = rb;
        rb.body = body;
        body.Refresh();
        rb.HandOverVelocity();
    }

    internal void Remove(Rigidbody rb)
    {
        _membershipChanged = true;
        var body = rb.body;
        if (body == null) return;
        rb.KeepVelocity();
        rb.body = null;
        if (body.Rigidbody == rb) body.Rigidbody = null;
        if (!_disposed) { body.Refresh(); DropIfEmpty(body); }
    }

    PhysicsBody BodyFor(GameObject go)
    {
        if (_byObject.TryGetValue(go, out var body)) return body;
        body = new PhysicsBody(this, go, _world.CreateRigidBody());
        _byObject.Add(go, body);
        _bodies.Add(body);
        _membershipChanged = true;
        return body;
    }

    void DropIfEmpty(PhysicsBody body)
    {
        if (!body.IsEmpty) return;
        body.Release();
        _byObject.Remove(body.Owner);
        _bodies.Remove(body);
        _world.Remove(body.Body);
        _membershipChanged = true;
    }

    internal void RememberShape(RigidBodyShape shape, Collider owner) => _shapeOwners[shape.ShapeId] = owner;
    internal void ForgetShape(RigidBodyShape shape) => _shapeOwners.Remove(shape.ShapeId);
    internal Collider OwnerOf(ulong shapeId) => _shapeOwners.TryGetValue(shapeId, out var c) ? c : null;
    internal IReadOnlyList<PhysicsBody> Bodies => _bodies;

    // ---- Stepping ----

    /// <summary>
    /// Builds every body's shapes and seats them now, while the scene is built off the frame thread:
    /// done by the first step instead, it made frame 0 a few hundred milliseconds long.
    /// </summary>
    internal void Prepare()
    {
        if (_disposed) return;
        for (int i = 0; i < _bodies.Count; i++) _bodies[i].Prepare();
        WarmUpOnce();
    }

    static int _warmedUp;

    /// <summary>
    /// Gets the simulation's code compiled now, once per process; safe on any thread, beside a world in
    /// use (it steps one of its own). A host calls it on a worker as it starts, off the scene's load.
    /// </summary>
    public static void WarmUpOnce()
    {
        if (Interlocked.Exchange(ref _warmedUp, 1) == 0) WarmUp();
    }

    // Steps a throwaway world with a ball resting on a triangle and a box, so the simulation's code is
    // compiled before the first frame rather than during it.
    static void WarmUp()
    {
        var world = new World();
        var ground = world.CreateRigidBody();
        ground.AddShape(new BoxShape(4));
        ground.AddShape(new TriangleShape(new TriangleMesh(new[] { new JTriangle(new JVector(-2, 2, -2), new JVector(2, 2, -2), new JVector(0, 2, 2)) }), 0), MassInertiaUpdateMode.Preserve);
        ground.MotionType = MotionType.Static;
        var ball = world.CreateRigidBody();
        ball.AddShape(new SphereShape(0.5f));
        ball.AddShape(new BoxShape(0.5f));
        ball.Position = new JVector(0, 2.4f, 0);
        for (int i = 0; i < 4; i++) world.Step(0.01f, false);
        world.Dispose();
    }

    /// <summary>
    /// Runs as many fixed steps as this frame's time covers, then writes the moving bodies' poses back
    /// and calls the contact callbacks of the contacts that began. Allocates nothing in steady state.
    /// </summary>
    internal void Simulate(float deltaTime)
    {
        if (_disposed || _bodies.Count == 0) return;
        float h = FixedTimeStep;
        if (deltaTime > 0f && float.IsFinite(deltaTime)) _accumulator += deltaTime;
        float cap = MaxStepsPerFrame * h;
        if (_accumulator > cap) _accumulator = cap;
        int steps = (int)(_accumulator / h);
        if (steps <= 0) return;
        _accumulator -= steps * h;

        bool stirred = _membershipChanged;
        _membershipChanged = false;
        for (int i = 0; i < _bodies.Count; i++)
        {
            var b = _bodies[i];
            b.Refresh();
            b.BeforeSteps(steps * h);
            stirred |= b.Stirred;
        }
        // With every body at rest where it was, a step changes nothing, yet the simulation walks its
        // whole contact table and tree each time (~30 us). Any body that moved, woke or changed makes
        // the frame step as usual, so nothing moved in the meantime is left to catch up later.
        if (!stirred && _world.RigidBodies.Active.Length == 0) { QuietFrames++; return; }
        for (int s = 0; s < steps; s++)
        {
            _world.Step(h, false);
            _contacts.AfterStep();
        }
        for (int i = 0; i < _bodies.Count; i++) _bodies[i].AfterSteps();
        _contacts.Dispatch();
    }

    /// <summary>Frees the simulation; the colliders still answer rays. Safe to call more than once.</summary>
    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        foreach (var c in _colliders) c.body = null;
        foreach (var b in _bodies) if (b.Rigidbody != null) b.Rigidbody.body = null;
        _bodies.Clear();
        _byObject.Clear();
        _shapeOwners.Clear();
        Free();
        GC.SuppressFinalize(this);
    }

    /// <summary>Whether the simulation's memory has been given back (for tests of throw-away scenes).</summary>
    internal bool SimulationFreed => _world.IsDisposed;

    /// <summary>Tells whether the simulation has been freed without keeping this world alive.</summary>
    internal Func<bool> FreedProbe()
    {
        var freed = _freed;
        return () => freed.Value;
    }

    // Set once the simulation is freed; held apart from it so that watching it keeps nothing alive.
    readonly System.Runtime.CompilerServices.StrongBox<bool> _freed = new();

    void Free()
    {
        _world.Dispose();
        _freed.Value = true;
    }

    // ---- Rays ----

    /// <summary>The nearest hit of the ray among colliders whose layer is in the mask.</summary>
    public bool Raycast(in Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = AllLayers)
    {
        hit = default;
        bool any = false;
        float best = maxDistance;
        for (int i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            if (!c.IsActiveAndEnabled || (layerMask & (1 << c.GameObject.Layer)) == 0) continue;
            if (c.Raycast(ray, best, out var h) && h.Distance <= best)
            {
                best = h.Distance;
                hit = h;
                any = true;
            }
        }
        return any;
    }

    /// <summary>Pairs on layers that do not collide, and pairs with nothing simulated in them, are never tested.</summary>
    sealed class LayerFilter : IBroadPhaseFilter
    {
        readonly PhysicsWorld _owner;
        public LayerFilter(PhysicsWorld owner) => _owner = owner;

        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
        {
            if (proxyA is not RigidBodyShape a || proxyB is not RigidBodyShape b) return true;
            if (a.RigidBody.Tag is not PhysicsBody ba || b.RigidBody.Tag is not PhysicsBody bb) return true;
            if (ba.Kind != BodyKind.Dynamic && bb.Kind != BodyKind.Dynamic) return false;
            return _owner.LayersCollide(ba.Owner.Layer, bb.Owner.Layer);
        }
    }
}
