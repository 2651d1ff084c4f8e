using System.Globalization;
using Keysmith.Engine;
using Keysmith.Engine.UI;

namespace Keysmith.Diagnostics;

/// <summary>The measured frame rate in a small box near the top of the screen, sized from the screen's longer side.</summary>
public class FPSDisplay1 : Component, IImmediateGui
{
    const float Window = 0.5f;

    public int screenLongSide;
    public Rect boxREct;
    public GuiStyle style = new();
    public int frameCount;
    public float elapsedTime;
    public double frameRate;

    // The label is rebuilt in place, so the overlay costs no strings per frame.
    readonly char[] _label = new char[32];
    int _labelLength;

    protected override void Awake()
    {
        UpdateUISize();
        FormatLabel();
    }

    public void UpdateUISize()
    {
        int longSide = Math.Max(Scene.Screen.Width, Scene.Screen.Height);
        screenLongSide = longSide;
        boxREct = new Rect(250, 1, longSide / 10, longSide / 30);
        style.FontSize = (int)(longSide / 36.8f);
        style.TextColor = Color.White;
    }

    protected override void Update()
    {
        frameCount++;
        elapsedTime += Time.DeltaTime;
        if (elapsedTime <= Window) return;
        frameRate = Math.Round(frameCount / (double)elapsedTime, 1, MidpointRounding.AwayFromZero);
        frameCount = 0;
        elapsedTime = 0f;
        FormatLabel();
        if (Math.Max(Scene.Screen.Width, Scene.Screen.Height) != screenLongSide) UpdateUISize();
    }

    public void OnGui(ImmediateGui gui)
    {
        gui.Box(boxREct);
        gui.Label(boxREct, _label, _labelLength, style);
    }

    /// <summary>The label text as drawn: a space, the rate in its shortest round-trip form, then "fps".</summary>
    public string LabelText => new(_label, 0, _labelLength);

    void FormatLabel()
    {
        var span = _label.AsSpan();
        span[0] = ' ';
        frameRate.TryFormat(span[1..], out int n, default, CultureInfo.InvariantCulture);
        "fps".AsSpan().CopyTo(span[(1 + n)..]);
        _labelLength = 1 + n + 3;
    }
}
