using System.Numerics;
using Keysmith.Content.Art;
using Keysmith.Content.Audio;
using Keysmith.Content.Meshes;
using Keysmith.Engine;
using Keysmith.Engine.Animation;
using Keysmith.Engine.Audio;
using Keysmith.Engine.Effects;
using Keysmith.Engine.Physics;
using Keysmith.Engine.Rendering;
using Keysmith.Engine.UI;
using Keysmith.Showcase;
using Keysmith.UI;
using Palette = Keysmith.UI.Palette;

namespace Keysmith.Content;

/// <summary>What the showcase setup built, for the autoplay, the bench and the tests.</summary>
public sealed record ShowcaseStation(
    BlowController Controller,
    Blower Blower,
    GameObject BoardChoice,
    GameObject ScreenChoice,
    GameObject Hint,
    IReadOnlyList<EnvironmentButtons> Props);

/// <summary>
/// Puts the keyboard showcase into the scene: the blower with its air, noise and collider, the
/// showcase controller with the board finishes and wallpapers, the two choice panels and the hint,
/// and the desk props a player can poke.
/// </summary>
public static class ShowcaseSetup
{
    /// <summary>
    /// The blower's reach in its local x and z. Its air reaches 4.4 units ahead of the nozzle and 1.5
    /// to either side, so from inside this box it touches every key, from the space bar row to the
    /// function row and from Escape to the numpad; it starts at the Escape end.
    /// </summary>
    public static readonly Vector2 SteerTopRight = new(5f, -28.5f);
    public static readonly Vector2 SteerBottomLeft = new(-9f, 29.4f);
    public static readonly Vector3 AirCenter = new(2.2f, -2.2f, 0f);
    public static readonly Vector3 AirSize = new(4.4f, 3.2f, 3f);

    /// <summary>How far the blower's body reaches back from its nozzle, and its thickest radius.</summary>
    public const float BlowerLength = ToolMeshes.BlowerLength, BlowerRadius = ToolMeshes.BlowerRadius;

    static readonly string[] OfferNames = { "Classic", "Special", "Pro" };

    public static ShowcaseStation Install(Scene scene, ShowcaseRefs showcase, DeskRefs desk, KeyboardRefs keyboard)
    {
        var controller = scene.CreateObject("Showcase").AddComponent<BlowController>();
        controller.keys = keyboard.Keys.Select(k => k.Key.Transform).ToArray();
        controller.possibleTextures = keyboard.BoardTextures.ToArray();
        controller.screenPossibleTextures = desk.ScreenTextures.ToArray();
        controller.keyboardBase = keyboard.Board;
        controller.secondKeyboardBase = keyboard.BoardSwap;
        controller.screen = desk.Screen;
        controller.blower = showcase.Blower.Transform;
        controller.sensitivity = 5f;
        controller.topRight = SteerTopRight;
        controller.bottomLeft = SteerBottomLeft;
        controller.airCenter = AirCenter;
        controller.keyWhoosh = controller.AddComponent<AudioSource>();
        controller.keyWhoosh.Clip = AudioClip.Noise("Key gust", 0.22f, 0.35f, 0.01f, 0.18f, pink: false, seed: 19);
        controller.keyWhoosh.Volume = 0.5f;
        controller.keyGust = KeyGust(scene);

        var blower = BuildBlower(scene, showcase, controller);
        var canvas = desk.CanvasRoot.Transform;
        controller.canvas = ChoicePanel(scene, canvas, "Board Choice", "Pick a new board", new Vector2(150, 72), controller.SelectTexture, out controller.buttons);
        controller.screenCanvas = ChoicePanel(scene, canvas, "Screen Choice", "Pick a wallpaper", new Vector2(150, 84), controller.SelectScreen, out controller.screenButtons);
        controller.loop = BuildHint(scene, canvas, controller);
        controller.screenParticles = ScreenConfetti(scene, desk);
        scene.CreateObject("Board Centre", keyboard.Keyboard.Transform).AddComponent<ViewCenter>();
        FitFramings(controller.GameObject, showcase, desk, keyboard, controller.loop.Transform as RectTransform);

        var props = new List<EnvironmentButtons>
        {
            Lamp(scene, new Vector3(20f, WorkSpots.DeskTop, 25f), desk.ToolSwatches),
            Plant(scene, new Vector3(19f, WorkSpots.DeskTop, -25f), desk.ToolSwatches),
            Cat(scene, new Vector3(15f, WorkSpots.DeskTop, 13f), desk.ToolSwatches),
        };
        return new ShowcaseStation(controller, blower, controller.canvas, controller.screenCanvas, controller.loop, props);
    }

