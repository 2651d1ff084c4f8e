/*
 * Checks which element the pointer hits and which handlers then receive its events. The first
 * tests ask the UI directly through Raycast, or read the PointerOverUI flag after a simulated
 * frame. The others attach a Recorder to boxes, feed pointer frames through the fixture and
 * compare the recorded text. A press ties the drag and release that follow to the element it began
 * on, so the order of the Pointer calls matters.
 */
using System.Numerics;
using Keysmith.Engine;
using Keysmith.Engine.UI;

namespace Keysmith.Tests.Engine.UI;

public class PointerTests
{
    /// <summary>
    /// Turns callbacks into strings, so one comparison checks their kind, order and coordinates
    /// together. Drags store the movement since the previous frame, presses and releases the
    /// position.
    /// </summary>
    sealed class Recorder : Component, IPointerDownHandler, IDragHandler, IPointerUpHandler, IPointerClickHandler
    {
        public readonly List<string> Events = new();
        public void OnPointerDown(PointerEventData e) => Events.Add($"down {e.Position.X},{e.Position.Y}");
        public void OnDrag(PointerEventData e) => Events.Add($"drag {e.Delta.X},{e.Delta.Y}");
        public void OnPointerUp(PointerEventData e) => Events.Add($"up {e.Position.X},{e.Position.Y}");
        public void OnPointerClick(PointerEventData e) => Events.Add("click");
    }

    /// <summary>Reads the pointer flag during its update, as game code does.</summary>
    sealed class OverUIProbe : Component
    {
        public bool Seen;
        protected override void Update() => Seen = Input.PointerOverUI;
    }

    [Fact]
    public void The_front_most_target_wins_and_groups_that_do_not_block_let_the_pointer_through()
    {
        var f = new UIFixture();
        var back = f.Box("back", 0, 0, 300, 300);
        // Overlaps the back box from 100 to 300 on both axes, so (150, 150) lies in both and shows
        // which one wins.
        var front = f.Box("front", 100, 100, 300, 300);
        var child = f.Box("child", 0, 0, 50, 50, back.Transform);
        var caption = f.Scene.CreateUIObject("caption", front.Transform).AddComponent<Label>();
        ((RectTransform)caption.Transform).Stretch();
        f.Scene.Load();
        var ui = f.Scene.UI;

        // At (50, 110) the point is above the child, which ends at y 50, and short of the front
        // box, which begins at x 100.
        Assert.Same(back, ui.Raycast(new Vector2(50, 50 + 60)));
        Assert.Same(child, ui.Raycast(new Vector2(10, 10)));
        // Later siblings draw on top; the label on the front box lets the pointer reach the box.
        Assert.Same(front, ui.Raycast(new Vector2(150, 150)));
        Assert.Null(ui.Raycast(new Vector2(500, 900)));

        var group = front.GameObject.AddComponent<CanvasGroup>();
        group.BlocksRaycasts = false;
        Assert.Same(back, ui.Raycast(new Vector2(150, 150)));
        // Each way of letting the pointer through is undone before the next is tried, so the hits
        // on the back box have separate causes.
        group.BlocksRaycasts = true;
        front.RaycastTarget = false;
        Assert.Same(back, ui.Raycast(new Vector2(150, 150)));
        front.RaycastTarget = true;
        front.GameObject.SetActive(false);
        Assert.Same(back, ui.Raycast(new Vector2(150, 150)));

        // A canvas sorted above wins over one earlier in the hierarchy.
        var overlay = f.Scene.CreateUIObject("Overlay").AddComponent<Canvas>();
        overlay.SortingOrder = 1;
        var cover = f.Box("cover", 0, 0, 540, 960, overlay.Transform);
        // The child won at this same point earlier, before the covering canvas existed.
        Assert.Same(cover, ui.Raycast(new Vector2(10, 10)));
    }

    [Theory]
    [InlineData(50f, 50f, true)]
    [InlineData(400f, 50f, false)]
    public void PointerOverUI_is_set_before_updates_run(float x, float y, bool expected)
    {
        var f = new UIFixture();
        f.Box("panel", 0, 0, 200, 200);
        var probe = f.Scene.CreateObject("probe").AddComponent<OverUIProbe>();
        f.Pointer(x, y, false);
        // The probe stored this value during its update, so a flag set later in the frame would
        // fail here even though the next check passed.
        Assert.Equal(expected, probe.Seen);
        Assert.Equal(expected, f.Scene.Input.PointerOverUI);
    }

    [Fact]
    public void Pointer_over_a_group_that_lets_the_pointer_through_is_not_over_UI()
    {
        var f = new UIFixture();
        var panel = f.Box("panel", 0, 0, 200, 200);
        // The box would still be hit at (50, 50) without this group, so the group alone keeps the
        // flag false.
        panel.GameObject.AddComponent<CanvasGroup>().BlocksRaycasts = false;
        f.Pointer(50, 50, false);
        Assert.False(f.Scene.Input.PointerOverUI);
    }

    [Fact]
    public void Drag_and_release_go_to_the_element_the_press_began_on_and_click_only_on_it()
    {
        var f = new UIFixture();
        var a = f.Box("a", 0, 0, 100, 100).GameObject.AddComponent<Recorder>();
        var b = f.Box("b", 200, 0, 100, 100).GameObject.AddComponent<Recorder>();
        f.Pointer(10, 10, true);
        f.Pointer(30, 20, true);
        f.Pointer(250, 20, true);
        f.Pointer(250, 20, false);
        // The moves are (30 - 10, 20 - 10) = (20, 10) and (250 - 30, 0) = (220, 0). The release
        // ends over the second box, so the first gets its "up" but no click, and the second gets
        // nothing.
        Assert.Equal(new[] { "down 10,10", "drag 20,10", "drag 220,0", "up 250,20" }, a.Events);
        Assert.Empty(b.Events);

        a.Events.Clear();
        f.Pointer(10, 10, true);
        f.Pointer(60, 60, false);
        // Moving and releasing in the same frame gives no drag entry, and the move does not spoil
        // the click because (60, 60) is still on the box.
        Assert.Equal(new[] { "down 10,10", "up 60,60", "click" }, a.Events);
    }

    [Fact]
    public void A_handler_on_a_parent_gets_the_events_of_its_children()
    {
        var f = new UIFixture();
        var parent = f.Box("parent", 0, 0, 200, 200);
        var rec = parent.GameObject.AddComponent<Recorder>();
        f.Box("icon", 10, 10, 20, 20, parent.Transform);
        // The tap lands on the icon, which spans 10 to 30 and has no handler, so the events go up
        // to the parent's recorder, click included.
        f.Tap(15, 15);
        Assert.Equal(new[] { "down 15,15", "up 15,15", "click" }, rec.Events);
    }
}
