using Keysmith.Content;
using Keysmith.Engine;

namespace Keysmith.Tests.Content;

/// <summary>One built world shared by the world tests; building bakes a hundred key textures.</summary>
public sealed class WorldFixture
{
    public Scene Scene { get; }
    public WorldRefs World { get; }

    public WorldFixture()
    {
        Scene = new Scene(SceneServices.InMemory(1));
        Scene.Screen.SetSize(540, 960);
        World = StaticWorld.Build(Scene);
        Scene.Load();
    }
}
