using Keysmith.Core;
using Keysmith.Engine;

namespace Keysmith.Notices;

/// <summary>
/// Shows the "tap to pick a key" hint exactly while the keyboard overview waits for a tap. It sits on an
/// object that stays active, so it still hears the stage when its hint is hidden.
/// </summary>
public sealed class TapPrompt : Component
{
    public GameObject prompt;

    protected override void Start() => GameManager.Subscribe(ChangedState);

    protected override void OnDestroy() => GameManager.Unsubscribe(ChangedState);

    public void ChangedState(GameState state) => prompt?.SetActive(state == GameState.PickKey);
}
