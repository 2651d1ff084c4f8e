using System.Numerics;
using Keysmith.Content.Art;
using Keysmith.Content.Meshes;
using Keysmith.Core;
using Keysmith.Engine;
using Keysmith.Engine.Audio;
using Keysmith.Engine.Physics;
using Keysmith.Engine.Rendering;
using Keysmith.Engine.UI;
using Keysmith.Resin;
using Keysmith.UI;

namespace Keysmith.Content;

/// <summary>What the liquid table is made of, for the setups and tests that reach into it.</summary>
public sealed class LiquidStation
{
    public GameObject Fluids, Cup, Liquid, Visualiser, TrayBase, Trays, BottomBar, Hint;
    public FluidColor Mixing;
    public TrayPourController Pour;
    public Transform Dropper, Mixer, Surface;
    public Material LiquidMaterial;
    public Button[] DyeButtons;
    public Droplet[] Droplets;
    /// <summary>The sixteen molds by tray type.</summary>
    public GameObject[] TrayMolds;
}

/// <summary>
/// The liquid table of the resin workshop: the cup of casting liquid with its dropper, mixer and
/// colour gauge, the dye bar, and the sixteen tray molds the liquid is poured into and flipped out of.
/// The station stands on the desk in front of the keyboard, under the dropper's fixed sweep.
/// </summary>
public static class LiquidSetup
{
    /// <summary>The dyes: the bar offers one of the first two, one of the next two, and the fifth.</summary>
    public static readonly Color[] Dyes =
    {
        Color.FromHex("#e8245e"), Color.FromHex("#ff7a45"), Color.FromHex("#1e88e5"),
        Color.FromHex("#12b886"), Color.FromHex("#8e4dec"), Color.FromHex("#f7c531"),
    };

    /// <summary>The casting liquid before any dye: clear resin with a cool tint.</summary>
    public static readonly Color ClearResin = new(0.88f, 0.94f, 1f, 0.55f);

    const int DropletCount = 14;
    const int GaugeBeads = 5;
    const float CupStandHeight = 3f;

    static Vector3 Table => WorkSpots.LiquidTable;
    static float Mouth => WorkSpots.DeskTop + CupStandHeight + LiquidMeshes.CupHeight;
    static Vector3 CupMouth => new(Table.X, Mouth, Table.Z);
    /// <summary>Where a tray stands under the cup's lip: the cup tips towards the camera.</summary>
    public static Vector3 TrayTarget => new(Table.X - 7.8f, WorkSpots.DeskTop, Table.Z);

    public static LiquidStation Install(Scene scene, DeskRefs desk)
    {
        var s = new LiquidStation();
        var swatches = desk.ToolSwatches;
        var tools = new Material("Liquid Tools", "Lit") { MainTexture = swatches };
        s.LiquidMaterial = new Material("Liquid", "Liquid") { Transparent = true, Color = ClearResin };
        s.LiquidMaterial.SetColor("_NextColor", ClearResin);
        s.LiquidMaterial.SetFloat("_Trans", 0.11f);
        s.LiquidMaterial.SetFloat("_Mix", 0f);

        var painters = scene.FindObjectOfType<Painters>(true);
        s.Fluids = scene.CreateObject("Fluids");
        s.Fluids.SetActive(false);

        BuildCup(scene, s, tools);
        BuildTools(scene, s, tools);
        BuildGauge(scene, s);
        BuildTrays(scene, s, swatches);
        BuildBar(scene, s, desk.CanvasRoot.Transform);
        Wire(scene, s, desk);

        if (painters != null)
        {
            painters.fluids = s.Fluids;
            painters.cup = s.Cup;
            painters.liquid = s.Liquid;
            painters.fluidVisualiser = s.Visualiser;
            painters.trayBase = s.TrayBase;
        }
        return s;
    }

    static GameObject Solid(Scene scene, string name, Transform parent, Mesh mesh, Material material, bool own = false)
    {
        var go = scene.CreateObject(name, parent);
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        if (own) r.Material = material;
        else r.SharedMaterial = material;
        go.Layer = Layers.Tool;
        return go;
    }

