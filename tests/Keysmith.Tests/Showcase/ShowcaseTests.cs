using System.Numerics;
using Keysmith.Content;
using Keysmith.Core;
using Keysmith.Engine;
using Keysmith.Engine.Animation;
using Keysmith.Engine.Physics;
using Keysmith.Platform;
using Keysmith.Showcase;

namespace Keysmith.Tests.Showcase;

public class ShowcaseTests : ShowcaseFixture
{
    static readonly Vector2 Centre = new(270, 480);

    Blower TheBlower => Blow.blower.GameObject.GetComponent<Blower>();

    /// <summary>
    /// Parks the blower with its air as near the key as the steering box allows and holds the press for
    /// a frame, so the physics step reports what the air touches. The pointer stays still: no steering.
    /// </summary>
    void BlowOver(Transform key)
    {
        var air = (BoxCollider)TheBlower.collider;
        var want = key.Position - air.Center;
        Blow.blower.LocalPosition = BlowController.Steer(new Vector3(want.X, BlowController.ArsonPoint.Y, want.Z), Blow.topRight, Blow.bottomLeft);
        Host.Press(Centre);
    }

    // The by-hand tests steer by drag: they park the blower themselves, or check the drag rule.
    void Drag() => Host.Scene.Settings.SetInt(SettingKeys.ToolControl, (int)ToolControl.Drag);

    void OpenShowcaseWithStillPointer()
    {
        OpenShowcase();
        Host.MovePointer(Centre);
        Host.Step();
    }

