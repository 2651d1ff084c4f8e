using Keysmith.Core;
using Keysmith.Engine;

namespace Keysmith.Notices;

/// <summary>
/// Shows the "tap to pick a key" hint exactly while the keyboard overview waits for a tap and no question
/// (terms, rating) is open over it. It sits on an object that stays active, so it still hears the stage
/// when its hint is hidden.
/// </summary>
public sealed class TapPrompt : Component
{
    public GameObject prompt;
    /// <summary>Panels that ask something first; the hint waits while one is open.</summary>
    public GameObject[] modals = Array.Empty<GameObject>();

    bool _overview;

    protected override void Start() => GameManager.Subscribe(ChangedState);

    protected override void OnDestroy() => GameManager.Unsubscribe(ChangedState);

    public void ChangedState(GameState state)
    {
        _overview = state == GameState.PickKey;
        Refresh();
    }

    // A modal opens and closes without a stage change, so the hint looks each frame.
    protected override void Update() => Refresh();

    void Refresh()
    {
        if (prompt == null) return;
        bool show = _overview;
        foreach (var modal in modals)
            if (modal != null && modal.ActiveSelf) show = false;
        if (prompt.ActiveSelf != show) prompt.SetActive(show);
    }
}
