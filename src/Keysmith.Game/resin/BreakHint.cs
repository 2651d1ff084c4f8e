using Keysmith.Core;
using Keysmith.Engine;

namespace Keysmith.Resin;

/// <summary>Says "Tap to smash" at the break spot once the hammer is ready, until the key is hit.</summary>
public sealed class BreakHint : Component
{
    public HammerController hammer;
    /// <summary>The hint itself, a child of another object: this component must keep running while it is hidden.</summary>
    public GameObject hint;

    protected override void Update()
    {
        if (hint == null) return;
        bool show = GameManager.gameState == GameState.BreakingSpecKey && hammer != null && !hammer.Hitting;
        if (hint.ActiveSelf != show) hint.SetActive(show);
    }
}
