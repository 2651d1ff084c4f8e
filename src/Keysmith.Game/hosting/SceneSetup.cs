using Keysmith.Content;
using Keysmith.Engine;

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
        CoreSetup.Install(scene, world.Keyboard, world.Paint);
        PaintSetup.Install(scene, world.Paint, world.Desk, world.Keyboard);
        JourneySetup.Install(scene, world);
        LiquidSetup.Install(scene, world.Desk);
        NoticesSetup.Install(scene, world.Desk);
        BreakSetup.Install(scene, world.Resin, world.Desk, world.Keyboard);
        PauseMenuSetup.Install(scene, world.Desk, world.Keyboard);
        ShowcaseSetup.Install(scene, world.Showcase, world.Desk, world.Keyboard);
        OrnamentSetup.Install(scene, world.Desk, world.Keyboard);
        Collection.CollectionSetup.Install(scene);
        return world;
    }
}
