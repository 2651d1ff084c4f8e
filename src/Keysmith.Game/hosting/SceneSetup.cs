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
        CoreSetup.Install(scene, world);
        PaintSetup.Install(scene, world);
        JourneySetup.Install(scene, world);
        LiquidSetup.Install(scene, world);
        NoticesSetup.Install(scene, world);
        BreakSetup.Install(scene, world);
        PauseMenuSetup.Install(scene, world);
        ShowcaseSetup.Install(scene, world);
        OrnamentSetup.Install(scene, world);
        return world;
    }
}