    [Fact]
    public void A_whole_showcase_by_hand_keeps_its_numbers_and_its_choices_survive_a_restart()
    {
        Start();
        Drag();
        OpenShowcaseWithStillPointer();
        Assert.True(Vector3.Distance(BlowController.ArsonPoint, Blow.blower.Position) < 1e-3f, $"blower at {Blow.blower.Position}");
        // Arriving over the board blows nothing: the air waits for the press.
        Assert.Equal(0, Blow.BlownCount);
        var keys = Blow.keys;
        var first = keys[0];
        var from = first.Position;

        // A key flies towards 55 to +x with at most 5 of scatter, its last frame just short of the end
        // of the arc, and it stays where that frame left it.
        BlowOver(first);
        Host.Release();
        int blown = Blow.BlownCount;
        Assert.InRange(blown, 1, keys.Length - 1);
        Host.StepSeconds(BlowController.BlowSeconds + 0.05f);
        var landed = first.Position;
        var flown = landed - from;
        Assert.InRange(flown.X, 45f, 60f);
        Assert.InRange(flown.Z, -5f, 5f);
        Assert.InRange(flown.Y, 0f, BlowController.BlowArc);
        Host.Step(10);
        Assert.Equal(landed, first.Position);

        // Touched again (put back under the air), it does not fly a second time.
        first.Position = from;
        BlowOver(first);
        Host.Release();
        Host.StepSeconds(BlowController.BlowSeconds);
        Assert.Equal(from, first.Position);
        Assert.Equal(blown, Blow.BlownCount);

        // Every key is reached from inside the steering box, and the choice appears exactly with the
        // last distinct key; the blower goes with it.
        foreach (var key in keys)
        {
            Assert.Equal("KeyCap", key.GameObject.Tag);
            if (Blow.HasBlown(key)) continue;
            Assert.False(Blow.canvas.ActiveSelf, $"the choice showed with {Blow.BlownCount} of {keys.Length} keys blown");
            BlowOver(key);
            Assert.True(Blow.HasBlown(key), $"{key.Name} is out of the blower's reach");
        }
        Host.Release();
        Assert.Equal(keys.Length, Blow.BlownCount);
        Assert.True(Blow.canvas.ActiveSelf);
        Assert.False(Blow.blower.GameObject.ActiveSelf);

        // Offers come from disjoint bands; with eight finishes the pro offer is 5, 6 or 7.
        Assert.InRange(Blow.BoardOffer(0), 0, 2);
        Assert.InRange(Blow.BoardOffer(1), 3, 4);
        Assert.InRange(Blow.BoardOffer(2), 5, Blow.possibleTextures.Length - 1);
        Assert.InRange(Blow.ScreenOffer(0), 0, 1);
        Assert.InRange(Blow.ScreenOffer(1), 2, 3);
        Assert.InRange(Blow.ScreenOffer(2), 4, Blow.screenPossibleTextures.Length - 1);
        Assert.Same(Blow.possibleTextures[Blow.BoardOffer(2)], Blow.buttons[2].Texture);
        Host.StepSeconds(0.5f);

        // The third offer stores its index into all the finishes, not its slot.
        int pro = Blow.BoardOffer(2);
        Blow.SelectTexture(2);
        Assert.Equal(pro, Settings.GetInt(SettingKeys.KeyboardText));
        Assert.False(Blow.canvas.ActiveSelf);
        Assert.True(Blow.secondKeyboardBase.GameObject.ActiveSelf);
        Host.StepSeconds(BlowController.SwapSeconds + 0.05f);
        Assert.Same(Blow.possibleTextures[pro], Blow.keyboardBase.Material.MainTexture);
        Assert.False(Blow.secondKeyboardBase.GameObject.ActiveSelf);
        Assert.True(Blow.loop.ActiveSelf);

        // Keys drop back only while the press is held; a release pauses them.
        Host.Press(Centre);
        Host.Step(20);
        Host.Release();
        Host.StepSeconds(BlowController.ReturnSeconds + 0.1f);
        int back = Blow.ReturnedCount;
        Assert.InRange(back, 1, keys.Length - 1);
        Host.StepSeconds(1f);
        Assert.Equal(back, Blow.ReturnedCount);
        Assert.Equal(Blow.originalPos[back - 1], keys[back - 1].Position);
        Assert.Equal(Vector3.Zero, keys[back - 1].LocalEulerAngles);
        Assert.NotEqual(Blow.originalPos[back + 1], keys[back + 1].Position);

        Host.Press(Centre);
        Assert.True(Host.Until(() => GameManager.gameState == GameState.ScreenDisplay, 10f));
        // The last key is still dropping when the stage moves on.
        Assert.True(Blow.ReturnedCount < keys.Length);
        Host.Release();
        Host.StepSeconds(BlowController.ReturnSeconds + 0.05f);
        Assert.Equal(keys.Length, Blow.ReturnedCount);
        for (int i = 0; i < keys.Length; i++) Assert.Equal(Blow.originalPos[i], keys[i].Position);
        // Keys fly without their colliders; every one is back in place to be picked.
        for (int i = 0; i < keys.Length; i++)
        {
            var down = new Ray(Blow.originalPos[i] + new Vector3(0, 5f, 0), -Vector3.UnitY);
            Assert.True(Host.Scene.Physics.Raycast(down, out var hit, 20f, Layers.Mask(Layers.Key)), $"{keys[i].Name} answers no ray");
            Assert.Same(keys[i].GameObject, hit.GameObject);
        }

        Assert.False(Blow.screenCanvas.ActiveSelf);
        Assert.True(Host.Until(() => Blow.screenCanvas.ActiveSelf, 1f));
        int proScreen = Blow.ScreenOffer(2);
        Blow.SelectScreen(2);
        Assert.Equal(proScreen, Settings.GetInt(SettingKeys.Screen));
        Assert.Same(Blow.screenPossibleTextures[proScreen], Blow.screen.Material.MainTexture);
        Assert.True(Blow.screenParticles.IsPlaying);
        Host.StepSeconds(0.4f);
        Assert.Equal(GameState.ScreenDisplay, GameManager.gameState);
        Host.StepSeconds(0.15f);
        Assert.Equal(GameState.PickKey, GameManager.gameState);

        Restart();
        Assert.Same(Blow.possibleTextures[pro], Blow.keyboardBase.Material.MainTexture);
        Assert.Same(Blow.screenPossibleTextures[proScreen], Blow.screen.Material.MainTexture);
        Assert.Empty(Log.Errors);
    }

    [Fact]
    public void The_auto_player_steers_the_blower_over_every_key_and_changes_the_board_and_the_screen()
    {
        Start();
        // The first offer of each choice is always the look already showing: an auto-player taking the
        // first offer would leave the board and the monitor as they were.
        var board = Blow.keyboardBase.Material.MainTexture;
        var screen = Blow.screen.Material.MainTexture;
        for (int i = 0; i < 3; i++) Blow.possibleTextures[i] = board;
        for (int i = 0; i < 2; i++) Blow.screenPossibleTextures[i] = screen;
        Host.SecondaryTap();
        Host.Autoplay = Autoplay.Attach(Host.Scene);
        Assert.True(Host.Until(() => GameManager.gameState == GameState.PickKey, 60f),
            $"stuck in {GameManager.gameState} with {Blow.BlownCount} keys blown and {Blow.ReturnedCount} back");
        Host.StepSeconds(0.5f);
        Assert.Equal(Blow.keys.Length, Blow.ReturnedCount);
        Assert.True(Settings.HasKey(SettingKeys.KeyboardText));
        Assert.True(Settings.HasKey(SettingKeys.Screen));
        Assert.Same(Blow.possibleTextures[Settings.GetInt(SettingKeys.KeyboardText)], Blow.keyboardBase.Material.MainTexture);
        Assert.NotSame(board, Blow.keyboardBase.Material.MainTexture);
        Assert.NotSame(screen, Blow.screen.Material.MainTexture);
        Assert.Empty(Log.Errors);
    }

