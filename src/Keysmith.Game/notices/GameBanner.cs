using Keysmith.Engine;
using Keysmith.Engine.UI;
using Keysmith.UI;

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
        _left = seconds;
        // Shown first, so the strip has its width in the top line before the text is fitted to it.
        strip?.SetActive(true);
        Fit();
    }

    const float Padding = 6f, MinFontSize = 15f;
    float _fontSize;

    // The top line has room for two lines of text: a longer line (a path, a reason) gets a smaller
    // font first, and only past the smallest does the strip grow downwards to hold every line.
    void Fit()
    {
        if (text == null || strip?.Transform is not RectTransform frame) return;
        if (_fontSize <= 0f) _fontSize = text.FontSize;
        text.FontSize = _fontSize;
        float room = TopLine.BannerHeight - Padding - 16f;
        while (text.FontSize > MinFontSize && text.PreferredHeight > room) text.FontSize -= 1f;
        float height = MathF.Max(TopLine.BannerHeight, text.PreferredHeight + 16f + Padding);
        if (frame.SizeDelta.Y != height) frame.SizeDelta = new System.Numerics.Vector2(frame.SizeDelta.X, height);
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
