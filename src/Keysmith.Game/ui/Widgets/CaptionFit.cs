using Keysmith.Engine;
using Keysmith.Engine.UI;

namespace Keysmith.UI;

/// <summary>
/// Keeps a button's caption on one line inside its rect with a margin either side: when the text
/// changes ("Pause in background: on") and is too wide at its own size, the size steps down until it
/// fits. Measured only when the text changes, so a still caption costs a reference comparison.
/// </summary>
public sealed class CaptionFit : Component
{
    /// <summary>Room kept free at each end of the caption.</summary>
    public const float Margin = 14f;
    const float SmallestSize = 14f;

    public Label label;
    string _seen;
    float _ownSize = -1f, _width = -1f;

    protected override void LateUpdate()
    {
        if (label == null) return;
        float width = ((RectTransform)label.Transform).Size.X - 2f * Margin;
        if (ReferenceEquals(label.Text, _seen) && width == _width) return;
        _seen = label.Text;
        _width = width;
        if (_ownSize < 0f) _ownSize = label.FontSize;
        label.FontSize = Fitted(label, _seen, _ownSize, width);
    }

    /// <summary>The largest size, from <paramref name="own"/> down in whole steps, at which the text fits the width.</summary>
    public static float Fitted(Label label, string text, float own, float width)
    {
        float size = own;
        var font = label.ResolvedFont;
        while (size > SmallestSize && font.MeasureWidth(text, size) > width) size -= 1f;
        return size;
    }
}
