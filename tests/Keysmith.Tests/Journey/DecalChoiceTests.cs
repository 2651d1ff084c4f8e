/*
 * Checks the decal choice at two levels. The first tests build a lone DecalButton and look at how
 * SetButton fills its background and its four part slots, including pictures that are produced
 * only later. The last test installs the journey in a scene and plays it through a headless host:
 * a tap takes a key, the panel opens during the carry, and a choice sends the key on to the paint
 * spot. That test needs the static state of GameManager and KeyCapSelector reset before its scene
 * is built.
 */
using System.Numerics;
using Keysmith.Catalogue;
using Keysmith.Content;
using Keysmith.Core;
using Keysmith.Engine;
using Keysmith.Engine.UI;
using Keysmith.Paint;
using Keysmith.UI;

namespace Keysmith.Tests.Journey;

public class DecalChoiceTests
{
    static Sprite Picture(string name) => Sprite.Create(new Texture2D(4, 4), name);

    static DecalData Decal(Color bg, int parts)
    {
        var d = new DecalData { bgColor = bg, partsData = new PartData[parts] };
        // The red channel grows by 0.1 per part, so a colour shown in the wrong slot can be told
        // apart.
        for (int i = 0; i < parts; i++) d.partsData[i] = new PartData { color = new Color(0.1f * i, 0.5f, 0.9f, 1f), part = Picture("part" + i), threshold = 50 };
        return d;
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(4)]
    public void A_decal_button_shows_the_base_colour_and_one_slot_per_part(int partCount)
    {
        var scene = new Scene(SceneServices.InMemory(1));
        var go = scene.CreateUIObject("Choice");
        var button = go.AddComponent<DecalButton>();
        button.background = go.AddComponent<Image>();
        button.parts = Enumerable.Range(0, 4).Select(i => scene.CreateUIObject("Part" + i, go.Transform).AddComponent<Image>()).ToArray();
        scene.Load();

        var decal = Decal(new Color(0.9f, 0.2f, 0.3f, 1f), partCount);
        button.SetButton(decal);
        Assert.Equal(decal.bgColor, button.background.Color);
        for (int k = 0; k < 4; k++)
        {
            // The button has four slots whatever the decal holds, so those past the last part must
            // be switched off; with four parts none is.
            Assert.Equal(k < partCount, button.parts[k].GameObject.ActiveSelf);
            if (k < partCount) Assert.Same(decal.partsData[k].part, button.parts[k].Sprite);
        }
    }

    [Fact]
    public void A_button_whose_decal_is_still_being_made_shows_its_colours_at_once_and_its_pictures_when_it_opens()
    {
        var scene = new Scene(SceneServices.InMemory(1));
        var panel = scene.CreateUIObject("Panel");
        var go = scene.CreateUIObject("Choice", panel.Transform);
        var button = go.AddComponent<DecalButton>();
        button.background = go.AddComponent<Image>();
        button.parts = Enumerable.Range(0, 4).Select(i => scene.CreateUIObject("Part" + i, go.Transform).AddComponent<Image>()).ToArray();
        // The panel is closed before loading, so opening it later is a separate event that the
        // button has to react to.
        panel.SetActive(false);
        scene.Load();

        using var drawn = new ManualResetEventSlim();
        var sprites = new[] { Picture("a"), Picture("b") };
        var decal = Decal(new Color(0.2f, 0.4f, 0.6f, 1f), 2);
        // The helper has filled in pictures; clearing them means a sprite can only come from
        // makePictures.
        foreach (var p in decal.partsData) p.part = null;
        // Blocks until drawn is set, which guarantees that the colour checks below run while the
        // pictures are unfinished. The ten-second limit keeps a failed test from holding the maker
        // forever.
        decal.makePictures = () => { drawn.Wait(TimeSpan.FromSeconds(10)); return new DecalPictures(new Texture2D(4, 4), sprites); };
        decal.Offer();
        button.SetButton(decal);
        Assert.Equal(decal.bgColor, button.background.Color);
        Assert.Equal(decal.partsData[1].color, button.parts[1].Color);
        Assert.All(button.parts, p => Assert.Null(p.Sprite));

        drawn.Set();
        // No frame is stepped and nothing waits between releasing the maker and opening the panel,
        // so the sprites must be in place by the time SetActive returns.
        panel.SetActive(true);
        Assert.Equal(sprites, button.parts.Take(2).Select(p => p.Sprite));
        Assert.Equal(new[] { true, true, false, false }, button.parts.Select(p => p.GameObject.ActiveSelf));

        // The offer over, the button lets go of them.
        decal.LetGo();
        // Setting null empties the slots, so the button no longer refers to sprites whose offer
        // has ended.
        button.SetButton(null);
        Assert.All(button.parts, p => Assert.Null(p.Sprite));
    }

