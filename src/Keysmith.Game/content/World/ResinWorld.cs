using System.Numerics;
using Keysmith.Content.Art;
using Keysmith.Content.Meshes;
using Keysmith.Engine;
using static Keysmith.Content.WorldParts;

namespace Keysmith.Content;

/// <summary>Builds the break spot's sweep, mat and anvil; the resin setups put the stations' working parts on it.</summary>
internal static class ResinWorld
{
    public static void BuildStudio(Scene scene, Texture2D cuttingMat)
    {
        var brk = WorkSpots.BreakSpot;
        Studio(scene, "Break", brk, WorkSpots.SweepFront, WorkSpots.SweepHalfWidth, WorkSpots.SweepHeight);
        // In a portrait window the views of the space bar's long tray stand far back from the cup, and
        // the level view over a lid looks high and spreads widest at the wall; no carry comes in from
        // the side here.
        Studio(scene, "Liquid", WorkSpots.LiquidTable, 100f, WorkSpots.LiquidSweepHalfWidth, 110f);
        Solid(scene, "Break Mat", null, SetMeshes.Mat(4f, 4.5f, 0.12f), Lit("Break Mat", cuttingMat)).Transform.Position = new Vector3(brk.X, WorkSpots.DeskTop + 0.02f, brk.Z);
        Solid(scene, "Anvil", null, SetMeshes.Stand(2f, brk.Y - KeycapProportions.Height / 2 - WorkSpots.DeskTop), Lit("Anvil", SetArt.Plain("Anvil", Color.FromHex("#55595f"))))
            .Transform.Position = brk - new Vector3(0, KeycapProportions.Height / 2, 0);
    }
}
