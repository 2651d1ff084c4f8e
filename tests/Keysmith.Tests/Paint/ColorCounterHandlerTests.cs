/*
 * Checks that ColorCounterHandler points the texts at the selected key's counters and lets each
 * text count only in its own stage. Each test resets the static GameManager, puts the texts and
 * the handler on one workshop object, then loads and steps the scene before it broadcasts a state.
 * Where a key is needed, it is handed over through the static KeyCapSelector.selectedKeyCap. The
 * spray can's condition is not broadcast, so the last test steps a frame after each change to it.
 */
using Keysmith.Core;
using Keysmith.Engine;
using Keysmith.Engine.Painting;
using Keysmith.Paint;

namespace Keysmith.Tests.Paint;

public class ColorCounterHandlerTests
{
    /// <summary>
    /// Only cleaning and painting repoint the counters. The decal stage counts too, but keeps the
    /// counters it finds.
    /// </summary>
    [Theory]
    [InlineData(GameState.CleanKey, true)]
    [InlineData(GameState.PaintKey, true)]
    [InlineData(GameState.DecalKey, false)]
    [InlineData(GameState.PickKey, false)]
    public void Surface_stages_point_the_first_counter_of_every_text_at_the_selected_key(GameState state, bool repointed)
    {
        GameManager.ResetStatics();
        var scene = new Scene(SceneServices.InMemory(1));
        var key = scene.CreateObject("Key");
        var cap = key.AddComponent<KeyCap>();
        cap.colorCounter = key.AddComponent<ColorCounter>();
        var change = key.AddComponent<ChangeCounter>();
        // The handler gets no more than this transform: it has to find the colour counter through
        // the KeyCap and the change counter on the same object.
        KeyCapSelector.selectedKeyCap = key.Transform;

        var root = scene.CreateObject("Workshop");
        var oldColor = root.AddComponent<ColorCounter>();
        // A second entry shows that only index 0 is replaced and the rest of the list stays.
        var spareColor = root.AddComponent<ColorCounter>();
        var oldChange = root.AddComponent<ChangeCounter>();
        var texts = new[] { root.AddComponent<ColorCounterText>(), root.AddComponent<ColorCounterText>() };
        foreach (var t in texts) t.Counters.AddRange(new[] { oldColor, spareColor });
        var changeText = root.AddComponent<ChangeCounterText>();
        changeText.Counters.Add(oldChange);
        var handler = root.AddComponent<ColorCounterHandler>();
        handler.colorCounters = texts;
        handler.changeCounter = changeText;
        scene.Load();
        scene.Step(1f / 60f);

        GameManager.ChangeGameState(state);

        foreach (var t in texts)
        {
            Assert.Same(repointed ? cap.colorCounter : oldColor, t.Counters[0]);
            Assert.Same(spareColor, t.Counters[1]);
        }
        Assert.Same(repointed ? change : oldChange, changeText.Counters[0]);
        // The key's counter takes the old one's place; had it been added to the list, there would
        // be two.
        Assert.Single(changeText.Counters);
    }

    /// <summary>
    /// The flags stand for the change text, the paint text and the decal text, in that order. No
    /// stage has more than one of them counting, and picking or returning a key has none.
    /// </summary>
    [Theory]
    [InlineData(GameState.PickKey, false, false, false)]
    [InlineData(GameState.CleanKey, true, false, false)]
    [InlineData(GameState.PaintKey, false, true, false)]
    [InlineData(GameState.DecalKey, false, false, true)]
    [InlineData(GameState.ReturnKey, false, false, false)]
    public void Each_text_counts_only_in_its_own_stage(GameState state, bool clean, bool paint, bool decal)
    {
        GameManager.ResetStatics();
        var scene = new Scene(SceneServices.InMemory(1));
        var key = scene.CreateObject("Key");
        key.AddComponent<KeyCap>().colorCounter = key.AddComponent<ColorCounter>();
        key.AddComponent<ChangeCounter>();
        KeyCapSelector.selectedKeyCap = key.Transform;
        var root = scene.CreateObject("Workshop");
        var paintText = root.AddComponent<ColorCounterText>();
        var decalText = root.AddComponent<ColorCounterText>();
        // Both texts are of the same type and sit in the same array. The region is the only thing
        // set differently here, and so what marks this one as the decal text.
        decalText.Region = scene.CreateObject("Stencil").AddComponent<PaintMask>();
        var changeText = root.AddComponent<ChangeCounterText>();
        // An empty slot gives the handler an index 0 to fill, and the texts must bear a null
        // counter until then.
        paintText.Counters.Add(null);
        decalText.Counters.Add(null);
        changeText.Counters.Add(null);
        var handler = root.AddComponent<ColorCounterHandler>();
        handler.colorCounters = new[] { paintText, decalText };
        handler.changeCounter = changeText;
        scene.Load();
        scene.Step(1f / 60f);
        Assert.False(paintText.Enabled || decalText.Enabled || changeText.Enabled, "nothing counts before a surface stage");

        GameManager.ChangeGameState(state);

        Assert.Equal((clean, paint, decal), (changeText.Enabled, paintText.Enabled, decalText.Enabled));
    }

    [Fact]
    public void The_decal_text_counts_only_while_the_spray_can_is_in_hand()
    {
        GameManager.ResetStatics();
        var scene = new Scene(SceneServices.InMemory(1));
        var root = scene.CreateObject("Workshop");
        var decalText = root.AddComponent<ColorCounterText>();
        decalText.Region = scene.CreateObject("Stencil").AddComponent<PaintMask>();
        decalText.Counters.Add(null);
        var can = scene.CreateObject("Spray Can");
        var sprayer = can.AddComponent<SprayController>();
        sprayer.particles = can.AddComponent<Keysmith.Engine.Effects.ParticleSystem>();
        // Put away before the scene loads, so the decal stage begins with no can in hand.
        can.SetActive(false);
        var handler = root.AddComponent<ColorCounterHandler>();
        handler.colorCounters = new[] { decalText };
        handler.decalSprayer = sprayer;
        scene.Load();
        scene.Step(1f / 60f);

        // The mold on its way down: the can is not out yet.
        GameManager.ChangeGameState(GameState.DecalKey);
        // The stage alone is not enough: even after a frame in DecalKey the text stays off while
        // the can's object is inactive.
        scene.Step(1f / 60f);
        Assert.False(decalText.Enabled);
        can.SetActive(true);
        scene.Step(1f / 60f);
        Assert.True(decalText.Enabled);
        // Folding between two parts takes the can away.
        sprayer.Enabled = false;
        scene.Step(1f / 60f);
        Assert.False(decalText.Enabled);
        // Counting is on again before the stage ends. The text must then go off with the broadcast
        // itself, with no frame between and the can still out.
        sprayer.Enabled = true;
        scene.Step(1f / 60f);
        GameManager.ChangeGameState(GameState.ReturnKey);
        Assert.False(decalText.Enabled);
    }
}
