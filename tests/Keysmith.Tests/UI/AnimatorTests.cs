/*
 * Drives the small UI animators in bare scenes, with no game content, by stepping time by hand.
 * Each test builds its objects, calls Load, then steps and reads transforms or active flags. Load
 * comes after the components are configured, because their first activation reads those settings.
 * Expected values follow from the summed steps, so an added or removed Step shifts the numbers
 * that come after it.
 */
using System.Numerics;
using Keysmith.Engine;
using Keysmith.UI;

namespace Keysmith.Tests.UI;

public class AnimatorTests
{
    // A step that adds up exactly in binary, so frame counts do not drift.
    const float Dt = 1 / 64f;

    static Scene NewScene() => new(SceneServices.InMemory(1));

    /// <summary>
    /// Returns how many steps ran before the condition held, 0 if it held already. It gives -1 when
    /// the limit runs out, which turns into a negative duration and fails the callers' range
    /// checks.
    /// </summary>
    static int FramesUntil(Scene scene, Func<bool> done, int limit = 2000)
    {
        for (int i = 0; i < limit; i++)
        {
            if (done()) return i;
            scene.Step(Dt);
        }
        return -1;
    }

    /// <summary>
    /// The duration is the square of the time field: 0.5 gives 0.25 s, or 16 frames, and 2 gives 4
    /// s, or 256 frames. Only 1 would look the same under a plain linear reading.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.25f)]
    [InlineData(1f, 1f)]
    [InlineData(2f, 4f)]
    public void A_pop_lasts_time_times_time(float time, float seconds)
    {
        var scene = NewScene();
        var panel = scene.CreateUIObject("panel");
        var pop = scene.CreateUIObject("pop", panel.Transform).AddComponent<UIAnimator>();
        pop.time = time;
        // A straight curve reaches 1 only at its end, so the first frame at full scale marks the
        // whole duration. A curve that overshoots could cross 1 earlier.
        pop.curve = AnimationCurve.Linear(0, 0, 1, 1);
        scene.Load();

        int frames = FramesUntil(scene, () => pop.Transform.LocalScale == Vector3.One);

        Assert.InRange(frames * Dt, seconds - 2 * Dt, seconds + 2 * Dt);
    }

    [Fact]
    public void Pop_follows_the_curve_unclamped_then_closing_hides_the_panel_and_showing_pops_anew()
    {
        var scene = NewScene();
        var panel = scene.CreateUIObject("panel");
        var pop = scene.CreateUIObject("pop", panel.Transform).AddComponent<UIAnimator>();
        pop.time = 1f;
        // Overshoots to 1.2 half way, lands on 1.
        pop.curve = new AnimationCurve(new Keyframe(0, 0), new Keyframe(0.5f, 1.2f), new Keyframe(1, 1));
        scene.Load();
        // 30 frames are about 0.47 s, just short of the peak at 0.5 s. A scale clamped to 1 could
        // not pass the check for 1.15.
        for (int i = 0; i < 30; i++) scene.Step(Dt);
        Assert.True(pop.Transform.LocalScale.X > 1.15f);
        FramesUntil(scene, () => pop.Transform.LocalScale == Vector3.One);

        pop.ClosePop();
        // ClosePop plays out over time and switches off the parent panel, not just the popped
        // object, so the panel's own flag marks the end of the close.
        int frames = FramesUntil(scene, () => !panel.ActiveSelf);
        Assert.InRange(frames * Dt, 1f - 2 * Dt, 1f + 2 * Dt);
        Assert.Equal(Vector3.Zero, pop.Transform.LocalScale);

        panel.SetActive(true);
        Assert.Equal(0f, pop.Transform.LocalScale.X); // the curve's start
        scene.Step(Dt);
        Assert.True(pop.Transform.LocalScale.X > 0f);
    }

    [Fact]
    public void A_pop_with_no_time_is_full_size_at_once()
    {
        var scene = NewScene();
        var pop = scene.CreateUIObject("pop", scene.CreateUIObject("panel").Transform).AddComponent<UIAnimator>();
        pop.time = 0f;
        // Starting from zero proves that the component sets the full size. No Step follows Load,
        // so it has to happen during activation.
        pop.Transform.LocalScale = Vector3.Zero;
        scene.Load();
        Assert.Equal(Vector3.One, pop.Transform.LocalScale);
    }

    [Fact]
    public void Spinner_turns_65_degrees_a_second_about_y_whatever_the_designer_amounts()
    {
        var scene = NewScene();
        var key = scene.CreateObject("key");
        var spin = key.AddComponent<LinearAnimator>();
        spin.y = true;
        spin.xAmount = 500; spin.zAmount = 500;
        // Amounts without their axis flags must do nothing, so this object has to keep the
        // identity rotation.
        var still = scene.CreateObject("still").AddComponent<LinearAnimator>();
        still.xAmount = 90; still.zAmount = 90;
        scene.Load();
        scene.Step(Dt); // first activation

        // With the step above this makes 65 frames of 65/64 degrees each, about 66.02 degrees in
        // all.
        for (int i = 0; i < 64; i++) scene.Step(Dt);

        // One second of steps plus the first-activation frame, which spins too.
        Assert.Equal(65f * 65 * Dt, key.Transform.LocalEulerAngles.Y, 0.05f);
        Assert.Equal(0f, key.Transform.LocalEulerAngles.X, 0.01f);
        Assert.Equal(Quaternion.Identity, still.Transform.LocalRotation);
    }

