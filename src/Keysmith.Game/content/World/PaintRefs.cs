using Keysmith.Engine;
using Keysmith.Engine.Rendering;

namespace Keysmith.Content;

/// <summary>The paint station: its spots and framings, the surface tools, the stamp mold and the spray can.</summary>
public sealed class PaintRefs
{
    // ---- Spots and framings ----
    /// <summary>Where a standard key is cleaned, painted and decorated (key centre).</summary>
    public Transform PaintSpot;
    /// <summary>Where a finished standard key is shown off.</summary>
    public Transform ViewSpot;
    public Transform CamPaint;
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
}