    [Theory]
    // p, topRight, bottomLeft, expected: x is kept in [bottomLeft.x, topRight.x], z in [topRight.y, bottomLeft.y].
    [InlineData(0, 0, 5, -5, -5, 5, 0, 0)]
    [InlineData(9, -9, 5, -5, -5, 5, 5, -5)]
    [InlineData(-9, 9, 5, -5, -5, 5, -5, 5)]
    // Crossed corners: the lower bounds are applied last and win, whatever the position.
    [InlineData(0, 0, -5, 5, 5, -5, 5, 5)]
    [InlineData(100, -100, -5, 5, 5, -5, 5, 5)]
    public void The_steering_box_clamps_x_then_z_and_crossed_corners_pin_to_the_lower_bounds(
        float px, float pz, float trx, float trz, float blx, float blz, float ex, float ez)
    {
        var p = BlowController.Steer(new Vector3(px, 7, pz), new Vector2(trx, trz), new Vector2(blx, blz));
        Assert.Equal(new Vector3(ex, 7, ez), p);
    }

    /// <summary>
    /// Following the pointer (the default), the blower's air lands on the board under the pointer within
    /// 0.1 s, the aim rings sit on that spot, and a pointer off the board leaves the blower in its box,
    /// from where it comes straight back.
    /// </summary>
    [Fact]
    public void Following_the_pointer_puts_the_air_and_its_rings_under_the_pointer()
    {
        Start();
        OpenShowcase();
        var cam = Host.Scene.MainCamera;
        var rings = Blow.blower.GameObject.GetComponentsInChildren<Transform>(true).First(t => t.GameObject.Name == "Hold");
        var board = Host.ScreenPointOf(Blow.keyboardBase.GameObject);
        var places = new (Vector2 at, bool reachable)[]
        {
            (board, true), (board + new Vector2(-60, 40), true), (board + new Vector2(80, -30), true),
            (new Vector2(-4000, 5000), false), (board + new Vector2(30, 20), true), (new Vector2(6000, -3000), false), (board, true),
        };
        Host.MovePointer(board);
        Host.Step();
        foreach (var (pointer, reachable) in places)
        {
            Host.MovePointer(pointer);
            Host.StepSeconds(0.1f);
            var local = Blow.blower.LocalPosition;
            Assert.Equal(BlowController.Steer(local, Blow.topRight, Blow.bottomLeft), local);
            if (!reachable) continue;
            var air = cam.WorldToScreenPoint(Blow.AimPoint);
            Assert.True(Vector2.Distance(new Vector2(air.X, air.Y), pointer) < 4f, $"the air lands at {air} with the pointer at {pointer}");
            var ring = cam.WorldToScreenPoint(rings.Position);
            Assert.True(Vector2.Distance(new Vector2(ring.X, ring.Y), new Vector2(air.X, air.Y)) < 40f, $"the rings at {ring}, the air at {air}");
        }
        // A press where the pointer is blows the key under it.
        var aimed = Blow.keys.OrderBy(k => Vector3.Distance(k.Position, Blow.AimPoint)).First();
        Host.Press(board);
        Host.Step(2);
        Assert.True(Blow.HasBlown(aimed), "the key under the aim stays");
    }

