using System.Runtime.CompilerServices;
using Keysmith.Core;
using Keysmith.Diagnostics;
using Keysmith.Engine;
using Keysmith.Hosting;

namespace Keysmith.Tests.Diagnostics;

/// <summary>
/// Which collection runs on the frame after a stage change: the one at a pick, with the overview
/// still, gives back the holes among big arrays; elsewhere the camera moves and it stays in the background.
/// </summary>
public sealed class GarbageBetweenKeysTests : IDisposable
{
    public enum Collection { None, Background, Compacting }

    public void Dispose() => GameStatics.Reset();

    static Scene Make()
    {
        GameStatics.Reset();
        var scene = new Scene(SceneServices.InMemory(1));
        scene.CreateObject("Garbage Between Keys").AddComponent<GarbageBetweenKeys>();
        scene.CreateObject("Game Manager").AddComponent<GameManager>();
        scene.Load();
        return scene;
    }

    // Every other of forty 1 MiB arrays is dropped: a swept heap keeps the 20 MiB of holes.
    [MethodImpl(MethodImplOptions.NoInlining)]
    static List<byte[]> BigArraysWithHoles()
    {
        var kept = new List<byte[]>();
        for (int i = 0; i < 40; i++)
        {
            var a = new byte[1 << 20];
            if (i % 2 == 0) kept.Add(a);
        }
        return kept;
    }

    /// <summary>What collection the frame after the stage change ran.</summary>
    static Collection StepAfter(Scene scene, GameState state)
    {
        scene.Step(1 / 60f);
        GameManager.ChangeGameState(state);
        long blocking = GC.GetGCMemoryInfo(GCKind.FullBlocking).Index, background = GC.GetGCMemoryInfo(GCKind.Background).Index;
        int full = GC.CollectionCount(2);
        scene.Step(1 / 60f);
        var last = GC.GetGCMemoryInfo(GCKind.FullBlocking);
        if (last.Index != blocking)
            return last.Compacted && last.GenerationInfo[3].FragmentationAfterBytes < (4 << 20) ? Collection.Compacting : Collection.Background;
        if (GC.CollectionCount(2) == full) return Collection.None;
        // Done before the next stage, as it is in play, where stages last seconds.
        Assert.True(SpinWait.SpinUntil(() => GC.GetGCMemoryInfo(GCKind.Background).Index != background, TimeSpan.FromSeconds(10)));
        return Collection.Background;
    }

    public static TheoryData<GameState[], Collection[]> Stages => new()
    {
        // A key lands and the overview waits for the next pick: the camera is home.
        { new[] { GameState.MovingKey, GameState.ReturnKey, GameState.PickKey }, new[] { Collection.None, Collection.None, Collection.Compacting } },
        // Every fifth key the showcase follows, and the pick after it begins with the camera gliding back.
        { new[] { GameState.ReturnKey, GameState.RemoveKeys, GameState.ScreenDisplay, GameState.PickKey }, new[] { Collection.None, Collection.Background, Collection.None, Collection.Background } },
    };

    [Theory]
    [MemberData(nameof(Stages))]
    public void The_frame_after_a_stage_change_runs_the_collection_that_stage_allows(GameState[] stages, Collection[] expected)
    {
        var scene = Make();
        // The first pick follows the start, which has collected already.
        scene.Step(1 / 60f);
        var kept = BigArraysWithHoles();
        Assert.Equal(expected, stages.Select(s => StepAfter(scene, s)).ToArray());
        GC.KeepAlive(kept);
    }
}
