using Keysmith.Core;
using Keysmith.Diagnostics;
using Keysmith.Engine;
using Keysmith.Engine.Painting;
using Keysmith.Engine.Physics;
using Keysmith.Resin;
using Keysmith.UI;

namespace Keysmith.Content;

/// <summary>
/// The game core's part of the scene: the stage owner, the stage switchboard, the key catalogue,
/// the frame-rate overlay, and the key components on every key.
/// </summary>
public static class CoreSetup
{
    public static void Install(Scene scene, KeyboardRefs keyboard, PaintRefs paint)
    {
        scene.CreateObject("Game Manager").AddComponent<GameManager>().log = true;
        InstallSwitchboard(scene, paint);
        // The resin workshop adds its base textures and ornaments; the order of those arrays is stored data.
        scene.CreateObject("Key Model").AddComponent<KeyModel>();
        scene.CreateObject("FPS Display").AddComponent<FPSDisplay1>();
        scene.CreateObject("Garbage Between Keys").AddComponent<GarbageBetweenKeys>();
        foreach (var slot in keyboard.Keys) InstallKey(slot);
    }

    /// <summary>
    /// The switchboard with the tools that exist. Props of stations not built yet are empty hidden
    /// stand-ins, so their setup can drop the real object into the same field later.
    /// </summary>
    static void InstallSwitchboard(Scene scene, PaintRefs paint)
    {
        var props = scene.CreateObject("Stage Props");
        GameObject StandIn(string name)
        {
            var go = scene.CreateObject(name, props.Transform);
            go.SetActive(false);
            return go;
        }

        var p = scene.CreateObject("Painters").AddComponent<Painters>();
        p.brushPainter = paint.PaintBrush;
        p.cleanerPainter = paint.CleaningSpray;
        p.colorChooser = StandIn("Color Chooser");
        p.decalPainter = paint.DecalPainter;
        p.keyPicker = StandIn("Key Picker");
        p.fluids = StandIn("Fluids");
        p.liquid = StandIn("Liquid");
        p.cup = StandIn("Cup");
        p.fluidVisualiser = StandIn("Fluid Visualiser");
        p.hammer = StandIn("Hammer");
        p.ornamentPicker = StandIn("Ornament Picker");
        p.ornamentHolder = StandIn("Ornament Holder");
        p.trayBase = StandIn("Tray Base");
        p.texturePicker = StandIn("Texture Picker");
    }

    static void InstallKey(KeySlot slot)
    {
        var go = slot.Key;
        var renderer = go.GetComponent<MeshRenderer>();
        var collider = go.GetComponent<Collider>();

        // The first key component is the primary one; any standard key can be redirected to the
        // resin path during its decal choice, so it carries a breakable part as well.
        if (slot.Type == KeyType.Painter)
        {
            var cap = go.AddComponent<KeyCap>();
            cap.keyType = KeyType.Painter;
            cap.meshRender = renderer;
        }
        var breakable = go.AddComponent<BreakableKey>();
        breakable.keyType = KeyType.Molder;
        breakable.trayType = slot.Tray;
        breakable.meshRender = renderer;
        breakable.mCollider = collider;

        var spin = go.AddComponent<LinearAnimator>();
        spin.y = true;
        spin.Enabled = false;
        var texture = go.AddComponent<PaintableTexture>();
        texture.Enabled = false;
        var counter = go.AddComponent<ColorCounter>();
        counter.Enabled = false;
        var paintable = go.AddComponent<Paintable>();
        paintable.Enabled = false;

        if (slot.Def is { } def) InstallLegend(go, def);

        if (go.GetComponent<KeyCap>() is { } keyCap)
        {
            keyCap.linearAnimator = spin;
            keyCap.paintableTexture = texture;
            keyCap.colorCounter = counter;
            keyCap.paintable = paintable;
        }
    }

    /// <summary>The key's letters, which a remade key gets back: light or dark ink, whichever stands out, rimmed in the other.</summary>
    static void InstallLegend(GameObject key, KeyDef def)
    {
        var legend = key.AddComponent<KeyLegend>();
        legend.mark = (w, h) => Art.KeyArt.LegendMark(def, w, h);
        legend.style = new InkStyle(Art.Palette.LegendLight, Art.Palette.LegendDark, RimTexels: 3, RimOpacity: 0.85f, BusyRimTexels: 5);
        (legend.width, legend.height) = Art.KeyArt.TextureSize(def.Shape);
    }
}
