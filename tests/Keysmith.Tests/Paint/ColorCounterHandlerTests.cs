using Keysmith.Core;
using Keysmith.Engine;
using Keysmith.Engine.Painting;
using Keysmith.Paint;

namespace Keysmith.Tests.Paint;

public class ColorCounterHandlerTests
{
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
        KeyCapSelector.selectedKeyCap = key.Transform;

        var root = scene.CreateObject("Workshop");
        var oldColor = root.AddComponent<ColorCounter>();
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
        Assert.Single(changeText.Counters);
    }
}