    static void BuildCup(Scene scene, LiquidStation s, Material tools)
    {
        var root = s.Fluids.Transform;
        // A plain slate stand: its mesh is mapped for a single colour, not the tools' swatch sheet.
        var slate = new Material("Cup Stand", "Lit") { MainTexture = SetArt.Plain("Cup stand", Color.FromHex("#4a5059")) };
        // The pedestal hangs from its top plate; that plate sits a hair under the cup's floor so the two never fight.
        // Slim, so the deepest trays slide in under the cup's lip without running into its foot.
        var stand = Solid(scene, "Cup Stand", root, SetMeshes.Pedestal(1.5f, CupStandHeight - 0.03f), slate);
        stand.Transform.Position = new Vector3(Table.X, WorkSpots.DeskTop + CupStandHeight - 0.03f, Table.Z);

        s.Cup = scene.CreateObject("Cup", root);
        s.Cup.Transform.Position = CupMouth;
        s.Cup.Transform.LocalEulerAngles = TrayPourController.CupRestEuler;
        var glass = new Material("Cup Glass", "Lit") { Transparent = true, Color = new Color(0.85f, 0.95f, 1f, 0.28f), MainTexture = SetArt.Plain("Glass", Color.White) };
        Solid(scene, "Cup Glass", s.Cup.Transform, LiquidMeshes.Cup(new Vector4(0, 0, 1, 1)), glass);
        var inCup = Solid(scene, "Cup Liquid", s.Cup.Transform, LiquidMeshes.CupLiquid(new Vector4(0, 0, 1, 1)), s.LiquidMaterial);
        inCup.Transform.LocalPosition = new Vector3(0, -LiquidMeshes.CupHeight + 0.25f, 0);

        // The liquid that is poured: it waits, shrunk to nothing, inside the cup's liquid and grows into the mold.
        s.Liquid = Solid(scene, "Liquid", root, TrayMeshes.Fill(KeycapMesh.Build(new KeyShape(1, 1)), new KeyShape(1, 1)), s.LiquidMaterial, own: true);
        s.Liquid.Transform.Position = CupMouth - new Vector3(0, LiquidMeshes.CupHeight * 0.6f, 0);
        s.Liquid.Transform.LocalScale = Vector3.One * 0.02f;
        // Poured, it lies in a tray: its bright edge runs along the tray's walls.
        s.Liquid.GetComponent<MeshRenderer>().Material.SetFloat("_Outline", 1f);
        s.Liquid.SetActive(false);

        s.Surface = scene.CreateObject("Liquid Surface", root).Transform;
        s.Surface.Position = CupMouth - new Vector3(0, LiquidMeshes.LiquidDepth + 0.1f, 0);
    }

    static void BuildTools(Scene scene, LiquidStation s, Material tools)
    {
        var root = s.Fluids.Transform;
        var glass = ToolArt.Uv(ToolArt.Swatch.Glass);
        var dropper = Solid(scene, "Dropper", root, LiquidMeshes.Dropper(glass, ToolArt.Uv(ToolArt.Swatch.Red)), tools);
        dropper.Transform.Position = CupMouth + new Vector3(0, 1.6f, 0);
        dropper.GetComponent<MeshRenderer>().Enabled = false;
        dropper.SetActive(false);
        s.Dropper = dropper.Transform;
        var plip = dropper.AddComponent<AudioSource>();
        plip.Clip = Plip();
        plip.Volume = 0.5f;
        s.Droplets = new Droplet[DropletCount];
        for (int i = 0; i < DropletCount; i++)
        {
            var d = scene.CreateObject("Droplet " + i, dropper.Transform);
            var sprite = d.AddComponent<SpriteRenderer>();
            sprite.Sprite = LiquidArt.Bead();
            sprite.Billboard = true;
            sprite.Size = new Vector2(0.55f, 0.7f);
            var drop = d.AddComponent<Droplet>();
            drop.dropper = dropper.Transform;
            drop.surface = s.Surface;
            drop.plip = plip;
            s.Droplets[i] = drop;
            d.SetActive(false);
        }

        // The mixer turns about the cup's axis: its parent is the pivot.
        var pivot = scene.CreateObject("Mixer Pivot", root);
        pivot.Transform.Position = CupMouth;
        var mixer = Solid(scene, "Mixer", pivot.Transform, LiquidMeshes.Mixer(ToolArt.Uv(ToolArt.Swatch.Wood), ToolArt.Uv(ToolArt.Swatch.White)), tools);
        mixer.Transform.Position = CupMouth + new Vector3(0.6f, -LiquidMeshes.CupHeight + 0.35f, 1.3f);
        mixer.Transform.LocalEulerAngles = new Vector3(14f, 0, 0);
        mixer.SetActive(false);
        s.Mixer = mixer.Transform;
    }

