/*
 * Checks that components made in the middle of a frame wait for the next one, then run once per
 * phase in execution order. Spawner makes three Early components during the first step, from
 * Update or LateUpdate as InLate says. Both kinds write to one shared Log, whose exact contents
 * the test compares after each of two steps.
 */
using Keysmith.Engine;

namespace Keysmith.Tests.Engine;

public class FrameJoinTests
{
    sealed class Log
    {
        public readonly List<string> Calls = new();
    }

    /// <summary>
    /// The lower order puts these ahead of Spawner, which sets none, as the second expected list
    /// shows.
    /// </summary>
    [ExecutionOrder(-10)]
    sealed class Early : Component
    {
        public new Log Log;
        public string Name2 = "early";
        protected override void Update() => Log.Calls.Add(Name2 + ".Update");
        protected override void LateUpdate() => Log.Calls.Add(Name2 + ".LateUpdate");
    }

    /// <summary>Makes more objects from its own update and late update, as a breaking key makes its fragments.</summary>
    sealed class Spawner : Component
    {
        public new Log Log;
        public bool InLate;
        protected override void Update()
        {
            Log.Calls.Add("spawner.Update");
            if (!InLate) Spawn("made in update");
        }

        protected override void LateUpdate()
        {
            Log.Calls.Add("spawner.LateUpdate");
            if (InLate) Spawn("made in late update");
        }

        void Spawn(string name)
        {
            // Spawning is limited to the first step, so the second adds no further objects.
            if (Time.FrameCount != 1) return;
            // Earlier in the order than the spawner itself: inserted ahead of it mid-walk, it would shift it.
            for (int i = 0; i < 3; i++)
            {
                var e = Scene.CreateObject(name).AddComponent<Early>();
                // Log is assigned only after AddComponent returns, so an update run before that
                // would find it null.
                e.Log = Log;
                e.Name2 = name;
            }
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Components_made_during_a_frame_join_the_loop_at_the_next_frame_and_nothing_runs_twice(bool inLate)
    {
        var log = new Log();
        var scene = new Scene(SceneServices.InMemory(1));
        var s = scene.CreateObject("spawner").AddComponent<Spawner>();
        s.Log = log;
        s.InLate = inLate;
        scene.Load();

        scene.Step(0.016f);
        // With inLate false the three already exist when LateUpdate runs, yet must not appear
        // here.
        Assert.Equal(new[] { "spawner.Update", "spawner.LateUpdate" }, log.Calls);

        log.Calls.Clear();
        scene.Step(0.016f);
        string made = inLate ? "made in late update" : "made in update";
        // Each name appears three times per phase, once per object. A second "spawner.Update"
        // would mean the walk had shifted and run it twice.
        Assert.Equal(new[]
        {
            made + ".Update", made + ".Update", made + ".Update", "spawner.Update",
            made + ".LateUpdate", made + ".LateUpdate", made + ".LateUpdate", "spawner.LateUpdate",
        }, log.Calls);
    }
}
