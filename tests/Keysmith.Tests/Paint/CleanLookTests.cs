using Keysmith.Core;
using Keysmith.Engine;
using Keysmith.Engine.Painting;
using Keysmith.Paint;

namespace Keysmith.Tests.Paint;

public class CleanLookTests
{
    // Only the key in work holds a clean texture: made once while it is worked, let go (painters
    // included) when the next key can be picked, and made afresh if the key is taken again.
    [Fact]
    public void A_clean_look_is_made_once_per_taking_and_let_go_when_the_next_key_can_be_picked()
    {
        var scene = new Scene(SceneServices.InMemory(1));
        var look = scene.CreateObject("look").AddComponent<CleanLook>();
        var painter = scene.CreateObject("cleaner").AddComponent<ReplacePainter>();
        look.painters = new[] { painter };
        var key = scene.CreateObject("key");
        var broken = scene.CreateObject("broken");
        var resin = scene.CreateObject("resin");
        int made = 0;
        look.cleanTextures[key] = () =>
        {
            Interlocked.Increment(ref made);
            return new Texture2D(4, 4, "clean");
        };
        look.cleanTextures[broken] = () => throw new InvalidOperationException("no picture");
        scene.Load();

        look.Prepare(key);
        var clean = look.CleanTextureOf(key);
        Assert.NotNull(clean);
        Assert.Same(clean, look.CleanTextureOf(key));
        Assert.Equal(1, made);

        painter.Source = clean;
        look.OnGameState(GameState.PickKey);
        Assert.Null(painter.Source);
        var again = look.CleanTextureOf(key);
        Assert.NotSame(clean, again);
        Assert.Equal(2, made);

        Assert.Null(look.CleanTextureOf(resin));
        Assert.Null(look.CleanTextureOf(broken));
        Assert.Contains(((Keysmith.Engine.Diagnostics.MemoryLog)scene.Log).Errors, l => l.Contains("clean look of broken"));
    }
}
