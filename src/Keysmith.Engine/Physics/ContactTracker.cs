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

        var bodies = _owner.Bodies;
        for (int i = 0; i < bodies.Count; i++)
            if (bodies[i].Kind == BodyKind.Kinematic) TestKinematic(bodies[i]);
    }

    void TestKinematic(PhysicsBody body)
    {
        var shapes = body.Shapes;
        var rb = body.Body;
        bool selfListens = Listens(body.Owner);
        for (int s = 0; s < shapes.Count; s++)
        {
            var shape = shapes[s];
            var self = _owner.OwnerOf(shape.ShapeId);
            if (self == null) continue;
            _hits.Clear();
            var box = shape.WorldBoundingBox;
            _world.DynamicTree.Query(_hits, box);
            for (int h = 0; h < _hits.Count; h++)
            {
                if (_hits[h] is not RigidBodyShape other || other.RigidBody == rb) continue;
                if (other.RigidBody.Tag is not PhysicsBody ob || ob.Kind == BodyKind.Dynamic) continue;
                var them = _owner.OwnerOf(other.ShapeId);
                if (them == null || them == self || !_owner.LayersCollide(self.GameObject.Layer, them.GameObject.Layer)) continue;
                // A touch nobody hears of is not worth the exact test: a key's resting fragments
                // overlap each other and the anvil along every cut, several EPA runs a step.
                if (!selfListens && !Listens(them.GameObject)) continue;
                if (_touching.Contains(Key(self, them))) continue;
                var ra = rb;
                var rbB = other.RigidBody;
                RigidBodyShape sa = shape, sb = other;
                if (!NarrowPhase.MprEpa(sa, sb, ra.Orientation, rbB.Orientation, ra.Position, rbB.Position,
                        out var pA, out var pB, out var n, out float depth)) continue;
                if (depth < 0f) continue;
                Touch(self, them, ((pA + pB) * 0.5f).ToV(), n.ToV());
            }
        }
        _hits.Clear();
    }

    static readonly Dictionary<Type, bool> s_listens = new();

    /// <summary>Whether a component of the object overrides <see cref="Component.OnContactEnter"/>.</summary>
    static bool Listens(GameObject go)
    {
        var components = go.Components;
        for (int i = 0; i < components.Count; i++)
            if (Listens(components[i].GetType())) return true;
        return false;
    }

    static bool Listens(Type t)
    {
        lock (s_listens)
        {
            if (!s_listens.TryGetValue(t, out bool listens))
            {
                var m = t.GetMethod(nameof(Component.OnContactEnter), BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, new[] { typeof(Contact) });
                s_listens[t] = listens = m != null && m.DeclaringType != typeof(Component);
            }
            return listens;
        }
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
