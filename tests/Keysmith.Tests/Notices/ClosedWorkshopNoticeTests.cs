/*
 * Runs the whole game on a HeadlessHost to check that entering the showcase brings up a notice
 * whose button leads back to picking keys. StartAt prepares the settings and steps one frame, then
 * taps on screen points drive the rest.
 */
using Keysmith.Core;
using Keysmith.Engine;
using Keysmith.Engine.UI;
using Keysmith.Hosting;
using Keysmith.Notices;

namespace Keysmith.Tests.Notices;

/// <summary>The showcase is not open yet; it must never strand the player.</summary>
public class ClosedWorkshopNoticeTests : IDisposable
{
    /// <summary>
    /// The test framework disposes the instance after each test, so static game state does not
    /// reach the next one.
    /// </summary>
    public void Dispose()
    {
        GameManager.ResetStatics();
        KeyCapSelector.ResetStatics();
    }

    static HeadlessHost StartAt(int keyIndex)
    {
        var services = SceneServices.InMemory(3);
        // Accepted in advance so the terms panel does not appear over the keyboard.
        services.Settings.SetInt("AcceptedTerms", 1);
        services.Settings.SetInt("KeyIndex", keyIndex);
        var host = HeadlessHost.Start(services);
        host.Step();
        return host;
    }

    static Button NoticeButton(Scene scene) =>
        scene.FindObjectOfType<ClosedWorkshopNotice>().panel.GetComponentInChildren<Button>();

    [Fact]
    public void The_showcase_hands_back_to_the_keyboard()
    {
        var host = StartAt(0);
        host.SecondaryTap();
        Assert.Equal(GameState.RemoveKeys, GameManager.gameState);
        var notice = host.Scene.FindObjectOfType<ClosedWorkshopNotice>();
        // The notice may appear with a delay, so it gets up to two seconds.
        Assert.True(host.Until(() => notice.panel.ActiveInHierarchy, 2f));
        Assert.Equal(ClosedWorkshopNotice.ShowcaseTitle, notice.title.Text);

        host.Tap(host.ScreenPointOf(NoticeButton(host.Scene).GameObject));
        Assert.Equal(GameState.PickKey, GameManager.gameState);
        Assert.False(notice.panel.ActiveInHierarchy);
    }
}