    [Fact]
    public void The_installed_choice_opens_at_the_top_of_the_lift_pops_in_and_a_choice_releases_the_carry()
    {
        // Both classes keep static state that outlives a scene, so it is cleared before anything
        // new is built.
        GameManager.ResetStatics();
        KeyCapSelector.ResetStatics();
        var scene = new Scene(SceneServices.InMemory(3));
        scene.Screen.SetSize(540, 960);
        var cam = scene.CreateObject("Main Camera");
        cam.Tag = "MainCamera";
        cam.AddComponent<Camera>();
        var canvas = scene.CreateUIObject("Canvas");
        canvas.AddComponent<Canvas>();
        var paintSpot = scene.CreateObject("Paint").Transform;
        var breakSpot = scene.CreateObject("Break").Transform;
        var viewSpot = scene.CreateObject("View").Transform;
        var cams = new[] { "Overview", "Paint", "Break", "Fluid", "Blow", "Screen", "Decal" }
            .ToDictionary(a => a, a => scene.CreateObject("Cam " + a).Transform);
        var world = new WorldRefs
        {
            Desk = new DeskRefs { CanvasRoot = canvas, CamOverview = cams["Overview"] },
            Keyboard = new KeyboardRefs { Keys = new List<KeySlot>() },
            Paint = new PaintRefs { PaintSpot = paintSpot, ViewSpot = viewSpot, CamPaint = cams["Paint"], CamDecal = cams["Decal"] },
            Resin = new ResinRefs { BreakSpot = breakSpot, CamBreak = cams["Break"], CamFluid = cams["Fluid"] },
            Showcase = new ShowcaseRefs { CamBlow = cams["Blow"], CamScreen = cams["Screen"] },
        };
        for (int i = 0; i < 3; i++)
        {
            var key = scene.CreateObject("Key" + i);
            key.AddComponent<CountingKey>();
            world.Keyboard.Keys.Add(new KeySlot { Key = key, Type = KeyType.Painter });
        }
        // Each pool holds one decal, so the pick is certain whichever way it is made. The base
        // colours and part counts differ (red with 2, green with 3, blue with 1), which ties each
        // button to its pool.
        var owned = Decal(new Color(1, 0, 0, 1), 2);
        var pools = scene.CreateObject("Catalogue").AddComponent<UserManager>();
        pools.decals = new List<DecalData> { owned };
        pools.purchasableDecals = new List<DecalData> { Decal(new Color(0, 1, 0, 1), 3) };
        pools.proDecals = new List<DecalData> { Decal(new Color(0, 0, 1, 1), 1) };

        JourneySetup.Install(scene, world);
        scene.CreateObject("GameManager").AddComponent<GameManager>();
        scene.Load();
        var host = new Keysmith.Hosting.HeadlessHost(scene);
        // Fetched after Load through the static instance, because Install builds the selector and
        // hands back no reference here.
        var selector = KeyCapSelector.instance;
        var panel = selector.decalSelector;
        Assert.False(panel.ActiveSelf);

        host.Step();
        host.Tap(new Vector2(20, 940));
        Assert.Equal(GameState.MovingKey, GameManager.gameState);
        // The panel is still closed here: the three buttons are expected to be filled when the key
        // is taken, not when the panel opens.
        Assert.Equal(owned.bgColor, selector.free.background.Color);
        Assert.Equal(2, selector.free.parts.Count(p => p.GameObject.ActiveSelf));
        Assert.Equal(new Color(0, 1, 0, 1), selector.buy.background.Color);
        Assert.Equal(new Color(0, 0, 1, 1), selector.vip.background.Color);

        Assert.True(host.Until(() => panel.ActiveSelf, 3f));
        var pop = panel.GetComponentInChildren<UIAnimator>();
        // Until stops as soon as the panel is active, which catches the pop near its start, while
        // the scale is still small.
        Assert.True(pop.Transform.LocalScale.X < 0.5f);
        // Gives the pop time to finish, so the scale can be compared exactly and the button is at
        // full size for the tap.
        host.StepSeconds(0.8f);
        Assert.Equal(Vector3.One, pop.Transform.LocalScale);
        Assert.NotNull(panel.GetComponent<DEcalPanel>());

        // A tap on the first choice ends the choice; the carry goes on to the paint spot.
        host.Tap(scene.UI.ScreenCenterOf(selector.free.GameObject));
        Assert.True(host.Until(() => !panel.ActiveSelf, 0.5f));
        Assert.True(host.Until(() => GameManager.gameState == GameState.CleanKey, 4f));
        // Exact equality: the carry must end on the paint spot itself, not merely close to it.
        Assert.Equal(world.Paint.PaintSpot.Position, world.Keyboard.Keys[0].Key.Transform.Position);
    }
}
