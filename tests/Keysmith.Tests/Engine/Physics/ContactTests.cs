/*
 * Checks when contact-enter reaches listeners, and with what data, for dynamic and kinematic
 * movers. Each test builds a PhysicsRig, adds ContactLog components to one or both objects, moves
 * or drops a sphere while stepping the rig, and then counts the recorded contacts. A touch that
 * lasts must be reported once, and one that ends and begins again must be reported again.
 */
using System.Numerics;
using Keysmith.Engine;
using Keysmith.Engine.Physics;

namespace Keysmith.Tests.Engine.Physics;

public class ContactTests
{
    /// <summary>A static key cap: a mesh collider on an object with no rigid body, as the keyboard's keys are.</summary>
    static GameObject Key(PhysicsRig rig)
    {
        var key = rig.Scene.CreateObject("Key");
        key.Tag = "KeyCap";
        key.Transform.Position = new Vector3(0, 0.5f, 0);
        key.AddComponent<MeshCollider>().Mesh = PhysicsRig.Chunk(1.5f, 1f, 1.5f, 0f);
        return key;
    }

    public static TheoryData<string, bool, bool, bool, int> Cases() => new()
    {
        // case, kinematic mover (else dynamic), layers ignored, target collider disabled, contacts each side
        { "dynamic onto the desk", false, false, false, 1 },
        { "kinematic into a key", true, false, false, 1 },
        { "dynamic, layers ignored", false, true, false, 0 },
        { "kinematic, layers ignored", true, true, false, 0 },
        { "kinematic, key collider off", true, false, true, 0 },
    };

    [Theory, MemberData(nameof(Cases))]
    public void Contact_enter_is_called_once_on_both_sides_with_the_other_object(string name, bool kinematic, bool ignoreLayers, bool targetOff, int expected)
    {
        using var rig = new PhysicsRig();
        // The mover's kind also picks the target: a kinematic sphere is lowered into a static key,
        // a dynamic one falls onto the rig's floor.
        var target = kinematic ? Key(rig) : rig.Floor;
        var targetLog = target.AddComponent<ContactLog>();
        target.Layer = 9;
        // The mover below is put on layer 8 and the target is on 9, so this one pair switches off
        // their contact.
        if (ignoreLayers) rig.Scene.Physics.IgnoreLayerCollision(8, 9);
        if (targetOff) target.GetComponent<Collider>().Enabled = false;

        var mover = rig.Scene.CreateObject("Mover");
        mover.Tag = "Blower";
        mover.Layer = 8;
        mover.Transform.Position = new Vector3(0, 3, 0);
        mover.AddComponent<SphereCollider>().Radius = 0.5f;
        mover.AddComponent<Rigidbody>().IsKinematic = kinematic;
        var moverLog = mover.AddComponent<ContactLog>();

        for (int f = 0; f < 120; f++)
        {
            // The kinematic mover is lowered into the key and held there, touching throughout.
            if (kinematic) mover.Transform.Position = new Vector3(0, MathF.Max(1.3f, 3 - f * 0.05f), 0);
            rig.Step(1);
        }

        Assert.Equal(expected, moverLog.Contacts.Count);
        Assert.Equal(expected, targetLog.Contacts.Count);
        if (expected == 0)
        {
            // Ending far below the floor proves the body passed through it, not merely that it had
            // yet to arrive. A kinematic mover's height is set by the loop, so it would prove
            // nothing.
            if (!kinematic) Assert.True(mover.Transform.Position.Y < -3f, $"{name}: nothing stops a body its layers ignore");
            return;
        }
        var seen = moverLog.Contacts[0];
        Assert.Equal(target.Tag, seen.OtherObject.Tag);
        Assert.Same(mover.GetComponent<Collider>(), seen.Self);
        // Each side gets a normal pointing from the other object towards itself, so the two have
        // opposite signs. The 0.7 limit allows a tilt of about 45 degrees.
        Assert.True(seen.Normal.Y > 0.7f, $"{name}: the mover's normal points up, away from what it touched: {seen.Normal}");
        Assert.Equal("Blower", targetLog.Contacts[0].OtherObject.Tag);
        Assert.True(targetLog.Contacts[0].Normal.Y < -0.7f, $"{name}: the target's normal points at it: {targetLog.Contacts[0].Normal}");
        // One range serves both the floor and the higher key top.
        Assert.InRange(seen.Point.Y, -0.1f, 1.6f);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_kinematic_touch_reaches_a_listener_on_either_side_alone(bool moverListens)
    {
        using var rig = new PhysicsRig();
        var key = Key(rig);
        var mover = rig.Scene.CreateObject("Mover");
        mover.Transform.Position = new Vector3(0, 3, 0);
        mover.AddComponent<SphereCollider>().Radius = 0.5f;
        mover.AddComponent<Rigidbody>().IsKinematic = true;
        // Two resting kinematic pieces overlapping beside it, heard by nobody.
        for (int i = 0; i < 2; i++)
        {
            var piece = rig.Scene.CreateObject("Piece");
            // The centres are 0.5 apart with radii of 0.5, so the pieces overlap each other, yet
            // at x = 4 they stay clear of the mover. Their contact must not show up in the log.
            piece.Transform.Position = new Vector3(4 + i * 0.5f, 0.5f, 0);
            piece.AddComponent<SphereCollider>().Radius = 0.5f;
            piece.AddComponent<Rigidbody>().IsKinematic = true;
        }
        // Only one side gets a listener, so the report cannot depend on both objects having one.
        var log = (moverListens ? mover : key).AddComponent<ContactLog>();

        for (int f = 0; f < 60; f++)
        {
            mover.Transform.Position = new Vector3(0, MathF.Max(1.3f, 3 - f * 0.05f), 0);
            rig.Step(1);
        }

        Assert.Single(log.Contacts);
        // The mover is never given a tag, so the key's listener sees the default one.
        Assert.Equal(moverListens ? "KeyCap" : "Untagged", log.Contacts[0].OtherObject.Tag);
    }

    [Fact]
    public void A_contact_that_ends_and_begins_again_is_reported_again()
    {
        using var rig = new PhysicsRig();
        var key = Key(rig);
        var log = key.AddComponent<ContactLog>();
        var mover = rig.Scene.CreateObject("Mover");
        mover.AddComponent<SphereCollider>().Radius = 0.5f;
        mover.AddComponent<Rigidbody>();
        // Heights of 1.3 touch the key and heights of 3 clear it. The second and fourth placements
        // each begin a contact; the fifth repeats 1.3 without lifting away first, so the total
        // stays at two.
        foreach (float y in new[] { 3f, 1.3f, 3f, 1.3f, 1.3f })
        {
            mover.Transform.Position = new Vector3(0, y, 0);
            // Ten steps must be too few for the dynamic sphere to fall from 3 onto the key, or the
            // count would change.
            rig.Step(10);
        }
        Assert.Equal(2, log.Contacts.Count);
    }
}
