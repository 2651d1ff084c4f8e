/*
 * Runs a SprayController in an in-memory scene and checks when it sprays and hisses, how a drag
 * moves it and where it is held. Each test builds a Rig, sets the pointer, steps frames of 0.125 s
 * and then reads the particles, the audio source or the can's position. The Rig keeps the
 * pointer's position between steps and can lay a panel under it, which lets a test tell a press on
 * the interface from one on the scene.
 */
using Keysmith.Content;
using Keysmith.Core;
using System.Numerics;
using Keysmith.Engine;
using Keysmith.Engine.Audio;
using Keysmith.Engine.Effects;
using Keysmith.Engine.UI;
using Keysmith.Paint;

namespace Keysmith.Tests.Paint;

public class SprayControllerTests
{
    const float Dt = 0.125f;

    sealed class Rig
    {
        public readonly Scene Scene = new(SceneServices.InMemory(1));
        public readonly SprayController Can;
        public readonly ParticleSystem Particles;
        public readonly AudioSource Source;
        Vector2 _pointer = new(270, 480);

        public Rig()
        {
            Scene.Screen.SetSize(540, 960);
            // These rigs pin down the drag rule: the pointer's movement times the sensitivity.
            Scene.Settings.SetInt(SettingKeys.ToolControl, (int)ToolControl.Drag);
            var frame = Scene.CreateObject("MoldFrame");
            // The quarter turn sets the can's local axes apart from the world's, so the drag test
            // fails if the can moves along world axes instead.
            frame.Transform.EulerAngles = new Vector3(0, 90, 0);
            var go = Scene.CreateObject("SprayCan", frame.Transform);
            Can = go.AddComponent<SprayController>();
            Source = go.AddComponent<AudioSource>();
            Source.Clip = AudioClip.SprayHiss();
            var nozzle = Scene.CreateObject("Nozzle", go.Transform);
            Particles = nozzle.AddComponent<ParticleSystem>();
            Can.particles = Particles;
            Can.source = Source;
            // The corners' x bounds the can's local x (-2 to 2) and their y its local z (-1 to 1);
            // height has no limit.
            Can.corner1 = new Vector2(2, 1);
            Can.corner2 = new Vector2(-2, -1);
            Can.clmap = true;
            Scene.Load();
            Step();
        }

        /// <summary>Puts a panel under the pointer (or takes it away) before the next frame.</summary>
        public void PanelUnderPointer(bool over)
        {
            // Built on the first call and only switched on or off after that. Stretched over the
            // canvas, the panel is under the pointer wherever a test has moved it.
            if (_panel == null)
            {
                var canvas = Scene.CreateUIObject("Canvas").AddComponent<Canvas>();
                _panel = Scene.CreateUIObject("Panel", canvas.Transform);
                ((RectTransform)_panel.Transform).Stretch();
                _panel.AddComponent<Image>();
            }
            _panel.SetActive(over);
        }

        GameObject _panel;

        public void Step(int frames = 1, bool held = false, float right = 0, float up = 0)
        {
            for (int i = 0; i < frames; i++)
            {
                _pointer += new Vector2(right, up);
                Scene.Input.SetPointer(_pointer, held, false);
                Scene.Step(Dt);
            }
        }
    }

    [Fact]
    public void Press_sprays_with_sound_drag_moves_the_can_along_its_own_axes_and_release_stops()
    {
        var rig = new Rig();
        rig.Step(held: true);
        Assert.True(rig.Particles.IsPlaying);
        Assert.True(rig.Source.IsPlaying);
        // 48 px is one axis unit: 0.2 of a unit a frame up (local x) and right (local -z).
        rig.Step(held: true, up: 48, right: 48);
        Assert.True(Vector3.Distance(new Vector3(0.2f, 0, -0.2f), rig.Can.Transform.LocalPosition) < 1e-4f);
        rig.Step();
        Assert.False(rig.Particles.IsPlaying);
        Assert.False(rig.Source.IsPlaying);
    }

    [Theory]
    [InlineData(true, false, false)]   // a press on a button neither sprays nor hisses
    [InlineData(false, true, true)]    // a release over a button still stops the spray
    public void Buttons_under_the_finger_block_the_start_but_not_the_stop(bool overAtPress, bool overAtRelease, bool sprayedBetween)
    {
        var rig = new Rig();
        rig.PanelUnderPointer(overAtPress);
        rig.Step(held: true);
        Assert.Equal(!overAtPress, rig.Particles.IsPlaying);
        Assert.Equal(!overAtPress, rig.Source.IsPlaying);
        // The finger stays down while the panel changes. In the first row the panel goes away and
        // the spray still does not start; in the second it appears over a running spray and leaves
        // it on.
        rig.PanelUnderPointer(overAtRelease);
        rig.Step(held: true);
        Assert.Equal(sprayedBetween, rig.Particles.IsPlaying);
        rig.Step();
        Assert.False(rig.Particles.IsPlaying);
        Assert.False(rig.Source.IsPlaying);
    }

    [Theory]
    [InlineData(5, 5, 2, 1)]
    [InlineData(-5, -5, -2, -1)]
    [InlineData(1, 0.5f, 1, 0.5f)]
    public void Clamp_holds_the_can_in_its_rectangle(float x, float z, float cx, float cz)
    {
        var rig = new Rig();
        rig.Can.Transform.LocalPosition = new Vector3(x, 3, z);
        rig.Can.Clamp();
        Assert.Equal(new Vector3(cx, 3, cz), rig.Can.Transform.LocalPosition);
    }

    [Theory]
    [InlineData(false, true)]  // the can alone moves aside and back
    [InlineData(true, true)]   // the fold also switches the can off and on again, as the mold does
    [InlineData(false, false)]
    [InlineData(true, false)]
    public void Moving_aside_stops_the_spray_and_a_finger_still_down_on_return_sprays_on(bool switchedOff, bool heldOnReturn)
    {
        var rig = new Rig();
        rig.Step(held: true);
        var start = rig.Can.Transform.Position;
        rig.Can.WaitForSwitch();
        if (switchedOff) rig.Can.Enabled = false;
        // No frame has run since the call, so the rows that leave the can enabled show that
        // WaitForSwitch itself stops the spray.
        Assert.False(rig.Particles.IsPlaying);
        Assert.False(rig.Source.IsPlaying);
        rig.Step(4, held: true);
        // The can covers five units in half a second, even while disabled. That is well outside
        // its rectangle, so the clamp must not hold it during the wait.
        Assert.True(Vector3.Distance(start + new Vector3(5, 0, 0), rig.Can.Transform.Position) < 1e-4f);
        rig.Step(16, held: heldOnReturn); // 2.5 s after the start of the wait
        if (switchedOff) rig.Can.Enabled = true;
        // In the held rows the finger has been down since the first press, so the spray resumes
        // without a new one.
        rig.Step(held: heldOnReturn);
        Assert.Equal(heldOnReturn, rig.Particles.IsPlaying);
        Assert.Equal(heldOnReturn, rig.Source.IsPlaying);
        rig.Step(4, held: heldOnReturn);
        Assert.True(Vector3.Distance(start, rig.Can.Transform.Position) < 1e-4f);
    }
}
