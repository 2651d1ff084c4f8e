/*
 * Plays the decal stage in the full game on a headless host, from choosing a decal to presenting
 * the finished key. DecalStage starts the game, picks a key and offers the moves the tests are
 * built from: StartDecal puts a known decal on offer and skips to spraying, SprayEverywhere covers
 * the key, and TapNext ends the part. Moves step the host's frames, since landing, folding and
 * fading take game time, and waits carry a limit in seconds. Decals made here open the left half
 * of their stencil, which lets the tests tell coverage of the stencil from coverage of the key.
 */
using Keysmith.Content;
using System.Numerics;
using Keysmith.Catalogue;
using Keysmith.Core;
using Keysmith.Engine;
using Keysmith.Engine.Diagnostics;
using Keysmith.Engine.Painting;
using Keysmith.Hosting;
using Keysmith.Paint;
using Keysmith.Platform;
using Keysmith.Showcase;

namespace Keysmith.Tests.Paint;

/// <summary>The real scene, played from the first tap to a standard key's decal choice.</summary>
sealed class DecalStage
{
    // Off every control, so a held finger drives the can.
    Vector2 Finger => new Vector2(40f / 540f, 880f / 960f) * new Vector2(Scene.Screen.Width, Scene.Screen.Height);

    public readonly HeadlessHost Host;
    public readonly DecalComtroller Decal;
    public readonly StampManger Stamp;
    public readonly ColorChanger Changer;
    public readonly ColorCounterText Coverage;
    public Scene Scene => Host.Scene;
    /// <summary>
    /// Selector and Key read statics on every use, so after another PickKey they give the new key;
    /// keep a local to compare with the earlier one.
    /// </summary>
    public KeyCapSelector Selector => KeyCapSelector.instance;
    public MemoryLog Log => (MemoryLog)Scene.Log;

    public DecalStage(int seed = 1, ToolControl control = ToolControl.Drag, int width = 540, int height = 960)
    {
        var services = SceneServices.InMemory(seed);
        // Settings are written before the host starts, because the terms panel would otherwise
        // open and take the taps.
        services.Settings.SetInt("AcceptedTerms", 1);
        // The sweeps park the can by hand: under follow the pointer it would glide back to the finger.
        services.Settings.SetInt(SettingKeys.ToolControl, (int)control);
        Host = HeadlessHost.Start(services, width, height);
        // Passing true includes inactive objects, which matters because the controller is put away
        // outside its own stage.
        Decal = Scene.FindObjectOfType<DecalComtroller>(true);
        Stamp = Scene.FindObjectOfType<StampManger>(true);
        Changer = Scene.FindObjectOfType<ColorChanger>(true);
        // More than one coverage text may exist in the scene; the right one is tied to the same
        // ColorIdentity object as the controller.
        Coverage = Scene.FindObjectsOfType<ColorCounterText>(true).Single(t => t.Identity == Decal.colorCounter);
        Host.Step(3);
        PickKey();
    }

    /// <summary>Taps in the overview and waits until the decal choice takes clicks.</summary>
    public void PickKey()
    {
        Host.Tap(new Vector2(0.5f * Scene.Screen.Width, 0.73f * Scene.Screen.Height));
        Assert.Equal(GameState.MovingKey, GameManager.gameState);
        // The stage changes on the tap itself, but the choice appears only after the key has
        // travelled, hence the wait.
        Assert.True(Host.Until(() => Selector.decalSelector.ActiveSelf, 4f));
        // Past the moment in which a click is forgotten.
        Host.StepSeconds(0.8f);
    }

    /// <summary>
    /// The order matches the controller's decals array, so Button(k) shows decals[k]; any number
    /// other than 0, 1 or 2 gives the last button.
    /// </summary>
    public DecalButton Button(int choice) => choice switch { 0 => Selector.free, 1 => Selector.ad, 2 => Selector.buy, _ => Selector.vip };

    public void Choose(int choice) => Host.Tap(Scene.UI.ScreenCenterOf(Button(choice).GameObject));

    public Transform Key => KeyCapSelector.selectedKeyCap;
    public PaintableTexture KeySurface => Key.GetComponent<PaintableTexture>();

