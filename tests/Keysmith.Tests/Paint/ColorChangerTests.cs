/*
 * Checks how ColorChanger turns coverage reports, which arrive as text, into a second painter
 * switched on and a stage ended, and how a chosen colour spreads to the brush, the painters and
 * the counter. Each case makes its own Rig, which resets the static GameManager, wires the
 * component by hand and enters a start stage. The rig subscribes to the broadcasts only after
 * that, so its list holds just what the calls under test cause.
 */
using Keysmith.Core;
using Keysmith.Engine;
using Keysmith.Engine.Diagnostics;
using Keysmith.Engine.Painting;
using Keysmith.Paint;

namespace Keysmith.Tests.Paint;

public class ColorChangerTests
{
    sealed class Rig
    {
        public readonly Scene Scene;
        public readonly ColorChanger Changer;
        public readonly List<GameState> Broadcasts = new();
        public MemoryLog Log => (MemoryLog)Scene.Log;

        public Rig(GameState start)
        {
            GameManager.ResetStatics();
            Scene = new Scene(SceneServices.InMemory(1));
            var go = Scene.CreateObject("Paint");
            Changer = go.AddComponent<ColorChanger>();
            Changer.paintSphere = go.AddComponent<PaintSphere>();
            Changer.replaceSphere = go.AddComponent<ReplacePainter>();
            Changer.replaceClean = go.AddComponent<HitBetweenPainter>();
            Changer.replaceColor = go.AddComponent<HitBetweenPainter>();
            // Both second painters start switched off, so one found enabled later was turned on by
            // a report.
            Changer.replaceClean.Enabled = false;
            Changer.replaceColor.Enabled = false;
            Changer.pText = new ColorIdentity();
            var brush = Scene.CreateObject("Brush").AddComponent<MeshRenderer>();
            brush.SharedMaterial = new Material("Brush");
            Changer.brush = brush;
            Changer.colors = new[] { Color.Red, Color.Blue };
            Scene.Load();
            GameManager.ChangeGameState(start);
            GameManager.Subscribe(Broadcasts.Add);
        }
    }

    /// <summary>
    /// Each digit of secondOn is the painter's state after the report in the same place. Cleaning
    /// switches it on from 55 and ends the stage at 56.5 but not at 56.4; painting switches it on
    /// from 56. A fall from 56 to 54 switches it off again. Text that is no number keeps the last
    /// state: "1,2.3" must not pass as 12.3, which would switch the painter off. The last two rows
    /// report for a stage that is not running and change nothing.
    /// </summary>
    [Theory]
    [InlineData(GameState.CleanKey, true, "54.9;55;56.4;56.5", "0111", GameState.PaintKey)]
    [InlineData(GameState.CleanKey, true, "56;54", "10", GameState.CleanKey)]
    [InlineData(GameState.CleanKey, true, "55;abc;;NaN;1,2.3", "11111", GameState.CleanKey)]
    [InlineData(GameState.PaintKey, false, "55.9;56;60", "011", GameState.DecalKey)]
    [InlineData(GameState.PaintKey, false, "59.9;100", "11", GameState.DecalKey)]
    [InlineData(GameState.CleanKey, false, "80", "0", GameState.CleanKey)]
    [InlineData(GameState.PaintKey, true, "99", "0", GameState.PaintKey)]
    public void Coverage_reports_switch_the_second_painter_and_end_the_stage(
        GameState stage, bool cleaningReports, string reports, string secondOn, GameState final)
    {
        var rig = new Rig(stage);
        var second = cleaningReports ? rig.Changer.replaceClean : rig.Changer.replaceColor;
        var texts = reports.Split(';');
        for (int k = 0; k < texts.Length; k++)
        {
            if (cleaningReports) rig.Changer.OnChangedPercentageClean(texts[k]);
            else rig.Changer.OnChangedPercentage(texts[k]);
            Assert.Equal(secondOn[k] == '1', second.Enabled);
        }
        Assert.Equal(final, GameManager.gameState);
        // Only the report that reaches the goal broadcasts, once.
        Assert.Equal(final == stage ? 0 : 1, rig.Broadcasts.Count);
        // Reports for one surface must never touch the other one's painter.
        Assert.False((cleaningReports ? rig.Changer.replaceColor : rig.Changer.replaceClean).Enabled);
    }

    [Fact]
    public void A_report_that_is_not_a_number_is_dropped_with_an_error_line()
    {
        var rig = new Rig(GameState.CleanKey);
        // Switches the painter on first, so that the bad report has something it could wrongly
        // undo.
        rig.Changer.OnChangedPercentageClean("55");
        rig.Changer.OnChangedPercentageClean("lots");
        Assert.True(rig.Changer.replaceClean.Enabled);
        Assert.Contains(rig.Log.Errors, l => l.Contains("\"lots\""));
    }

    [Fact]
    public void SetColor_reaches_the_tip_the_painters_and_the_counted_colour_without_a_stage_change()
    {
        // MovingKey is neither cleaning nor painting: a colour can be set ahead of the paint
        // stage, and no subscriber hears of it.
        var rig = new Rig(GameState.MovingKey);
        var teal = new Color(0.1f, 0.6f, 0.6f);
        rig.Changer.SetColor(teal);
        Assert.Equal(teal, rig.Changer.color);
        Assert.Equal(teal, rig.Changer.paintSphere.Color);
        Assert.Equal(teal, rig.Changer.replaceSphere.Color);
        Assert.Equal(teal, rig.Changer.pText.Color);
        Assert.Equal(teal, rig.Changer.brush.Material.GetColor(ColorChanger.TipColor));
        Assert.Empty(rig.Broadcasts);
    }

    [Fact]
    public void ChangeColor_rebroadcasts_the_paint_stage_keeps_the_counted_colour_and_ignores_a_missing_entry()
    {
        var rig = new Rig(GameState.PaintKey);
        // Unlike SetColor, ChangeColor leaves the counted colour as it was, so the value is kept
        // here for comparison.
        var counted = rig.Changer.pText.Color;
        rig.Changer.ChangeColor(1);
        // The game is already in PaintKey, yet the state goes out again, so subscribers must cope
        // with hearing the same stage twice.
        Assert.Equal(new[] { GameState.PaintKey }, rig.Broadcasts);
        Assert.Equal(Color.Blue, rig.Changer.paintSphere.Color);
        Assert.Equal(Color.Blue, rig.Changer.brush.Material.GetColor(ColorChanger.TipColor));
        Assert.Equal(counted, rig.Changer.pText.Color);

        // The rig has two colours, so only 0 and 1 are valid. Both 2 and -1 must return without a
        // broadcast and leave blue in place.
        rig.Changer.ChangeColor(2);
        rig.Changer.ChangeColor(-1);
        Assert.Single(rig.Broadcasts);
        Assert.Equal(Color.Blue, rig.Changer.color);
    }
}
