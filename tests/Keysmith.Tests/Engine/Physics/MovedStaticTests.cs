using System.Numerics;
using Keysmith.Engine;
using Keysmith.Engine.Physics;

namespace Keysmith.Tests.Engine.Physics;

/// <summary>Static mesh colliders that code flies about, as the showcase does with the keys.</summary>
public class MovedStaticTests
{
    static readonly Vector3 Home = new(0, 5, 0), Away = new(20, 5, 0);

    /// <summary>Two unit blocks 4 apart in one mesh: their hull spans the empty gap between them.</summary>
    static Mesh TwoBlocks()
    {
        var v = new List<Vector3>();
        var t = new List<int>();
        foreach (float cx in new[] { -2.5f, 2.5f })
        {
            int b = v.Count;
            for (int i = 0; i < 8; i++)
                v.Add(new Vector3(cx + ((i & 1) == 0 ? -0.5f : 0.5f), (i & 2) == 0 ? -0.5f : 0.5f, (i & 4) == 0 ? -0.5f : 0.5f));
            foreach (int i in new[] { 0, 2, 1, 1, 2, 3, 4, 5, 6, 5, 7, 6, 0, 1, 4, 1, 5, 4, 2, 6, 3, 3, 6, 7, 0, 4, 2, 2, 4, 6, 1, 3, 5, 3, 7, 5 })
                t.Add(b + i);
        }
        var m = new Mesh { Vertices = v.ToArray(), Triangles = t.ToArray() };
        m.MarkChanged();
        return m;
    }

    // A probe just above a block's top face touches it; above the middle of the gap it touches only the hull.
    static readonly Vector3 OnBlock = new(2.5f, 0.6f, 0), InGap = new(0, 0.6f, 0);

    public static TheoryData<string, bool, bool, Vector3, int> Cases() => new()
    {
        // case, flown from home to away, probe near the place it left (else where it is), probe's local point, contacts
        { "never moved, probe in the gap", false, false, InGap, 0 },
        { "never moved, probe on a block", false, false, OnBlock, 1 },
        { "flown and settled, probe on a block", true, false, OnBlock, 1 },
        { "flown and settled, probe in the gap", true, false, InGap, 0 },
        { "flown away, probe where it was", true, true, OnBlock, 0 },
    };

