using Keysmith.Engine;

namespace Keysmith.Hosting;

/// <summary>Builds the one game scene; the window and the headless host both start here.</summary>
public static class KeysmithGame
{
    /// <summary>
    /// What every scene build needs and no scene owns, made now (call it on a worker as the process
    /// starts): the plan of shared fields to reset, the interface fonts and the simulation's code.
    /// </summary>
    public static void PrepareAhead()
    {
        _ = GameStatics.Types;
        _ = Keysmith.Engine.UI.Font.Default;
        _ = Keysmith.Engine.UI.Font.Bold;
        Keysmith.Engine.Physics.PhysicsWorld.WarmUpOnce();
        StartTrace.Mark("shared start-up state ready");
    }

    /// <summary>A built and loaded scene, sized for the given screen, using the given services.</summary>
    public static Scene CreateScene(SceneServices services, int screenWidth = 540, int screenHeight = 960)
    {
        GameStatics.Reset();
        var scene = new Scene(services);
        scene.Screen.SetSize(screenWidth, screenHeight);
        StartTrace.Mark("scene build begins");
        SceneSetup.Build(scene);
        StartTrace.Mark("scene built");
        scene.Load();
        StartTrace.Mark("scene loaded");
        return scene;
    }
}
