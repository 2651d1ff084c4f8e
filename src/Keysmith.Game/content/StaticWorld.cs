using Keysmith.Content.Art;
using Keysmith.Engine;

namespace Keysmith.Content;

/// <summary>
/// Builds the unchanging part of the scene, station by station: desk, keyboard and keys, monitor,
/// tools, work spots and camera framings, and the room round them all. Components that play the
/// game are added afterwards by the setup files. The builders run in a fixed order: it is the scene's object and component order.
/// </summary>
public static class StaticWorld
{
    public static WorldRefs Build(Scene scene)
    {
        var desk = DeskWorld.Build(scene);
        var keyboard = KeyboardWorld.Build(scene);
        if (Art.LegendFont.Problem != null)
            scene.Log.Error($"key legends left off: {Art.LegendFont.Problem}");
        DeskWorld.BuildMonitor(scene, desk);
        var w = new WorldRefs { Desk = desk, Keyboard = keyboard, Paint = new PaintRefs(), Resin = new ResinRefs(), Showcase = new ShowcaseRefs() };

        // One cutting mat texture under both work spots.
        var mat = ArtCache.Get("Cutting mat", SetArt.CuttingMat);
        PaintWorld.BuildStudio(scene, mat, desk.ToolSwatches);
        ResinWorld.BuildStudio(scene, mat);
        SpotsWorld.Build(scene, w);
        PaintWorld.BuildTools(scene, w.Paint, desk.ToolSwatches);
        PaintWorld.BuildMold(scene, w.Paint, desk.ToolSwatches);
        ShowcaseWorld.BuildBlower(scene, w.Showcase, desk.ToolSwatches);
        RoomWorld.Build(scene, w);
        DeskWorld.BuildCanvas(scene, desk);
        return w;
    }
}
