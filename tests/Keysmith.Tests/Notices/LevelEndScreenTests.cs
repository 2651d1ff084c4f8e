/*
 * Checks the level-end screen on a key that has already been carried to its work spot: its fades,
 * its title and praise line, and its Continue button sending the key home. The constructor builds
 * a journey and the notices in one scene, and xUnit runs it again for each case, so each starts
 * with a fresh scene. Tests of the fades open the screen with FadeBackgroundIn, step through time,
 * close it, and then read the CanvasGroup and the journey's state and events.
 */
using Keysmith.Content;
using Keysmith.Core;
using Keysmith.Engine.UI;
using Keysmith.Showcase;
using Keysmith.Tests.Journey;

namespace Keysmith.Tests.Notices;

public class LevelEndScreenTests
{
    readonly JourneyFixture _fx;
    readonly ScreenSpaceBG _screen;
    readonly Button _continue;

    public LevelEndScreenTests()
    {
        _fx = new JourneyFixture();
        var notices = NoticesSetup.Build(_fx.Scene, _fx.Scene.Find("Canvas").Transform);
        _screen = notices.LevelEnd;
        _continue = _screen.GameObject.GetComponentsInChildren<Button>(true).Single(b => b.Name == "Continue");
        _fx.Step();
        _fx.CarryNextKey();
    }

    /// <summary>
    /// The event is sent at the end of the return, so this does not rise as soon as Continue is
    /// pressed.
    /// </summary>
    int FinishedKeys => _fx.Analytics.Events.Count(e => e.Name == "Finish Key");
    CanvasGroup Group => _screen.background;
    /// <summary>
    /// Taps the button's place on screen, not the button itself, so the group's input flags decide
    /// whether it is reached.
    /// </summary>
    void TapContinue() => _fx.Tap(_fx.Scene.UI.ScreenCenterOf(_continue.GameObject));

    [Theory]
    [InlineData(0, "Level 1")]
    [InlineData(9, "Level 10")]
    public void The_title_names_the_level_one_past_the_key_index(int index, string title)
    {
        _fx.Selector.key = index;
        _screen.FadeBackgroundIn();
        Assert.Equal(title, _screen.title.Text);
        Assert.True(_screen.premiumButtons.ActiveSelf);
        // The finished key is greeted with its flourish, then a chime and a burst as the title lands;
        // every tenth key's burst is the bigger one.
        Assert.Equal(1, Keysmith.UI.UiSounds.In(_fx.Scene).fanfare.PlayCount);
        _fx.StepSeconds(1f);
        Assert.Equal(1, _screen.chime.PlayCount);
        int burst = ScreenSpaceBG.IsMilestone(index) ? ScreenSpaceBG.MilestoneBurst : ScreenSpaceBG.Burst;
        Assert.InRange(_screen.confetti.Alive.Length, burst - 4, burst);
    }

    /// <summary>
    /// The count is index + 1, so 9 and 19 open with 10 and 20 keys remade. Without a look the line
    /// says remade, and without a key name it says Key.
    /// </summary>
    [Theory]
    [InlineData(0, "K", "Star Bright", "Star Bright on K \u2014 ")]
    [InlineData(9, "K", "Star Bright", "10 keys remade! Star Bright on K \u2014 ")]
    [InlineData(4, "Escape", "Resin", "Resin on Escape \u2014 ")]
    [InlineData(2, "Space", null, "Space remade \u2014 ")]
    [InlineData(19, null, null, "20 keys remade! Key remade \u2014 ")]
    public void The_praise_line_names_the_key_and_its_look_and_counts_every_tenth_key(int index, string key, string look, string opening)
    {
        var line = ScreenSpaceBG.PraiseLine(index, key, look);
        Assert.StartsWith(opening, line);
        Assert.True(line.Length > opening.Length + 3, line);
        Assert.Equal(ScreenSpaceBG.IsMilestone(index), line.Contains("keys remade!"));
    }

    [Fact]
    public void Keys_in_a_row_are_cheered_differently()
    {
        // The cheer is what follows the dash. Indices 0 to 5 stay clear of the tenth key, and one
        // repeat among the six is allowed.
        var cheers = Enumerable.Range(0, 6).Select(i => ScreenSpaceBG.PraiseLine(i, "K", "Star Bright").Split('\u2014')[1]).ToArray();
        Assert.True(cheers.Distinct().Count() >= 5, string.Join(" | ", cheers));
    }

    [Fact]
    public void The_screen_starts_hidden_and_lets_taps_through()
    {
        Assert.Same(_screen, ScreenSpaceBG.instance);
        Assert.Equal(0f, Group.Alpha);
        Assert.False(Group.Interactable);
        Assert.False(Group.BlocksRaycasts);
    }

    [Fact]
    public void It_fades_in_over_a_second_and_takes_input_only_at_the_end()
    {
        _screen.FadeBackgroundIn();
        _fx.StepSeconds(0.5f);
        Assert.InRange(Group.Alpha, 0.4f, 0.6f);
        Assert.False(Group.Interactable);

        TapContinue();
        Assert.Equal(0, FinishedKeys);
        Assert.NotEqual(GameState.ReturnKey, _fx.State);

        // With the half second before it this makes at least 1.1 s, just past the one-second fade.
        _fx.StepSeconds(0.6f);
        Assert.Equal(1f, Group.Alpha);
        Assert.True(Group.Interactable);
        Assert.True(Group.BlocksRaycasts);
    }

    [Fact]
    public void Continue_returns_the_key_at_once_and_cannot_be_pressed_twice()
    {
        _screen.FadeBackgroundIn();
        _fx.StepSeconds(1.1f);

        TapContinue();
        Assert.Equal(GameState.ReturnKey, _fx.State);
        Assert.False(Group.Interactable);
        Assert.False(Group.BlocksRaycasts);
        // The state has changed while the screen is still nearly opaque, so the return does not
        // wait for the fade-out.
        Assert.True(Group.Alpha > 0.9f);

        TapContinue();
        _fx.StepSeconds(1f);
        Assert.Equal(0f, Group.Alpha);
        Assert.False(Group.Interactable);
        _fx.SecondsUntil(() => _fx.State != GameState.ReturnKey);
        Assert.Equal(1, FinishedKeys);
    }

    [Fact]
    public void Two_closing_fades_at_once_end_hidden_and_send_the_key_home_once()
    {
        _screen.FadeBackgroundIn();
        _fx.StepSeconds(1.1f);
        _screen.FadeBackgroundOut();
        _fx.StepSeconds(0.3f);
        // The second close comes 0.3 s into the first, so the two fades overlap. The 1.2 s after
        // it outlast the later one, and a single finish event shows that the key went home once.
        _screen.ButtonClickPremium();
        _fx.StepSeconds(1.2f);
        Assert.Equal(0f, Group.Alpha);
        Assert.False(Group.BlocksRaycasts);
        Assert.Equal(1, FinishedKeys);
    }
}
