/*
 * Checks who hears the first stage when a scene starts. By the end of the first frame GameManager
 * has announced PickKey, and EarlySubscriber subscribes in Start, on its first activation.
 * Subscribing does not replay the current stage, so a handler hears only changes made after it
 * registered.
 */
using Keysmith.Core;
using Keysmith.Engine;

namespace Keysmith.Tests.Core;

public class StartUpTests : FreshStatics
{

    /// <summary>Subscribes on first activation, like the key selector, and remembers what it heard.</summary>
    sealed class EarlySubscriber : Component
    {
        public readonly List<GameState> Heard = new();
        protected override void Start() => GameManager.Subscribe(s => Heard.Add(s));
    }

    [Fact]
    public void Subscribers_created_after_the_manager_still_hear_the_first_stage()
    {
        var scene = new Scene(SceneServices.InMemory(1));
        GameManager.gameState = GameState.DryBase; // left over from an earlier run in this process
        scene.CreateObject("gm").AddComponent<GameManager>();
        var a = scene.CreateObject("a").AddComponent<EarlySubscriber>();
        var b = scene.CreateObject("b").AddComponent<EarlySubscriber>();
        scene.Load();

        scene.Step(1 / 60f);

        Assert.Equal(new[] { GameState.PickKey }, a.Heard);
        Assert.Equal(new[] { GameState.PickKey }, b.Heard);
        Assert.Equal(GameState.PickKey, GameManager.gameState);
    }

    [Fact]
    public void A_subscriber_first_shown_later_hears_only_later_changes()
    {
        var scene = new Scene(SceneServices.InMemory(1));
        scene.CreateObject("gm").AddComponent<GameManager>();
        var hidden = scene.CreateObject("hidden");
        var late = hidden.AddComponent<EarlySubscriber>();
        // Hidden before Load, so its Start does not run in the first frame and PickKey goes by
        // unheard.
        hidden.SetActive(false);
        scene.Load();
        scene.Step(1 / 60f);

        hidden.SetActive(true);
        // Gives Start a frame to run in, so the handler is in place before MovingKey is sent.
        scene.Step(1 / 60f);
        GameManager.ChangeGameState(GameState.MovingKey);

        Assert.Equal(new[] { GameState.MovingKey }, late.Heard);
    }
}
