/*
 * Taps a Toggle through the UI fixture and checks that its state, its checkmark image and its
 * change callbacks stay in step.
 */
using Keysmith.Engine.UI;

namespace Keysmith.Tests.Engine.UI;

public class ToggleTests
{
    [Fact]
    public void Clicks_flip_the_toggle_and_its_checkmark_unless_it_is_not_interactable()
    {
        var f = new UIFixture();
        var box = f.Box("sound", 0, 0, 60, 60);
        var check = f.Box("check", 10, 10, 40, 40, box.Transform);
        var toggle = box.GameObject.AddComponent<Toggle>();
        toggle.Checkmark = check;
        var seen = new List<bool>();
        toggle.OnValueChanged.Add(seen.Add);
        f.Scene.Load();
        Assert.False(check.Enabled);

        f.Tap(30, 30);
        Assert.True(toggle.IsOn);
        Assert.True(check.Enabled);
        f.Tap(30, 30);
        // The second tap has already switched it off, so a third tap that got through would leave
        // IsOn true and add a third entry to seen.
        toggle.Interactable = false;
        f.Tap(30, 30);
        Assert.False(toggle.IsOn);
        Assert.Equal(new[] { true, false }, seen);

        toggle.SetIsOnWithoutNotify(true);
        Assert.True(check.Enabled);
        Assert.Equal(2, seen.Count);
    }
}
