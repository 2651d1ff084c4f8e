using System.Numerics;
using Keysmith.Catalogue;
using Keysmith.Core;
using Keysmith.Engine;
using Keysmith.Engine.Audio;
using Keysmith.Engine.Effects;
using Keysmith.Engine.Painting;
using Keysmith.Engine.Rendering;
using Keysmith.Engine.UI;
using Keysmith.Paint;
using Keysmith.UI;

namespace Keysmith.Content;

/// <summary>Puts the paint workshop on the world: the two surface tools, the mold and spray can, and the coverage wiring.</summary>
public static class PaintSetup
{
    static readonly Color[] Palette =
    {
        Color.FromHex("#e07a5f"), Color.FromHex("#3d85c6"), Color.FromHex("#81b29a"), Color.FromHex("#f2cc8f"),
    };

    public static void Install(Scene scene, PaintRefs paint, DeskRefs desk, KeyboardRefs keyboard)
    {
        int ignore = Layers.Mask(Layers.Tool) | Layers.Mask(Layers.UI);
        var root = scene.CreateObject("Paint Workshop");

        var changer = root.AddComponent<ColorChanger>();
        changer.colors = Palette;
        changer.pText = new ColorIdentity(Color.White);

        // ---- keys: grime on, counters for the workshop ----
        var cleanLook = root.AddComponent<CleanLook>();
        foreach (var slot in keyboard.Keys)
        {
            if (slot.Type != KeyType.Painter) continue;
            var r = slot.Key.GetComponent<MeshRenderer>();
            if (slot.DirtyTexture != null) r.Material.MainTexture = slot.DirtyTexture;
            if (slot.Key.GetComponent<ChangeCounter>() == null) slot.Key.AddComponent<ChangeCounter>();
            cleanLook.cleanTextures[slot.Key] = slot.MakeCleanTexture;
        }

        // ---- the probes: square to the camera, in front of the key ----
        var aim = paint.ToolProbeFrame.GameObject.AddComponent<ProbeFrameAim>();
        aim.target = paint.PaintSpot;

        // ---- cleaning spray ----
        var cleaner = Tool(paint.CleaningSpray, paint.CleanerProbe, offset: 1.2f, multiplier: 1.8f, ignore);
        var cleanTip = TipPainter<ReplacePainter>(scene, paint.CleaningSpray, 1.2f, radius: 0.45f);
        var cleanWide = scene.CreateObject("Clean Wide", paint.CleaningSpray.Transform).AddComponent<ReplacePainter>();
        cleanWide.Radius = 0.8f;
        changer.replaceClean = Stroke(paint.CleaningSpray, cleanWide);
        cleanLook.painters = new[] { cleanTip, cleanWide };
        cleaner.particles = Mist(scene, paint.CleaningSpray.Transform, new Color(0.8f, 0.95f, 1f, 0.6f));

        // ---- brush ----
        var brush = Tool(paint.PaintBrush, paint.BrushProbe, offset: 0.15f, multiplier: 6f, ignore);
        changer.paintSphere = TipPainter<PaintSphere>(scene, paint.PaintBrush, 0.15f, radius: 0.5f);
        changer.paintSphere.Hardness = 0.6f;
        changer.replaceSphere = scene.CreateObject("Brush Wide", paint.PaintBrush.Transform).AddComponent<ReplacePainter>();
        changer.replaceSphere.Radius = 0.75f;
        changer.replaceColor = Stroke(paint.PaintBrush, changer.replaceSphere);
        // The paint stage counts what the brush lays, in any colour.
        changer.paintSphere.MarksReach = changer.replaceSphere.MarksReach = true;
        changer.brush = paint.PaintBrush.GetComponent<MeshRenderer>();
        brush.particles = null;

        // ---- the finishing flow at each goal ----
        var finish = scene.CreateObject("Surface Finish", root.Transform).AddComponent<SurfaceFinish>();
        finish.painter = finish.GameObject.AddComponent<ReplacePainter>();
        finish.changer = changer;
        finish.cleanLook = cleanLook;
        finish.cleanerTip = cleanTip.Transform;
        finish.brushTip = changer.paintSphere.Transform;
        changer.finish = finish;

        // ---- coverage texts ----
        var cleanText = root.AddComponent<ChangeCounterText>();
        cleanText.Counters.Add(null);
        cleanText.OnString = changer.OnChangedPercentageClean;
        var paintText = root.AddComponent<ColorCounterText>();
        paintText.Counters.Add(null);
        paintText.Identity = changer.pText;
        paintText.OnString = changer.OnChangedPercentage;

        // ---- mold, spray can and decal controller ----
        paint.DecalPainter.SetActive(true); // awake at load; the switchboard hides it at once
        var stamp = root.AddComponent<StampManger>();
        stamp.mold = paint.StampMold;
        stamp.moldMesh = paint.MoldMask;
        stamp.sprayCan = paint.SprayCan;

        // The stencils are drawn for a key's top face, so the mold is sized for its window to lie
        // just over the top of a one-unit key: what shows through the window is what lands on the key.
        float top = KeyboardLayout.Unit - KeycapProportions.Gap - 2 * (KeycapProportions.Taper + KeycapProportions.Bevel);
        paint.StampMold.LocalScale = Vector3.One * (top / (2 * Meshes.StampMoldMesh.Window));
        var mask = scene.CreateObject("Stencil", paint.StampMold).AddComponent<PaintMask>();
        mask.Transform.LocalPosition = new Vector3(0, -Meshes.StampMoldMesh.Drop, 0);
        // Forward down onto the key; u and v as the window shows them.
        mask.Transform.LocalRotation = Rotation.LookRotation(-Vector3.UnitY, -Vector3.UnitZ);
        mask.Size = new Vector2(2 * Meshes.StampMoldMesh.Window);

        var can = paint.SprayCan;
        var sprayer = can.AddComponent<SprayController>();
        sprayer.corner1 = new Vector2(1.2f, 1.2f);
        sprayer.corner2 = new Vector2(-1.2f, -1.2f);
        sprayer.clmap = true;
        // Across the screen the aimed point keeps pace with the pointer at the key's depth; up the
        // screen the can moves over the desk, which the low decal camera sees foreshortened.
        sprayer.sensitivity = 0.75f;
        sprayer.depthPace = 1.45f;
        var hiss = can.AddComponent<AudioSource>();
        hiss.Clip = AudioClip.SprayHiss();
        hiss.Loop = true;
        hiss.Volume = 0.6f;
        sprayer.source = hiss;

        var nozzle = scene.CreateObject("Nozzle", can.Transform).Transform;
        nozzle.LocalRotation = Rotation.LookRotation(-Vector3.UnitY, Vector3.UnitX);
        var point = scene.CreateObject("Spray Point", nozzle);
        var splash = ParticlePresets.Spray(point);
        sprayer.particles = splash;
        var spray = point.AddComponent<PaintSphere>();
        spray.Radius = 0.35f;
        spray.Mask = mask;
        spray.PaintEachFrame = true;
        spray.OnlyWhilePressed = true;

        var beam = scene.CreateObject("Beam", nozzle);
        beam.Transform.LocalPosition = new Vector3(0, 0, 2.3f);
        beam.Transform.Rotation = Rotation.Euler(0, 90, 0);
        var beamSprite = beam.AddComponent<SpriteRenderer>();
        beamSprite.Sprite = Sprite.Create(new Texture2D(4, 16, new Color(1, 1, 1, 0.35f), "Spray Beam"));
        beamSprite.Size = new Vector2(0.3f, 4.4f);
        var positioner = can.AddComponent<ParticlePositioner>();
        positioner.raycastOrigin = nozzle;
        positioner.particles = point.Transform;
        positioner.beam = beam;
        positioner.toIgnore = ignore;
        sprayer.nozzle = nozzle;
        sprayer.toIgnore = ignore;

        var mold = paint.StampMold.GameObject;
        var surface = mold.AddComponent<PaintableTexture>();
        surface.Renderer = paint.MoldMask;
        surface.Slot = "_Overspray";
        mold.AddComponent<Paintable>().Texture = surface;
        var look = mold.AddComponent<MoldLook>();
        look.window = paint.MoldMask;
        look.fold = paint.SetMoldFold;
        look.baseColor = () => changer.color;
        look.sprayed = surface;
        // The guide lies right on the key's top, so from the camera's slant it sits where the paint lands.
        float scale = paint.StampMold.LocalScale.Y;
        float guideY = -Meshes.StampMoldMesh.Drop + Meshes.StampMoldMesh.Thickness / 2 + 0.01f;
        paint.MoldMask.Transform.LocalPosition = new Vector3(0, -(WorkSpots.MoldClearance - 0.02f) / scale - guideY, 0);

        // ---- the decal: the controller lives on the mold, whose overspray is its surface ----
        var decal = mold.AddComponent<DecalComtroller>();
        decal.stampManger = stamp;
        decal.moldMesh = paint.MoldMask;
        decal.mask = mask;
        decal.spray = spray;
        decal.colorCounter = new ColorIdentity(Color.White);
        decal.particles = splash;
        decal.colorChanger = changer;
        decal.finish = finish;
        decal.decals = DecalChoices();
        decal.data = decal.decals[1];
        Catalogue(scene);

        // Counts only the texels under the current part's stencil: a part's threshold is the share of its shape covered.
        var decalText = root.AddComponent<ColorCounterText>();
        decalText.Counters.Add(null);
        decalText.Identity = decal.colorCounter;
        decalText.Region = mask;
        decalText.OnString = decal.OnCounter;

        var handler = root.AddComponent<ColorCounterHandler>();
        handler.colorCounters = new[] { paintText, decalText };
        handler.changeCounter = cleanText;
        handler.decalSprayer = sprayer;

        // ---- the decal stage's side panel with the next-part control ----
        var side = scene.CreateUIObject("Decal Side", desk.CanvasRoot.Transform);
        var sideRect = (RectTransform)side.Transform;
        sideRect.Place(new Vector2(0.5f, 0f), new Vector2(260, 96), SideHide.Shown);
        // The skin's main button: the same orange as every "go on", clear against the green mat.
        var button = Widgets.Button(scene, side.Transform, "Next Part", decal.NextColor);
        var next = button.GameObject;
        ((RectTransform)next.Transform).Stretch();
        next.SetActive(false);
        decal.canvas = next;
        var hide = side.AddComponent<SideHide>();
        hide.toMove = sideRect;
        hide.button = button;
        stamp.side = hide;

        Guide(scene, desk, changer, decal);

        var painters = scene.FindObjectOfType<Painters>(includeInactive: true);
        if (painters != null)
        {
            painters.brushPainter = paint.PaintBrush;
            painters.cleanerPainter = paint.CleaningSpray;
            painters.decalPainter = paint.DecalPainter;
        }
        else scene.Log.Error("PaintSetup: no Painters switchboard in the scene; the paint tools stay unwired");
    }

