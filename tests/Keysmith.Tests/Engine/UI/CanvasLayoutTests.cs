/*
 * Checks the path from canvas scale and anchors to the rectangles that elements occupy on screen,
 * in pixels counted from the bottom left. The tests build elements in canvas units, read the
 * canvas's scale factor and work out the expected pixels by hand. They also resize the screen,
 * scale an element and tween its position to see that the rectangles follow.
 */
using System.Numerics;
using Keysmith.Engine;
using Keysmith.Engine.UI;

namespace Keysmith.Tests.Engine.UI;

public class CanvasLayoutTests
{
    [Theory]
    [InlineData(540, 960, 0.5f, 1f)]
    [InlineData(1080, 1920, 0.5f, 2f)]
    [InlineData(1080, 960, 0f, 2f)]
    [InlineData(1080, 960, 1f, 1f)]
    [InlineData(1080, 960, 0.5f, 1.41421356f)]
    public void Scale_factor_blends_width_and_height_matching(int w, int h, float match, float expected)
    {
        // The cases imply a reference size of 540 by 960. At 1080 by 960 the width ratio is 2 and
        // the height ratio 1, and an even blend gives the square root of 2, about 1.414, not the
        // plain average of 1.5.
        var f = new UIFixture(w, h);
        f.Canvas.MatchWidthOrHeight = match;
        Assert.Equal(expected, f.Canvas.ScaleFactor, 4);
        Assert.Equal(w / expected, f.Canvas.Size.X, 2);
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1080, 1920)]
    [InlineData(1280, 720)]
    public void Anchored_and_stretched_elements_land_where_their_anchors_say_at_any_screen_size(int w, int h)
    {
        var f = new UIFixture(w, h);
        f.Scene.Load();
        float s = f.Canvas.ScaleFactor;
        var corner = (RectTransform)f.Scene.CreateUIObject("corner", f.Canvas.Transform).Transform;
        corner.Place(new Vector2(1, 1), new Vector2(100, 50), new Vector2(-10, -10), new Vector2(1, 1));
        var bar = (RectTransform)f.Scene.CreateUIObject("bar", f.Canvas.Transform).Transform;
        bar.Stretch(left: 20, bottom: 0, right: 20, top: 0);
        // Lowering the top anchor to 0 turns the full stretch into a strip along the bottom edge.
        // The size is now relative to the anchors: canvas width less 40, and 80 high, centred at
        // 40 so that it starts at 0.
        bar.AnchorMax = new Vector2(1, 0);
        bar.SizeDelta = new Vector2(-40, 80);
        bar.AnchoredPosition = new Vector2(0, 40);
        var child = (RectTransform)f.Scene.CreateUIObject("inset", bar).Transform;
        child.Stretch(5, 5, 5, 5);

        // With the pivot at the top right, the left edge is 10 + 100 = 110 units from the right
        // and the bottom edge 10 + 50 = 60 from the top.
        AssertRect(new Rect(w - 110 * s, h - 60 * s, 100 * s, 50 * s), f.Scene.UI.GetScreenRect(corner));
        var barRect = f.Scene.UI.GetScreenRect(bar);
        Assert.Equal(20 * s, barRect.x, 2);
        Assert.Equal(0, barRect.y, 2);
        Assert.Equal(w - 40 * s, barRect.width, 2);
        Assert.Equal(80 * s, barRect.height, 2);
        AssertRect(new Rect(barRect.x + 5 * s, barRect.y + 5 * s, barRect.width - 10 * s, barRect.height - 10 * s), f.Scene.UI.GetScreenRect(child));

        // Built at one size, shown at another: anchors and margins hold after the window changes.
        f.Scene.Screen.SetSize(w * 2, h);
        // Has to be read again, since doubling the width changes the scale factor.
        s = f.Canvas.ScaleFactor;
        AssertRect(new Rect(w * 2 - 110 * s, h - 60 * s, 100 * s, 50 * s), f.Scene.UI.GetScreenRect(corner));
        // The child's margins add to the bar's: 20 + 5 = 25 from the left, 40 + 10 = 50 off the
        // width and 80 - 10 = 70 high.
        AssertRect(new Rect(25 * s, 5 * s, w * 2 - 50 * s, 70 * s), f.Scene.UI.GetScreenRect(child));
    }

    [Fact]
    public void Local_scale_and_anchored_moves_show_up_on_screen()
    {
        var f = new UIFixture();
        var go = f.Element("panel", new Vector2(0.5f, 0.5f), new Vector2(200, 100), Vector2.Zero);
        f.Scene.Load();
        var rt = (RectTransform)go.Transform;
        rt.LocalScale = new Vector3(0.5f, 0.5f, 1);
        AssertRect(new Rect(270 - 50, 480 - 25, 100, 50), f.Scene.UI.GetScreenRect(rt));

        rt.LocalScale = Vector3.One;
        f.Scene.Tweens.MoveAnchored(rt, new Vector2(100, -200), 0.5f);
        // Enough frames for the 0.5 s tween to end. The centre moves from (270, 480) by (100,
        // -200) to (370, 280).
        for (int i = 0; i < 40; i++) f.Step();
        Assert.Equal(new Vector2(370, 280), f.Scene.UI.ScreenCenterOf(go));
    }

    static void AssertRect(Rect expected, Rect actual)
    {
        Assert.Equal(expected.x, actual.x, 2);
        Assert.Equal(expected.y, actual.y, 2);
        Assert.Equal(expected.width, actual.width, 2);
        Assert.Equal(expected.height, actual.height, 2);
    }
}
