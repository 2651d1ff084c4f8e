using System.Numerics;
using Keysmith.Engine;
using Keysmith.Showcase;
using Keysmith.Staging;
using static Keysmith.Content.WorldParts;

namespace Keysmith.Content;

/// <summary>
/// Places the work spots and the camera framings of every station in one pass, in the order the
/// stages were laid out, and hands each to its station's record.
/// </summary>
internal static class SpotsWorld
{
    /// <summary>
    /// How steeply the overview looks down on the board: steep enough that the rows read well and the
    /// stations, on the player's side of the desk, stay behind the view's lower edge.
    /// </summary>
    public const float OverviewPitch = 58f;
    /// <summary>How steeply it looks down in a 2.4 : 1 window, whose height would otherwise leave the board narrow.</summary>
    public const float WideOverviewPitch = 34f;
    /// <summary>Shares of the half-height the overview keeps clear: the progress above, the tap prompt below.</summary>
    public const float OverviewTopReserve = 0.2f, OverviewBottomReserve = 0.62f;

    public static void Build(Scene scene, WorldRefs w)
    {
        var paint = WorkSpots.PaintSpot;
        var brk = WorkSpots.BreakSpot;
        w.Paint.PaintSpot = Anchor(scene, "Paint Spot", paint);
        w.Resin.BreakSpot = Anchor(scene, "Break Spot", brk);
        w.Paint.ViewSpot = Anchor(scene, "View Spot", paint + new Vector3(0, 4f, 0));
        w.Resin.LiquidTable = Anchor(scene, "Liquid Table", WorkSpots.LiquidTable);

        w.Desk.CamOverview = Framing(scene, "Cam Overview", Vector3.Zero, OverviewPitch, 100f);
        if (w.Keyboard?.Board != null)
        {
            var fit = FitFraming.Fit(scene.CreateObject("Overview Fit"), w.Desk.CamOverview, w.Desk.CamOverview.Forward, BoardAndKeys(w.Keyboard.Board), OverviewTopReserve, OverviewBottomReserve);
            fit.wideViewDirection = Vector3.Normalize(Vector3.Zero - EyeBefore(Vector3.Zero, WideOverviewPitch, 1f));
            fit.Frame();
        }
        // The follow offsets of the work stages, frozen as framings.
        w.Paint.CamPaint = Framing(scene, "Cam Paint", paint + new Vector3(-9.3f, 7.5f, 0), paint);
        w.Resin.CamBreak = Framing(scene, "Cam Break", brk + new Vector3(-9.3f, 7.5f, 0), brk);
        // Far enough and aimed high enough that the whole spray can over the mold stays below the stage
        // guide, with the key in the lower half, yet steep enough that a drag up the screen moves the can
        // over the key's top at the pointer's pace; portrait and landscape alike.
        var decalTarget = paint + new Vector3(0, 2.6f, 0);
        w.Paint.CamDecal = Framing(scene, "Cam Decal", paint + new Vector3(-9f, 12.5f, 0), decalTarget);
        // In a landscape window the same view would leave the key under a sixth of the height.
        var decalFit = scene.CreateObject("Decal Fit").AddComponent<KeyFraming>();
        decalFit.camPos = w.Paint.CamDecal;
        decalFit.target = decalTarget;
        decalFit.offset = w.Paint.CamDecal.Position - decalTarget;
        decalFit.keySpan = KeyboardLayout.Unit;
        decalFit.share = 0.2f;
        decalFit.Refit();
        var table = WorkSpots.LiquidTable + new Vector3(0, 3f, 0);
        w.Resin.CamFluid = Framing(scene, "Cam Fluid", table + new Vector3(-16f, 14f, 0), table);
        // The whole board stays in view, so the blower can reach every key on screen.
        w.Showcase.CamBlow = Framing(scene, "Cam Blow", new Vector3(4f, 0, 0), 56f, 102f);
        var screenCentre = w.Desk.Screen.Transform.Position;
        w.Showcase.CamScreen = Framing(scene, "Cam Screen", screenCentre + new Vector3(-95f, 4f, 0), screenCentre);

        w.Desk.Camera.Transform.SetPositionAndRotation(w.Desk.CamOverview.Position, w.Desk.CamOverview.Rotation);
    }

    /// <summary>The board's box, raised to the tops of the keys standing on it.</summary>
    static Vector3[] BoardAndKeys(MeshRenderer board)
    {
        var corners = FitFraming.Corners(board);
        float top = KeyboardLayout.KeyCentreY + KeycapProportions.Height / 2f;
        return corners.Concat(corners.Select(c => c with { Y = MathF.Max(c.Y, top) })).ToArray();
    }
}
