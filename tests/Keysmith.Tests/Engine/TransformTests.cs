/*
 * Checks the lookup of objects by path, the axis and angle rules of Rotation, and how a Transform
 * keeps or changes its world pose. Tests that need objects build a scene of their own through
 * NewScene, and vectors are compared through Near to allow for rounding. Angles are in degrees.
 */
using System.Numerics;
using Keysmith.Engine;

namespace Keysmith.Tests.Engine;

public class TransformTests
{
    static Scene NewScene() => new(SceneServices.InMemory(1));

    /// <summary>
    /// The distance between the points must be below tol; a NaN component makes the comparison
    /// false, so it fails too.
    /// </summary>
    static void Near(Vector3 expected, Vector3 actual, float tol = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tol, $"expected {expected}, got {actual}");

    /// <summary>
    /// The search begins at root's direct children, so the grandchild "Buttons" is not found by its
    /// bare name, and an empty part matches nothing.
    /// </summary>
    [Theory]
    [InlineData("Window", "Window")]
    [InlineData("Window/Buttons/Continue", "Continue")]
    [InlineData("Window/Buttons/Missing", null)]
    [InlineData("Buttons", null)]
    [InlineData("Window//Continue", null)]
    [InlineData("", null)]
    public void Find_takes_a_child_name_or_a_path_of_names(string path, string found)
    {
        var scene = NewScene();
        var root = scene.CreateObject("Root").Transform;
        var window = scene.CreateObject("Window", root).Transform;
        var buttons = scene.CreateObject("Buttons", window).Transform;
        scene.CreateObject("Continue", buttons);
        Assert.Equal(found, root.Find(path)?.GameObject.Name);
    }

    [Fact]
    public void The_world_is_left_handed_with_y_up()
    {
        var scene = NewScene();
        var cam = scene.CreateObject("cam").Transform;
        cam.Rotation = Rotation.LookRotation(new Vector3(1, 0, 0), Vector3.UnitY);
        // Looking along +x, screen right is -z.
        Near(new Vector3(0, 0, -1), cam.Right);
        Near(Vector3.UnitY, cam.Up);
        // A positive turn about y takes forward (+z) to +x.
        Near(new Vector3(1, 0, 0), Vector3.Transform(Vector3.UnitZ, Rotation.Euler(0, 90, 0)));
    }

    [Theory]
    [InlineData(10, 20, 30)]
    [InlineData(-10, 0, 0)]
    [InlineData(0, 720, 0)]
    [InlineData(45, -90, 350)]
    public void Euler_angles_round_trip_into_0_to_360(float x, float y, float z)
    {
        var q = Rotation.Euler(x, y, z);
        var e = Rotation.ToEuler(q);
        foreach (var a in new[] { e.X, e.Y, e.Z }) Assert.InRange(a, 0f, 360f);
        var back = Rotation.Euler(e);
        // A quaternion and its negative are the same rotation, so the absolute dot product is held
        // against 1.
        Assert.True(MathF.Abs(Quaternion.Dot(q, back)) > 0.9999f, $"{e}");
    }

    [Fact]
    public void Euler_order_is_z_then_x_then_y()
    {
        // With the y turn first, up would stay +y and then go to +z, so the expected +x tells the
        // two orders apart.
        var q = Rotation.Euler(90, 90, 0);
        // x turn first takes up (+y) to +z... then the y turn takes +z to +x.
        Near(new Vector3(1, 0, 0), Vector3.Transform(Vector3.UnitY, q));
    }

    [Fact]
    public void Reparenting_keeps_or_resets_the_world_pose()
    {
        var scene = NewScene();
        var parent = scene.CreateObject("p").Transform;
        parent.Position = new Vector3(10, 0, 0);
        parent.Rotation = Rotation.Euler(0, 90, 0);
        parent.LocalScale = new Vector3(2, 2, 2);
        var child = scene.CreateObject("c").Transform;
        child.Position = new Vector3(1, 2, 3);

        // To keep the world pose under a parent scaled by 2, the child's local scale has to become
        // 0.5.
        child.SetParent(parent, true);
        Near(new Vector3(1, 2, 3), child.Position);
        Near(Vector3.One, child.LossyScale);

        // Detaching restores (1, 2, 3) as the local position. Attaching with false keeps those
        // local numbers, so the child lands at (16, 4, -2) after the parent's scale, turn and
        // shift.
        child.SetParent(null, true);
        child.SetParent(parent, false);
        Near(parent.TransformPoint(new Vector3(1, 2, 3)), child.Position);
    }

    [Fact]
    public void Rotating_about_a_point_moves_and_turns()
    {
        var scene = NewScene();
        var t = scene.CreateObject("t").Transform;
        t.Position = new Vector3(1, 0, 0);
        // The turn takes +x to -z and +z to +x, so both the position and the forward axis must
        // change.
        t.RotateAround(Vector3.Zero, Vector3.UnitY, 90);
        Near(new Vector3(0, 0, -1), t.Position);
        Near(new Vector3(1, 0, 0), t.Forward);
    }
}
