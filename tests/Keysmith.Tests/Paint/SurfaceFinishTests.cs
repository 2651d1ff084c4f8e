/*
 * Plays the game's stages through a PlaySession, and the finishing flow alone through a PaintRig,
 * to check how SurfaceFinish completes a surface once a stage has reached its goal. The full
 * play-through compares the share reached when each stage changed, the texture after the flow has
 * stopped, and finally the picture stored in the settings. The selected key and the game state's
 * subscribers are static, so what a test sets there itself is undone in a finally block.
 */
using System.Numerics;
using Keysmith.Core;
using Keysmith.Engine;
using Keysmith.Engine.Painting;
using Keysmith.Paint;
using Keysmith.Tests.Engine.Painting;
using Keysmith.Tests.EndToEnd;

namespace Keysmith.Tests.Paint;

/// <summary>
/// Each stage still ends at its goal, and then the rest of the key is finished for the player: the
/// key leaves clean, fully painted, every decal part whole inside its stencil, and is stored so.
/// </summary>
public sealed class SurfaceFinishTests
{
    /// <summary>The first key taken with the classic decal, at the start of its cleaning.</summary>
    static PlaySession AtCleaning()
    {
        // The caller owns the session and must dispose of it.
        var play = new PlaySession();
        play.TapButton("Accept");
        play.TapKey(play.Selector.keys[0]);
        play.ChooseDecal("Classic");
        play.WaitForStage(GameState.CleanKey);
        return play;
    }

    [Fact]
    public void A_paint_stage_on_a_key_already_in_the_paints_colour_lasts_until_the_brush_has_laid_its_share_and_praises_after_the_flow()
    {
        using var play = AtCleaning();
        var key = KeyCapSelector.selectedKeyCap;
        var texture = key.GetComponent<PaintableTexture>();
        var colours = key.GetComponent<ColorCounter>();
        var changer = play.Scene.FindObjectOfType<ColorChanger>(true);
        var finish = play.Scene.FindObjectOfType<SurfaceFinish>(true);
        var guide = play.Scene.FindObjectOfType<StageGuide>(true);
        play.RubKeyWhile(GameState.CleanKey, () => "cleaning");
        // Waits out the cleaning's own flow before another is started by hand; the 0.2 s is slack
        // over the flow's length.
        play.WaitFor(() => !finish.Running, "the cleaning flourish", SurfaceFinish.Seconds + 0.2f);

        // A key that already wears the paint's colour (a decal whose colour is the cleaned key's):
        // by colour alone it counts as painted before a stroke.
        finish.FinishSurface(GameState.PaintKey);
        // Complete lays the rest of the surface at once, with no frame stepped, so the next line
        // already finds the colour share at the goal.
        finish.Complete();
        Assert.True(100f * colours.Share(changer.pText) >= ColorChanger.Painting.GoalAt, $"{100f * colours.Share(changer.pText)} % of the key wears the paint already");
        // Two seconds give the stage time to end if colour alone counted; it must still be
        // PaintKey, with the meter near zero.
        play.Host.StepSeconds(2f);
        Assert.Equal(GameState.PaintKey, PlaySession.State);
        Assert.True(guide.Progress < 0.1f, $"the meter reads {guide.Progress} before a stroke");

        play.RubKeyWhile(GameState.PaintKey, () => $"painting, meter {guide.Progress}");
        Assert.True(100f * texture.ReachedShare >= ColorChanger.Painting.GoalAt || PlaySession.State == GameState.DecalKey);
        // The praise comes once the flow has finished the key, not while it is still flowing.
        Assert.NotEqual(StageGuide.PaintPraise, guide.label.Text);
        play.WaitFor(() => !finish.Running, "the painting flourish", SurfaceFinish.Seconds + 0.2f);
        play.Host.Step(2);
        Assert.Equal(StageGuide.PaintPraise, guide.label.Text);
    }