    /// <summary>The instruction and progress meter over the work, with the chime and sparkle of a stage done.</summary>
    static void Guide(Scene scene, DeskRefs desk, ColorChanger changer, DecalComtroller decal)
    {
        var panel = scene.CreateUIObject("Stage Guide", desk.CanvasRoot.Transform);
        Vector2 size = new(340, 92), top = new(0.5f, 1f), underTop = new(0, -100);
        ((RectTransform)panel.Transform).Place(top, size, underTop);
        // In a wide window the spray can rises into the top middle: the guide takes the top left corner.
        var place = panel.AddComponent<PlaceByShape>();
        place.size = size;
        place.portraitAnchor = top;
        place.portraitPosition = underTop;
        place.landscapeAnchor = new Vector2(0f, 1f);
        place.landscapePosition = new Vector2(size.X / 2 + 24, -size.Y / 2 - 24);
        place.clearTopLine = true;
        var back = panel.AddComponent<Image>();
        back.Sprite = UISprites.RoundedRect(22);
        back.Color = new Color(0.12f, 0.14f, 0.18f, 0.72f);
        back.RaycastTarget = false;
        var text = scene.CreateUIObject("Instruction", panel.Transform);
        ((RectTransform)text.Transform).Stretch(12, 34, 12, 6);
        var label = text.AddComponent<Label>();
        label.Bold = true;
        label.FontSize = 30f;
        label.Color = Color.White;
        var meter = scene.CreateUIObject("Meter", panel.Transform);
        ((RectTransform)meter.Transform).Stretch(22, 14, 22, 64);
        var track = meter.AddComponent<Image>();
        track.Sprite = UISprites.RoundedRect(7);
        track.Color = new Color(1f, 1f, 1f, 0.22f);
        track.RaycastTarget = false;
        var bar = scene.CreateUIObject("Meter Fill", meter.Transform);
        var fill = (RectTransform)bar.Transform;
        fill.Stretch();
        fill.AnchorMax = new Vector2(0.02f, 1f);
        var fillImage = bar.AddComponent<Image>();
        fillImage.Sprite = UISprites.RoundedRect(7);
        fillImage.RaycastTarget = false;
        panel.SetActive(false);

        var guide = scene.CreateObject("Stage Guide Logic").AddComponent<StageGuide>();
        guide.panel = panel;
        guide.label = label;
        guide.fill = fill;
        guide.fillImage = fillImage;
        guide.changer = changer;
        guide.decal = decal;
        var chime = guide.GameObject.AddComponent<AudioSource>();
        chime.Clip = AudioClip.Tone("Stage Done", 988f, 0.35f, 0.35f);
        guide.chime = chime;
        guide.sparkle = ParticlePresets.Sparkle(scene.CreateObject("Sparkle"));
    }

