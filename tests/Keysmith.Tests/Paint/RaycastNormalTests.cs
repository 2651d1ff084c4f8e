/*
 * Drives a RaycastNormal tool through a small in-memory scene, one fixed frame at a time, and
 * checks where its nozzle and probe end up. Each test builds a Rig, which wires up a wall, the
 * tool, the nozzle and the probe, then starts a flight with Disable or bounds the probe with
 * Clamp. Tests of dragging and spraying call FlyIn first, because the tool ignores the pointer
 * until the flight has set controlling. Expected positions come from plain numbers or from Arc.
 */
using Keysmith.Content;
using Keysmith.Core;
using System.Numerics;
using Keysmith.Engine;
using Keysmith.Paint;

namespace Keysmith.Tests.Paint;

public class RaycastNormalTests
{
    const float Dt = 0.125f; // exact in binary, so the fly timer lands on 0.5 exactly
    static readonly Vector3 Rest = new(-10, 5, 0);

    sealed class Rig
    {
        public readonly Scene Scene = new(SceneServices.InMemory(1));
        public readonly RaycastNormal Tool;
        public readonly Transform Cube, Probe;
        public readonly GameObject Particles, Loop;
        Vector2 _pointer = new(270, 480);

        public Rig(bool clmap = true, bool startActive = false, float sensitivity = 0.2f)
        {
            Scene.Screen.SetSize(540, 960);
            // These rigs pin down the drag rule: the pointer's movement times the sensitivity.
            Scene.Settings.SetInt(SettingKeys.ToolControl, (int)ToolControl.Drag);
            var wall = Scene.CreateObject("Wall");
            wall.AddComponent<WallCollider>();

            var go = Scene.CreateObject("Cleaner");
            Tool = go.AddComponent<RaycastNormal>();
            Cube = Scene.CreateObject("Nozzle", go.Transform).Transform;
            Cube.Position = Rest;
            // This frame stays at the origin, so the probe's local and world positions are the
            // same numbers in these tests.
            var frame = Scene.CreateObject("ProbeFrame", go.Transform);
            Probe = Scene.CreateObject("Probe", frame.Transform).Transform;
            // Well off the rectangle's middle, so the re-centring on activation shows: y and z are
            // replaced, x is kept.
            Probe.LocalPosition = new Vector3(-5, 9, 9);
            Particles = Scene.CreateObject("Spray", go.Transform);
            Loop = Scene.CreateObject("Hint");
            Loop.SetActive(false);

            Tool.cube = Cube;
            Tool.sphere = Probe;
            Tool.particles = Particles;
            Tool.loop = Loop;
            Tool.offsetValue = 1f;
            Tool.multiplier = 2f;
            // The corners' x bounds the probe's local z and their y its local y; corner1 is the
            // upper end, corner2 the lower.
            Tool.corner1 = new Vector2(2, 2);
            Tool.corner2 = new Vector2(-2, -2);
            Tool.clmap = clmap;
            Tool.sensitivity = sensitivity;
            // Switched off before the load, so Disable(true) finds a hidden tool, which is what
            // sets off a flight.
            if (!startActive) go.SetActive(false);
            Scene.Load();
            Step(); // a first frame so the clock has a step
        }

        public void Step(int frames = 1, bool held = false, float moveUpPixels = 0, float moveRightPixels = 0)
        {
            for (int i = 0; i < frames; i++)
            {
                _pointer += new Vector2(moveRightPixels, moveUpPixels);
                Scene.Input.SetPointer(_pointer, held, false);
                Scene.Step(Dt);
            }
        }

        public void FlyIn()
        {
            // Four frames of 0.125 s make up the 0.5 s of the flight; the pointer is up, so the
            // probe stays centred.
            Tool.Disable(true);
            Step(4);
            Assert.True(Tool.controlling);
        }
    }

