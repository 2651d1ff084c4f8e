/*
 * Covers how the paint workshop is put into a scene, first on a bare world assembled by hand and
 * then in the complete game at three window sizes. Both tests step the scene by hand at sixty
 * frames a second, and both touch the static state of GameManager, so it has to be reset around
 * them.
 */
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
        // A state left by an earlier test would otherwise decide which stage the workshop starts
        // in.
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
        // The key is selected by hand, since no tap picks one here, and this has to precede the
        // change to CleanKey.
        KeyCapSelector.selectedKeyCap = key.Transform;
        GameManager.ChangeGameState(GameState.CleanKey);
        // Forty frames are two thirds of a second, enough for the cleaning tool's half-second
        // flight to end and hand over control.
        for (int i = 0; i < 40; i++) scene.Step(1f / 60f);
        Assert.True(world.Paint.CleaningSpray.GetComponent<RaycastNormal>().controlling);
        Assert.Empty(((MemoryLog)scene.Log).Errors);
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    [InlineData(960, 540)]
    public void The_next_part_button_rests_on_screen_clear_of_the_middle_and_slides_off_when_hidden(int width, int height)
    {
        using var scene = Keysmith.Hosting.KeysmithGame.CreateScene(SceneServices.InMemory(1), width, height);
        scene.Step(1f / 60f);

        var side = scene.FindObjectOfType<SideHide>(true);
        var shown = scene.UI.GetScreenRect(side.toMove);
        Assert.True(shown.x >= 0 && shown.y >= 0 && shown.xMax <= width && shown.yMax <= height, $"the panel lies at {shown.x},{shown.y} {shown.width}x{shown.height}");
        // In a wide window the key and the can own the middle of the screen.
        if (width > height) Assert.True(shown.x > width / 2f, $"the panel covers the middle at {shown.x}");

        side.Hide();
        for (int i = 0; i < 40; i++) scene.Step(1f / 60f);
        var away = scene.UI.GetScreenRect(side.toMove);
        // Only a move to the right is required, not that the panel has left the screen.
        Assert.True(away.x > shown.x, "the panel does not slide away");
        GameManager.ResetStatics();
    }
}
