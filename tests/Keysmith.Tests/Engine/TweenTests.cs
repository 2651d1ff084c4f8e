/*
 * Checks that a tween with a null target still runs down its time, completes and leaves the list
 * without holding up a tween queued after it.
 */
using System.Numerics;
using Keysmith.Engine;

namespace Keysmith.Tests.Engine;

public class TweenTests
{
    [Fact]
    public void A_move_given_nothing_to_move_runs_out_its_time_and_leaves_the_others_moving()
    {
        var scene = new Scene(SceneServices.InMemory(1));
        var box = scene.CreateObject("Box").Transform;
        bool emptyDone = false, boxDone = false;
        // The empty one first, so a fault in it would stop the box's step too.
        scene.Tweens.Move(null, Vector3.One, 0.1f, onComplete: () => emptyDone = true);
        scene.Tweens.Move(box, new Vector3(2, 0, 0), 0.1f, onComplete: () => boxDone = true);

        // Ten steps of 0.02 s make 0.2 s, twice either duration.
        for (int i = 0; i < 10; i++) scene.Step(0.02f);

        Assert.True(emptyDone && boxDone);
        Assert.Equal(new Vector3(2, 0, 0), box.Position);
        Assert.Equal(0, scene.Tweens.Count);
    }
}
