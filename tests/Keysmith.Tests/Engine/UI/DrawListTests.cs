/*
 * Checks the list of quads that the UI hands over for drawing: their order, opacity, slicing and
 * memory use. The tests build boxes through the fixture, call Draw and read the quads by index,
 * where a later index is drawn on top. Overlay adds output from the immediate pass, which comes
 * after the canvases. The last test repeats drawing and hit testing to hold both to zero
 * allocations, so a change to either path can fail it.
 */
using System.Numerics;
using Keysmith.Engine;
using Keysmith.Engine.UI;

namespace Keysmith.Tests.Engine.UI;

public class DrawListTests
{
    sealed class Overlay : Component, IImmediateGui
    {
        /// <summary>
        /// Built once and kept, so that OnGui does not create a style per frame, which would show
        /// up in the allocation test.
        /// </summary>
        readonly GuiStyle _style = new() { Background = Color.Blue, FontSize = 16 };
        public void OnGui(ImmediateGui gui)
        {
            // The top is 20 down and the height is 30, so on a 960 high screen the box's lower
            // edge lies at 960 - 50 = 910 in bottom-up pixels.
            gui.Box(new Rect(10, 20, 100, 30), _style);
            gui.Label(new Rect(10, 20, 100, 30), "fps", _style);
        }
    }

    [Fact]
    public void Canvases_draw_in_order_children_after_parents_then_the_immediate_pass()
    {
        var f = new UIFixture();
        var top = f.Scene.CreateUIObject("Top").AddComponent<Canvas>();
        top.SortingOrder = 5;
        // Created before the red, green and gray boxes yet expected after them, so the sorting
        // order must decide and not the order of creation.
        var cover = f.Box("cover", 0, 0, 10, 10, top.Transform);
        cover.Color = Color.Black;
        var panel = f.Box("panel", 0, 0, 200, 200);
        panel.Color = Color.Red;
        var child = f.Box("child", 10, 10, 20, 20, panel.Transform);
        child.Color = Color.Green;
        var sibling = f.Box("sibling", 300, 0, 20, 20);
        sibling.Color = Color.Gray;
        f.Scene.CreateObject("overlay").AddComponent<Overlay>();
        f.Step();

        var list = f.Draw();
        Assert.Equal(new[] { Color.Red, Color.Green, Color.Gray, Color.Black, Color.Blue }, list.Quads.Take(5).Select(q => q.Color));
        // The immediate pass counts from the top left.
        Assert.Equal(new Rect(10, 960 - 50, 100, 30), list[4].Screen);
        Assert.True(list.Count > 5);
        // What follows the blue box is the "fps" text, whose quads sample a font atlas; plain
        // boxes have no texture.
        Assert.All(list.Quads.Skip(5), q => Assert.NotNull(q.Texture));
        Assert.Null(list[0].Texture);
    }

    [Fact]
    public void Group_opacity_multiplies_down_the_tree_and_hides_a_faded_out_subtree()
    {
        var f = new UIFixture();
        var outer = f.Box("outer", 0, 0, 200, 200);
        outer.Color = new Color(1, 1, 1, 0.8f);
        outer.GameObject.AddComponent<CanvasGroup>().Alpha = 0.5f;
        var inner = f.Box("inner", 0, 0, 50, 50, outer.Transform);
        var innerGroup = inner.GameObject.AddComponent<CanvasGroup>();
        innerGroup.Alpha = 0.5f;
        f.Scene.Load();

        var list = f.Draw();
        // The outer box has its own alpha of 0.8 times the group's 0.5, which is 0.4. The inner
        // box does not inherit the 0.8, only the two groups: 0.5 * 0.5 = 0.25.
        Assert.Equal(0.4f, list[0].Color.a, 4);
        Assert.Equal(0.25f, list[1].Color.a, 4);

        innerGroup.Alpha = 0f;
        Assert.Equal(1, f.Draw().Count);
        inner.GameObject.SetActive(false);
        // Opacity is restored so that the missing quad can be put down to the inactive object
        // alone.
        innerGroup.Alpha = 1f;
        Assert.Equal(1, f.Draw().Count);
    }

    [Fact]
    public void A_rounded_panel_is_nine_sliced_with_corners_of_its_radius()
    {
        var f = new UIFixture(1080, 1920);
        var panel = f.Box("panel", 0, 0, 300, 100);
        panel.Sprite = UISprites.RoundedRect(20);
        f.Scene.Load();
        var list = f.Draw();
        Assert.Equal(9, list.Count);
        // Corners are 20 reference units = 40 pixels at twice the reference size; the middle stretches.
        Assert.Equal(new Rect(0, 0, 40, 40), list[0].Screen);
        // The 300 unit panel is 600 pixels wide here; two 40 pixel corners leave 520 for the
        // middle slice.
        Assert.Equal(600 - 80, list[4].Screen.width, 3);
        // A panel smaller than its corners shrinks them instead of overlapping.
        ((RectTransform)panel.Transform).SizeDelta = new Vector2(20, 20);
        list = f.Draw();
        Assert.All(list.Quads, q => Assert.True(q.Screen.xMax <= 40.001f && q.Screen.yMax <= 40.001f));
        // The panel is now 40 by 40 pixels, an area of 1600, and 1600 / 40 = 40. A larger sum
        // would mean overlapping slices, a smaller one gaps.
        Assert.Equal(40, list.Quads.Sum(q => q.Screen.width * q.Screen.height) / 40, 2);
    }

    [Fact]
    public void Building_the_list_and_hit_testing_allocate_nothing_once_warm()
    {
        var f = new UIFixture();
        for (int i = 0; i < 20; i++)
        {
            var b = f.Box("b" + i, i * 10, i * 10, 100, 40);
            b.Sprite = UISprites.RoundedRect(8);
            b.GameObject.AddComponent<Button>();
            var label = f.Scene.CreateUIObject("t", b.Transform).AddComponent<Label>();
            label.Text = "Button " + i;
            ((RectTransform)label.Transform).Stretch();
        }
        f.Scene.CreateObject("overlay").AddComponent<Overlay>();
        // Alternates pressed and released frames so that both button states have been drawn before
        // counting starts.
        for (int i = 0; i < 5; i++) { f.Pointer(50, 50, i % 2 == 0); f.Draw(); }

        // Counts this thread's allocations, so work done on other threads does not enter the
        // result.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 20; i++) { f.Scene.UI.Raycast(new Vector2(55, 55)); f.Draw(); }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
