using Keysmith.Engine;
using Keysmith.Engine.UI;

namespace Keysmith.Notices;

/// <summary>
/// A short line across the top of the screen that needs no answer: where a picture was saved, or that
/// progress cannot be kept. It watches the stored settings and says so once each time saving stops
/// working. It runs on unscaled time, so it shows and fades while the game is paused too.
/// </summary>
public sealed class GameBanner : Component
{
    public const float ShowSeconds = 4f;
    public const float WarningSeconds = 8f;

    public GameObject strip;
    public Label text;

    public string Showing => strip != null && strip.ActiveSelf ? text?.Text : null;

    float _left;
    string _lastReason;

    protected override void Start() => strip?.SetActive(false);

    public void Show(string line, float seconds = ShowSeconds)
    {
        if (text != null) text.Text = line;
        Fit();
        _left = seconds;
        strip?.SetActive(true);
    }

    const float MinTextHeight = 90f, Padding = 6f;

    // A long line (a path, a reason) wraps; the strip grows to hold every line of it.
    void Fit()
    {
        if (text?.Transform is not RectTransform box || strip?.Transform is not RectTransform frame) return;
        float height = MathF.Max(MinTextHeight, text.PreferredHeight + 16f);
        box.SizeDelta = new System.Numerics.Vector2(box.SizeDelta.X, height);
        frame.SizeDelta = new System.Numerics.Vector2(frame.SizeDelta.X, height + Padding);
    }

    protected override void Update()
    {
        string reason = Scene.Settings.CannotSaveReason;
        if (reason != _lastReason)
        {
            _lastReason = reason;
            if (reason != null) Show($"Progress cannot be saved: {reason}. Your keys stay as they are until you close the game.", WarningSeconds);
        }
        if (_left <= 0f) return;
        _left -= Scene.Time.UnscaledDeltaTime;
        if (_left <= 0f) strip?.SetActive(false);
    }
}
