using Keysmith.Core;
using Keysmith.Engine;
using Keysmith.Engine.UI;
using Keysmith.Hosting;
using Keysmith.Notices;

namespace Keysmith.Tests.Notices;

/// <summary>The stages whose workshops are not open yet must never strand the player.</summary>
public class ClosedWorkshopNoticeTests : IDisposable
{
    public void Dispose()
    {
        GameManager.ResetStatics();
        KeyCapSelector.ResetStatics();
    }

    static HeadlessHost StartAt(int keyIndex)
    {
        var services = SceneServices.InMemory(3);
        services.Settings.SetInt("AcceptedTerms", 1);
        services.Settings.SetInt("KeyIndex", keyIndex);
        var host = HeadlessHost.Start(services);
        host.Step();
        return host;
    }

    static Button NoticeButton(Scene scene) =>
        scene.FindObjectOfType<ClosedWorkshopNotice>().panel.GetComponentInChildren<Button>();

    [Fact]
    public void A_resin_key_is_sent_home_as_it_was_and_play_goes_on()
    {
        var host = StartAt(0);
        var selector = KeyCapSelector.instance;
        int resin = Array.FindIndex(selector.keys, k => k.GetComponent<KeyBase>().keyType == KeyType.Molder);
        host = StartAt(resin);
        selector = KeyCapSelector.instance;
        var key = selector.keys[resin];
        var home = key.Position;

        host.Tap(new System.Numerics.Vector2(270, 400));
        Assert.True(host.Until(() => GameManager.gameState == GameState.BreakingSpecKey, 10f));
        var notice = host.Scene.FindObjectOfType<ClosedWorkshopNotice>();
        Assert.True(host.Until(() => notice.panel.ActiveInHierarchy, 2f));
        Assert.True(key.GetComponent<MeshRenderer>().Enabled, "the key keeps its cap while it waits");

        host.Tap(host.ScreenPointOf(NoticeButton(host.Scene).GameObject));
        Assert.Equal(GameState.ReturnKey, GameManager.gameState);
        Assert.True(host.Until(() => GameManager.gameState is GameState.PickKey or GameState.RemoveKeys, 3f));
        Assert.False(notice.panel.ActiveInHierarchy);
        Assert.Equal(home, key.Position);
        Assert.Equal((resin + 1) % selector.keys.Length, host.Scene.Settings.GetInt("KeyIndex"));
    }

    [Fact]
    public void The_showcase_hands_back_to_the_keyboard()
    {
        var host = StartAt(0);
        host.SecondaryTap();
        Assert.Equal(GameState.RemoveKeys, GameManager.gameState);
        var notice = host.Scene.FindObjectOfType<ClosedWorkshopNotice>();
        Assert.True(host.Until(() => notice.panel.ActiveInHierarchy, 2f));
        Assert.Equal(ClosedWorkshopNotice.ShowcaseTitle, notice.title.Text);

        host.Tap(host.ScreenPointOf(NoticeButton(host.Scene).GameObject));
        Assert.Equal(GameState.PickKey, GameManager.gameState);
        Assert.False(notice.panel.ActiveInHierarchy);
    }
}