    [Fact]
    public void Pointer_movement_steers_the_blower_at_the_sensitivity_and_only_keys_are_blown()
    {
        Start();
        Drag();
        OpenShowcase();
        Blow.blower.Position = new Vector3(0, BlowController.ArsonPoint.Y, 0);
        // 48 pixels are a twentieth of the screen height, one axis unit: 5 world units at sensitivity 5.
        // Up is +x, away from the player; left is +z.
        Host.MovePointer(new Vector2(270, 480));
        Host.Step();
        Host.MovePointer(new Vector2(270 - 48, 480 + 48));
        Host.Step();
        Assert.Equal(new Vector3(5f, BlowController.ArsonPoint.Y, 5f), Blow.blower.Position);

        var blower = TheBlower;
        var desk = Host.Scene.Find("Desk");
        Blow.BlowKeys(desk?.Transform);
        Assert.Equal(0, Blow.BlownCount);

        // In the air: a crate with no tag, and something tagged as a key that is not one of the board's.
        var air = (BoxCollider)blower.collider;
        var crate = Bystander("Crate", null, Blow.blower.TransformPoint(air.Center) + new Vector3(0, 0, -1f));
        var stray = Bystander("Stray Cap", "KeyCap", Blow.blower.TransformPoint(air.Center) + new Vector3(0, 0, 1f));
        var crateAt = crate.Transform.Position;
        var strayAt = stray.Transform.Position;
        Host.Step();

        // Holding blows: air, noise and collider on; letting go stops all three.
        Host.Press(new Vector2(270 - 48, 480 + 48));
        Assert.True(crate.GetComponent<Touches>().Count > 0 && stray.GetComponent<Touches>().Count > 0, "the air never reached the bystanders");
        Assert.True(blower.particles.IsPlaying);
        Assert.True(blower.source.IsPlaying);
        Assert.True(blower.collider.Enabled);
        Host.Release();
        Assert.False(blower.particles.IsPlaying);
        Assert.False(blower.source.IsPlaying);
        Assert.False(blower.collider.Enabled);
        Host.StepSeconds(BlowController.BlowSeconds);
        Assert.Equal(crateAt, crate.Transform.Position);
        Assert.Equal(strayAt, stray.Transform.Position);
        Assert.Empty(Log.Errors);
    }

    [Theory]
    [InlineData("Desk Lamp Prop")]
    [InlineData("Plant Prop")]
    [InlineData("Cat Figurine Prop")]
    public void Clicking_a_desk_prop_in_the_overview_pokes_it_and_takes_no_key(string name)
    {
        Start();
        Host.StepSeconds(1.5f);
        Assert.Equal(GameState.PickKey, GameManager.gameState);
        var prop = Host.Scene.Find(name);
        var button = prop.Transform.Find("Button");
        var box = button.GetComponent<BoxCollider>();
        var at = Host.Scene.MainCamera.WorldToScreenPoint(button.TransformPoint(box.Center));
        Assert.InRange(at.X, 0, 540);
        Assert.InRange(at.Y, 0, 960);

        var light = Host.Scene.FindObjectsOfType<Keysmith.Engine.Rendering.Light>().First(l => l.Directional);
        float on = light.Intensity;
        Host.Tap(new Vector2(at.X, at.Y));
        Assert.True(prop.GetComponent<AnimationPlayer>().IsPlaying, $"{name} did not answer the click");
        Assert.Equal(1, prop.GetComponent<EnvironmentButtons>().sound.PlayCount);
        Assert.Equal(GameState.PickKey, GameManager.gameState);

        // The lamp switches the desk's own light: down on one click, back up on the next.
        if (prop.GetComponent<LampSwitch>() is { } lamp)
        {
            Host.StepSeconds(LampSwitch.FadeSeconds + 0.1f);
            Assert.Equal(on * LampSwitch.OffShare, light.Intensity, 3);
            Host.StepSeconds(0.6f);
            Host.Tap(new Vector2(at.X, at.Y));
            Host.StepSeconds(LampSwitch.FadeSeconds + 0.1f);
            Assert.Equal(on, light.Intensity, 3);
            Assert.True(lamp.On);
        }
        else Assert.Equal(on, light.Intensity);

        // A tap beside it still takes the key.
        Host.Tap(new Vector2(270, 480));
        Assert.Equal(GameState.MovingKey, GameManager.gameState);
    }

    GameObject Bystander(string name, string tag, Vector3 at)
    {
        var go = Host.Scene.CreateObject(name);
        if (tag != null) go.Tag = tag;
        go.Transform.Position = at;
        go.AddComponent<BoxCollider>().Size = new Vector3(0.5f);
        go.AddComponent<Touches>();
        return go;
    }

    /// <summary>Counts the contacts the physics reports to its object.</summary>
    sealed class Touches : Component
    {
        public int Count;
        protected internal override void OnContactEnter(Contact contact) => Count++;
    }
}
        // Holding blows: air, noise and collider on; letting go stops all three.
