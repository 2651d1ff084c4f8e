using Keysmith.Engine;
using Keysmith.Engine.Rendering;

namespace Keysmith.Content;

/// <summary>
/// Everything the static world is made of that setup code wires components to. Built once by
/// <see cref="StaticWorld.Build"/>; anchors are plain named transforms placed where the stages need them.
/// </summary>
public sealed class WorldRefs
{
    // ---- Camera and light ----
    /// <summary>Tagged "MainCamera", standing on the overview framing.</summary>
    public GameObject Camera;
    public Camera MainCamera;
    public Light Light;

    // ---- Keyboard ----
    /// <summary>All keys in the designer order (the order they are worked on).</summary>
    public List<KeySlot> Keys;
    /// <summary>Root of board and keys.</summary>
    public GameObject Keyboard;
    /// <summary>The board case; its material's main texture is the board finish.</summary>
    public MeshRenderer Board;
    /// <summary>A hidden copy of the board, waiting above it, that slides down carrying a new finish.</summary>
    public MeshRenderer BoardSwap;
    /// <summary>Every board finish on offer; entry 0 is the board's start look.</summary>
    public List<Texture2D> BoardTextures;

    // ---- Monitor and desk ----
    public GameObject Monitor;
    /// <summary>The monitor's screen quad with its own unlit material.</summary>
    public MeshRenderer Screen;
    /// <summary>Every screen picture on offer; entry 0 is the start-up picture.</summary>
    public List<Texture2D> ScreenTextures;
    public GameObject Desk;

    // ---- Work spots ----
    /// <summary>Where a standard key is cleaned, painted and decorated (key centre).</summary>
    public Transform PaintSpot;
    /// <summary>Where a resin key is smashed (key centre).</summary>
    public Transform BreakSpot;
    /// <summary>Where a finished standard key is shown off.</summary>
    public Transform ViewSpot;
    /// <summary>The desk-top spot of the liquid station.</summary>
    public Transform LiquidTable;

    // ---- Camera framings (posed transforms) ----
    public Transform CamOverview;
    public Transform CamPaint;
    public Transform CamBreak;
    public Transform CamFluid;
    public Transform CamBlow;
    public Transform CamScreen;
    public Transform CamDecal;

    // ---- Surface tools ----
    /// <summary>The cleaning spray bottle, inactive, standing on its rest place.</summary>
    public GameObject CleaningSpray;
    /// <summary>The paint brush, inactive, standing on its rest place.</summary>
    public GameObject PaintBrush;
    public Transform CleanerRest;
    public Transform BrushRest;
    /// <summary>
    /// Frame of the tools' probes: off the paint spot towards the player, turned so its +x (the
    /// probes' ray) points at the spot; its local z runs along the board (finger right = −z).
    /// </summary>
    public Transform ToolProbeFrame;
    public Transform CleanerProbe;
    public Transform BrushProbe;

    // ---- Stamp mold and spray can ----
    /// <summary>Root at the origin (so the mold's local points are world points), inactive: shown for decals.</summary>
    public GameObject DecalPainter;
    /// <summary>The mold, parked and folded under <see cref="DecalPainter"/>.</summary>
    public Transform StampMold;
    /// <summary>The mold's frame model.</summary>
    public MeshRenderer MoldFrame;
    /// <summary>Flap hinges along the mold's local z; <see cref="SetMoldFold"/> turns them.</summary>
    public Transform MoldFlapLeft;
    public Transform MoldFlapRight;
    /// <summary>The mask plane in the mold's window; its own transparent material shows the stencil.</summary>
    public MeshRenderer MoldMask;
    /// <summary>Frame the spray can moves in: local x = away from the player, local z = along the board.</summary>
    public Transform SprayCanFrame;
    public GameObject SprayCan;

    // ---- Showcase ----
    /// <summary>The air blower, inactive, at its start.</summary>
    public GameObject Blower;
    public Transform BlowerStart;

    // ---- Interface ----
    /// <summary>Root UI object for the canvas; layer UI.</summary>
    public GameObject CanvasRoot;

    /// <summary>
    /// Folds the mold's flaps with its material's "Multiplier": 0 lies flat, 0.5 stands the flaps
    /// upright (a quarter turn each).
    /// </summary>
    public void SetMoldFold(float multiplier)
    {
        float angle = multiplier * 180f;
        MoldFlapLeft.LocalEulerAngles = new System.Numerics.Vector3(0, 0, angle);
        MoldFlapRight.LocalEulerAngles = new System.Numerics.Vector3(0, 180, angle);
    }

    /// <summary>The swatch texture the tool meshes are coloured with.</summary>
    public Texture2D ToolSwatches;
}