    /// <summary>
    /// A column of beads beside the cup that fill with the dye from the bottom up while the player
    /// stirs, like a meter; close enough to the cup to stay in a portrait window.
    /// </summary>
    static void BuildGauge(Scene scene, LiquidStation s)
    {
        s.Visualiser = scene.CreateObject("Fluid Visualiser", s.Fluids.Transform);
        for (int i = 0; i < GaugeBeads; i++)
        {
            var bead = scene.CreateObject("Colour Sphere " + i, s.Visualiser.Transform);
            // Left of the cup (+z), level with it: clear of the trays, which slide in nearer the camera.
            bead.Transform.Position = new Vector3(Table.X + 0.5f, WorkSpots.DeskTop + 1.1f + i * 1.3f, Table.Z + 4.5f);
            var sprite = bead.AddComponent<SpriteRenderer>();
            sprite.Sprite = LiquidArt.Bead();
            sprite.Billboard = true;
            sprite.Size = new Vector2(1.2f, 1.2f);
            sprite.Color = ClearResin;
            sprite.SortingOrder = 1;
            // The socket shows while the sphere waits for its turn; the sphere draws over it once shown.
            var socket = scene.CreateObject("Socket", bead.Transform).AddComponent<SpriteRenderer>();
            socket.Sprite = sprite.Sprite;
            socket.Billboard = true;
            socket.Size = sprite.Size;
            socket.Color = ClearResin;
            socket.Enabled = false;
        }
    }

    static void BuildTrays(Scene scene, LiquidStation s, Texture2D swatches)
    {
        s.Trays = scene.CreateObject("Trays");
        var silicone = new Material("Tray Silicone", "Lit") { MainTexture = swatches };
        var lidMat = new Material("Tray Lid", "Lit") { MainTexture = swatches };
        var baseMat = new Material("Key Base", "Lit") { MainTexture = SetArt.Plain("Key base", Color.FromHex("#d9d4ca")) };
        s.TrayMolds = new GameObject[16];
        foreach (TrayType type in Enum.GetValues<TrayType>())
        {
            var shape = ShapeOf(type);
            var key = KeycapMesh.Build(shape);
            var tray = scene.CreateObject("Tray " + type, s.Trays.Transform);
            tray.Transform.Position = OriginalPos;
            tray.Transform.LocalEulerAngles = TrayPourController.TrayRestEuler;

            var mold = Solid(scene, "Mold", tray.Transform, TrayMeshes.Block(shape, ToolArt.Uv(ToolArt.Swatch.Mint)), silicone);
            Solid(scene, "Cavity", mold.Transform, TrayMeshes.Cavity(key, shape, new Vector2(ToolArt.Uv(ToolArt.Swatch.Cyan).X, 0.5f)), silicone);
            var target = scene.CreateObject("Ornament Target", mold.Transform);
            target.Tag = "OrnamentTarget";
            target.Layer = Layers.Default;
            var foot = TrayMeshes.Foot(shape);
            var box = target.AddComponent<BoxCollider>();
            box.Center = new Vector3(0, TrayMeshes.CavityMiddle, 0);
            box.Size = new Vector3(foot.X, TrayMeshes.CavityHeight, foot.Y);

            var point = scene.CreateObject("Ornament Point", tray.Transform);
            point.Transform.LocalPosition = new Vector3(0, TrayMeshes.CavityMiddle + 0.3f, 0);
            var lid = Solid(scene, "Lid", tray.Transform, TrayMeshes.Lid(shape, ToolArt.Uv(ToolArt.Swatch.White)), lidMat);
            lid.Transform.LocalPosition = LidStart;
            lid.SetActive(false);
            var plate = Solid(scene, "Key Base", tray.Transform, TrayMeshes.Base(shape), baseMat, own: true);
            plate.Transform.LocalPosition = BaseEnd;

            tray.SetActive(false);
            s.TrayMolds[(int)type] = tray;
        }

        s.TrayBase = Solid(scene, "Tray Base", null, LiquidMeshes.BaseStand(ToolArt.Uv(ToolArt.Swatch.Metal)), new Material("Base Stand", "Lit") { MainTexture = swatches });
        s.TrayBase.Transform.Position = new Vector3(BasePos.X, WorkSpots.DeskTop, BasePos.Z);
        s.TrayBase.AddComponent<BaseStand>();
        s.TrayBase.SetActive(false);
    }

