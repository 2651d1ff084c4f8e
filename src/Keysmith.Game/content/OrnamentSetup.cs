using System.Numerics;
using Keysmith.Content.Art;
using Keysmith.Content.Meshes;
using Keysmith.Core;
using Keysmith.Engine;
using Keysmith.Engine.UI;
using Keysmith.Resin;
using Keysmith.UI;

namespace Keysmith.Content;

/// <summary>What the ornament and base stations are made of, for the tests and the other setups.</summary>
public sealed class OrnamentRefs
{
    /// <summary>The inactive parent of the ornament templates (the templates themselves are active, so copies show).</summary>
    public GameObject Templates;
    public OrnamentPositioner Positioner;
    public OrnamentSelector[] Slots;
    /// <summary>The picker strip with the three slots, shown by the switchboard in the ornament pick.</summary>
    public GameObject OrnamentPicker;
    /// <summary>Where the offered ornaments wait, turned as a key lies on the board.</summary>
    public GameObject OrnamentHolder;
    public BaseTextureSelector BaseSelector;
    /// <summary>The base choice strip; its buttons in catalogue order.</summary>
    public GameObject TexturePicker;
    public Button[] BaseButtons;
}

/// <summary>
/// The key catalogue's content (base finishes, ornament templates and their pictures) and the two
/// resin pickers: the ornament strip that the player drags from, and the base choice.
/// </summary>
public static class OrnamentSetup
{
    public const string OrnamentHint = "Drag an ornament into the mold";
    public const string BaseTitle = "Pick a base";

    /// <summary>The drop ray passes through keys, tools, the board and the interface; the mold's target is on the default layer.</summary>
    public static readonly int DropIgnores = Layers.Mask(Layers.UI) | Layers.Mask(Layers.Key) | Layers.Mask(Layers.Paintable)
        | Layers.Mask(Layers.Tool) | Layers.Mask(Layers.Board);

    static readonly Vector2 SlotSize = new(122, 122);
    // Small enough that all finishes fit one row and the mold stays in sight above the strip.
    static readonly Vector2 SwatchSize = new(58, 58);
    const float SwatchStep = 66f;

    public static OrnamentRefs Install(Scene scene, DeskRefs desk, KeyboardRefs keyboard)
    {
        var refs = new OrnamentRefs();
        var model = scene.FindObjectOfType<KeyModel>(true) ?? scene.CreateObject("Key Model").AddComponent<KeyModel>();
        FillCatalogue(scene, model, refs);

        var canvas = desk.CanvasRoot.Transform;
        BuildOrnamentPicker(scene, canvas, refs);
        BuildTexturePicker(scene, canvas, model, refs);
        BuildBaseSamples(scene, model);
        if (keyboard.Keys != null) GiveKeysCastBases(keyboard.Keys);

        if (scene.FindObjectOfType<Painters>(true) is { } switchboard)
        {
            Replace(scene, ref switchboard.ornamentPicker, refs.OrnamentPicker);
            Replace(scene, ref switchboard.ornamentHolder, refs.OrnamentHolder);
            Replace(scene, ref switchboard.texturePicker, refs.TexturePicker);
        }
        return refs;
    }

    /// <summary>
    /// The catalogue. Its arrays' order is stored with every cast key (the indices of its base and
    /// ornament), so entries are only ever appended.
    /// </summary>
    static void FillCatalogue(Scene scene, KeyModel model, OrnamentRefs refs)
    {
        model.baseTextures = BaseTextures.All();
        refs.Templates = scene.CreateObject("Ornament Templates");
        refs.Templates.SetActive(false);
        var shapes = OrnamentShapes.All;
        model.ornaments = new GameObject[shapes.Length];
        model.ornamentSprites = new Sprite[shapes.Length];
        var material = new Material("Ornament");
        for (int i = 0; i < shapes.Length; i++)
        {
            model.ornaments[i] = Template(scene, refs.Templates.Transform, shapes[i], material);
            model.ornamentSprites[i] = OrnamentArt.Picture(shapes[i]);
        }
    }

    /// <summary>An ornament template: a root to place and scale, and its visible charm as child 0.</summary>
    static GameObject Template(Scene scene, Transform parent, OrnamentShape shape, Material material)
    {
        var root = scene.CreateObject(shape.Name, parent);
        var body = scene.CreateObject(shape.Name + " Charm", root.Transform);
        var renderer = body.AddComponent<MeshRenderer>();
        renderer.Mesh = OrnamentMeshes.For(shape);
        renderer.SharedMaterial = material;
        body.Transform.LocalScale = Vector3.One * OrnamentMeshes.TemplateScale;
        return root;
    }

