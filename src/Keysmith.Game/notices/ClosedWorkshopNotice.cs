using Keysmith.Core;
using Keysmith.Engine;
using Keysmith.Engine.UI;

namespace Keysmith.Notices;

/// <summary>
/// The keyboard showcase is not open yet. Without this notice the fifth key would leave the player
/// in an empty showcase; instead the player is told so and sent straight back to the keyboard overview.
/// </summary>
public sealed class ClosedWorkshopNotice : Component
{
    public const string ShowcaseTitle = "Keyboard showcase";
    public const string ShowcaseBody = "Five keys done! The blower showcase opens in a coming update.";
    public const string ShowcaseButton = "Back to the board";

    /// <summary>The notice's window; hidden unless a closed stage is showing.</summary>
    public GameObject panel;
    public Label title, body, buttonText;
    /// <summary>Seconds the stage shows before the notice opens, so the camera arrives first.</summary>
    public float delay = 0.6f;

    bool _pending;
    float _wait;

    protected override void Start() => GameManager.Subscribe(ChangedState);

    protected override void OnDestroy() => GameManager.Unsubscribe(ChangedState);

    public void ChangedState(GameState state)
    {
        _pending = state == GameState.RemoveKeys;
        _wait = delay;
        if (!_pending) panel?.SetActive(false);
    }

    protected override void Update()
    {
        if (!_pending) return;
        _wait -= Scene.Time.DeltaTime;
        if (_wait > 0f) return;
        _pending = false;
        if (title != null) title.Text = ShowcaseTitle;
        if (body != null) body.Text = ShowcaseBody;
        if (buttonText != null) buttonText.Text = ShowcaseButton;
        panel?.SetActive(true);
    }

    /// <summary>The notice's only button: moves play on from the closed stage.</summary>
    public void Continue()
    {
        panel?.SetActive(false);
        if (GameManager.gameState == GameState.RemoveKeys)
            GameManager.ChangeGameState(GameState.PickKey);
    }
}