    /// <summary>Takes the designer's choice with this decal and goes straight to the decal stage once the key has landed.</summary>
    public void StartDecal(DecalData decal)
    {
        // Slot 1 is the designer's choice, which is not drawn from the pools. Replace it after
        // PickKey, since a pick refills the offer, and tap the same index or another decal is
        // taken.
        Decal.decals[1] = decal;
        Choose(1);
        Assert.True(Host.Until(() => GameManager.gameState == GameState.CleanKey, 5f));
        // Cleaning and painting have their own tests; here they are skipped.
        GameManager.ChangeGameState(GameState.PaintKey);
        // A frame between the two broadcasts lets the paint stage begin before it is left.
        Host.Step();
        GameManager.ChangeGameState(GameState.DecalKey);
        WaitForCan();
    }

    /// <summary>
    /// Both conditions are needed: a visible can with its sprayer disabled would not yet paint, nor
    /// would an enabled one that is hidden.
    /// </summary>
    public void WaitForCan() => Assert.True(Host.Until(() => Stamp.sprayer.Enabled && Stamp.sprayCan.ActiveInHierarchy, 4f));

    /// <summary>Holds the finger down and sweeps the can over its whole rectangle.</summary>
    public void SprayEverywhere()
    {
        var can = Stamp.sprayCan.Transform;
        Host.Press(Finger);
        // Steps of 0.1 from -1.2 to 1.2 give 25 positions each way, so 625 frames. The limit is
        // 1.21 because rounding in the repeated additions could otherwise drop the last row.
        for (float x = -1.2f; x <= 1.21f; x += 0.1f)
            for (float z = -1.2f; z <= 1.21f; z += 0.1f)
            {
                // Height is kept as it is, so the can sweeps in its own plane.
                can.LocalPosition = new Vector3(x, can.LocalPosition.Y, z);
                Host.Step();
            }
        Host.Release();
    }

    /// <summary>
    /// The control must be showing, so call this once the part has met its threshold.
    /// </summary>
    public void TapNext() => Host.Tap(Scene.UI.ScreenCenterOf(Decal.canvas));

    /// <summary>Steps for a while and tells whether the mold rose off the key meanwhile.</summary>
    public bool MoldRisesWithin(float seconds)
    {
        bool rose = false;
        int frames = (int)(seconds * 60);
        // Runs the full time even after a rise is seen, so callers continue from a known moment;
        // one second is 60 frames.
        for (int f = 0; f < frames; f++)
        {
            Host.Step();
            // More than one unit above the flat position counts as a rise, so a small wobble does
            // not.
            rose |= Stamp.mold.LocalPosition.Y > StampManger.FlatPoint.Y + 1f;
        }
        return rose;
    }
}

public class DecalSceneTests
{
    /// <summary>A part whose stencil lets paint through the left half only.</summary>
    static Sprite HalfStencil(string name)
    {
        // Starts fully transparent, which is closed; columns 0 to 31 of 64 are then made opaque,
        // so exactly half the stencil is open.
        var tex = new Texture2D(64, 64, new Color(1, 1, 1, 0), name);
        for (int y = 0; y < 64; y++)
            for (int x = 0; x < 32; x++) tex.SetPixel(x, y, new Color32(255, 255, 255, 255));
        return Sprite.Create(tex, name);
    }