    [Theory, MemberData(nameof(Cases))]
    public void A_flown_static_mesh_collides_where_it_comes_to_rest_with_its_exact_triangles(string name, bool fly, bool probeHome, Vector3 local, int expected)
    {
        using var rig = new PhysicsRig();
        var key = rig.Scene.CreateObject("Key");
        key.Transform.Position = Home;
        key.AddComponent<MeshCollider>().Mesh = TwoBlocks();
        var log = key.AddComponent<ContactLog>();
        rig.Step(2);
        if (fly) Fly(rig, key.Transform, frames: 24);
        rig.Step(30);

        var probe = Probe(rig, (probeHome ? Home : key.Transform.Position) + local);
        rig.Step(10);

        Assert.True(expected == log.Contacts.Count, $"{name}: {log.Contacts.Count} contacts, expected {expected}");
        Assert.Equal(expected, probe.GetComponent<ContactLog>().Contacts.Count);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_turned_static_mesh_built_with_the_scene_collides_where_it_stands(bool builtWithTheScene)
    {
        // Turned a quarter about y, the blocks lie along z; on the unturned pose the probe would be in the gap.
        var rig = new PhysicsRig(loaded: !builtWithTheScene);
        using var _ = rig;
        var key = rig.Scene.CreateObject("Key");
        key.Transform.Position = Home;
        key.Transform.EulerAngles = new Vector3(0, 90, 0);
        key.AddComponent<MeshCollider>().Mesh = TwoBlocks();
        var log = key.AddComponent<ContactLog>();
        if (builtWithTheScene) rig.Scene.Load();
        Probe(rig, Home + new Vector3(0, 0.6f, 2.5f));
        rig.Step(10);

        Assert.Single(log.Contacts);
    }

    [Fact]
    public void A_probe_touching_a_mesh_that_is_nudged_and_settles_again_touches_it_once()
    {
        using var rig = new PhysicsRig();
        var key = rig.Scene.CreateObject("Key");
        key.Transform.Position = Home;
        key.AddComponent<MeshCollider>().Mesh = TwoBlocks();
        var log = key.AddComponent<ContactLog>();
        var probe = Probe(rig, Home + OnBlock);
        rig.Step(2);
        // Slid a little under the resting probe, then left alone long enough to collide exactly again.
        for (int f = 0; f < 6; f++) { key.Transform.Position += new Vector3(0.02f, 0, 0); rig.Step(1); }
        rig.Step(30);

        Assert.Single(log.Contacts);
        Assert.Same(probe, log.Contacts[0].OtherObject);
    }

    [Fact]
    public void A_static_mesh_sleeps_from_its_first_step_and_falls_once_it_is_given_a_rigid_body()
    {
        // Awake, each of a mesh's triangles is re-bounded every step until the simulation's sleep delay runs out.
        using var rig = new PhysicsRig();
        var key = rig.Scene.CreateObject("Key");
        key.Transform.Position = Home;
        key.AddComponent<MeshCollider>().Mesh = TwoBlocks();
        rig.Step(2);
        var body = rig.Scene.Physics.Bodies.Single(b => b.Owner == key);
        Assert.False(body.IsAwake);

        // Made dynamic, it must not inherit the static's instant sleep and hang in the air.
        key.AddComponent<Rigidbody>().IsKinematic = false;
        rig.Step(120);
        Assert.True(key.Transform.Position.Y < 1f, $"still at y = {key.Transform.Position.Y}");
    }

    [Fact]
    public void A_world_at_rest_leaves_its_steps_out_and_still_answers_what_moves_meanwhile()
    {
        using var rig = new PhysicsRig();
        var block = rig.Scene.CreateObject("Block");
        block.Transform.Position = new Vector3(-10, 0.5f, 0);
        block.AddComponent<BoxCollider>().Size = Vector3.One;
        var ball = Ball(rig, new Vector3(5, 0.6f, 0));
        for (int f = 0; f < 600 && !ball.IsSleeping; f++) rig.Step(1);
        Assert.True(ball.IsSleeping, "the ball never fell asleep");

        long quiet = rig.Scene.Physics.QuietFrames;
        rig.Step(30);
        Assert.Equal(quiet + 30, rig.Scene.Physics.QuietFrames);

        // Moved during the quiet spell, the block catches what falls where it now is.
        block.Transform.Position = new Vector3(0, 0.5f, 0);
        rig.Step(1);
        var dropped = Ball(rig, new Vector3(0, 3f, 0));
        rig.Step(120);
        Assert.InRange(dropped.Transform.Position.Y, 1.2f, 1.8f);

        // A push wakes the sleeping ball on the next frame.
        ball.Velocity = new Vector3(3, 0, 0);
        float x = ball.Transform.Position.X;
        rig.Step(10);
        Assert.True(ball.Transform.Position.X > x + 0.1f, $"the pushed ball stayed at x = {ball.Transform.Position.X}");
    }

    static Rigidbody Ball(PhysicsRig rig, Vector3 at)
    {
        var ball = rig.Scene.CreateObject("Ball");
        ball.Transform.Position = at;
        ball.AddComponent<SphereCollider>().Radius = 0.5f;
        var body = ball.AddComponent<Rigidbody>();
        body.IsKinematic = false;
        return body;
    }

    static GameObject Probe(PhysicsRig rig, Vector3 at)
    {
        var probe = rig.Scene.CreateObject("Probe");
        probe.Transform.Position = at;
        probe.AddComponent<SphereCollider>().Radius = 0.3f;
        probe.AddComponent<Rigidbody>().IsKinematic = true;
        probe.AddComponent<ContactLog>();
        return probe;
    }

    /// <summary>Carries the mesh home to away on an arc, tumbling, and lands it upright.</summary>
    static void Fly(PhysicsRig rig, Transform key, int frames)
    {
        for (int f = 1; f <= frames; f++)
        {
            float s = f / (float)frames;
            key.Position = Vector3.Lerp(Home, Away, s) + new Vector3(0, 4f * s * (1 - s) * 6f, 0);
            key.EulerAngles = f == frames ? Vector3.Zero : new Vector3(0, 0, 15f * f);
            rig.Step(1);
        }
    }
}
