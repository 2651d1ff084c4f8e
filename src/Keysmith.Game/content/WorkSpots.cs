using System.Numerics;

namespace Keysmith.Content;

/// <summary>
/// The fixed places the workshops move things between, and the numbers the scene is laid out around.
/// The stamp mold's points are local positions under a parent at the origin, so they are world
/// positions too; the paint spot sits right under the mold's flat point.
/// </summary>
public static class WorkSpots
{
    /// <summary>How high a taken key is lifted before it glides to its work spot.</summary>
    public const float LiftHeight = 10f;

    public static readonly Vector3 MoldHighPoint = new(-4.81f, 20f, -66.7f);
    public static readonly Vector3 MoldLowPoint = new(-4.81f, 6.26f, -66.7f);
    public static readonly Vector3 MoldFlatPoint = new(-4.81f, 3.3f, -66.7f);
    public static readonly Vector3 MoldFoldedEuler = new(0, -90, -35);
    public static readonly Vector3 MoldFlatEuler = new(0, -90, 0);
    public static readonly Vector3 MoldParking = new(0, 20, -29.567f);

    /// <summary>Where the showcase blower appears, at the Escape end of the board.</summary>
    public static readonly Vector3 BlowerStart = new(-5f, 3.04f, 29.4f);
    /// <summary>How far a blown key flies along +x.</summary>
    public const float BlowDistance = 55f;

    /// <summary>Room left between the top of a key on the paint spot and the mold lying flat on it.</summary>
    public const float MoldClearance = 0.25f;

    /// <summary>The centre of a key on the paint spot: its top just under the flat mold.</summary>
    public static Vector3 PaintSpot => MoldFlatPoint - new Vector3(0, MoldClearance + KeycapSpec.Height / 2f, 0);

    /// <summary>Resin keys are smashed at the other end of the desk, left of the keyboard.</summary>
    public static readonly Vector3 BreakSpot = new(-4f, 2.4f, 64f);

    /// <summary>
    /// The spot on the desk top where the liquid station stands: in front of the keyboard, under the
    /// dropper's sweep along z, clear of the carries that run over the board to the two work spots.
    /// </summary>
    public static readonly Vector3 LiquidTable = new(-24f, DeskTop, -14f);

    public const float DeskTop = -1.8f;

    /// <summary>Rest pose of the hand tools: their working end along +x.</summary>
    public static readonly Vector3 ToolRestEuler = new(0, 90, 0);
}
