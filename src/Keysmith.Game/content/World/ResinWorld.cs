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
        Studio(scene, "Break", brk, 16f);
        // The pour framings stand far back from the cup over the space bar's long tray.
        Studio(scene, "Liquid", WorkSpots.LiquidTable, 44f);
        Solid(scene, "Break Mat", null, SetMeshes.Mat(4f, 4.5f, 0.12f), Lit("Break Mat", cuttingMat)).Transform.Position = new Vector3(brk.X, WorkSpots.DeskTop + 0.02f, brk.Z);
        Solid(scene, "Anvil", null, SetMeshes.Stand(2f, brk.Y - KeycapSpec.Height / 2 - WorkSpots.DeskTop), Lit("Anvil", SetArt.Plain("Anvil", Color.FromHex("#55595f"))))
            .Transform.Position = brk - new Vector3(0, KeycapSpec.Height / 2, 0);
    }
}
