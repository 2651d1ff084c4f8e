using Keysmith.Engine;

namespace Keysmith.Content;

/// <summary>The resin stations' spots and framings: the break spot and the liquid table.</summary>
public sealed class ResinRefs
{
    /// <summary>Where a resin key is smashed (key centre).</summary>
    public Transform BreakSpot;
    /// <summary>The desk-top spot of the liquid station.</summary>
    public Transform LiquidTable;
    public Transform CamBreak;
    public Transform CamFluid;
}
