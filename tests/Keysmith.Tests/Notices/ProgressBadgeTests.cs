using Keysmith.Content;
using Keysmith.Core;
using Keysmith.Engine.Storage;
using Keysmith.Notices;
using Keysmith.Tests.Journey;

namespace Keysmith.Tests.Notices;

public sealed class ProgressBadgeTests
{
    static (JourneyFixture Fx, ProgressBadge Badge) Start(Action<IStoredSettings> stored)
    {
        var fx = new JourneyFixture(stored: stored);
        var badge = NoticesSetup.Build(fx.Scene, fx.Scene.Find("Canvas").Transform).Progress;
        fx.Step();
        // Built after the first stage went out; the overview is announced again.
        GameManager.ChangeGameState(GameState.PickKey);
        return (fx, badge);
    }

    static Action<IStoredSettings> Looks(int painted, int cast, int keyIndex) => s =>
    {
        for (int i = 0; i < painted; i++) s.SetString("Key" + i, "painted");
        for (int i = painted; i < painted + cast; i++) s.SetString("Key" + i + "_break", "{}");
        s.SetInt("KeyIndex", keyIndex);
    };

    [Theory]
    [InlineData(0, 0, 0, "0 / 12")]
    [InlineData(7, 0, 7, "7 / 12")]
    [InlineData(4, 1, 5, "5 / 12")]     // a cast resin key counts as much as a painted one
    [InlineData(12, 0, 0, "12 / 12")]   // a full round: the index starts again, the board is still remade
    [InlineData(10, 2, 3, "12 / 12")]   // going round again never counts a key twice
    public void The_badge_counts_the_keys_that_have_their_new_look(int painted, int cast, int keyIndex, string shown)
    {
        var (_, badge) = Start(Looks(painted, cast, keyIndex));
        Assert.True(badge.badge.ActiveSelf);
        Assert.Equal(shown, badge.count.Text);
    }

    [Fact]
    public void The_badge_shows_only_in_the_overview_and_counts_again_each_time_it_opens()
    {
        var (fx, badge) = Start(Looks(3, 0, 3));
        Assert.Equal("3 / 12", badge.count.Text);

        GameManager.ChangeGameState(GameState.MovingKey);
        fx.Step();
        Assert.False(badge.badge.ActiveSelf);

        fx.Settings.SetString("Key3", "painted");
        GameManager.ChangeGameState(GameState.PickKey);
        fx.Step();
        Assert.True(badge.badge.ActiveSelf);
        Assert.Equal("4 / 12", badge.count.Text);

        foreach (var modal in badge.modals)
        {
            modal.SetActive(true);
            fx.Step();
            Assert.False(badge.badge.ActiveSelf, modal.Name);
            modal.SetActive(false);
            fx.Step();
            Assert.True(badge.badge.ActiveSelf, modal.Name);
        }
        // It lets the tap through to the board.
        Assert.Null(fx.Scene.UI.Raycast(fx.Scene.UI.ScreenCenterOf(badge.badge)));
    }
}