    static DecalData HalfDecal(float threshold, int parts)
    {
        var d = DecalComtrollerTests.Decal("halves", Color.FromHex("#334455"), Enumerable.Repeat(threshold, parts).ToArray());
        // Replaces the plain square sprites with half stencils, one new texture per part, so that
        // comparing by reference can tell the parts apart.
        foreach (var p in d.partsData) p.part = HalfStencil("half " + p.color);
        return d;
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Choosing_a_decal_paints_the_key_in_its_base_colour_and_lands_it_for_cleaning(int choice)
    {
        var stage = new DecalStage();
        // Held before the tap, to show that the controller takes over the very decal that was on
        // offer.
        var offered = stage.Decal.decals[choice];
        stage.Choose(choice);

        Assert.Same(offered, stage.Decal.data);
        Assert.Equal(offered.bgColor, stage.Changer.color);
        Assert.Equal(offered.bgColor, stage.Changer.paintSphere.Color);
        Assert.Equal(offered.bgColor, stage.Changer.pText.Color);
        Assert.True(stage.Host.Until(() => GameManager.gameState == GameState.CleanKey, 5f));
        Assert.Equal(stage.Selector.keyCapPaintPosition.Position, stage.Key.Position);
        Assert.Empty(stage.Log.Errors);
    }

    [Fact]
    public void Casting_in_resin_instead_sends_the_key_to_the_break_spot()
    {
        var stage = new DecalStage();
        // The auto-player leaves this choice to the player, so it is marked to be avoided.
        var resin = stage.Scene.FindObjectsOfType<AutoplayHint>().Single(h => h.avoid && h.GameObject.ActiveInHierarchy && h.GameObject.Name == "Cast in resin").GameObject;
        stage.Host.Tap(stage.Scene.UI.ScreenCenterOf(resin));
        // The stage is checked in two steps: the tap starts the carry at once, and arrival at the
        // break spot changes the stage again.
        Assert.Equal(GameState.MovingSpecKey, GameManager.gameState);
        Assert.True(stage.Host.Until(() => GameManager.gameState == GameState.BreakingSpecKey, 5f));
        Assert.Equal(stage.Selector.breakKeyPosition.Position, stage.Key.Position);
    }

    [Fact]
    public void Every_pick_offers_fresh_draws_from_the_three_pools_and_keeps_the_designers_choice()
    {
        const int seed = 5;
        var first = new DecalStage(seed);
        var pools = UserManager.instance;
        // Copied to an array of its own, so the comparison below does not depend on what later
        // happens to the controller's.
        var offered = first.Decal.decals.ToArray();
        Assert.Contains(offered[0], pools.decals);
        Assert.Contains(offered[2], pools.purchasableDecals);
        Assert.Contains(offered[3], pools.proDecals);
        Assert.DoesNotContain(offered[1], pools.decals.Concat(pools.purchasableDecals).Concat(pools.proDecals));
        foreach (int k in new[] { 0, 1, 2, 3 })
        {
            var button = first.Button(k);
            Assert.Equal(offered[k].bgColor, button.background.Color);
            for (int slot = 0; slot < button.parts.Length; slot++)
            {
                // A button may have more part slots than the decal has parts; with two parts,
                // slots 0 and 1 show and the rest must be hidden.
                bool used = slot < offered[k].partsData.Length;
                Assert.Equal(used, button.parts[slot].GameObject.ActiveSelf);
                if (used) Assert.Same(offered[k].partsData[slot].part, button.parts[slot].Sprite);
            }
        }

        // The same seed offers the same decals; a scene of its own draws on.
        var names = offered.Select(d => d.name).ToArray();
        Assert.Equal(names, new DecalStage(seed).Decal.decals.Select(d => d.name));
        var others = Enumerable.Range(1, 4).Select(i => string.Join("|", new DecalStage(seed + i).Decal.decals.Select(d => d.name)));
        // Two different seeds may draw the same offer by chance, so it is enough that four seeds
        // don't all agree.
        Assert.True(others.Distinct().Count() > 1);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void A_decal_is_sprayed_part_by_part_with_a_fold_between_parts_then_the_key_is_presented(int parts)
    {
        var stage = new DecalStage();
        var decal = HalfDecal(threshold: 80, parts);
        stage.StartDecal(decal);

        for (int k = 0; k < parts; k++)
        {
            var part = decal.partsData[k];
            // The previous round's tap must have moved the index on by exactly one.
            Assert.Equal(k, stage.Decal.i);
            Assert.Same(part.part.Texture, stage.Decal.mask.Texture);
            Assert.Same(part.part.Texture, stage.Decal.moldMat.GetTexture(MoldLook.StencilParam));
            Assert.Equal(part.color, stage.Decal.moldMat.GetColor(MoldLook.TargetColorParam));
            Assert.Equal(part.color, stage.Decal.spray.Color);
            Assert.Equal(part.color, stage.Decal.particles.StartColor);
            Assert.Equal(part.color, stage.Decal.colorCounter.Color);
            // The control must be hidden again for each new part, or the player could skip it
            // unsprayed.
            Assert.False(stage.Decal.canvas.ActiveSelf);

            stage.SprayEverywhere();
            Assert.True(stage.Decal.canvas.ActiveSelf, $"part {k} at {stage.Coverage.LastText}");
            stage.TapNext();
            // Between parts the mold folds and comes back; after the last it lifts away for the show.
            Assert.True(stage.MoldRisesWithin(1f));
            // After the last part the can is put away, so waiting for it would time out.
            if (k < parts - 1) stage.WaitForCan();
        }

        Assert.Equal(-1, stage.Decal.i);
        Assert.False(stage.Decal.canvas.ActiveSelf);
        Assert.False(stage.Stamp.sprayCan.ActiveSelf);
        // The show after the last part belongs to the decal stage; only the level end screen moves
        // the game on.
        Assert.Equal(GameState.DecalKey, GameManager.gameState);
        Assert.True(stage.Host.Until(() => ScreenSpaceBG.instance.background.Alpha >= 1f, 2f));
        Assert.True(Vector3.Distance(stage.Selector.viewPos.Position, stage.Key.Position) < 0.01f);
        Assert.Empty(stage.Log.Errors);
    }

    [Fact]
    public void The_threshold_is_the_share_of_the_parts_own_stencil_and_paint_stays_inside_it()
    {
        var stage = new DecalStage();
        var decal = HalfDecal(threshold: 95, parts: 1);
        stage.StartDecal(decal);
        var surface = stage.KeySurface;
        // A copy is needed, because spraying changes the surface that is compared with it below.
        var before = surface.Current.Pixels.ToArray();
        stage.SprayEverywhere();

        // The stencil is fully covered although most of the key is not.
        Assert.True(float.Parse(stage.Coverage.LastText, System.Globalization.CultureInfo.InvariantCulture) >= 95f);
        Assert.True(stage.Decal.canvas.ActiveSelf);
        var counter = stage.Key.GetComponent<KeyCap>().colorCounter;
        // Two measures of the same paint: the text gives the share of the open stencil, at least
        // 95 percent here, while Share counts the whole key and stays under a half.
        Assert.True(counter.Share(stage.Decal.colorCounter) < 0.5f);

        // Every texel the spray changed lies under the open half of the stencil, and the closed half stays as it was.
        var map = surface.Surface;
        var toWorld = stage.Key.LocalToWorld;
        int changed = 0, closedOnTop = 0;
        var pixels = surface.Current.Pixels;
        foreach (int texel in map.CoveredTexels)
        {
            // The mask answers for points in the world, so the texel's stored position and normal
            // are first taken out of the key's own space.
            var p = Vector3.Transform(map.Positions[texel], toWorld);
            var n = Vector3.Normalize(Vector3.TransformNormal(map.Normals[texel], toWorld));
            float alpha = stage.Decal.mask.AlphaAt(p, n);
            if (pixels[texel] != before[texel])
            {
                changed++;
                Assert.True(alpha > 0f, $"paint outside the stencil at texel {texel}");
            }
            else if (alpha == 0f && n.Y > 0.9f) closedOnTop++;
        }
        Assert.True(changed > 500);
        // These two minimums keep the loop from passing on nothing: enough texels must have been
        // painted, and enough upward-facing ones (normal Y above 0.9) must lie closed and
        // unchanged.
        Assert.True(closedOnTop > 500);
    }

    [Fact]
    public void The_next_standard_key_starts_its_own_decal_from_the_first_part()
    {
        var stage = new DecalStage();
        var first = HalfDecal(threshold: 80, parts: 2);
        stage.StartDecal(first);
        // Held here because stage.Key will point to the next key after the second pick.
        var firstKey = stage.Key;
        stage.SprayEverywhere();
        stage.TapNext();
        stage.WaitForCan();
        // The second part is skipped with K, which finishes the decal; its coverage plays no role
        // in this test.
        stage.Host.PressKey(KeyCode.K);
        Assert.True(stage.Host.Until(() => ScreenSpaceBG.instance.background.Interactable, 2f));
        ScreenSpaceBG.instance.ButtonClickPremium();
        Assert.True(stage.Host.Until(() => GameManager.gameState == GameState.PickKey, 3f));
        Assert.False(stage.Stamp.sprayCan.ActiveSelf);

        stage.PickKey();
        var second = DecalComtrollerTests.Decal("second", Color.FromHex("#aa8800"), 80);
        stage.StartDecal(second);
        Assert.NotSame(firstKey, stage.Key);
        Assert.Equal(0, stage.Decal.i);
        Assert.Same(second.partsData[0].part.Texture, stage.Decal.mask.Texture);
        Assert.Equal(second.bgColor, stage.Changer.color);
        // The first decal left nothing behind: the control is hidden and the index is back at 0
        // before any spraying.
        Assert.False(stage.Decal.canvas.ActiveSelf);
        stage.SprayEverywhere();
        Assert.True(stage.Decal.canvas.ActiveSelf);
        Assert.Empty(stage.Log.Errors);
    }

    [Fact]
    public void K_goes_on_to_the_next_part_without_waiting_for_coverage()
    {
        var stage = new DecalStage();
        stage.Host.PressKey(KeyCode.K); // the controller is put away during the choice
        Assert.Equal(-1, stage.Decal.i);
        // A threshold of 101 can't be reached, so K alone can move this decal on.
        var decal = HalfDecal(threshold: 101, parts: 2);
        stage.StartDecal(decal);

        // The part K skips is sprayed whole in its colour: every texel the stencil opens takes it.
        var surface = stage.KeySurface;
        var map = surface.Surface;
        var toWorld = stage.Key.LocalToWorld;
        // Gathered before K is pressed, because the mask then takes the next part's stencil and
        // the mold moves. RegionThreshold leaves out texels at the stencil's soft edge.
        var open = map.CoveredTexels.ToArray().Where(t =>
            stage.Decal.mask.AlphaAt(Vector3.Transform(map.Positions[t], toWorld),
                Vector3.Normalize(Vector3.TransformNormal(map.Normals[t], toWorld))) >= stage.Decal.mask.RegionThreshold).ToArray();
        Assert.True(open.Length > 500);
        stage.Host.PressKey(KeyCode.K);
        // Made opaque and turned into bytes, the form in which the surface stores its pixels, so
        // the comparison can be exact.
        var partColor = decal.partsData[0].color.WithAlpha(1f).ToColor32();
        Assert.All(open, t => Assert.Equal(partColor, surface.Current.Pixels[t]));
        Assert.Equal(1, stage.Decal.i);
        Assert.Same(decal.partsData[1].part.Texture, stage.Decal.mask.Texture);
        Assert.True(stage.MoldRisesWithin(1f));
        stage.WaitForCan();
        stage.Host.PressKey(KeyCode.K);
        Assert.Equal(-1, stage.Decal.i);
        Assert.True(stage.Host.Until(() => ScreenSpaceBG.instance.background.Alpha >= 1f, 2f));

        // More presses under the level end screen leave the finished decal alone.
        stage.Host.PressKey(KeyCode.K);
        // Pressed twice, so that a first press which quietly restarted the decal would be shown up
        // by the second.
        stage.Host.PressKey(KeyCode.K);
        Assert.Equal(-1, stage.Decal.i);
        Assert.False(stage.Stamp.sprayCan.ActiveSelf);
    }

    [Fact]
    public void The_picture_button_at_the_level_end_saves_and_changes_no_stage()
    {
        var stage = new DecalStage();
        stage.StartDecal(HalfDecal(threshold: 101, parts: 1));
        stage.Host.PressKey(KeyCode.K);
        Assert.True(stage.Host.Until(() => ScreenSpaceBG.instance.background.Interactable, 2f));
        var picture = ScreenSpaceBG.instance.premiumButtons.GetComponentsInChildren<Keysmith.Engine.UI.Button>(true)
            .Single(b => b.Name == "Save a picture");
        int saved = 0;
        // Replaces the saving action with a counter, so no picture is written and a double call
        // would show.
        stage.Scene.FindObjectOfType<Keysmith.UI.PauseMenu>(true).savePicture = () => saved++;
        // The praise names the decal the key wore.
        Assert.StartsWith("halves on ", ScreenSpaceBG.instance.line.Text);
        var state = GameManager.gameState;
        stage.Host.Tap(stage.Scene.UI.ScreenCenterOf(picture.GameObject));
        // Two seconds leave room for a delayed stage change or a fade of the screen to show
        // itself.
        stage.Host.StepSeconds(2f);
        Assert.Equal(1, saved);
        Assert.Equal(state, GameManager.gameState);
        Assert.True(ScreenSpaceBG.instance.background.Interactable);
    }
}