    /// <summary>
    /// The four choices as the designer leaves them; 0, 2 and 3 are drawn afresh for every key,
    /// 1 is the featured decal that every key offers.
    /// </summary>
    static DecalData[] DecalChoices()
    {
        var owned = Decals.Owned();
        return new[] { owned[0], owned[1], Decals.Purchasable()[0], Decals.Pro()[0] };
    }

    /// <summary>The pools the choices are drawn from; stocked here unless the world already brought them.</summary>
    static void Catalogue(Scene scene)
    {
        if (scene.FindObjectOfType<UserManager>(includeInactive: true) != null) return;
        Decals.Stock(scene.CreateObject("Decal Catalogue").AddComponent<UserManager>());
    }

    static RaycastNormal Tool(GameObject model, Transform probe, float offset, float multiplier, int ignore)
    {
        var tool = model.AddComponent<RaycastNormal>();
        tool.cube = model.Transform;
        tool.sphere = probe;
        tool.toIgnore = ignore;
        tool.offsetValue = offset;
        tool.multiplier = multiplier;
        tool.corner1 = new Vector2(1.1f, 1.1f);
        tool.corner2 = new Vector2(-1.1f, -1.1f);
        tool.clmap = true;
        // The probe's step is scaled by the frame time: at 60 frames a second this moves the working
        // point as far as the pointer moves on screen, with the key about 12 units from the camera.
        tool.sensitivity = 41f;
        return tool;
    }

