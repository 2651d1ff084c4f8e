/*
 * Tests DecalComtroller outside the real scene, by feeding it stage changes, coverage reports and
 * decal choices. Rig wires the controller to a mold, spray can, counter colour and hidden
 * next-part control, then loads the scene; the tests read the results back from those objects. The
 * controller's index i is -1 while no part is being applied and counts up from 0 once the decal
 * stage starts. The stage lives in GameManager's statics, so the Rig clears them before it builds
 * anything.
 */
using Keysmith.Catalogue;
using Keysmith.Core;
using Keysmith.Engine;
using Keysmith.Engine.Diagnostics;
using Keysmith.Engine.Effects;
using Keysmith.Engine.Painting;
using Keysmith.Engine.UI;
using Keysmith.Paint;

namespace Keysmith.Tests.Paint;

public class DecalComtrollerTests
{
    /// <summary>A decal whose parts are plain squares; part k is sprayed in colour k and needs the given share.</summary>
    internal static DecalData Decal(string name, Color bg, params float[] thresholds)
    {
        // Colours differ from part to part, so a check can tell which part is loaded: part 0 is
        // (0, 0.9, 0.5) and part 1 is (0.2, 0.7, 0.5). Channels stay within 0 to 1 for up to five
        // parts; a sixth would have a green of -0.1.
        var parts = new PartData[thresholds.Length];
        for (int k = 0; k < parts.Length; k++)
            parts[k] = new PartData
            {
                color = new Color(0.2f * k, 0.9f - 0.2f * k, 0.5f, 1f),
                part = Sprite.Create(new Texture2D(8, 8, Color.White, name + " part " + k), name + " part " + k),
                threshold = thresholds[k],
            };
        return new DecalData { name = name, bgColor = bg, partsData = parts };
    }

    /// <summary>The controller alone: its mold, spray and counter colour, a stand-in key selector and a parked mold manager.</summary>
    sealed class Rig
    {
        public readonly Scene Scene = new(SceneServices.InMemory(1));
        public readonly DecalComtroller Decal;
        public readonly GameObject Canvas;
        public readonly ColorChanger Changer;
        public readonly DecalData[] Choices =
        {
            Decal("zero", new Color(1, 0, 0, 1), 10), Decal("one", new Color(0, 1, 0, 1), 20),
            Decal("two", new Color(0, 0, 1, 1), 30, 40), Decal("three", new Color(1, 1, 0, 1), 50),
        };
        /// <summary>
        /// Counts clicks on the selector's first button, which is how a choice lets go of the
        /// carried key.
        /// </summary>
        public int released;

        public Rig(float threshold = 50)
        {
            GameManager.ResetStatics();
            KeyCapSelector.ResetStatics();
            var selector = Scene.CreateObject("Selector").AddComponent<KeyCapSelector>();
            selector.first = Scene.CreateUIObject("First").AddComponent<Button>();
            selector.first.AddListener(() => released++);

            // Parked: never started, so it only holds the fold callbacks.
            var workshop = Scene.CreateObject("Workshop");
            var stamp = workshop.AddComponent<StampManger>();
            workshop.SetActive(false);

            var mold = Scene.CreateObject("Mold");
            var window = mold.AddComponent<MeshRenderer>();
            window.SharedMaterial = new Material("Mold Window");
            Decal = mold.AddComponent<DecalComtroller>();
            Decal.stampManger = stamp;
            Decal.moldMesh = window;
            Decal.mask = Scene.CreateObject("Stencil", mold.Transform).AddComponent<PaintMask>();
            var can = Scene.CreateObject("Can");
            Decal.spray = can.AddComponent<PaintSphere>();
            Decal.particles = can.AddComponent<ParticleSystem>();
            stamp.sprayCan = can;
            stamp.sprayer = can.AddComponent<SprayController>();
            stamp.sprayer.particles = Decal.particles;
            // White differs from the part colours and from the base colours in Choices, so a
            // recolouring always shows.
            Decal.colorCounter = new ColorIdentity(Color.White);
            Changer = Scene.CreateObject("Paint").AddComponent<ColorChanger>();
            Changer.pText = new ColorIdentity(Color.White);
            Decal.colorChanger = Changer;
            Canvas = Scene.CreateUIObject("Next");
            Canvas.SetActive(false);
            Decal.canvas = Canvas;
            Decal.decals = Choices;
            // The decal in use when a test enters the decal stage without choosing one; its single
            // part carries the threshold under test.
            Decal.data = Decal("designer", Color.White, threshold);
            // Loading comes after the wiring, so start-up code finds its references set.
            Scene.Load();
            Scene.Step(1f / 60f);
        }

        /// <summary>
        /// Goes through the broadcast, so listeners react; assigning GameManager.gameState would
        /// change the stage silently.
        /// </summary>
        public void Enter(GameState state) => GameManager.ChangeGameState(state);
    }