    static void Near(Vector3 expected, Vector3 actual, float tol = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) < tol, $"expected {expected}, got {actual}");

    /// <summary>
    /// A straight line from s to e plus a hump of 8t - 8t², which is 0 at both ends and peaks at 2
    /// when t = 0.5.
    /// </summary>
    static Vector3 Arc(Vector3 s, Vector3 e, float t) => Mathf.Lerp(s, e, t) + new Vector3(0, 8f * t - 8f * t * t, 0);

    [Fact]
    public void Fly_in_follows_the_first_half_of_the_arc_and_ignores_the_finger()
    {
        var rig = new Rig();
        rig.Tool.Disable(true);
        Assert.True(rig.Loop.ActiveSelf);
        var probe = rig.Probe.Position;
        Near(new Vector3(-5, 0, 0), probe); // re-centred: z midway, y a third of the bound sum
        Near(Rest, rig.Cube.Position);
        // These frames put t at 0.125, 0.25 and 0.375; the fourth reaches 0.5, where control
        // passes to the player.
        for (int k = 1; k <= 3; k++)
        {
            rig.Step(held: true, moveUpPixels: 100);
            Assert.False(rig.Tool.controlling);
            Near(Arc(Rest, probe, k * Dt), rig.Cube.Position);
        }
        rig.Step(held: true, moveUpPixels: 100);
        Assert.True(rig.Tool.controlling);
        Near(probe, rig.Probe.Position); // the drag during the flight moved nothing
    }

    [Fact]
    public void Fly_back_jumps_to_the_probe_then_arcs_home_and_hides_even_if_switched_on_meanwhile()
    {
        var rig = new Rig();
        rig.FlyIn();
        var probe = rig.Probe.Position;
        rig.Tool.Disable(false);
        Near(probe, rig.Cube.Position);
        Near(new Vector3(0, 90, 0), rig.Cube.EulerAngles);
        rig.Step();
        rig.Tool.Disable(true); // already shown: nothing, the flight still ends by hiding
        rig.Step(2);
        // One frame and then two give t = 0.375. The next reaches 0.5 and hides the nozzle half
        // way along the arc, before it gets to Rest.
        Near(Arc(probe, Rest, 3 * Dt), rig.Cube.Position);
        Assert.True(rig.Tool.GameObject.ActiveSelf);
        rig.Step();
        Assert.False(rig.Tool.GameObject.ActiveSelf);
        Assert.False(rig.Cube.GameObject.ActiveSelf);
    }

    [Theory]
    [InlineData(false, true, true)]
    [InlineData(false, false, false)]
    [InlineData(true, true, true)]
    public void Disable_shows_a_hidden_tool_only_when_asked_and_leaves_a_shown_one(bool active, bool dis, bool activeAfter)
    {
        var rig = new Rig(startActive: active);
        // Eight frames are 1 s, twice a flight's length, so no flight is still under way when the
        // result is read.
        rig.Step(8);
        rig.Tool.Disable(dis);
        rig.Step(8);
        Assert.Equal(activeAfter, rig.Tool.GameObject.ActiveSelf);
    }

    /// <summary>
    /// The rows follow z = (c1x + c2x) / 2 and y = (c1y + c2y) / 3: corners (6, 3) and (2, 3) give
    /// z = 4 and y = 2, where halving the heights would give 3.
    /// </summary>
    [Theory]
    [InlineData(4, 2, -4, -2, 0, 0)]
    [InlineData(4, 3, -4, 0, 0, 1)]
    [InlineData(6, 3, 2, 3, 4, 2)]
    public void Activation_puts_the_probe_mid_rectangle_horizontally_and_at_a_third_of_the_bounds(
        float c1x, float c1y, float c2x, float c2y, float z, float y)
    {
        var rig = new Rig();
        rig.Tool.corner1 = new Vector2(c1x, c1y);
        rig.Tool.corner2 = new Vector2(c2x, c2y);
        rig.Tool.Disable(true);
        Near(new Vector3(-5, y, z), rig.Probe.LocalPosition);
    }

    [Theory]
    [InlineData(0, 0, 0, 0)]
    [InlineData(5, 0, 2, 0)]
    [InlineData(-5, 7, -2, 2)]
    [InlineData(1, -9, 1, -2)]
    public void Clamp_holds_the_probe_in_the_rectangle(float z, float y, float cz, float cy)
    {
        var rig = new Rig();
        rig.Probe.LocalPosition = new Vector3(-5, y, z);
        rig.Tool.Clamp();
        Near(new Vector3(-5, cy, cz), rig.Probe.LocalPosition);
    }

    [Fact]
    public void Clamp_lets_the_lower_corner_win_when_the_corners_cross_and_does_nothing_when_off()
    {
        var rig = new Rig();
        rig.Tool.corner1 = new Vector2(1, 1);
        rig.Tool.corner2 = new Vector2(3, 3);
        rig.Probe.LocalPosition = new Vector3(-5, 0, 0);
        rig.Tool.Clamp();
        // Capping at corner1 leaves 0, then raising to corner2 gives 3; the opposite order would
        // end at 1.
        Near(new Vector3(-5, 3, 3), rig.Probe.LocalPosition);

        rig.Tool.clmap = false;
        rig.Probe.LocalPosition = new Vector3(-5, 50, -50);
        rig.Tool.Clamp();
        Near(new Vector3(-5, 50, -50), rig.Probe.LocalPosition);
    }

    [Fact]
    public void Holding_keeps_the_tool_at_working_distance_facing_the_surface_and_lifting_rests_it_further_off()
    {
        var rig = new Rig();
        rig.Tool.moveSpeed = 4f;
        rig.FlyIn();
        rig.Step(40, held: true);
        Near(new Vector3(-1, 0, 0), rig.Cube.Position);
        Near(Vector3.UnitX, rig.Cube.Forward, 1e-2f);
        Assert.True(rig.Particles.ActiveSelf);

        rig.Step();
        Assert.False(rig.Particles.ActiveSelf);
        // Lifting moves at moveSpeed, a straight line to the rest point two units off the wall.
        Near(new Vector3(-1 - 4 * Dt, 0, 0), rig.Cube.Position);
        rig.Step(10);
        Near(new Vector3(-2, 0, 0), rig.Cube.Position);
    }

    [Fact]
    public void A_ray_that_misses_leaves_the_tool_upright_on_the_probe()
    {
        // Clamping is off so that the probe can climb to y = 10; the rectangle would stop it at 2.
        var rig = new Rig(clmap: false, sensitivity: 8f);
        rig.FlyIn();
        rig.Step(held: true);
        // 240 px a frame is 5 axis units, times 8 and the frame step: 5 units up the probe frame per frame.
        rig.Step(2, held: true, moveUpPixels: 240);
        Assert.Equal(10f, rig.Probe.LocalPosition.Y, 3);
        Near(rig.Probe.Position, rig.Cube.Position);
        Near(new Vector3(0, 90, 0), rig.Cube.EulerAngles);
        Assert.False(rig.Particles.ActiveSelf);
    }
}
