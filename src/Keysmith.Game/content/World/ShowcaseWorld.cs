/*
 * Sets up the blower hidden at its start position, and records a separate anchor that stays there
 * when the blower moves.
 */
using Keysmith.Content.Meshes;
using Keysmith.Engine;
using Keysmith.Engine.Rendering;
using static Keysmith.Content.WorldParts;

namespace Keysmith.Content;

/// <summary>Builds the showcase's blower, put away at its start.</summary>
internal static class ShowcaseWorld
{
    public static void BuildBlower(Scene scene, ShowcaseRefs s, Texture2D swatches)
    {
        s.BlowerStart = Anchor(scene, "Blower Start", WorkSpots.BlowerStart);
        s.Blower = Solid(scene, "Blower", null, ToolMeshes.Blower(), Lit("Blower", swatches));
        s.Blower.Layer = Layers.Tool;
        s.Blower.Transform.Position = WorkSpots.BlowerStart;
        // Solid turns batching on, so this must follow it.
        s.Blower.GetComponent<MeshRenderer>().Batchable = false;
        s.Blower.SetActive(false);
    }
}