    /// <summary>
    /// Both showcase framings fit the window: the blow keeps the whole board and the blower anywhere in
    /// its box in view, below the hint; the monitor view keeps the whole screen and the confetti above
    /// the wallpaper choice.
    /// </summary>
    static void FitFramings(GameObject holder, ShowcaseRefs showcase, DeskRefs desk, KeyboardRefs keyboard, RectTransform hint)
    {
        if (showcase.CamBlow != null)
        {
            var points = new List<Vector3>(FitFraming.Corners(keyboard.Board));
            // The blower's body reaches back from the nozzle, and its hint pictures ride above it.
            foreach (var x in new[] { SteerBottomLeft.X, SteerTopRight.X })
                foreach (var z in new[] { SteerTopRight.Y, SteerBottomLeft.Y })
                {
                    points.Add(new Vector3(x - BlowerLength, WorkSpots.BlowerStart.Y, z + MathF.Sign(z) * BlowerRadius));
                    points.Add(new Vector3(x + 1f, WorkSpots.BlowerStart.Y + BlowerRadius, z));
                }
            // The blower reaches a little past the board's ends: a narrow side margin keeps the board wide.
            FitFraming.Fit(holder, showcase.CamBlow, showcase.CamBlow.Forward, points.ToArray(), topReserve: 0.3f, bottomReserve: 0.06f, sideMargin: 0.005f).topPanel = hint;
        }
        if (showcase.CamScreen != null && desk.Screen != null)
        {
            // The wallpaper choice takes the lower part of the screen.
            FitFraming.Fit(holder, showcase.CamScreen, showcase.CamScreen.Forward, FitFraming.Corners(desk.Screen), topReserve: 0.12f, bottomReserve: 0.62f);
        }
    }

    static Blower BuildBlower(Scene scene, ShowcaseRefs showcase, BlowController controller)
    {
        var go = showcase.Blower;
        var box = go.AddComponent<BoxCollider>();
        box.Center = AirCenter;
        box.Size = AirSize;
        box.Enabled = false;
        // Kinematic: the blower goes where the finger steers it and only reports what it touches.
        go.AddComponent<Rigidbody>().IsKinematic = true;
        var blower = go.AddComponent<Blower>();
        blower.blow = controller;
        blower.collider = box;
        blower.source = go.AddComponent<AudioSource>();
        blower.source.Clip = AudioClip.Noise("Blower", 2f, 0.45f, 0f, 0f, pink: true, seed: 23);
        blower.source.Loop = true;
        blower.source.Enabled = false;

        var air = scene.CreateObject("Air", go.Transform);
        air.Transform.LocalPosition = new Vector3(0.2f, 0, 0);
        air.Transform.LocalEulerAngles = new Vector3(0, 90, 0);
        blower.particles = ParticlePresets.BlowerAir(air);

        SteerHints(scene, go.Transform);
        return blower;
    }

    /// <summary>
    /// Pictures riding on the blower that say what to do: arrows to steer it, rings to hold. They face
    /// the camera, and start dimmed and in place each time the blower shows.
    /// </summary>
    static void SteerHints(Scene scene, Transform blower)
    {
        var holder = scene.CreateObject("Steer Hints", blower);
        (string name, Texture2D picture, Vector3 at, float size)[] items =
        {
            ("Steer", ShowcaseArt.SteerArrows(), new Vector3(-1.5f, 4.5f, -3.5f), 5f),
            // The rings are the aim: they sit where the air lands, on the keys under the nozzle.
            ("Hold", ShowcaseArt.HoldRings(), AirCenter + new Vector3(0f, 0.4f, 0f), AirSize.Z),
        };
        var transforms = new Transform[items.Length];
        for (int i = 0; i < items.Length; i++)
        {
            var item = scene.CreateObject(items[i].name, holder.Transform);
            item.Transform.LocalPosition = items[i].at;
            var picture = scene.CreateObject("Picture", item.Transform).AddComponent<SpriteRenderer>();
            picture.Sprite = Sprite.Create(items[i].picture);
            picture.Size = new Vector2(items[i].size, items[i].size);
            picture.SortingOrder = 5;
            transforms[i] = item.Transform;
        }
        holder.AddComponent<RestartPosOnEnable>().transforms = transforms;
        holder.AddComponent<LookAtCam>();
    }