    static void Replace(Scene scene, ref GameObject field, GameObject real)
    {
        if (field != null && field != real) scene.Destroy(field);
        field = real;
    }

    static void BuildOrnamentPicker(Scene scene, Transform canvas, OrnamentRefs refs)
    {
        var holder = scene.CreateObject("Ornament Holder");
        // Turned as a key on the board, so the chosen charm sits in the cast key as a restored one does.
        holder.Transform.LocalEulerAngles = new Vector3(0, 90, 0);
        holder.SetActive(false);
        refs.OrnamentHolder = holder;

        var root = scene.CreateUIObject("Ornament Picker", canvas);
        ((RectTransform)root.Transform).Stretch();
        var bar = Bar(scene, root.Transform, new Vector2(480, 210));
        var hint = Widgets.Label(scene, bar, OrnamentHint, TextStyle.Body, new Vector2(440, 40), new Vector2(0, 76));
        hint.Bold = true;
        hint.RaycastTarget = false;

        refs.Slots = new OrnamentSelector[3];
        var pictures = new Image[3];
        for (int k = 0; k < 3; k++)
        {
            var slot = Widgets.Element(scene, bar, "Ornament Slot " + (k + 1), SlotSize, new Vector2((k - 1) * 140f, -22));
            var face = slot.GameObject.AddComponent<Image>();
            face.Sprite = UISprites.RoundedRect(24f);
            face.Color = Keysmith.UI.Palette.Secondary;
            var picture = scene.CreateUIObject("Picture", slot);
            ((RectTransform)picture.Transform).Stretch(14, 14, 14, 14);
            pictures[k] = picture.AddComponent<Image>();
            pictures[k].PreserveAspect = true;
            pictures[k].RaycastTarget = false;
            var selector = slot.GameObject.AddComponent<OrnamentSelector>();
            selector.toIgnore = DropIgnores;
            refs.Slots[k] = selector;
        }
        // In a landscape window a strip would cover the mold: the slots stand in a column at the side.
        var layout = root.AddComponent<StripOrColumn>();
        layout.slide = (RectTransform)bar.Parent;
        layout.panel = bar;
        layout.raise = bar.Parent.GameObject.GetComponent<RaiseBottomBar>();
        layout.heading = (RectTransform)hint.Transform;
        layout.items = refs.Slots.Select(s => (RectTransform)s.Transform).ToArray();
        root.SetActive(false);
        refs.OrnamentPicker = root;

        var station = scene.CreateObject("Ornament Station");
        refs.Positioner = station.AddComponent<OrnamentPositioner>();
        refs.Positioner.selectors = refs.Slots;
        refs.Positioner.ornamentImages = pictures;
        refs.Positioner.OrnamentHolder = holder.Transform;
    }

    static void BuildTexturePicker(Scene scene, Transform canvas, KeyModel model, OrnamentRefs refs)
    {
        var root = scene.CreateUIObject("Texture Picker", canvas);
        ((RectTransform)root.Transform).Stretch();
        var selector = root.AddComponent<BaseTextureSelector>();
        // Every base on offer is the catalogue's own texture object: a cast key stores its index there.
        selector.baseTextures = model.baseTextures;
        selector.trayPourController = scene.FindObjectOfType<TrayPourController>(true);

        int count = selector.baseTextures.Length;
        int perRow = Math.Min(7, Math.Max(1, count));
        int rows = (count + perRow - 1) / perRow;
        var bar = Bar(scene, root.Transform, new Vector2(500, 84 + rows * 96));
        Widgets.Title(scene, bar, BaseTitle, 460, new Vector2(0, bar.Size.Y / 2 - 36)).RaycastTarget = false;

        refs.BaseButtons = new Button[count];
        for (int i = 0; i < count; i++)
        {
            int index = i, row = i / perRow, col = i % perRow;
            int inRow = Math.Min(perRow, count - row * perRow);
            var at = new Vector2((col - (inRow - 1) / 2f) * SwatchStep, bar.Size.Y / 2 - 108 - row * 96);
            var swatch = Widgets.Element(scene, bar, "Base " + i, SwatchSize, at);
            var picture = swatch.GameObject.AddComponent<Image>();
            picture.Sprite = Sprite.Create(selector.baseTextures[i]);
            refs.BaseButtons[i] = Widgets.Pressable(picture, () => selector.SelectBase(index));
            string label = i < BaseTextures.Labels.Length ? BaseTextures.Labels[i] : "Base " + (i + 1);
            var caption = Widgets.Label(scene, bar, label, TextStyle.Caption, new Vector2(SwatchStep, 26), at - new Vector2(0, SwatchSize.Y / 2 + 14));
            caption.RaycastTarget = false;
            caption.Wrap = false;
            caption.FontSize = MathF.Min(caption.FontSize, 15f);
        }
        root.SetActive(false);
        refs.BaseSelector = selector;
        refs.TexturePicker = root;
    }

