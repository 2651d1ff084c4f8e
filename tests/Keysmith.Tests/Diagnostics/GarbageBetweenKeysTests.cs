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

    // The component's asks are noted rather than run: what other tests' workers allocate meanwhile
    // moves the heap, never what a frame asks for.
    static (Scene Scene, List<Collection> Asked) Make()
    {
        GameStatics.Reset();
        var scene = new Scene(SceneServices.InMemory(1));
        var garbage = scene.CreateObject("Garbage Between Keys").AddComponent<GarbageBetweenKeys>();
        var asked = new List<Collection>();
        garbage.collect = compacting => asked.Add(compacting ? Collection.Compacting : Collection.Background);
        scene.CreateObject("Game Manager").AddComponent<GameManager>();
        scene.Load();
        return (scene, asked);
    }

    /// <summary>What collection the frame after the stage change asked for.</summary>
    static Collection StepAfter(Scene scene, List<Collection> asked, GameState state)
    {
        scene.Step(1 / 60f);
        GameManager.ChangeGameState(state);
        asked.Clear();
        scene.Step(1 / 60f);
        return asked.Count == 0 ? Collection.None : Assert.Single(asked);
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
        var (scene, asked) = Make();
        // The first pick follows the start, which has collected already.
        scene.Step(1 / 60f);
        Assert.Equal(expected, stages.Select(s => StepAfter(scene, asked, s)).ToArray());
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

    [Fact]
    public void The_compacting_collection_gives_back_the_holes_among_big_arrays_and_the_other_runs_in_the_background()
    {
        var kept = BigArraysWithHoles();
        long blocking = GC.GetGCMemoryInfo(GCKind.FullBlocking).Index;
        GarbageBetweenKeys.Collect(compacting: true);
        var compacted = GC.GetGCMemoryInfo(GCKind.FullBlocking);
        Assert.NotEqual(blocking, compacted.Index);
        Assert.True(compacted.Compacted, "the collection did not compact");
        Assert.True(compacted.GenerationInfo[3].FragmentationAfterBytes < (4 << 20),
            $"{compacted.GenerationInfo[3].FragmentationAfterBytes} bytes of holes left among the big arrays");

        long background = GC.GetGCMemoryInfo(GCKind.Background).Index;
        GarbageBetweenKeys.Collect(compacting: false);
        // Done before the next stage, as it is in play, where stages last seconds.
        Assert.True(SpinWait.SpinUntil(() => GC.GetGCMemoryInfo(GCKind.Background).Index != background, TimeSpan.FromSeconds(10)));
        GC.KeepAlive(kept);
    }
}
