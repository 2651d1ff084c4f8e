/*
 * Checks that a scene's physics simulation is freed both by Dispose and by garbage collection, and
 * that a disposed scene still takes steps, raycasts and destroys. Both tests start from one loaded
 * scene, a fixed floor with a dynamic sphere above it, stepped once.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using Keysmith.Engine;
using Keysmith.Engine.Physics;

namespace Keysmith.Tests.Engine.Physics;

public class DisposalTests
{
    static Scene SceneWithBodies()
    {
        var scene = new Scene(SceneServices.InMemory(1));
        scene.CreateObject("floor").AddComponent<BoxCollider>().Size = new Vector3(10, 1, 10);
        var piece = scene.CreateObject("piece");
        piece.Transform.Position = new Vector3(0, 3, 0);
        piece.AddComponent<SphereCollider>();
        piece.AddComponent<Rigidbody>().IsKinematic = false;
        scene.Load();
        scene.Step(0.0166f);
        return scene;
    }

    [Fact]
    public void A_disposed_scene_frees_its_simulation_and_keeps_answering_rays()
    {
        var scene = SceneWithBodies();
        scene.Dispose();
        Assert.True(scene.Physics.IsDisposed);
        Assert.True(scene.Physics.SimulationFreed);

        // Late callers (a last frame, objects torn down afterwards) find nothing to break.
        scene.Step(0.0166f);
        scene.Dispose();
        Assert.True(scene.Physics.Raycast(new Ray(new Vector3(0, 5, 0), -Vector3.UnitY), out var hit));
        Assert.Equal("piece", hit.GameObject.Name);
        scene.Destroy(hit.GameObject);
        scene.Step(0.0166f);
    }

    /// <summary>
    /// Inlining is off so that the last references to the scene die with this frame; inlined, they
    /// could stay reachable in the test while it collects.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    static Func<bool> ThrowAwayScene() => SceneWithBodies().Physics.FreedProbe();

    [Fact]
    public void A_scene_nobody_disposed_frees_its_simulation_once_collected()
    {
        var freed = ThrowAwayScene();
        // Finalizers run on their own thread and may release objects only a later collection can
        // take, hence several rounds.
        for (int i = 0; i < 5 && !freed(); i++)
        {
            GC.Collect();
            GC.WaitForPendingFinalizers();
        }
        Assert.True(freed());
    }
}