    [Fact]
    public void Spinner_axes_are_its_own_local_axes()
    {
        var scene = NewScene();
        var go = scene.CreateObject("tilted");
        go.Transform.LocalEulerAngles = new Vector3(0, 0, 90); // local x now points up
        var spin = go.AddComponent<LinearAnimator>();
        spin.x = true; spin.xAmount = 90;
        scene.Load();
        scene.Step(Dt);
        // Taken after the first activation, then compared after 30 more turns. Turning about the
        // world x axis instead would swing this upward-pointing vector away.
        var right = go.Transform.Right;
        for (int i = 0; i < 30; i++) scene.Step(Dt);
        // Turning about its own x leaves that axis where it was.
        Assert.True(Vector3.Distance(right, go.Transform.Right) < 1e-4f);
    }

    [Fact]
    public void Curve_offset_cycles_and_x_off_rests_at_start_plus_amount()
    {
        var scene = NewScene();
        var bob = scene.CreateUIObject("hint").AddComponent<CurveAnimator>();
        bob.Transform.LocalPosition = new Vector3(5, 7, 1);
        bob.curve = AnimationCurve.Linear(0, 0, 1, 1);
        bob.timeToComplete = 1f;
        bob.x = false; bob.xAmount = 10;
        bob.y = true; bob.yAmount = 4;
        scene.Load();
        scene.Step(0.25f); // first activation captures the rest, then the first step: time 0.25

        // x is off, so it sits at 5 + 10 = 15 without cycling. y is on and adds 4 × 0.25 to its
        // rest of 7, giving 8, and z is left alone.
        Assert.Equal(new Vector3(15, 8, 1), bob.Transform.LocalPosition);
        scene.Step(0.25f);
        Assert.Equal(9f, bob.Transform.LocalPosition.Y, 1e-4f);

        // A new rest position keeps the cycle going: time 0.5 -> 0.75.
        bob.SetPosition(new Vector2(0, 0));
        // Despite its name this holds the rest position for both axes. The expectations below are
        // measured from it, not from the vector passed in.
        var rest = bob.startXPosition;
        scene.Step(0.25f);
        Assert.Equal(rest.Y + 3f, bob.Transform.LocalPosition.Y, 1e-4f);
        Assert.Equal(rest.X + 10f, bob.Transform.LocalPosition.X, 1e-4f);
        scene.Step(0.25f); // reaches the cycle length and starts over
        Assert.Equal(0f, bob.time);

        // The cycle time is kept while the hint is switched off.
        scene.Step(0.25f);
        // The time stands at 0.25 here. The step while disabled adds nothing and the next one
        // makes 0.5; a reset on enabling would leave 0.25, and counting the disabled step would
        // give 0.75.
        bob.Enabled = false;
        scene.Step(0.25f);
        bob.Enabled = true;
        scene.Step(0.25f);
        Assert.Equal(0.5f, bob.time, 1e-4f);
    }

    [Fact]
    public void Bar_slides_up_from_zero_each_time_it_is_shown_and_hide_closes_its_grandparent()
    {
        var scene = NewScene();
        var panel = scene.CreateUIObject("panel");
        var holder = scene.CreateUIObject("holder", panel.Transform);
        var barObject = scene.CreateUIObject("bar", holder.Transform);
        var rect = (Keysmith.Engine.UI.RectTransform)barObject.Transform;
        rect.AnchoredPosition = new Vector2(0, 120);
        var bar = barObject.AddComponent<RaiseBottomBar>();
        // Switched off before Load, so that the first showing happens inside the loop, where its
        // immediate effects can be checked.
        barObject.SetActive(false);
        scene.Load();

        for (int round = 0; round < 2; round++)
        {
            barObject.SetActive(true);
            Assert.Equal(120f, bar.startHeight);
            // The drop to zero comes with activation itself, before any step, so the bar is not
            // seen at its final height first. The rise then takes 0.2 s, passing 60 at the halfway
            // step.
            Assert.Equal(Vector2.Zero, rect.AnchoredPosition);
            scene.Step(0.1f);
            Assert.Equal(60f, rect.AnchoredPosition.Y, 1e-3f);
            scene.Step(0.1f);
            Assert.Equal(120f, rect.AnchoredPosition.Y, 1e-3f);
            barObject.SetActive(false);
        }

        // Hidden after the rise, and during it: the rise and the hide both run, and the panel still goes 0.2 s after the hide.
        foreach (float shownFor in new[] { 0.2f, 0.1f })
        {
            panel.SetActive(true);
            // Switching off and on gives each pass a fresh showing, whatever state the bar was
            // left in.
            barObject.SetActive(false);
            barObject.SetActive(true);
            scene.Step(shownFor);
            // After only 0.1 s the bar is half way up, so the rise is still running when the hide
            // begins. The bar must still end at zero.
            bar.Hide();
            scene.Step(0.1f);
            Assert.True(panel.ActiveSelf);
            scene.Step(0.1f);
            Assert.False(panel.ActiveSelf);
            // Only the grandparent is switched off; the holder between them keeps its own active
            // flag.
            Assert.True(holder.ActiveSelf);
            Assert.Equal(Vector2.Zero, rect.AnchoredPosition);
        }
    }

    [Fact]
    public void Click_off_hides_its_object_on_any_press()
    {
        var scene = NewScene();
        var go = scene.CreateObject("tip");
        go.AddComponent<ClickOff>();
        scene.Load();
        // The pointer stays at the same spot for both steps, so the press alone accounts for the
        // hiding. The object has no collider or rectangle to hit.
        scene.Input.SetPointer(new Vector2(1, 1), false, false);
        scene.Step(Dt);
        Assert.True(go.ActiveSelf);
        scene.Input.SetPointer(new Vector2(1, 1), true, false);
        scene.Step(Dt);
        Assert.False(go.ActiveSelf);
    }
}
