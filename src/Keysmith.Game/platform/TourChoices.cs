using Keysmith.Core;
using Keysmith.Engine;
using Keysmith.Engine.UI;
using Keysmith.Paint;

namespace Keysmith.Platform;

/// <summary>
/// The stage tour's say in the decal card, through the hints the auto-player already reads: on the
/// first key the multi-part decal with the fewest parts (every part gets a picture), on the second
/// the resin redirect. The card's own hints are put back as soon as it closes.
/// </summary>
internal sealed class TourChoices
{
    /// <summary>Outranks every button the game marks, notices included.</summary>
    const int SteerPriority = 1000;

    readonly Dictionary<AutoplayHint, (bool avoid, int priority)> _own = new();
    readonly AutoplayHint _resin;

    public TourChoices(KeyCapSelector selector)
    {
        // The resin redirect is the one button of the decal card the player is told to avoid.
        if (selector?.decalSelector == null) return;
        foreach (var b in selector.decalSelector.GetComponentsInChildren<Button>(true))
            if (b.GetComponent<AutoplayHint>() is { avoid: true } hint) _resin = hint;
    }

    /// <summary>Called once a frame: steers while the card is open, and gives the hints back once it is not.</summary>
    public void Steer(Scene scene, KeyCapSelector selector, DecalComtroller decal, bool cardOpen, bool castInResin)
    {
        if (!cardOpen || selector == null || GameManager.gameState != GameState.MovingKey)
        {
            GiveBack();
            return;
        }
        if (castInResin)
        {
            Favour(_resin);
            return;
        }
        AutoplayHint best = null;
        int fewest = int.MaxValue;
        for (int k = 0; k < 4; k++)
        {
            var card = k switch { 0 => selector.free, 1 => selector.ad, 2 => selector.buy, _ => selector.vip };
            var data = decal != null && k < decal.decals.Length ? decal.decals[k] : null;
            int parts = data?.partsData?.Length ?? 0;
            var button = card?.GetComponent<Button>();
            if (parts < 2 || parts >= fewest || button == null || !AutoplayButtons.Pressable(scene, button)) continue;
            if (card.GetComponent<AutoplayHint>() is not { } hint) continue;
            best = hint;
            fewest = parts;
        }
        Favour(best);
    }

    void Favour(AutoplayHint hint)
    {
        if (hint == null || (_own.Count == 1 && _own.ContainsKey(hint))) return;
        // One favourite at a time, so the player's pick is never a tie.
        GiveBack();
        _own[hint] = (hint.avoid, hint.priority);
        hint.avoid = false;
        hint.priority = SteerPriority;
    }

    void GiveBack()
    {
        if (_own.Count == 0) return;
        foreach (var (hint, was) in _own)
        {
            hint.avoid = was.avoid;
            hint.priority = was.priority;
        }
        _own.Clear();
    }
}
