using System.Numerics;
using Keysmith.Engine;

namespace Keysmith.Hosting;

/// <summary>Puts the game's components on the designer content. The one place the scene is assembled.</summary>
public static class SceneSetup
{
    public static void Build(Scene scene)
    {
        var cam = scene.CreateObject("Main Camera");
        cam.Tag = "MainCamera";
        cam.AddComponent<Camera>();
        cam.Transform.Position = new Vector3(-40, 40, 0);
        cam.Transform.LookAt(Vector3.Zero);
    }
}
