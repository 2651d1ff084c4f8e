using System.Numerics;

namespace Keysmith.Content;

/// <summary>
/// The fixed places the workshops move things between, and the numbers the scene is laid out around.
/// The stations stand apart, past the desk's near edge where the player sits: every framing looks
/// away from the player (along +x), so none of them sees another station or the outside of its sweep.
/// The stamp mold's points are local positions under <see cref="PaintStation"/>; the paint spot sits
/// right under the mold's flat point.
/// </summary>
public static class WorkSpots
{
    /// <summary>How high a taken key is lifted before it glides to its work spot.</summary>
    public const float LiftHeight = 10f;

    /// <summary>Where the mold's parent stands: its local points put the paint spot at x −56, z −250.</summary>
    public static readonly Vector3 PaintStation = new(-51.19f, 0f, -183.3f);

    public static readonly Vector3 MoldHighPoint = PaintStation + new Vector3(-4.81f, 20f, -66.7f);
    public static readonly Vector3 MoldLowPoint = PaintStation + new Vector3(-4.81f, 6.26f, -66.7f);
    public static readonly Vector3 MoldFlatPoint = PaintStation + new Vector3(-4.81f, 3.3f, -66.7f);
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
    public static Vector3 PaintSpot => MoldFlatPoint - new Vector3(0, MoldClearance + KeycapProportions.Height / 2f, 0);

    /// <summary>
    /// Resin keys are smashed on the other side, a little farther from the board than the paint spot:
    /// the cast key's presentation at the liquid station turns towards +z to clear the level end's
    /// panel, and the right edge of that view must still fall short of this station.
    /// </summary>
    public static readonly Vector3 BreakSpot = new(-56f, 2.4f, 300f);

    /// <summary>
    /// Where the liquid station stands: straight before the board, far back past the player, behind
    /// every other framing. Its z is that of the dropper's sweep (−16 to −12).
    /// </summary>
    public static readonly Vector3 LiquidTable = new(-110f, DeskTop, -14f);

    /// <summary>
    /// Half the width of every station's sweep: as wide as the straight carries from the board allow,
    /// since a key reaching the spot from far along z must pass in front of the wall, not through it.
    /// </summary>
    public const float SweepHalfWidth = 44f;
    /// <summary>How far before the spot a work sweep's floor starts: past the follow backed off for the space bar in a portrait window.</summary>
    public const float SweepFront = 28f;
    /// <summary>How high a work sweep's wall rises over the desk.</summary>
    public const float SweepHeight = 40f;
    /// <summary>The liquid station's sweep: as wide as the cast key's presentation, turned clear of the level end, needs in a 2560 x 1080 window.</summary>
    public const float LiquidSweepHalfWidth = 170f;

    public const float DeskTop = -1.8f;

    /// <summary>Rest pose of the hand tools: their working end along +x.</summary>
    public static readonly Vector3 ToolRestEuler = new(0, 90, 0);
}
