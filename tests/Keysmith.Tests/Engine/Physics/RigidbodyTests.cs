/*
 * Checks how rigid bodies behave in a stepped simulation: dropped pieces settle without sinking
 * through the floor, equal runs give equal poses, and kinematic bodies obey their transform and
 * push dynamic ones. Each test builds its own PhysicsRig, which supplies the loaded scene and a
 * floor with its top at y = 0, and then moves time on only through rig.Step.
 */
using System.Numerics;
using Keysmith.Engine;
using Keysmith.Engine.Physics;

namespace Keysmith.Tests.Engine.Physics;

public class RigidbodyTests
{
    /// <summary>
    /// Start heights are staggered from 3 to 14 over a small area, so the pieces arrive one after
    /// another and can land on each other. The values are fixed because the repeatability test
    /// needs the same start in both runs.
    /// </summary>
    static readonly (Vector3 pos, Vector3 euler, float skew)[] Drops =
    {
        (new(0, 3, 0), new(10, 20, 30), 0.3f),
        (new(2.5f, 5, 1), new(80, 0, 45), 0.1f),
        (new(-3, 4, -2), new(0, 0, 170), 0.5f),
        (new(1, 8, -1), new(33, 66, 99), 0.2f),
        (new(-1, 11, 2), new(120, 10, 0), 0.4f),
        (new(0.5f, 14, 0.5f), new(5, 5, 89), 0f),
    };

    static List<GameObject> DropFragments(PhysicsRig rig)
    {
        var list = new List<GameObject>();
        foreach (var (pos, euler, skew) in Drops)
            list.Add(rig.Fragment(PhysicsRig.Chunk(2f + skew, 0.6f, 1.2f, skew), pos, euler));
        return list;
    }

    [Fact]
    public void Fragments_dropped_on_a_box_come_to_rest_on_it_and_never_pass_through()
    {
        using var rig = new PhysicsRig();
        var pieces = DropFragments(rig);
        float lowest = float.MaxValue;
        // At 0.0166 seconds a step this is about six seconds. The lowest point is taken after each
        // step, since a check at the end alone would miss a piece that sank and was pushed out
        // again.
        for (int f = 0; f < 6 * 60; f++)
        {
            rig.Step(1);
            foreach (var p in pieces) lowest = MathF.Min(lowest, PhysicsRig.Lowest(p));
        }
        // A fast piece may dip into the surface for a step or two on impact, never further.
        Assert.True(lowest > -0.3f, $"a piece sank to {lowest}");
        foreach (var p in pieces)
        {
            var rb = p.GetComponent<Rigidbody>();
            Assert.True(rb.IsSleeping || rb.Velocity.Length() < 0.05f, $"still moving at {rb.Velocity}");
            // Resting on the floor or on another piece, not hovering high above.
            Assert.InRange(PhysicsRig.Lowest(p), -0.03f, 1.5f);
        }
    }

    [Fact]
    public void Same_build_and_steps_give_the_same_poses()
    {
        static (Vector3, Quaternion)[] Run()
        {
            using var rig = new PhysicsRig();
            var pieces = DropFragments(rig);
            // The impulse acts one unit off the piece's position, so it adds spin as well as speed
            // and rotation is put to the test too.
            pieces[0].GetComponent<Rigidbody>().AddImpulse(new Vector3(3, 2, 0), pieces[0].Transform.Position + Vector3.UnitZ);
            rig.Step(200);
            return pieces.Select(p => (p.Transform.Position, p.Transform.Rotation)).ToArray();
        }
        var first = Run();
        var second = Run();
        // Poses are compared exactly, without a tolerance, so any dependence on state left over
        // from the first run shows up.
        Assert.Equal(first, second);
    }

    [Fact]
    public void A_kinematic_body_follows_its_transform_until_switched_to_dynamic_then_falls_and_lands()
    {
        using var rig = new PhysicsRig();
        var piece = rig.Fragment(PhysicsRig.Chunk(2, 0.6f, 1.2f, 0.2f), new Vector3(0, 5, 0), Vector3.Zero, kinematic: true);
        rig.Step(60);
        Assert.Equal(5f, piece.Transform.Position.Y, 4);

        piece.Transform.Position = new Vector3(3, 6, 0);
        rig.Step(30);
        Assert.Equal(new Vector3(3, 6, 0), piece.Transform.Position);

        var rb = piece.GetComponent<Rigidbody>();
        rb.IsKinematic = false;
        // The push comes before any step has run with the body dynamic, so it must not get lost in
        // the switch.
        rb.AddImpulse(new Vector3(0, 0, 2));
        rig.Step(10);
        Assert.True(piece.Transform.Position.Y < 6f, "a released piece falls");
        Assert.True(piece.Transform.Position.Z > 0f, "and takes the push it was given");
        rig.Step(240);
        Assert.InRange(PhysicsRig.Lowest(piece), -0.05f, 0.1f);
    }

    [Fact]
    public void A_moving_kinematic_body_pushes_a_dynamic_one()
    {
        using var rig = new PhysicsRig();
        var box = rig.Scene.CreateObject("Box");
        box.Transform.Position = new Vector3(0, 0.5f, 0);
        box.AddComponent<BoxCollider>();
        box.AddComponent<Rigidbody>().IsKinematic = false;
        var pusher = rig.Scene.CreateObject("Pusher");
        pusher.Transform.Position = new Vector3(-3, 0.6f, 0);
        pusher.AddComponent<BoxCollider>().Size = new Vector3(1, 1, 3);
        // IsKinematic is left alone here, unlike on the box: the test relies on a new Rigidbody
        // being kinematic.
        pusher.AddComponent<Rigidbody>();
        rig.Step(30);
        // Sixty moves of 0.05 bring the pusher's centre from x = -3 to 0. A unit box shoved ahead
        // of its face has its centre near x = 1, so the bound of 0.9 leaves a little room for
        // contact overlap.
        for (int f = 0; f < 60; f++)
        {
            pusher.Transform.Position += new Vector3(0.05f, 0, 0);
            rig.Step(1);
        }
        // The pusher's face ended at x = 0.5; the box was shoved ahead of it, not overlapped.
        Assert.True(box.Transform.Position.X > 0.9f, $"box at {box.Transform.Position}");
    }
}
