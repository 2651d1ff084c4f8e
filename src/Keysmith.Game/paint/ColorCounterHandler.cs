using Keysmith.Core;
using Keysmith.Engine;
using Keysmith.Engine.Painting;

namespace Keysmith.Paint;

/// <summary>Points the kit's coverage texts at the key being worked on when a surface stage begins.</summary>
public class ColorCounterHandler : Component
{
    public ColorCounterText[] colorCounters = Array.Empty<ColorCounterText>();
    public ChangeCounterText changeCounter;

    protected override void Start()
    {
        GameManager.Subscribe(UpdateCounters);
        CountOnlyIn(GameManager.gameState);
    }

    public void UpdateCounters(GameState state)
    {
        CountOnlyIn(state);
        if (state != GameState.CleanKey && state != GameState.PaintKey) return;
        var key = KeyCapSelector.selectedKeyCap.GetComponent<KeyCap>();
        foreach (var text in colorCounters) text.Counters[0] = key.colorCounter;
        changeCounter.Counters[0] = key.GetComponent<ChangeCounter>();
    }

    // Each text is read only in its own stage; counting in the others is wasted (the decal's stencil
    // region is rebuilt whenever the spinning key moves, 0.1-0.2 ms a frame).
    void CountOnlyIn(GameState state)
    {
        foreach (var text in colorCounters)
            if (text != null) text.Enabled = state == (text.Region != null ? GameState.DecalKey : GameState.PaintKey);
        if (changeCounter != null) changeCounter.Enabled = state == GameState.CleanKey;
    }
}