    /// <summary>
    /// Every key that can be recast gets the base plate its resin shows: a thin slab in its foot,
    /// inside the walls, drawn only once the key has a cast look (an opaque cap hides it anyway).
    /// </summary>
    static void GiveKeysCastBases(IEnumerable<KeySlot> keys)
    {
        var plates = new Dictionary<KeyShape, Mesh>();
        var material = new Material("Cast Base");
        foreach (var slot in keys)
        {
            var breakable = slot.Key?.GetComponent<BreakableKey>();
            if (breakable == null || breakable.baseMesh != null || slot.Def == null) continue;
            var shape = slot.Def.Shape;
            if (!plates.TryGetValue(shape, out var mesh)) plates[shape] = mesh = CastBase(shape);
            var plate = slot.Key.Scene.CreateObject("Cast Base", slot.Key.Transform);
            plate.Layer = slot.Key.Layer;
            var renderer = plate.AddComponent<MeshRenderer>();
            renderer.Mesh = mesh;
            renderer.SharedMaterial = material;
            renderer.Enabled = false;
            breakable.baseMesh = renderer;
        }
    }

    const float CastBaseThickness = 0.16f;
    const float CastBaseInset = 0.1f;

    static Mesh CastBase(KeyShape shape)
    {
        // The cap's width runs along z and its depth along x, centred on its pivot.
        float width = shape.Width * KeyboardLayout.Unit - KeycapProportions.Gap - 2 * CastBaseInset;
        float depth = shape.Height * KeyboardLayout.Unit - KeycapProportions.Gap - 2 * CastBaseInset;
        var b = new MeshBuilder();
        b.Box(new Vector3(0, -KeycapProportions.Height / 2f + CastBaseThickness / 2f + 0.02f, 0), new Vector3(depth, CastBaseThickness, width), new Vector4(0, 0, 1, 1));
        return b.Build("Cast base " + shape);
    }

    /// <summary>Where the sample caps stand on the desk: behind the anvil, in sight while a resin key is smashed.</summary>
    public static readonly Vector3 SamplesAt = new(WorkSpots.BreakSpot.X + 5.5f, WorkSpots.DeskTop, WorkSpots.BreakSpot.Z);

    /// <summary>
    /// A row of loose sample caps on the desk, each cast on a base finish drawn at random at every
    /// start: a taste of what the resin workshop makes. They are no keys of the board and store nothing.
    /// </summary>
    static void BuildBaseSamples(Scene scene, KeyModel model)
    {
        var row = scene.CreateObject("Base Samples");
        row.Transform.Position = SamplesAt;
        var mesh = KeycapMesh.Build(new KeyShape(1, 1));
        var material = new Material("Base Sample");
        for (int i = 0; i < 4; i++)
        {
            var cap = scene.CreateObject("Base Sample " + (i + 1), row.Transform);
            cap.Transform.LocalPosition = new Vector3(0, KeycapProportions.Height / 2f, (i - 1.5f) * 2.1f);
            cap.Transform.LocalEulerAngles = new Vector3(0, (i - 1.5f) * 9f, 0);
            var renderer = cap.AddComponent<MeshRenderer>();
            renderer.Mesh = mesh;
            renderer.SharedMaterial = material;
            cap.AddComponent<KeyCap>().meshRender = renderer;
        }
        row.AddComponent<TextureRandomizer>().textures = model.baseTextures;
    }

    /// <summary>A paper strip at the bottom of the screen that rises into view each time it is shown.</summary>
    static RectTransform Bar(Scene scene, Transform root, Vector2 size)
    {
        var slide = (RectTransform)scene.CreateUIObject("Bar", root).Transform;
        slide.Place(new Vector2(0.5f, 0f), size, new Vector2(0, size.Y + 16), new Vector2(0.5f, 1f));
        slide.GameObject.AddComponent<RaiseBottomBar>();
        var panel = Widgets.Panel(scene, slide, "Panel", size);
        return panel;
    }
}