    /// <summary>The first key on the board cast in each tray gives the tray its shape.</summary>
    public static KeyShape ShapeOf(TrayType type) =>
        KeyboardLayout.Keys.FirstOrDefault(k => k.Tray == type)?.Shape ?? new KeyShape(1, 1);

    static Vector3 OriginalPos => TrayTarget + new Vector3(0, 0, -75f);
    static Vector3 LidStart => new(0, TrayMeshes.Top + 9f, 0);
    static Vector3 LidEnd => new(0, TrayMeshes.Top + 0.15f, 0);
    static Vector3 BaseEnd => new(0, TrayMeshes.Top - 0.14f, 0);

    /// <summary>
    /// Where the key base waits beside the tray. It is read as a world position on arrival and as the
    /// tray's local position when the base slides in, so it is the one spot a tray at rest maps onto
    /// itself across the desk: the slide starts where the base lay, only lower by the tray's height.
    /// </summary>
    static Vector3 BasePos
    {
        get
        {
            var t = TrayTarget;
            float x = (t.X + t.Z) / 2f;
            return new Vector3(x, WorkSpots.DeskTop + 2.55f, t.Z - x);
        }
    }

    static void BuildBar(Scene scene, LiquidStation s, Transform canvas)
    {
        var root = scene.CreateUIObject("Dye Bar", canvas);
        ((RectTransform)root.Transform).Stretch();
        var holder = scene.CreateUIObject("Holder", root.Transform);
        ((RectTransform)holder.Transform).Stretch();
        var bar = scene.CreateUIObject("Bar", holder.Transform);
        var rt = (RectTransform)bar.Transform;
        // Hangs below the screen's bottom edge until it slides up by its own height.
        rt.Place(new Vector2(0.5f, 0f), new Vector2(500, 210), new Vector2(0, 236), new Vector2(0.5f, 1f));
        var card = Widgets.Panel(scene, rt, "Card", new Vector2(500, 210));
        ((RectTransform)card).Stretch();
        Widgets.Title(scene, card, "Pick a dye", 460, new Vector2(0, 66));
        s.DyeButtons = new Button[3];
        var images = new Image[3];
        var mixing = s.Fluids.AddComponent<FluidColor>();
        for (int i = 0; i < 3; i++)
        {
            int slot = i;
            var drop = Widgets.Element(scene, card, "Dye " + i, new Vector2(104, 104), new Vector2(-140 + 140 * i, -28));
            var ring = drop.GameObject.AddComponent<Image>();
            ring.Sprite = UISprites.Circle;
            ring.Color = Keysmith.UI.Palette.PanelShade;
            var face = scene.CreateUIObject("Dye", drop);
            ((RectTransform)face.Transform).Stretch(8, 8, 8, 8);
            images[i] = face.AddComponent<Image>();
            images[i].Sprite = UISprites.Circle;
            images[i].RaycastTarget = false;
            s.DyeButtons[i] = Widgets.Pressable(ring, () => mixing.PickColor(slot));
        }
        var raise = bar.AddComponent<RaiseBottomBar>();
        s.Mixing = mixing;
        mixing.colorImages = images;
        mixing.bottomBarR = raise;
        mixing.bottomBar = root.Transform;
        root.SetActive(false);
        s.BottomBar = root;

        var (hint, label) = HintPill(scene, canvas, "Liquid Hint", "Tap to drip");
        var says = hint.AddComponent<LiquidHint>();
        says.fluid = mixing;
        says.label = label;
        hint.SetActive(false);
        s.Hint = hint;
    }

