/*
 * Pins how stage changes reach their subscribers, which the rest of the game relies on for its
 * order of events. Listeners write what they receive into one shared call list, so each expected
 * array is the exact order of calls across all of them. The tests cover changes to the list during
 * a broadcast, nested changes, duplicates, failures, logging and a second manager. Stage,
 * subscribers and instance are static, so the base class clears them before and after each test.
 */
using Keysmith.Core;
using Keysmith.Engine;
using Keysmith.Engine.Diagnostics;

namespace Keysmith.Tests.Core;

public class GameManagerTests : FreshStatics
{
    readonly List<string> _calls = new();


    sealed class Listener
    {
        readonly string _name;
        readonly List<string> _calls;
        public Action<GameState> Also;
        public Listener(string name, List<string> calls) { _name = name; _calls = calls; }
        /// <summary>
        /// Records both the value passed in and the stage held at that moment, which differ in
        /// nested changes. The entry is written before Also runs, so an outer call is listed ahead
        /// of the calls it triggers.
        /// </summary>
        public void On(GameState s) { _calls.Add($"{_name}:{s}:{GameManager.gameState}"); Also?.Invoke(s); }
    }

    Listener Make(string name) => new(name, _calls);

    [Fact]
    public void Broadcast_walks_the_list_it_started_with()
    {
        var a = Make("a"); var b = Make("b"); var c = Make("c");
        GameManager.Subscribe(a.On);
        GameManager.Subscribe(c.On);
        // a adds b and removes c mid-broadcast: b waits for the next change, c is still called now.
        a.Also = s => { if (s == GameState.MovingKey) { GameManager.Subscribe(b.On); GameManager.Unsubscribe(c.On); } };

        GameManager.ChangeGameState(GameState.MovingKey);
        GameManager.ChangeGameState(GameState.CleanKey);

        Assert.Equal(new[] { "a:MovingKey:MovingKey", "c:MovingKey:MovingKey", "a:CleanKey:CleanKey", "b:CleanKey:CleanKey" }, _calls);
    }

    [Fact]
    public void An_inner_change_completes_before_the_outer_broadcast_goes_on()
    {
        var a = Make("a"); var b = Make("b");
        // Reacting only to ReturnKey ends the nesting: the inner PickKey call reaches this
        // listener too, but starts no further change.
        a.Also = s => { if (s == GameState.ReturnKey) GameManager.ChangeGameState(GameState.PickKey); };
        GameManager.Subscribe(a.On);
        GameManager.Subscribe(b.On);

        GameManager.ChangeGameState(GameState.ReturnKey);

        // b gets the outer value last, while the stage already holds the inner one.
        Assert.Equal(new[] { "a:ReturnKey:ReturnKey", "a:PickKey:PickKey", "b:PickKey:PickKey", "b:ReturnKey:PickKey" }, _calls);
        Assert.Equal(GameState.PickKey, GameManager.gameState);
    }

    [Fact]
    public void Duplicate_subscriptions_are_called_twice_and_unsubscribe_removes_the_latest()
    {
        var a = Make("a"); var b = Make("b"); var stranger = Make("x");
        GameManager.Subscribe(a.On);
        GameManager.Subscribe(b.On);
        GameManager.Subscribe(a.On);
        GameManager.ChangeGameState(GameState.PaintKey);
        Assert.Equal(new[] { "a:PaintKey:PaintKey", "b:PaintKey:PaintKey", "a:PaintKey:PaintKey" }, _calls);

        _calls.Clear();
        // The list goes from a, b, a to a, b. Each use of a.On makes a new delegate, so removal
        // has to match by target and method, not by reference.
        GameManager.changedState -= a.On;    // the later a goes; the earlier one keeps its place before b
        GameManager.Unsubscribe(stranger.On); // same method, other target: nothing
        GameManager.ChangeGameState(GameState.PaintKey);
        Assert.Equal(new[] { "a:PaintKey:PaintKey", "b:PaintKey:PaintKey" }, _calls);
        // Two entries remain, which also shows that removing the stranger took nothing away.
        Assert.Equal(2, GameManager.changedState.Count);
    }

    [Fact]
    public void A_failing_subscriber_does_not_keep_the_stage_from_the_others()
    {
        var scene = new Scene(SceneServices.InMemory(1));
        scene.CreateObject("gm").AddComponent<GameManager>();
        scene.Load();
        var b = Make("b");
        // Subscribed ahead of b, so b is reached only if the broadcast carries on after the
        // exception.
        GameManager.Subscribe(_ => throw new InvalidOperationException("boom"));
        GameManager.Subscribe(b.On);

        GameManager.ChangeGameState(GameState.DecalKey);

        Assert.Equal(new[] { "b:DecalKey:DecalKey" }, _calls);
        // The exception must not vanish either: exactly one error goes to the log of the scene
        // that holds the manager.
        Assert.Single(((MemoryLog)scene.Log).Errors);
    }

    [Theory]
    [InlineData(true, new[] { "subscriber saw ScreenDisplay", "ScreenDisplay" })]
    [InlineData(false, new[] { "ScreenDisplay" })] // nobody listening: the line is still written
    public void With_log_set_the_stage_name_is_written_after_every_subscriber(bool subscriber, string[] lines)
    {
        var scene = new Scene(SceneServices.InMemory(1));
        var log = (MemoryLog)scene.Log;
        var gm = scene.CreateObject("gm").AddComponent<GameManager>();
        gm.log = true;
        // The expected lines have no entry for an opening stage, so Load without a following Step
        // must not announce one.
        scene.Load();
        // The listener writes to the same log as the manager, which makes the order of the two
        // lines visible.
        if (subscriber) GameManager.Subscribe(s => log.Info("subscriber saw " + s));

        GameManager.ChangeGameState(GameState.ScreenDisplay);

        Assert.Equal(lines, log.Infos);
    }

    [Fact]
    public void Without_subscribers_or_a_manager_the_stage_is_only_set()
    {
        // The base class has cleared instance and subscribers, so this must work with no manager
        // to ask for a log.
        GameManager.ChangeGameState(GameState.FinishLiquid);
        Assert.Equal(GameState.FinishLiquid, GameManager.gameState);
    }

    [Fact]
    public void A_second_manager_removes_its_component_only_after_copying_its_log_flag()
    {
        var scene = new Scene(SceneServices.InMemory(1));
        var first = scene.CreateObject("gm").AddComponent<GameManager>();
        var other = scene.CreateObject("gm2");
        // Only the second manager has the flag set, so a true static flag at the end can only have
        // come from it.
        other.AddComponent<GameManager>().log = true;
        int broadcasts = 0;
        GameManager.Subscribe(_ => broadcasts++);

        scene.Load();
        scene.Step(0.1f);

        Assert.Same(first, GameManager.instance);
        Assert.Null(other.GetComponent<GameManager>());
        // Just the surplus component goes; its object may carry other things and has to survive.
        Assert.False(other.IsDestroyed);
        Assert.True(GameManager._log);
        // Only the registered manager broadcasts its first stage.
        Assert.Equal(1, broadcasts);
    }
}
