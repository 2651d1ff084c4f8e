/*
 * Walks the journey fixture through the game states to check that the tap prompt shows only in
 * PickKey with no modal open, and that it never blocks the tap it asks for.
 */
using Keysmith.Content;
using Keysmith.Core;
using Keysmith.Tests.Journey;

namespace Keysmith.Tests.Notices;

public class TapPromptTests
{
    [Fact]
    public void The_prompt_shows_only_in_the_overview_and_a_tap_on_it_still_takes_a_key()
    {
        var fx = new JourneyFixture();
        var prompt = NoticesSetup.Build(fx.Scene, fx.Scene.Find("Canvas").Transform).TapPrompt;
        fx.Step();
        GameManager.ChangeGameState(GameState.PickKey);
        Assert.True(prompt.ActiveInHierarchy);

        foreach (var other in new[] { GameState.MovingKey, GameState.CleanKey, GameState.ReturnKey, GameState.RemoveKeys })
        {
            GameManager.ChangeGameState(other);
            Assert.False(prompt.ActiveInHierarchy);
        }
        GameManager.ChangeGameState(GameState.PickKey);
        Assert.True(prompt.ActiveInHierarchy);

        // A question over the board comes first: the hint waits until it is answered.
        var hint = fx.Scene.FindObjectOfType<Keysmith.Notices.TapPrompt>(includeInactive: true);
        foreach (var modal in hint.modals)
        {
            // Opening a modal changes no game state, so a frame must run before the prompt reacts;
            // the state changes above need none.
            modal.SetActive(true);
            fx.Step();
            Assert.False(prompt.ActiveInHierarchy, modal.Name);
            modal.SetActive(false);
            fx.Step();
            Assert.True(prompt.ActiveInHierarchy, modal.Name);
        }
        // Also proves that the loop above had panels to go through.
        Assert.Equal(new[] { "Terms Panel", "Rate Panel" }, hint.modals.Select(m => m.Name));

        var onPrompt = fx.Scene.UI.ScreenCenterOf(prompt);
        // The prompt is no raycast target, so the tap passes through it and picks a key.
        Assert.Null(fx.Scene.UI.Raycast(onPrompt));
        fx.Tap(onPrompt);
        Assert.Equal(GameState.MovingKey, fx.State);
    }
}
