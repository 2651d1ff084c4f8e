using Keysmith.Core;
using Keysmith.Engine;
using Keysmith.Engine.Painting;

namespace Keysmith.Paint;

/// <summary>Points the kit's coverage texts at the key being worked on when a surface stage begins.</summary>
public class ColorCounterHandler : Component
{
    public ColorCounterText[] colorCounters = Array.Empty<ColorCounterText>();
    public ChangeCounterText changeCounter;

    protected override void Start() => GameManager.Subscribe(UpdateCounters);

    public void UpdateCounters(GameState state)
    {
        if (state != GameState.CleanKey && state != GameState.PaintKey) return;
        var key = KeyCapSelector.selectedKeyCap.GetComponent<KeyCap>();
        foreach (var text in colorCounters) text.Counters[0] = key.colorCounter;
        changeCounter.Counters[0] = key.GetComponent<ChangeCounter>();
    }
}
