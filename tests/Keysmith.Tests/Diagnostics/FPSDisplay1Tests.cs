/*
 * Checks the frame rate display on an in-memory scene: its box and font sizes, its label text and
 * when it lays itself out again. Make loads a scene with the display in it, and the tests advance
 * it by steps of a chosen length, so the expected rates can be worked out exactly. Label and
 * layout change only once more than half a second of steps has added up.
 */
using Keysmith.Diagnostics;
using Keysmith.Engine;
using Keysmith.Engine.UI;

namespace Keysmith.Tests.Diagnostics;

public class FPSDisplay1Tests
{
    static (Scene, FPSDisplay1) Make(int w, int h)
    {
        var scene = new Scene(SceneServices.InMemory(1));
        // Set before Load, because the first layout is taken from the screen size found by then.
        scene.Screen.SetSize(w, h);
        var fps = scene.CreateObject("fps").AddComponent<FPSDisplay1>();
        scene.Load();
        return (scene, fps);
    }

    [Theory]
    [InlineData(2436, 1125, 243, 81, 66)]
    [InlineData(1125, 2436, 243, 81, 66)]
    [InlineData(540, 960, 96, 32, 26)]
    public void Box_and_font_follow_the_longer_side(int w, int h, int boxW, int boxH, int font)
    {
        var (_, fps) = Make(w, h);
        // For 2436 the width is a tenth rounded down, 243, and the height a third of that, 81.
        Assert.Equal(new Rect(250, 1, boxW, boxH), fps.boxREct);
        Assert.Equal(font, fps.style.FontSize);
        Assert.Equal(Color.White, fps.style.TextColor);
    }

    [Fact]
    public void Rate_shows_zero_until_half_a_second_then_the_measured_rate()
    {
        var (scene, fps) = Make(540, 960);
        var gui = new ImmediateGui();
        var scratch = new List<IImmediateGui>();
        scene.Step(0.125f);
        gui.Record(scene, scratch);
        Assert.Equal(" 0fps", fps.LabelText);
        Assert.Equal(ImmediateGui.Kind.Box, gui.Commands[0].Kind);
        Assert.Equal(ImmediateGui.Kind.Label, gui.Commands[1].Kind);
        Assert.Equal(fps.boxREct, gui.Commands[1].Rect);

        // Exactly half a second is not yet a measure.
        for (int i = 0; i < 3; i++) scene.Step(0.125f);
        Assert.Equal(" 0fps", fps.LabelText);
        scene.Step(0.2f);
        Assert.Equal(" 7.1fps", fps.LabelText); // 5 frames in 0.7 s
        Assert.Equal(0, fps.frameCount);

        // 31 frames of 1/60 s last about 0.517 s, just past the half second; 30 would only reach
        // it.
        for (int i = 0; i < 31; i++) scene.Step(1 / 60f);
        Assert.Equal(" 60fps", fps.LabelText);
    }

    [Fact]
    public void A_resized_screen_is_laid_out_again_at_the_next_measure()
    {
        var (scene, fps) = Make(540, 960);
        scene.Screen.SetSize(2436, 1125);
        scene.Step(0.3f);
        Assert.Equal(960, fps.screenLongSide);
        scene.Step(0.3f);
        Assert.Equal(2436, fps.screenLongSide);
        Assert.Equal(66, fps.style.FontSize);
    }
}
