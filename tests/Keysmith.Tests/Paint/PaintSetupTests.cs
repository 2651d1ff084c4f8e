using Keysmith.Content;
using Keysmith.Core;
using Keysmith.Engine;
using Keysmith.Engine.Diagnostics;
using Keysmith.Paint;

namespace Keysmith.Tests.Paint;

public class PaintSetupTests
{
    [Fact]
    public void The_workshop_installs_on_the_world_and_parks_its_tools_at_the_first_stage()
    {
        GameManager.ResetStatics();
        var scene = new Scene(SceneServices.InMemory(1));
        scene.Screen.SetSize(540, 960);
        var world = StaticWorld.Build(scene);
        var painters = scene.CreateObject("Switchboard").AddComponent<Painters>();
        scene.CreateObject("Game").AddComponent<GameManager>();
        PaintSetup.Install(scene, world.Paint, world.Desk, world.Keyboard);
        scene.Load();
        for (int i = 0; i < 5; i++) scene.Step(1f / 60f);

        Assert.Empty(((MemoryLog)scene.Log).Errors);
        Assert.Same(world.Paint.PaintBrush, painters.brushPainter);
        Assert.False(world.Paint.DecalPainter.ActiveSelf);
        Assert.False(world.Paint.CleaningSpray.ActiveSelf);
        Assert.False(world.Paint.SprayCan.ActiveSelf);

        var key = world.Keyboard.Keys.First(k => k.Type == KeyType.Painter).Key;
        key.AddComponent<KeyCap>();
        KeyCapSelector.selectedKeyCap = key.Transform;
        GameManager.ChangeGameState(GameState.CleanKey);
        for (int i = 0; i < 40; i++) scene.Step(1f / 60f);
        Assert.True(world.Paint.CleaningSpray.GetComponent<RaycastNormal>().controlling);
        Assert.Empty(((MemoryLog)scene.Log).Errors);
    }
}