    /// <summary>The tool's own painter, just in front of its working end where the surface is.</summary>
    static T TipPainter<T>(Scene scene, GameObject model, float reach, float radius) where T : Painter, new()
    {
        var tip = scene.CreateObject(model.Name + " Tip", model.Transform);
        tip.Transform.LocalPosition = new Vector3(0, 0, reach);
        var p = tip.AddComponent<T>();
        p.Radius = radius;
        p.PaintEachFrame = true;
        p.OnlyWhilePressed = true;
        return p;
    }

    /// <summary>The stage's second painter: a stroke along the tool's working axis, off until coverage nears the goal.</summary>
    static HitBetweenPainter Stroke(GameObject model, Painter painter)
    {
        var stroke = model.AddComponent<HitBetweenPainter>();
        stroke.Painter = painter;
        stroke.Origin = model.Transform;
        stroke.Direction = Vector3.UnitZ;
        stroke.LayerMask = Layers.Mask(Layers.Key);
        stroke.OnlyWhilePressed = true;
        stroke.Enabled = false;
        return stroke;
    }

    static GameObject Mist(Scene scene, Transform model, Color color)
    {
        var go = scene.CreateObject("Mist", model);
        ParticlePresets.Mist(go, color);
        go.SetActive(false);
        return go;
    }
}
