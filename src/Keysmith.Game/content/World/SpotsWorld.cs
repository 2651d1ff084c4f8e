using System.Numerics;
using Keysmith.Engine;
using static Keysmith.Content.WorldParts;

namespace Keysmith.Content;

/// <summary>
/// Places the work spots and the camera framings of every station in one pass, in the order the
/// stages were laid out, and hands each to its station's record.
/// </summary>
internal static class SpotsWorld
{
    /// <summary>
    /// The overview looks steeply down on a point past the board's middle: in a portrait frame the
    /// board's width is what limits it, so a high view gives the rows more height and the board
    /// sits a little below the middle, under the monitor and above the tap prompt.
    /// </summary>
    public static readonly Vector3 OverviewTarget = new(9f, 0f, 0f);

    public static void Build(Scene scene, WorldRefs w)
    {
        var paint = WorkSpots.PaintSpot;
        var brk = WorkSpots.BreakSpot;
        w.Paint.PaintSpot = Anchor(scene, "Paint Spot", paint);
        w.Resin.BreakSpot = Anchor(scene, "Break Spot", brk);
        w.Paint.ViewSpot = Anchor(scene, "View Spot", paint + new Vector3(0, 4f, 0));
        w.Resin.LiquidTable = Anchor(scene, "Liquid Table", WorkSpots.LiquidTable);

        w.Desk.CamOverview = Framing(scene, "Cam Overview", OverviewTarget, 64f, 102f);
        // The follow offsets of the work stages, frozen as framings.
        w.Paint.CamPaint = Framing(scene, "Cam Paint", paint + new Vector3(-9.3f, 7.5f, 0), paint);
        w.Resin.CamBreak = Framing(scene, "Cam Break", brk + new Vector3(-9.3f, 7.5f, 0), brk);
        // Far enough and aimed high enough that the whole spray can over the mold stays below the stage
        // guide, with the key in the lower half, yet steep enough that a drag up the screen moves the can
        // over the key's top at the pointer's pace; portrait and landscape alike.
        w.Paint.CamDecal = Framing(scene, "Cam Decal", paint + new Vector3(-9f, 12.5f, 0), paint + new Vector3(0, 2.6f, 0));
        var table = WorkSpots.LiquidTable + new Vector3(0, 3f, 0);
        w.Resin.CamFluid = Framing(scene, "Cam Fluid", table + new Vector3(-16f, 14f, 0), table);
        // The whole board stays in view, so the blower can reach every key on screen.
        w.Showcase.CamBlow = Framing(scene, "Cam Blow", new Vector3(4f, 0, 0), 56f, 102f);
        var screenCentre = w.Desk.Screen.Transform.Position;
        w.Showcase.CamScreen = Framing(scene, "Cam Screen", screenCentre + new Vector3(-95f, 4f, 0), screenCentre);

        w.Desk.Camera.Transform.SetPositionAndRotation(w.Desk.CamOverview.Position, w.Desk.CamOverview.Rotation);
    }
}
