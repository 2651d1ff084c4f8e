/*
 * Wires up the journey with JourneySetup.Install in a bare in-memory scene and plays the first key
 * through its decal choice with host frames and taps. GameManager is added only after the install,
 * then the scene loads. The path checked is overview tap, lift, choice panel, tap on a choice, and
 * finally arrival at the paint spot in the CleanKey state.
 */
using System.Numerics;
using Keysmith.Content;
using Keysmith.Core;
using Keysmith.Engine;
using Keysmith.Engine.UI;
using Keysmith.Paint;
using Keysmith.UI;

namespace Keysmith.Tests.Journey;

public class JourneySetupTests
{
    [Fact]
    public void The_installed_choice_opens_at_the_top_of_the_lift_pops_in_and_a_choice_releases_the_carry()
    {
        // GameManager and KeyCapSelector keep static state, so leftovers from another test must go
        // before the scene is built.
        GameManager.ResetStatics();
        KeyCapSelector.ResetStatics();
        var scene = new Scene(SceneServices.InMemory(3));
        scene.Screen.SetSize(540, 960);
        var cam = scene.CreateObject("Main Camera");
        cam.Tag = "MainCamera";
        cam.AddComponent<Camera>();
        var canvas = scene.CreateUIObject("Canvas");
        canvas.AddComponent<Canvas>();
        var world = new WorldRefs
        {
            Keys = new List<KeySlot>(),
            PaintSpot = scene.CreateObject("Paint").Transform,
            BreakSpot = scene.CreateObject("Break").Transform,
            ViewSpot = scene.CreateObject("View").Transform,
            CanvasRoot = canvas,
        };
        // The anchors are set by reflection from the field name, such as CamPaint for "Paint";
        // renaming a WorldRefs field makes GetField return null and breaks this loop.
        foreach (var anchor in new[] { "Overview", "Paint", "Break", "Fluid", "Blow", "Screen", "Decal" })
            typeof(WorldRefs).GetField("Cam" + anchor).SetValue(world, scene.CreateObject("Cam " + anchor).Transform);
        for (int i = 0; i < 3; i++)
        {
            var key = scene.CreateObject("Key" + i);
            key.AddComponent<CountingKey>();
            world.Keys.Add(new KeySlot { Key = key, Type = KeyType.Painter });
        }

        JourneySetup.Install(scene, world);
        scene.CreateObject("GameManager").AddComponent<GameManager>();
        scene.Load();
        var host = new Keysmith.Hosting.HeadlessHost(scene);
        var selector = KeyCapSelector.instance;
        var panel = selector.decalSelector;
        Assert.False(panel.ActiveSelf);

        host.Step();
        host.Tap(new Vector2(20, 940));
        Assert.Equal(GameState.MovingKey, GameManager.gameState);

        Assert.True(host.Until(() => panel.ActiveSelf, 3f));
        var pop = panel.GetComponentInChildren<UIAnimator>();
        // Checked right after the panel opens, while the pop is still small; 0.8 s later the scale
        // must be exactly one.
        Assert.True(pop.Transform.LocalScale.X < 0.5f);
        host.StepSeconds(0.8f);
        Assert.Equal(Vector3.One, pop.Transform.LocalScale);
        Assert.NotNull(panel.GetComponent<DEcalPanel>());

        // A tap on the first choice ends the choice; the carry goes on to the paint spot.
        host.Tap(scene.UI.ScreenCenterOf(selector.forth.GameObject));
        // Closing gets half a second, while the arrival may take up to four because the key still
        // has to glide and descend.
        Assert.True(host.Until(() => !panel.ActiveSelf, 0.5f));
        Assert.True(host.Until(() => GameManager.gameState == GameState.CleanKey, 4f));
        Assert.Equal(world.PaintSpot.Position, world.Keys[0].Key.Transform.Position);
    }
}