    [Fact]
    public void A_key_played_by_hand_ends_each_stage_at_its_goal_and_leaves_finished()
    {
        using var play = AtCleaning();
        var key = KeyCapSelector.selectedKeyCap;
        var texture = key.GetComponent<PaintableTexture>();
        var map = texture.Surface;
        var changed = key.GetComponent<ChangeCounter>();
        var colours = key.GetComponent<ColorCounter>();
        var changer = play.Scene.FindObjectOfType<ColorChanger>(true);
        var finish = play.Scene.FindObjectOfType<SurfaceFinish>(true);

        var atChange = new Dictionary<GameState, float>();
        // Runs during the state change, so it catches the share reached before the flow fills in
        // the rest. It is filed under the stage being entered: cleaning's share under PaintKey,
        // painting's under DecalKey.
        void Record(GameState s) => atChange[s] = s switch
        {
            GameState.PaintKey => 100f * changed.Share,
            GameState.DecalKey => 100f * colours.Share(changer.pText),
            _ => float.NaN,
        };
        GameManager.Subscribe(Record);
        try
        {
            play.RubKeyWhile(GameState.CleanKey, () => "cleaning");
            // The upper bound matters too: a share near 100 would mean the flow had filled the key
            // before the stage changed.
            Assert.InRange(atChange[GameState.PaintKey], ColorChanger.Cleaning.GoalAt, 80f);
            play.WaitFor(() => !finish.Running, "the cleaning flourish", SurfaceFinish.Seconds + 0.2f);
            var clean = play.Scene.FindObjectOfType<CleanLook>(true).CleanTextureOf(key.GameObject);
            int grime = 0;
            foreach (int i in map.CoveredTexels)
                if (texture.Current.Pixels[i] != CleanTexel(clean, i, texture.Current.Width, texture.Current.Height)) grime++;
            Assert.Equal(0, grime);

            play.RubKeyWhile(GameState.PaintKey, () => "painting");
            Assert.InRange(atChange[GameState.DecalKey], ColorChanger.Painting.GoalAt, 85f);
            play.WaitFor(() => !finish.Running, "the painting flourish", SurfaceFinish.Seconds + 0.2f);
            Assert.Equal(1f, colours.Share(changer.pText));

            var decal = play.Decal;
            for (int part = 0; part < decal.data.partsData.Length; part++)
            {
                play.SprayPart(part);
                play.WaitFor(() => !finish.Running, $"the flourish of part {part + 1}", SurfaceFinish.Seconds + 0.2f);
                // Measured through the mask before Next Part is tapped, while the finished part is
                // still the current one.
                Assert.Equal(1f, colours.Share(decal.colorCounter, decal.mask));
                play.TapButton("Next Part");
            }
        }
        finally
        {
            // Runs even when an assertion above fails; a handler left behind would still be called
            // during later tests.
            GameManager.Unsubscribe(Record);
        }

        // A copy, because Pixels is the live array. It fixes the finished look before the flight
        // home, and the stored picture must match it texel for texel.
        var finished = (Color32[])texture.Current.Pixels.Clone();
        play.WaitFor(play.LevelEndShown, "the level end screen");
        play.TapButton("Continue");
        play.WaitFor(() => PlaySession.State != GameState.ReturnKey, "the key's flight home");
        var stored = Texture2D.FromPng(Convert.FromBase64String(play.Settings.GetString(key.Name, "")));
        Assert.NotNull(stored);
        Assert.Equal(finished, stored.Pixels);
    }

    [Fact]
    public void The_flow_takes_an_even_share_of_the_key_each_frame_and_ends_on_time()
    {
        var rig = new PaintRig();
        var finish = rig.Scene.CreateObject("Surface Finish").AddComponent<SurfaceFinish>();
        finish.painter = rig.AddPainter<ReplacePainter>(Color.White, 0f);
        finish.changer = rig.Scene.CreateObject("Changer").AddComponent<ColorChanger>();
        finish.changer.color = Color.Red;
        // The brush hovers over the top face: most of the key lies at nearly one distance from it.
        finish.brushTip = rig.Scene.CreateObject("Brush Tip").Transform;
        finish.brushTip.Position = new Vector3(0.1f, 1.6f, 0f);
        KeyCapSelector.selectedKeyCap = rig.Key.Transform;
        try
        {
            finish.FinishSurface(GameState.PaintKey);
            Assert.True(finish.Running);
            var perFrame = new List<int>();
            var before = (Color32[])rig.Pixels.Clone();
            while (finish.Running && perFrame.Count < 100)
            {
                rig.Scene.Step(1f / 60f);
                int changed = 0;
                for (int i = 0; i < before.Length; i++)
                    if (rig.Pixels[i] != before[i]) changed++;
                perFrame.Add(changed);
                // Moves the baseline on, so that the next frame counts only its own changes.
                rig.Pixels.CopyTo(before, 0);
            }

            // Taking off 1e-3 keeps a float product just above a whole number from adding a frame:
            // 30.0001 gives 30, not 31.
            Assert.Equal((int)MathF.Ceiling(SurfaceFinish.Seconds * 60f - 1e-3f), perFrame.Count);
            Assert.Equal(rig.Map.PaintedCount, perFrame.Sum());
            // A flow paced by distance alone would paint the top face in one burst, so no frame
            // may exceed twice the mean.
            double mean = perFrame.Average();
            Assert.True(perFrame.Max() <= 2 * mean, $"frames painted {string.Join(", ", perFrame)} texels");
        }
        finally
        {
            KeyCapSelector.selectedKeyCap = null;
        }
    }

    /// <summary>The clean picture's texel the way the cleaning painters read it for a texture of this size.</summary>
    static Color32 CleanTexel(Texture2D clean, int i, int width, int height)
    {
        // Scales the middle of texel i to the clean picture: in a row 4 wide against a picture 8
        // wide, column 1 gives 1.5 * 8 / 4 = 3. The Min below keeps the result within the last row
        // and column.
        int sx = (int)((i % width + 0.5f) * clean.Width / width), sy = (int)((i / width + 0.5f) * clean.Height / height);
        return clean.Pixels[Math.Min(sy, clean.Height - 1) * clean.Width + Math.Min(sx, clean.Width - 1)];
    }
}
