using Keysmith.Core;
using Keysmith.Engine;
using Keysmith.Engine.UI;

namespace Keysmith.Notices;

/// <summary>
/// The resin workshop and the keyboard showcase are not open yet. Without this notice a resin key
/// would sit at the break spot for ever and the fifth key would leave the player in an empty
/// showcase; instead the player is told so and sent on: the resin key goes home as it was, and the
/// showcase hands straight back to the keyboard overview.
/// </summary>
public sealed class ClosedWorkshopNotice : Component
{
    public const string ResinTitle = "Resin workshop";
    public const string ResinBody = "The resin workshop opens in a coming update. This key goes back on the board as it is.";
    public const string ResinButton = "Send it home";
    public const string ShowcaseTitle = "Keyboard showcase";
    public const string ShowcaseBody = "Five keys done! The blower showcase opens in a coming update.";
    public const string ShowcaseButton = "Back to the board";

    /// <summary>The notice's window; hidden unless a closed stage is showing.</summary>
    public GameObject panel;
    public Label title, body, buttonText;
    /// <summary>Seconds the stage shows before the notice opens, so the key lands or the camera arrives first.</summary>
    public float delay = 0.6f;

    GameState _stage;
    bool _pending;
    float _wait;

    protected override void Start() => GameManager.Subscribe(ChangedState);

    protected override void OnDestroy() => GameManager.Unsubscribe(ChangedState);

    public void ChangedState(GameState state)
    {
        _stage = state;
        _pending = state is GameState.BreakingSpecKey or GameState.RemoveKeys;
        _wait = delay;
        if (!_pending) panel?.SetActive(false);
    }

    protected override void Update()
    {
        if (!_pending) return;
        _wait -= Scene.Time.DeltaTime;
        if (_wait > 0f) return;
        _pending = false;
        bool resin = _stage == GameState.BreakingSpecKey;
        if (title != null) title.Text = resin ? ResinTitle : ShowcaseTitle;
        if (body != null) body.Text = resin ? ResinBody : ShowcaseBody;
        if (buttonText != null) buttonText.Text = resin ? ResinButton : ShowcaseButton;
        panel?.SetActive(true);
    }

    /// <summary>The notice's only button: moves play on from the closed stage.</summary>
    public void Continue()
    {
        panel?.SetActive(false);
        if (GameManager.gameState == GameState.BreakingSpecKey)
            KeyCapSelector.instance?.ReturnKey();
        else if (GameManager.gameState == GameState.RemoveKeys)
            GameManager.ChangeGameState(GameState.PickKey);
    }
}
