/*
 * Follows one ParticlePositioner through three situations in a single scene: a ray that hits the
 * wall, one that points away, and one whose layers are ignored. The steps build on each other,
 * because the last two expect the effect to remain where the first put it.
 */
using System.Numerics;
using Keysmith.Engine;
using Keysmith.Paint;

namespace Keysmith.Tests.Paint;

public class ParticlePositionerTests
{
    [Fact]
    public void The_effect_lands_where_the_nozzle_points_and_stays_put_on_a_miss_while_the_beam_follows_the_finger()
    {
        var scene = new Scene(SceneServices.InMemory(1));
        scene.CreateObject("Wall").AddComponent<WallCollider>();
        var can = scene.CreateObject("Can");
        var nozzle = scene.CreateObject("Nozzle", can.Transform).Transform;
        nozzle.Position = new Vector3(-5, 1, 2);
        // Looking along +X from (-5, 1, 2), the ray meets the wall at x = 0, which gives the
        // expected spot (0, 1, 2).
        nozzle.Rotation = Rotation.LookRotation(Vector3.UnitX);
        var effect = scene.CreateObject("Effect").Transform;
        var beam = scene.CreateObject("Beam");
        var positioner = can.AddComponent<ParticlePositioner>();
        positioner.raycastOrigin = nozzle;
        positioner.particles = effect;
        positioner.beam = beam;
        scene.Load();

        void Frame(bool held)
        {
            scene.Input.SetPointer(new Vector2(10, 10), held, false);
            scene.Step(1f / 60f);
        }

        Frame(held: false);
        Assert.False(beam.ActiveSelf);
        Assert.True(Vector3.Distance(new Vector3(0, 1, 2), effect.Position) < 1e-4f);

        // Turned away from the wall: the beam still shows while held, the effect keeps its last spot.
        nozzle.Rotation = Rotation.LookRotation(-Vector3.UnitX);
        Frame(held: true);
        Assert.True(beam.ActiveSelf);
        Assert.True(Vector3.Distance(new Vector3(0, 1, 2), effect.Position) < 1e-4f);

        // Layers in the ignore mask let the ray through.
        nozzle.Rotation = Rotation.LookRotation(Vector3.UnitX);
        // The nozzle also moves, so a hit would now land at (0, -1, 0). Staying at (0, 1, 2)
        // proves the ray was ignored.
        nozzle.Position = new Vector3(-5, -1, 0);
        positioner.toIgnore = ~0;
        Frame(held: true);
        Assert.True(Vector3.Distance(new Vector3(0, 1, 2), effect.Position) < 1e-4f);
    }
}
