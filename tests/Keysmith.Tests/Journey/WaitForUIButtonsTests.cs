/*
 * Checks that WaitForUIButtons ends on the first click among its buttons, reports that button
 * once, and can be armed again with Reset. The clicks go straight to the buttons, so no frames are
 * needed.
 */
using Keysmith.Core;
using Keysmith.Engine;
using Keysmith.Engine.UI;

namespace Keysmith.Tests.Journey;

public class WaitForUIButtonsTests
{
    [Fact]
    public void The_first_click_ends_the_wait_once_and_a_reset_forgets_it()
    {
        var scene = new Scene(SceneServices.InMemory(1));
        var a = scene.CreateUIObject("A").AddComponent<Button>();
        var b = scene.CreateUIObject("B").AddComponent<Button>();
        int others = 0;
        b.AddListener(() => others++);
        var heard = new List<Button>();
        var wait = new WaitForUIButtons(heard.Add, a, b);
        Assert.True(wait.KeepWaiting);

        b.Click();
        Assert.False(wait.KeepWaiting);
        Assert.Same(b, wait.PressedButton);
        a.Click();
        b.Click();
        Assert.Equal(new[] { b }, heard);
        // The button's own listener heard both clicks, so the wait detaches only its own handler.
        Assert.Equal(2, others);

        Assert.Same(wait, wait.Reset());
        Assert.True(wait.KeepWaiting);
        Assert.Null(wait.PressedButton);
        a.Click();
        Assert.Equal(new[] { b, a }, heard);
        // Once a click has ended the wait, its listener is gone from the other uses of the button
        // too.
        Assert.Empty(a.OnClick);
    }
}