    /// <summary>
    /// The threshold is inclusive and each report is judged afresh: with 50, "49.9" hides the
    /// control, "50.0" shows it, "12" hides it again and "75" brings it back. A threshold of 101
    /// can't be met even by "100.0".
    /// </summary>
    [Theory]
    [InlineData(50f, new[] { "49.9", "50.0", "12", "75" }, new[] { false, true, false, true })]
    [InlineData(0f, new[] { "0.0" }, new[] { true })]
    [InlineData(100f, new[] { "99.9", "100.0" }, new[] { false, true })]
    [InlineData(101f, new[] { "100.0" }, new[] { false })]
    public void The_next_part_control_shows_exactly_while_the_part_is_covered_enough(float threshold, string[] reports, bool[] shown)
    {
        var rig = new Rig(threshold);
        rig.Enter(GameState.DecalKey);
        Assert.Equal(0, rig.Decal.i);
        for (int r = 0; r < reports.Length; r++)
        {
            rig.Decal.OnCounter(reports[r]);
            Assert.Equal(shown[r], rig.Canvas.ActiveSelf);
        }
    }

    [Theory]
    [InlineData(GameState.PaintKey, 0)]   // a report from another stage
    [InlineData(GameState.DecalKey, -1)]  // no part being applied
    public void Reports_outside_a_part_change_nothing(GameState state, int part)
    {
        // With a threshold of 0 a report that was counted would show the control, so a hidden
        // control proves it was ignored.
        var rig = new Rig(threshold: 0);
        // Without a broadcast: the stage is set while no part has been started.
        if (part == -1) GameManager.gameState = state;
        else
        {
            rig.Enter(GameState.DecalKey);
            rig.Enter(state);
        }
        // Hidden again after the stage changes, so that the report alone could bring it up.
        rig.Canvas.SetActive(false);
        rig.Decal.OnCounter("100.0");
        Assert.False(rig.Canvas.ActiveSelf);
        Assert.Equal(part, rig.Decal.i);
    }

    [Fact]
    public void A_report_that_is_not_a_number_is_dropped_with_an_error()
    {
        var rig = new Rig(threshold: 10);
        rig.Enter(GameState.DecalKey);
        rig.Decal.OnCounter("20");
        rig.Decal.OnCounter("lots");
        // The 20 before it had passed the threshold of 10; the bad report neither hides the
        // control nor counts as zero.
        Assert.True(rig.Canvas.ActiveSelf);
        Assert.Contains(((MemoryLog)rig.Scene.Log).Errors, e => e.Contains("lots"));
    }

    /// <summary>
    /// Negative choices stand for the purchase path: -1 calls PurchaseDecal(0) and -4 calls
    /// PurchaseDecal(3), and both must end at entry 2.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 1)]
    [InlineData(3, 3)]
    [InlineData(-1, 2)] // the purchase button, whatever it passes
    [InlineData(-4, 2)]
    public void Choosing_paints_in_the_decals_base_colour_releases_the_carry_and_puts_the_mold_away(int choice, int entry)
    {
        var rig = new Rig();
        rig.Enter(GameState.MovingKey);
        if (choice >= 0) rig.Decal.SelectDecal(choice);
        else rig.Decal.PurchaseDecal(choice == -1 ? 0 : 3);

        var chosen = rig.Choices[entry];
        Assert.Same(chosen, rig.Decal.data);
        Assert.Equal(chosen.bgColor, rig.Changer.color);
        Assert.Equal(chosen.bgColor, rig.Changer.pText.Color);
        Assert.Equal(1, rig.released);
        Assert.False(rig.Decal.GameObject.ActiveSelf);
        // The first decal part is ready on the mold before it comes down.
        var part = chosen.partsData[0];
        Assert.Same(part.part.Texture, rig.Decal.mask.Texture);
        // The mask that limits the paint and the mold's visible stencil must share one texture, or
        // paint would land where the mold looks closed.
        Assert.Same(part.part.Texture, rig.Decal.moldMat.GetTexture(MoldLook.StencilParam));
        Assert.Equal(part.color, rig.Decal.moldMat.GetColor(MoldLook.TargetColorParam));
        Assert.Equal(part.color, rig.Decal.spray.Color);
        Assert.Equal(part.color, rig.Decal.colorCounter.Color);
        // The part's look is loaded but the part has not begun; that waits for the mold to become
        // active in the decal stage.
        Assert.Equal(-1, rig.Decal.i);
    }

    [Fact]
    public void Coming_back_in_the_decal_stage_starts_the_first_part_once()
    {
        var rig = new Rig();
        rig.Enter(GameState.MovingKey);
        // Entry 2 is the one choice with two parts, so there is a part 1 to move on to below.
        rig.Decal.SelectDecal(2);
        rig.Enter(GameState.DecalKey);
        // The choice deactivated the mold, so this broadcast starts nothing; activating the object
        // does.
        Assert.Equal(-1, rig.Decal.i);

        rig.Decal.GameObject.SetActive(true);
        Assert.Equal(0, rig.Decal.i);
        // A later broadcast of the stage reaches the controller once more.
        rig.Enter(GameState.DecalKey);
        Assert.Equal(1, rig.Decal.i);
        Assert.Equal(rig.Choices[2].partsData[1].color, rig.Decal.spray.Color);
    }
}
