using System.Reflection;
using Keysmith.Engine;

namespace Keysmith.Bench;

/// <summary>The scene's private frame lists and steps, bound once by reflection, so a bench can run a frame piece by piece.</summary>
sealed class SceneInternals
{
    public readonly List<Component> Updatables, LateUpdatables;
    public readonly Action RunStarts, FlushDestroys, JoinFrameLists;

    public SceneInternals(Scene scene)
    {
        const BindingFlags Private = BindingFlags.Instance | BindingFlags.NonPublic;
        Updatables = (List<Component>)typeof(Scene).GetField("_updatables", Private)!.GetValue(scene)!;
        LateUpdatables = (List<Component>)typeof(Scene).GetField("_lateUpdatables", Private)!.GetValue(scene)!;
        RunStarts = typeof(Scene).GetMethod("RunStarts", Private)!.CreateDelegate<Action>(scene);
        FlushDestroys = typeof(Scene).GetMethod("FlushDestroys", Private)!.CreateDelegate<Action>(scene);
        JoinFrameLists = typeof(Scene).GetMethod("JoinFrameLists", Private)!.CreateDelegate<Action>(scene);
    }
}
