using Keysmith.Content;
using Keysmith.Engine;
using Keysmith.Engine.UI;

namespace Keysmith.Hosting;

/// <summary>
/// Assembles the one game scene: the designer world first, then each subsystem puts its components
/// on it. The order matters: the switchboard and the key components exist before the workshops look
/// them up, and every setup runs before the scene loads, so all subscribers are in place before the
/// first stage is broadcast.
/// </summary>
public static class SceneSetup
{
    public static WorldRefs Build(Scene scene)
    {
        WorldRefs world = StaticWorld.Build(scene);
        var canvas = world.CanvasRoot.GetComponent<Canvas>() ?? world.CanvasRoot.AddComponent<Canvas>();
        canvas.ReferenceResolution = new System.Numerics.Vector2(540, 960);
        CoreSetup.Install(scene, world);
        PaintSetup.Install(scene, world);
        NoticesSetup.Build(scene, world.CanvasRoot.Transform);
        JourneySetup.Install(scene, world);
        return world;
    }
}