    /// <summary>A dark pill low on the screen that tells the player the next gesture; it catches no taps.</summary>
    public static (GameObject hint, Label label) HintPill(Scene scene, Transform canvas, string name, string text)
    {
        var hint = scene.CreateUIObject(name, canvas);
        ((RectTransform)hint.Transform).Place(new Vector2(0.5f, 0f), new Vector2(420, 70), new Vector2(0, 150));
        var pill = Widgets.Rounded(scene, hint.Transform, "Pill", 30f, new Color(0.1f, 0.1f, 0.14f, 0.6f));
        pill.RaycastTarget = false;
        var label = Widgets.Label(scene, hint.Transform, text, TextStyle.Prompt, new Vector2(420, 70));
        ((RectTransform)label.Transform).Stretch();
        label.Color = Color.White;
        label.RaycastTarget = false;
        return (hint, label);
    }

    static void Wire(Scene scene, LiquidStation s, DeskRefs desk)
    {
        var m = s.Mixing;
        m.fluidVisuals = s.Liquid.GetComponent<MeshRenderer>();
        m.cupVisuals = s.Cup.Transform.Find("Cup Liquid")?.GetComponent<MeshRenderer>();
        m.possibleColors = Dyes;
        m.spriteRenderers = s.Visualiser.Transform.Children.Select(c => c.GetComponent<SpriteRenderer>()).ToArray();
        m.gaugeSockets = s.Visualiser.Transform.Children.Select(c => c.Children.First().GetComponent<SpriteRenderer>()).ToArray();
        m.dropperCurve = AnimationCurve.EaseInOut(0, 0, 1, 1);
        m.mixer = s.Mixer;
        m.dropper = s.Dropper;
        m.loop = s.Hint;
        var stir = s.Fluids.AddComponent<AudioSource>();
        stir.Clip = AudioClip.Noise("Stir", 1.2f, volume: 0.22f, attack: 0.2f, release: 0.2f, seed: 5);
        stir.Loop = true;
        m.stirSound = stir;

        // On its own object: it must hear every stage, also while the station is put away.
        var p = scene.CreateObject("Tray Pour Controller").AddComponent<TrayPourController>();
        s.Pour = p;
        p.cup = s.Cup.Transform;
        p.fluid = s.Liquid.Transform;
        p.cupLiquid = s.Cup.Transform.Find("Cup Liquid");
        var next = scene.CreateObject("Liquid In Tray", s.Fluids.Transform);
        next.Transform.Position = TrayTarget + new Vector3(0, TrayMeshes.CavityMiddle, 0);
        p.nextPos = next.Transform;
        p.trayOrnamentPos = scene.CreateObject("Tray Ornament Point", s.Trays.Transform).Transform;
        p.trayOrnamentPos.Position = TrayTarget + new Vector3(0, TrayMeshes.CavityMiddle, 0);
        p.tray = s.TrayMolds[(int)TrayType.Alphabet].Transform;
        p.trayFills = Enum.GetValues<TrayType>().Select(t => TrayMeshes.Fill(KeycapMesh.Build(ShapeOf(t)), ShapeOf(t))).ToArray();
        p.trayShapes = Enum.GetValues<TrayType>().Select(ShapeOf).ToArray();
        var pour = p.GameObject.AddComponent<AudioSource>();
        pour.Clip = AudioClip.Noise("Pour", 0.9f, volume: 0.35f, attack: 0.05f, release: 0.5f, seed: 9);
        p.pourSound = pour;

        p.originalPos = OriginalPos;
        p.targetPos = TrayTarget;
        p.basePos = BasePos;
        p.baseEndPos = BaseEnd;
        p.lidStartPos = LidStart;
        p.lidEndPos = LidEnd;

        var t = TrayTarget;
        // Looks past the mold's near side, so the mold sits above the ornament strip that comes up after the pour.
        var centre = new Vector3(t.X + 1.4f, WorkSpots.DeskTop + 1.2f, t.Z);
        p.camPos = Framing(scene, "Cam Pour", centre, 48f, 62f);
        // The framing above suits the space bar's tray; this one moves it in for each smaller tray.
        // In a landscape window the ornament slots stand in a column at the right: the tray keeps left of it.
        FitToTray(p, p.camPos, centre, pitch: 52f, minHalfWidth: 7f, halfHeight: 13.5f, margin: 0.6f, columnReserve: OrnamentColumnShare);
        // Close enough that the cast key is the hero of the flip and of its presentation (the camera
        // keeps this offset to the key), yet the raised tray and the key's drop stay in view; wider
        // trays move it back.
        var lidCentre = new Vector3(t.X, 9f, t.Z);
        p.camPos2 = Framing(scene, "Cam Lid", lidCentre, 20f, 30f);
        // The ornament strip and the base picker stand over the lower part of the lid view.
        FitToTray(p, p.camPos2, lidCentre, pitch: 20f, minHalfWidth: 4.5f, halfHeight: 11f, margin: 0.8f, bottomReserve: 0.4f).presents = true;
        p.dropPoint = Anchor(scene, "Drop Point", new Vector3(t.X, WorkSpots.DeskTop + TrayMeshes.CavityHeight / 2f, t.Z));
        p.showPoint = Anchor(scene, "Show Point", new Vector3(t.X - 6f, 6f, t.Z));
        p.flipCurve = AnimationCurve.EaseInOut(0, 0, 1, 1);
        // The key falls free and settles with a little bounce.
        p.dropCurve = new AnimationCurve(new Keyframe(0, 0, 0, 0), new Keyframe(0.62f, 1f, 3f, -1f), new Keyframe(0.8f, 0.94f), new Keyframe(1f, 1f));
        p.showCurve = AnimationCurve.EaseInOut(0, 0, 1, 1);
        p.camShowCurve = AnimationCurve.EaseInOut(0, 0, 1, 1);
        var trays = s.TrayMolds;
        p.tabTray = trays[0]; p.capsTray = trays[1]; p.enterTray = trays[2]; p.spacebarTray = trays[3];
        p.winaltTray = trays[4]; p.slashTray = trays[5]; p.shiftTray = trays[6]; p.numplusentTray = trays[7];
        p.num0Tray = trays[8]; p.menuTray = trays[9]; p.rightshiftTray = trays[10]; p.fkeysTray = trays[11];
        p.escTray = trays[12]; p.backspaceTray = trays[13]; p.ctrlTray = trays[14]; p.alphTray = trays[15];
    }

