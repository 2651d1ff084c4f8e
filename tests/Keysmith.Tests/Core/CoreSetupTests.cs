/*
 * Checks what the core setup leaves behind once a scene has been built, installed, loaded and
 * stepped for one frame. It looks at the singletons and the opening stage, then at the components
 * on every key, and last at which tools are active. The statics are cleared around the test by the
 * base class, so the stage seen here comes from this scene.
 */
using Keysmith.Content;
using Keysmith.Core;
using Keysmith.Diagnostics;
using Keysmith.Engine;
using Keysmith.Engine.Painting;
using Keysmith.Resin;
using Keysmith.UI;

namespace Keysmith.Tests.Core;

public class CoreSetupTests : FreshStatics
{

    [Fact]
    public void The_core_scene_starts_in_the_first_stage_with_every_key_ready()
    {
        var scene = new Scene(SceneServices.InMemory(1));
        var world = StaticWorld.Build(scene);
        // Installing needs the built keyboard and paint parts, and must come before Load so that
        // the added components start with the scene.
        CoreSetup.Install(scene, world.Keyboard, world.Paint);
        scene.Load();
        scene.Step(1 / 60f);

        Assert.Equal(GameState.PickKey, GameManager.gameState);
        Assert.NotNull(GameManager.instance);
        Assert.NotNull(KeyModel.instance);
        Assert.NotNull(scene.FindObjectOfType<FPSDisplay1>());
        Assert.Contains(world.Keyboard.Keys, s => s.Type == KeyType.Molder);

        foreach (var slot in world.Keyboard.Keys)
        {
            var primary = slot.Key.GetComponent<KeyBase>();
            Assert.Equal(slot.Type, primary.keyType);
            // Every key carries a BreakableKey, but on a painter key the KeyCap must be the one
            // found first as KeyBase. Lookups by the base type depend on that order.
            Assert.IsType(slot.Type == KeyType.Painter ? typeof(KeyCap) : typeof(BreakableKey), primary);
            var breakable = slot.Key.GetComponent<BreakableKey>();
            Assert.Equal(slot.Tray, breakable.trayType);
            Assert.Equal(KeyType.Molder, breakable.keyType);
            // The painting parts stay off until a key is taken up; otherwise all the keys would be
            // running them at once.
            Assert.False(slot.Key.GetComponent<LinearAnimator>().Enabled);
            Assert.False(slot.Key.GetComponent<PaintableTexture>().Enabled);
            Assert.False(slot.Key.GetComponent<ColorCounter>().Enabled);
            Assert.False(slot.Key.GetComponent<Paintable>().Enabled);
            if (primary is KeyCap cap)
            {
                Assert.NotNull(cap.meshRender);
                Assert.Same(slot.Key.GetComponent<LinearAnimator>(), cap.linearAnimator);
                Assert.Same(slot.Key.GetComponent<PaintableTexture>(), cap.paintableTexture);
            }
        }

        var painters = scene.FindObjectOfType<Painters>();
        Assert.True(painters.keyPicker.ActiveSelf);
        Assert.False(painters.brushPainter.ActiveSelf);
        Assert.False(painters.cleanerPainter.ActiveSelf);
        Assert.False(painters.decalPainter.ActiveSelf);
        Assert.False(painters.hammer.ActiveSelf);
        // The stage name in the log shows that the first stage was really broadcast with logging
        // on, not just set.
        Assert.Contains("PickKey", ((Keysmith.Engine.Diagnostics.MemoryLog)scene.Log).Infos);
    }
}