    /// <summary>A card along the bottom of the screen with a title and three pictures to pick from.</summary>
    static GameObject ChoicePanel(Scene scene, Transform canvas, string name, string title, Vector2 picture, Action<int> choose, out RawImage[] pictures)
    {
        var root = (RectTransform)scene.CreateUIObject(name, canvas).Transform;
        root.Stretch();
        var panel = Widgets.Panel(scene, Widgets.Fitted(scene, root, new Vector2(520, 960)), "Window", new Vector2(510, 250), new Vector2(0, -330));
        Widgets.Title(scene, panel, title, 470, new Vector2(0, 85)).FontSize = 34f;
        pictures = new RawImage[3];
        for (int i = 0; i < 3; i++)
        {
            int slot = i;
            float x = (i - 1) * 162f;
            var frame = Widgets.Rounded(scene, Widgets.Element(scene, panel, OfferNames[i], picture + new Vector2(12, 12), new Vector2(x, 0)), "Frame", 12f, i == 2 ? Palette.Accent : Palette.PanelShade);
            frame.RaycastTarget = false;
            var image = Widgets.Element(scene, frame.Transform.Parent, "Picture", picture).GameObject.AddComponent<RawImage>();
            Widgets.Pressable(image, () => choose(slot));
            pictures[i] = image;
            Widgets.Label(scene, panel, OfferNames[i], TextStyle.Caption, new Vector2(150, 30), new Vector2(x, -picture.Y / 2 - 26));
        }
        root.GameObject.SetActive(false);
        return root.GameObject;
    }

    /// <summary>The showcase's prompt at the top of the screen: what to do now, and how many keys have gone or come back.</summary>
    static GameObject BuildHint(Scene scene, Transform canvas, BlowController controller)
    {
        var hint = scene.CreateUIObject("Showcase Hint", canvas);
        Vector2 anchor = new(0.5f, 0.86f), size = new(460, 110);
        ((RectTransform)hint.Transform).Place(anchor, size, Vector2.Zero);
        var place = hint.AddComponent<PlaceByShape>();
        place.size = size;
        place.portraitAnchor = place.landscapeAnchor = anchor;
        place.clearTopLine = true;
        var shade = Widgets.Rounded(scene, hint.Transform, "Shade", 40f, Palette.PromptShade);
        // The whole board is the blower's touch pad: nothing of the hint may catch the finger.
        shade.RaycastTarget = false;
        controller.loopText = Widgets.Label(scene, hint.Transform, controller.steerHint, TextStyle.Prompt, new Vector2(440, 60), new Vector2(0, 18));
        controller.loopText.FontSize = 32f;
        controller.loopText.RaycastTarget = false;
        controller.progress = Widgets.Label(scene, hint.Transform, "", TextStyle.Prompt, new Vector2(440, 36), new Vector2(0, -30));
        controller.progress.FontSize = 22f;
        controller.progress.Bold = false;
        controller.progress.RaycastTarget = false;
        hint.AddComponent<Pulse>().amount = 0.03f;
        hint.SetActive(false);
        return hint;
    }

    /// <summary>A puff of dust thrown up and away with each key the air takes, so a sweep reads as a gust.</summary>
    static ParticleSystem KeyGust(Scene scene)
    {
        var go = scene.CreateObject("Key Gust");
        // Forward leans up and to +x, the way the keys fly.
        go.Transform.EulerAngles = new Vector3(-35f, 90f, 0f);
        return ParticlePresets.KeyGust(go);
    }

    /// <summary>Confetti bursting off the monitor when a new wallpaper goes up.</summary>
    static ParticleSystem ScreenConfetti(Scene scene, DeskRefs desk)
    {
        var go = scene.CreateObject("Screen Confetti");
        go.Transform.Position = desk.Screen.Transform.Position + new Vector3(-3f, 0, 0);
        go.Transform.EulerAngles = new Vector3(0, -90, 0);
        return ParticlePresets.ScreenConfetti(go);
    }

    // ---- Desk props ----

