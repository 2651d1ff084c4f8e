using Keysmith.Core;
using Keysmith.Engine;
using Keysmith.Engine.Painting;

namespace Keysmith.Paint;

/// <summary>Points the kit's coverage texts at the key being worked on when a surface stage begins.</summary>
// Before the texts' late steps, so a decal text switched on counts in the very frame its stencil comes to rest.
[ExecutionOrder(-1)]
public class ColorCounterHandler : Component
{
    public ColorCounterText[] colorCounters = Array.Empty<ColorCounterText>();
    public ChangeCounterText changeCounter;
    /// <summary>In hand exactly while the mold lies still on the key; the decal text counts only then.</summary>
    public SprayController decalSprayer;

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

    protected override void LateUpdate()
    {
        if (GameManager.gameState == GameState.DecalKey) CountOnlyIn(GameState.DecalKey);
    }

    // Each text is read only in its own stage; counting in the others is wasted. The decal's region
    // is rebuilt whenever its stencil moves over the key (0.3-0.7 ms), and while the mold travels,
    // folds and unfolds nothing can be sprayed, so its count would only be a stencil in flight.
    void CountOnlyIn(GameState state)
    {
        foreach (var text in colorCounters)
        {
            if (text == null) continue;
            bool on = text.Region != null ? state == GameState.DecalKey && (decalSprayer == null || decalSprayer.IsActiveAndEnabled) : state == GameState.PaintKey;
            if (text.Enabled != on) text.Enabled = on;
        }
        if (changeCounter != null) changeCounter.Enabled = state == GameState.CleanKey;
    }
}
