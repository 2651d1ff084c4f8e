/*
 * Checks the shared widgets by their screen rectangles, raycast hits and tap results, and the star
 * sprites by their pixels. The widget tests build everything first, then load the scene and run a
 * frame, and only then measure or tap. Clicks are counted by a callback given to the button.
 */
using System.Numerics;
using Keysmith.Engine;
using Keysmith.Engine.UI;
using Keysmith.UI;

namespace Keysmith.Tests.Notices;

public class WidgetsTests
{
    /// <summary>
    /// Covers a portrait window, the same at double size, and a landscape one. The least height
    /// follows the shorter side: 540 / 15 = 36 pixels for the first row, 720 / 15 = 48 for the
    /// last.
    /// </summary>
    [Theory]
    [InlineData(540, 960)]
    [InlineData(1080, 1920)]
    [InlineData(1280, 720)]
    public void A_panel_button_is_on_screen_and_answers_a_tap_at_any_window_size(int width, int height)
    {
        var s = new NoticeScene(width, height);
        var panel = Widgets.Panel(s.Scene, s.Canvas, "Panel", new Vector2(460, 300));
        Widgets.Title(s.Scene, panel, "Terms of use", 420, new Vector2(0, 90));
        int clicks = 0;
        var button = Widgets.Button(s.Scene, panel, "Accept", () => clicks++, position: new Vector2(0, -80));
        s.Scene.Load();
        s.Frames();

        var rect = s.RectOf(button);
        Assert.True(rect.x >= 0 && rect.y >= 0 && rect.xMax <= width && rect.yMax <= height, $"{rect} off a {width}x{height} screen");
        // Big enough for a finger: at least a fifteenth of the shorter side.
        Assert.True(rect.height >= Math.Min(width, height) / 15f, $"{rect} too small");
        s.Tap(button);
        Assert.Equal(1, clicks);
        // Every skin button answers with the interface's tick.
        Assert.Equal(1, UiSounds.In(s.Scene).click.PlayCount);
    }

    [Theory]
    [InlineData(540, 960, 1f)]
    [InlineData(960, 540, 0.9f)]
    public void A_fitted_panel_shrinks_to_stay_whole_on_a_short_screen_and_never_grows(int width, int height, float atMost)
    {
        var s = new NoticeScene(width, height);
        var panel = Widgets.Panel(s.Scene, Widgets.Fitted(s.Scene, s.Canvas, new Vector2(470, 576)), "Window", new Vector2(470, 560));
        s.Scene.Load();
        s.Frames();
        var rect = s.Scene.UI.GetScreenRect(panel);
        Assert.True(rect.y >= 0 && rect.yMax <= height && rect.x >= 0 && rect.xMax <= width, $"{rect} cut off on {width}x{height}");
        // The scale sits on the holder that Fitted made, not on the panel. With atMost 1 both
        // bounds are 1, so the panel must keep its size exactly; with 0.9 it must shrink, but not
        // below half.
        Assert.InRange(panel.Parent.LocalScale.X, atMost < 1f ? 0.5f : 1f, atMost);
    }

    [Fact]
    public void A_button_caption_fits_the_button_and_lets_the_tap_through_to_it()
    {
        var s = new NoticeScene();
        int clicks = 0;
        var button = Widgets.Button(s.Scene, s.Canvas, "Continue", () => clicks++);
        s.Scene.Load();
        s.Frames();
        var caption = button.Transform.Find("Caption").GameObject.GetComponent<Label>();
        Assert.True(caption.PreferredWidth <= Widgets.ButtonSize.X - 20, $"caption {caption.PreferredWidth} wide");
        // The caption covers the button's centre, yet the raycast must return the button's own
        // graphic; a label that caught the ray would keep taps from the button.
        Assert.Same(button.TargetGraphic, s.Scene.UI.Raycast(s.Scene.UI.ScreenCenterOf(button.GameObject)));
    }

    [Fact]
    public void The_backdrop_catches_taps_meant_for_what_lies_behind_it()
    {
        var s = new NoticeScene();
        int clicks = 0;
        var behind = Widgets.Button(s.Scene, s.Canvas, "Behind", () => clicks++);
        // Made after the button under the same parent, so it lies on top; in the other order the
        // button would get the tap.
        Widgets.Backdrop(s.Scene, s.Canvas);
        s.Scene.Load();
        s.Frames();
        s.Tap(behind);
        Assert.Equal(0, clicks);
    }

    [Fact]
    public void Lit_and_unlit_stars_differ_and_are_see_through_at_the_corners()
    {
        var lit = StarSprites.Lit.Texture;
        var unlit = StarSprites.Unlit.Texture;
        Assert.Equal(0, lit.GetPixel(0, 0).a);
        // The middle of the texture lies inside the star, so the pixel there shows the fill, in
        // which the two sprites must differ.
        int c = lit.Width / 2;
        Assert.Equal(255, lit.GetPixel(c, c).a);
        Assert.NotEqual(lit.GetPixel(c, c), unlit.GetPixel(c, c));
    }
}
