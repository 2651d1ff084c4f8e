/*
 * Checks when a Button counts a click, when it delivers it, and how it looks while held. Build
 * lays out two buttons whose listeners write their names to a shared list, and the tests send
 * pointer input through the fixture or call Click directly, then compare that list. The order of
 * delivery within a frame is checked through a static log that a probe component and a listener
 * both write to. The remaining tests cover listener lists that throw, change or click again while
 * a click is being delivered.
 */
using System.Numerics;
using Keysmith.Engine;
using Keysmith.Engine.UI;

namespace Keysmith.Tests.Engine.UI;

public class ButtonTests
{
    /// <summary>
    /// Static so that the probe, which AddComponent creates, can reach it without being handed a
    /// reference. It outlives a test, so a test that uses it has to clear it first.
    /// </summary>
    static readonly List<string> Order = new();

    sealed class UpdateProbe : Component
    {
        /// <summary>
        /// Writes on the release frame and not on the press frame, so one tap leaves a single
        /// "update" entry.
        /// </summary>
        protected override void Update() { if (Input.PrimaryReleased) Order.Add("update"); }
    }

    /// <summary>
    /// "ok" covers x 0 to 100 and "other" x 200 to 300, both with y 0 to 100. A point at x 250
    /// therefore hits the second button and x 450 hits neither.
    /// </summary>
    static (UIFixture f, Button ok, Button other, List<string> clicks) Build()
    {
        var f = new UIFixture();
        var clicks = new List<string>();
        var ok = f.Box("ok", 0, 0, 100, 100).GameObject.AddComponent<Button>();
        ok.AddListener(() => clicks.Add("ok"));
        var other = f.Box("other", 200, 0, 100, 100).GameObject.AddComponent<Button>();
        other.AddListener(() => clicks.Add("other"));
        return (f, ok, other, clicks);
    }

    [Theory]
    [InlineData(50f, 50f, 50f, 50f, "ok")]      // press and release on the button
    [InlineData(50f, 50f, 250f, 50f, "")]       // released over another button
    [InlineData(50f, 50f, 450f, 50f, "")]       // released outside
    [InlineData(250f, 50f, 50f, 50f, "")]       // pressed elsewhere, released on it
    [InlineData(450f, 50f, 50f, 50f, "")]
    public void A_click_needs_press_and_release_over_the_same_button(float px, float py, float rx, float ry, string expected)
    {
        var (f, _, _, clicks) = Build();
        f.Pointer(px, py, true);
        Assert.Empty(clicks);
        f.Pointer(rx, ry, false);
        Assert.Equal(expected, string.Join(",", clicks));
    }

    [Fact]
    public void No_click_when_the_button_or_a_group_above_it_is_not_interactable()
    {
        var (f, ok, _, clicks) = Build();
        ok.Interactable = false;
        f.Tap(50, 50);
        Assert.Empty(clicks);

        // Switched back on before the group is switched off, so the next missing click can come
        // from the group alone.
        ok.Interactable = true;
        var group = f.Canvas.GameObject.AddComponent<CanvasGroup>();
        group.Interactable = false;
        f.Tap(50, 50);
        Assert.Empty(clicks);
        // Still over UI: a disabled button keeps taps from the world behind it.
        Assert.True(f.Scene.Input.PointerOverUI);

        group.Interactable = true;
        f.Tap(50, 50);
        Assert.Equal(new[] { "ok" }, clicks);
    }

    [Fact]
    public void Clicks_are_delivered_after_the_updates_of_the_release_frame()
    {
        Order.Clear();
        var (f, ok, _, _) = Build();
        f.Scene.CreateObject("probe").AddComponent<UpdateProbe>();
        ok.AddListener(() => Order.Add("click"));
        f.Tap(50, 50);
        Assert.Equal(new[] { "update", "click" }, Order);
    }

    [Fact]
    public void A_failing_listener_is_logged_and_the_others_still_run()
    {
        var (f, ok, _, clicks) = Build();
        // Placed ahead of the "ok" listener, so the "ok" entry proves that delivery goes on after
        // the exception.
        ok.OnClick.Insert(0, () => throw new InvalidOperationException("boom"));
        f.Tap(50, 50);
        Assert.Equal(new[] { "ok" }, clicks);
        Assert.Contains(f.Log.Errors, e => e.Contains("boom"));
    }

    [Fact]
    public void A_held_button_is_tinted_and_drawn_smaller_and_recovers_on_release()
    {
        var (f, ok, _, _) = Build();
        var image = (Image)ok.TargetGraphic;
        f.Pointer(50, 50, true);
        // Thirty more held frames let the tint and the scale settle before they are compared with
        // their final values.
        for (int i = 0; i < 30; i++) f.Pointer(50, 50, true);
        Assert.True(ok.IsPressed);
        var q = f.Draw()[0];
        Assert.Equal(ok.PressedColor, q.Color);
        Assert.Equal(100 * ok.PressedScale, q.Screen.width, 2);
        // The centre stays at (50, 50) while the width drops, so the button shrinks about its
        // middle and not towards a corner.
        Assert.Equal(new Vector2(50, 50), q.Screen.center);

        for (int i = 0; i < 30; i++) f.Pointer(400, 400, false);
        q = f.Draw()[0];
        Assert.Equal(Color.White, q.Color);
        Assert.Equal(100, q.Screen.width, 2);
        Assert.Same(image, ok.TargetGraphic);
    }

    [Fact]
    public void A_copied_button_keeps_its_own_listener_list()
    {
        var (f, ok, _, clicks) = Build();
        var copy = f.Scene.Instantiate(ok.GameObject, f.Canvas.Transform).GetComponent<Button>();
        copy.AddListener(() => clicks.Add("copy"));
        ok.Click();
        Assert.Equal(new[] { "ok" }, clicks);
    }

    [Fact]
    public void Every_listener_of_a_click_runs_even_when_one_removes_itself_or_clicks_again()
    {
        var (_, ok, _, clicks) = Build();
        Action once = null;
        once = () => { clicks.Add("once"); ok.RemoveListener(once); };
        ok.OnClick.Insert(0, once);
        // Lets the nested click happen once; without the flag the listener would call Click
        // without end.
        bool again = true;
        ok.AddListener(() => { if (again) { again = false; ok.Click(); } });
        ok.AddListener(() => clicks.Add("last"));

        // The outer click runs "once" and "ok", then the third listener clicks again. That inner
        // click adds "ok" and "last", and the outer one finishes with its own "last", giving
        // once,ok,ok,last,last.
        ok.Click();

        // The nested click sees the listeners as they are by then: "once" has gone.
        Assert.Equal("once,ok,ok,last,last", string.Join(",", clicks));
        ok.Click();
        Assert.Equal("once,ok,ok,last,last,ok,last", string.Join(",", clicks));
    }
}