    /// <summary>The ornament column's width with its margins, as a share of the screen's height.</summary>
    const float OrnamentColumnShare = 0.38f;

    static PourFraming FitToTray(TrayPourController p, Transform camPos, Vector3 centre, float pitch, float minHalfWidth, float halfHeight, float margin,
        float bottomReserve = 0f, float columnReserve = 0f)
    {
        var framing = p.GameObject.AddComponent<PourFraming>();
        framing.camPos = camPos;
        framing.centre = centre;
        framing.pitch = pitch;
        framing.minHalfWidth = minHalfWidth;
        framing.halfHeight = halfHeight;
        framing.bottomReserve = bottomReserve;
        framing.columnReserve = columnReserve;
        framing.halfLengths = Enum.GetValues<TrayType>().Select(type => TrayMeshes.Foot(ShapeOf(type)).X / 2f + TrayMeshes.Margin + margin).ToArray();
        return framing;
    }

    /// <summary>A short bright plip: a sine that rises as it dies away, like a drop meeting water.</summary>
    static AudioClip Plip() => AudioClip.Synthesize("Plip", 0.12f, t =>
        MathF.Sin(2f * MathF.PI * (700f * t + 9000f * t * t)) * 0.35f * MathF.Exp(-t * 30f));

    static Transform Anchor(Scene scene, string name, Vector3 position)
    {
        var t = scene.CreateObject(name).Transform;
        t.Position = position;
        return t;
    }

    /// <summary>A framing looking along +x, down by a pitch, from a distance before a target.</summary>
    static Transform Framing(Scene scene, string name, Vector3 target, float pitch, float distance)
    {
        float a = pitch * Mathf.Deg2Rad;
        var t = scene.CreateObject(name).Transform;
        t.Position = target + new Vector3(-MathF.Cos(a), MathF.Sin(a), 0) * distance;
        t.LookAt(target);
        return t;
    }
}
