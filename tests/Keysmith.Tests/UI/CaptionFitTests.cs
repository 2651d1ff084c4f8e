/*
 * Measures the captions of the open pause menu in a tall and a wide window, after a setting has
 * changed its text. A caption is too tight when its text, at the font size in use, is wider than
 * its label less CaptionFit.Margin on both sides.
 */
using Keysmith.Engine;
using Keysmith.Engine.UI;
using Keysmith.Hosting;
using Keysmith.UI;

namespace Keysmith.Tests.UI;

public sealed class CaptionFitTests
{
    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    public void Every_shown_button_caption_keeps_clear_of_its_edges_after_its_text_changes(int width, int height)
    {
        var host = HeadlessHost.Start(SceneServices.InMemory(3), width, height);
        host.Step(2);
        var menu = host.Scene.FindObjectOfType<PauseMenu>(includeInactive: true);
        host.Input.PressKey(KeyCode.Escape);
        host.Step();
        // The longest of the setting captions, in both states.
        for (int flip = 0; flip < 2; flip++)
        {
            // Two flips visit both wordings and end on the first.
            menu.TogglePauseOnFocusLoss();
            host.Step();
            var tight = host.Scene.FindObjectsOfType<CaptionFit>(includeInactive: false)
                .Select(f => f.label)
                .Where(l => !string.IsNullOrEmpty(l.Text))
                .Select(l => (l.Text, room: ((RectTransform)l.Transform).Size.X, used: l.ResolvedFont.MeasureWidth(l.Text, l.FontSize)))
                .Where(c => c.used > c.room - 2f * CaptionFit.Margin)
                .ToArray();
            Assert.True(tight.Length == 0, string.Join("; ", tight.Select(c => $"\"{c.Text}\" {c.used:0} of {c.room:0}")));
        }
        // Proves that the changing caption was on screen, since the width check would also pass
        // with no captions found.
        Assert.Contains(host.Scene.FindObjectsOfType<Label>(includeInactive: false), l => l.Text.StartsWith("Pause in background", StringComparison.Ordinal));
    }
}