    static EnvironmentButtons Lamp(Scene scene, Vector3 at, Texture2D swatches)
    {
        var root = Part(scene, "Desk Lamp Prop", null, PropMeshes.LampBase(), swatches);
        root.Transform.Position = at;
        root.Transform.LocalScale = new Vector3(2.2f);
        var head = Part(scene, "Head", root.Transform, PropMeshes.LampShade(), swatches);
        head.Transform.LocalPosition = new Vector3(-0.6f, PropMeshes.LampArmHeight, 0);
        var bulb = Part(scene, "Bulb", head.Transform, PropMeshes.Bulb(), swatches);
        bulb.GetComponent<MeshRenderer>().Material = new Material("Bulb", "Unlit") { Color = Color.FromHex("#fff3c4") };
        bulb.Transform.LocalPosition = new Vector3(-0.5f, -0.6f, 0);
        // A click switches the lamp: the desk's light dims or comes back, the head dipping with the switch.
        var clip = new AnimationClip("Switch")
            .Add("Head", AnimatedProperty.LocalEulerZ, new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(0.08f, -9f), new Keyframe(0.3f, 3f), new Keyframe(0.6f, 0f)));
        var prop = Poke(scene, root, clip, new Vector3(-0.4f, 3.2f, 0), new Vector3(3.4f, 7f, 3.4f), PropSounds.Switch());
        var lamp = root.AddComponent<LampSwitch>();
        lamp.bulb = bulb.Transform;
        prop.poked = lamp.Toggle;
        return prop;
    }

    static EnvironmentButtons Plant(Scene scene, Vector3 at, Texture2D swatches)
    {
        var root = Part(scene, "Plant Prop", null, PropMeshes.Pot(), swatches);
        root.Transform.Position = at;
        root.Transform.LocalScale = new Vector3(2f);
        var leaves = Part(scene, "Leaves", root.Transform, PropMeshes.Leaves(), swatches);
        leaves.Transform.LocalPosition = new Vector3(0, 1.8f, 0);
        var clip = new AnimationClip("Sway")
            .Add("Leaves", AnimatedProperty.LocalEulerZ, new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(0.25f, 12f), new Keyframe(0.6f, -8f), new Keyframe(0.95f, 4f), new Keyframe(1.3f, -1.5f), new Keyframe(1.6f, 0f)));
        return Poke(scene, root, clip, new Vector3(0, 2.6f, 0), new Vector3(3.6f, 5.4f, 3.6f), PropSounds.Rustle());
    }

    static EnvironmentButtons Cat(Scene scene, Vector3 at, Texture2D swatches)
    {
        var root = Part(scene, "Cat Figurine Prop", null, PropMeshes.CatBody(), swatches);
        root.Transform.Position = at;
        root.Transform.LocalScale = new Vector3(1.7f);
        var head = Part(scene, "Head", root.Transform, PropMeshes.CatHead(), swatches);
        head.Transform.LocalPosition = new Vector3(0, PropMeshes.CatNeckHeight - 0.1f, 0);
        // Lids in the head's own colour close over the eyes for a blink; open, they are flat.
        var lids = Part(scene, "Lids", head.Transform, PropMeshes.CatLids(), swatches);
        lids.Transform.LocalPosition = new Vector3(PropMeshes.CatEyeFront, PropMeshes.CatEyeHeight, 0);
        lids.Transform.LocalScale = new Vector3(1f, 0.02f, 1f);
        // The cat turns its head towards the player, blinks, nods and looks back.
        var clip = new AnimationClip("Nod")
            .Add("Head", AnimatedProperty.LocalEulerY, new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(0.25f, -35f), new Keyframe(0.9f, -35f), new Keyframe(1.2f, 0f)))
            .Add("Head", AnimatedProperty.LocalEulerZ, new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(0.5f, 0f), new Keyframe(0.62f, 14f), new Keyframe(0.8f, 0f)))
            .Add("Head/Lids", AnimatedProperty.LocalScaleY, new AnimationCurve(new Keyframe(0f, 0.02f), new Keyframe(0.3f, 0.02f), new Keyframe(0.36f, 1f),
                new Keyframe(0.44f, 1f), new Keyframe(0.5f, 0.02f), new Keyframe(1.2f, 0.02f)));
        return Poke(scene, root, clip, new Vector3(0, 1.7f, 0), new Vector3(2.4f, 3.6f, 2.4f), PropSounds.Mew());
    }

    static GameObject Part(Scene scene, string name, Transform parent, Mesh mesh, Texture2D swatches)
    {
        var go = scene.CreateObject(name, parent);
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = new Material(name, "Lit") { MainTexture = swatches };
        // The parts move when poked; keeping them out of the static batch keeps that cheap.
        r.Batchable = false;
        return go;
    }

    /// <summary>Makes a prop clickable: a sparkle over it (the clickable picture), a box around it to catch the click, and its clip.</summary>
    static EnvironmentButtons Poke(Scene scene, GameObject prop, AnimationClip clip, Vector3 boxCenter, Vector3 boxSize, AudioClip sound)
    {
        var anim = prop.AddComponent<AnimationPlayer>();
        anim.AddClip(clip);
        anim.DefaultClip = clip.Name;
        var button = scene.CreateObject("Button", prop.Transform);
        // The sparkle floats over the prop; the box stays around the prop itself.
        button.Transform.LocalPosition = new Vector3(0, boxCenter.Y + boxSize.Y / 2 + 0.5f, 0);
        var box = button.AddComponent<BoxCollider>();
        box.Center = boxCenter - button.Transform.LocalPosition;
        box.Size = boxSize;
        var sparkle = button.AddComponent<SpriteRenderer>();
        sparkle.Sprite = Sprite.Create(ShowcaseArt.Sparkle());
        sparkle.Billboard = true;
        sparkle.Size = new Vector2(2.4f, 2.4f);
        sparkle.Color = new Color(1, 1, 1, 0.7f);
        button.AddComponent<ClickableSprite>();
        var answer = prop.AddComponent<EnvironmentButtons>();
        answer.sound = prop.AddComponent<AudioSource>();
        answer.sound.Clip = sound;
        return answer;
    }
}
