using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using System.Reflection;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Keysmith.Engine.Physics;

/// <summary>
/// Finds which pairs of colliders touch after each step and queues a callback for each pair that
/// did not touch the step before. The simulation reports the contacts of dynamic bodies; kinematic
/// bodies are tested here against the static and kinematic shapes they overlap (the simulation
/// leaves those pairs alone, as neither can push the other).
/// </summary>
internal sealed class ContactTracker
{
    struct Pending
    {
        public Collider A, B;
        public Vector3 Point;
        // From A towards B.
        public Vector3 Normal;
    }

    readonly PhysicsWorld _owner;
    readonly World _world;
    HashSet<long> _touching = new(), _previous = new();
    readonly List<Pending> _pending = new();
    readonly List<IDynamicTreeProxy> _hits = new();
    readonly List<PhysicsBody> _stillListeners = new();
    readonly List<Component> _receivers = new();

    public ContactTracker(PhysicsWorld owner, World world)
    {
        _owner = owner;
        _world = world;
    }

    static long Key(Collider a, Collider b)
    {
        int x = a.physicsId, y = b.physicsId;
        return x < y ? ((long)x << 32) | (uint)y : ((long)y << 32) | (uint)x;
    }

    public void AfterStep()
    {
        (_touching, _previous) = (_previous, _touching);
        _touching.Clear();

        var contacts = _world.RawData.Contacts;
        for (int i = 0; i < contacts.Length; i++)
        {
            ref var c = ref contacts[i];
            if ((c.UsageMask & ContactData.MaskContactAll) == 0) continue;
            var a = _owner.OwnerOf(c.Key.Key1);
            var b = _owner.OwnerOf(c.Key.Key2);
            if (a == null || b == null || a == b || !_owner.LayersCollide(a.GameObject.Layer, b.GameObject.Layer)) continue;
            var point = c.Body1.Data.Position + c.Contact0.RelativePosition1;
            // The solver's normal pushes the second body away from the first.
            Touch(a, b, point.ToV(), c.Contact0.Normal.ToV());
        }

        // A touch nobody hears of is not worth the exact test: a resin key's resting fragments overlap
        // each other, the anvil and the whole key's triangles, a millisecond of overlap tests a frame.
        // A kinematic body that listens is tested against all it overlaps; one that does not, only
        // against the bodies that listen (there are few).
        var bodies = _owner.Bodies;
        bool listenersFound = false;
        for (int i = 0; i < bodies.Count; i++)
        {
            var body = bodies[i];
            if (body.Kind != BodyKind.Kinematic) continue;
            if (Listens(body.Owner)) { TestKinematic(body); continue; }
            if (!listenersFound) { FindStillListeners(bodies); listenersFound = true; }
            for (int k = 0; k < _stillListeners.Count; k++) TestKinematicAgainst(body, _stillListeners[k]);
        }
    }

    void FindStillListeners(IReadOnlyList<PhysicsBody> bodies)
    {
        _stillListeners.Clear();
        for (int i = 0; i < bodies.Count; i++)
            if (bodies[i].Kind != BodyKind.Dynamic && Listens(bodies[i].Owner)) _stillListeners.Add(bodies[i]);
    }

    void TestKinematic(PhysicsBody body)
    {
        var shapes = body.Shapes;
        for (int s = 0; s < shapes.Count; s++)
        {
            var shape = shapes[s];
            var self = _owner.OwnerOf(shape.ShapeId);
            if (self == null) continue;
            _hits.Clear();
            _world.DynamicTree.Query(_hits, shape.WorldBoundingBox);
            for (int h = 0; h < _hits.Count; h++)
            {
                if (_hits[h] is not RigidBodyShape other || other.RigidBody == body.Body) continue;
                if (other.RigidBody.Tag is not PhysicsBody ob || ob.Kind == BodyKind.Dynamic) continue;
                TestPair(shape, self, other);
            }
        }
        _hits.Clear();
    }

    void TestKinematicAgainst(PhysicsBody body, PhysicsBody listener)
    {
        if (listener == body) return;
        var shapes = body.Shapes;
        var theirs = listener.Shapes;
        for (int s = 0; s < shapes.Count; s++)
        {
            var shape = shapes[s];
            var self = _owner.OwnerOf(shape.ShapeId);
            if (self == null) continue;
            var box = shape.WorldBoundingBox;
            for (int t = 0; t < theirs.Count; t++)
                if (!JBoundingBox.Disjoint(box, theirs[t].WorldBoundingBox)) TestPair(shape, self, theirs[t]);
        }
    }

    void TestPair(RigidBodyShape shape, Collider self, RigidBodyShape other)
    {
        var them = _owner.OwnerOf(other.ShapeId);
        if (them == null || them == self || !_owner.LayersCollide(self.GameObject.Layer, them.GameObject.Layer)) return;
        if (_touching.Contains(Key(self, them))) return;
        var ra = shape.RigidBody;
        var rbB = other.RigidBody;
        if (!NarrowPhase.MprEpa(shape, other, ra.Orientation, rbB.Orientation, ra.Position, rbB.Position,
                out var pA, out var pB, out var n, out float depth)) return;
        if (depth < 0f) return;
        Touch(self, them, ((pA + pB) * 0.5f).ToV(), n.ToV());
    }

    static readonly ConcurrentDictionary<Type, bool> s_listens = new();

    /// <summary>Whether a component of the object overrides <see cref="Component.OnContactEnter"/>.</summary>
    static bool Listens(GameObject go)
    {
        var components = go.Components;
        for (int i = 0; i < components.Count; i++)
        {
            var type = components[i].GetType();
            if (!s_listens.TryGetValue(type, out bool listens)) s_listens[type] = listens = Overrides(type);
            if (listens) return true;
        }
        return false;
    }

    static bool Overrides([DynamicallyAccessedMembers(Component.Reflected)] Type t)
    {
        var m = t.GetMethod(nameof(Component.OnContactEnter), BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, new[] { typeof(Contact) });
        return m != null && m.DeclaringType != typeof(Component);
    }

    void Touch(Collider a, Collider b, Vector3 point, Vector3 normalAtoB)
    {
        long key = Key(a, b);
        if (!_touching.Add(key) || _previous.Contains(key)) return;
        _pending.Add(new Pending { A = a, B = b, Point = point, Normal = normalAtoB });
    }

    /// <summary>Calls every component of both objects once per contact that began, in the order they began.</summary>
    public void Dispatch()
    {
        for (int i = 0; i < _pending.Count; i++)
        {
            var p = _pending[i];
            // A handler may have switched off or destroyed either side; those contacts are not reported.
            if (!Live(p.A) || !Live(p.B)) continue;
            Send(new Contact(p.A, p.B, p.Point, -p.Normal));
            if (!Live(p.A) || !Live(p.B)) continue;
            Send(new Contact(p.B, p.A, p.Point, p.Normal));
        }
        _pending.Clear();
    }

    static bool Live(Collider c) => c.IsActiveAndEnabled && !c.IsDestroyed;

    void Send(in Contact contact)
    {
        _receivers.Clear();
        _receivers.AddRange(contact.Self.GameObject.Components);
        for (int i = 0; i < _receivers.Count; i++)
        {
            var r = _receivers[i];
            if (!r.IsDestroyed) r.OnContactEnter(contact);
        }
        _receivers.Clear();
    }
}
