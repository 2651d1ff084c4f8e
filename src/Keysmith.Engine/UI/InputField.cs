#nullable disable
using System.Numerics;

namespace Keysmith.Engine.UI;

/// <summary>
/// A one-line text box: a tap focuses it (a tap elsewhere lets go), typed characters are added,
/// Backspace removes the last one, Enter or Escape ends editing. Shows its placeholder while empty
/// and a blinking caret while focused. Builds its two labels as children when none are given.
/// Text wider than the box scrolls: the label shows the end of the text, where the caret is.
/// </summary>
public sealed class InputField : Component
{
    string _text = "";

    public string Text
    {
        get => _text;
        set
        {
            value ??= "";
            if (CharacterLimit > 0 && value.Length > CharacterLimit) value = value[..CharacterLimit];
            if (value == _text) return;
            _text = value;
            Changed();
        }
    }

    public string Placeholder { get; set; } = "";
    /// <summary>At most this many characters; 0 for no limit.</summary>
    public int CharacterLimit { get; set; }
    public bool Interactable { get; set; } = true;
    public Label TextLabel { get; set; }
    public Label PlaceholderLabel { get; set; }
    public Color CaretColor { get; set; } = new(0.2f, 0.2f, 0.2f, 1f);
    /// <summary>Caret width in reference units.</summary>
    public float CaretWidth { get; set; } = 2f;

    /// <summary>Called with the new text after every change.</summary>
    public List<Action<string>> OnValueChanged { get; private set; } = new();
    /// <summary>Called with the text when editing ends.</summary>
    public List<Action<string>> OnEndEdit { get; private set; } = new();

    public bool IsFocused => Scene.UI.Focused == this;

    internal float focusTime;

    public void Focus() => Scene.UI.Focus(this);

    protected override void Awake()
    {
        TextLabel ??= MakeLabel("Text", new Color(0.15f, 0.15f, 0.15f, 1f));
        PlaceholderLabel ??= MakeLabel("Placeholder", new Color(0.5f, 0.5f, 0.5f, 0.8f));
        ShowText();
    }

    Label MakeLabel(string name, Color color)
    {
        var go = Scene.CreateUIObject(name, Transform);
        ((RectTransform)go.Transform).Stretch(14, 6, 14, 6);
        var label = go.AddComponent<Label>();
        label.Alignment = TextAnchor.MiddleLeft;
        label.Wrap = false;
        label.Color = color;
        return label;
    }

    protected override void Update()
    {
        if (IsFocused)
        {
            if (!Interactable || !UISystem.GroupsAllowInteraction(Transform)) Scene.UI.Focus(null);
            else Edit();
        }
        ShowText();
    }

    void Edit()
    {
        if (Input.GetKeyDown(KeyCode.Backspace) && _text.Length > 0)
        {
            // Never split a surrogate pair: remove the whole last character.
            int cut = _text.Length >= 2 && char.IsLowSurrogate(_text[^1]) && char.IsHighSurrogate(_text[^2]) ? 2 : 1;
            Text = _text[..^cut];
        }
        // Backspace first: a correction and new letters in one frame read as "fix, then type".
        var typed = Input.TypedText;
        if (typed.Length > 0) Text = _text + typed;
        if (Input.GetKeyDown(KeyCode.Enter) || Input.GetKeyDown(KeyCode.Escape)) Scene.UI.Focus(null);
    }

    void ShowText()
    {
        if (TextLabel != null) TextLabel.Text = VisibleText(TextLabel);
        if (PlaceholderLabel != null)
        {
            PlaceholderLabel.Text = Placeholder;
            PlaceholderLabel.Enabled = _text.Length == 0;
        }
    }

    string _shownFor, _shown = "";
    float _shownWidth = -1f, _shownSize = -1f;

    /// <summary>The longest end of the text that fits the label beside the caret; worked out again only when something changed.</summary>
    string VisibleText(Label label)
    {
        float width = (label.RectTransform?.Size.X ?? 0f) - CaretWidth;
        if (ReferenceEquals(_shownFor, _text) && width == _shownWidth && label.FontSize == _shownSize) return _shown;
        _shownFor = _text;
        _shownWidth = width;
        _shownSize = label.FontSize;
        _shown = width <= 0f ? _text : _text[FirstVisible(label.ResolvedFont, _text, label.FontSize, width)..];
        return _shown;
    }

    /// <summary>Where the end of the text that fits the width starts; never inside a surrogate pair.</summary>
    internal static int FirstVisible(Font font, string text, float size, float width)
    {
        // Measured from the end, as the line measure does from the start: each letter's advance plus its kerning with the next.
        float w = 0f;
        for (int i = text.Length - 1; i >= 0; i--)
        {
            w += font.Advance(text[i], size) + (i + 1 < text.Length ? font.Kerning(text[i], text[i + 1], size) : 0f);
            if (w > width)
            {
                int start = i + 1;
                if (start < text.Length && char.IsLowSurrogate(text[start])) start++;
                return start;
            }
        }
        return 0;
    }

    void Changed() => Notify(OnValueChanged);

    internal void EndEdit() => Notify(OnEndEdit);

    void Notify(List<Action<string>> listeners)
    {
        for (int i = 0; i < listeners.Count; i++)
        {
            try { listeners[i](_text); }
            catch (Exception e) { Log.Error($"text field {Name} listener failed: {e}"); }
        }
    }

    /// <summary>The caret after the last letter, blinking twice a second.</summary>
    internal void EmitCaret(UIDrawList list, in CanvasSpace space, float s, Vector2 o, float alpha)
    {
        var label = TextLabel;
        if (label == null || !label.IsActiveAndEnabled || label.RectTransform == null) return;
        if ((Time.UnscaledTimeSinceStart - focusTime) % 1f >= 0.5f) return;
        var rect = space.ToScreen(label.RectTransform);
        var size = label.RectTransform.Size;
        float kx = size.X > 0 ? rect.width / size.X : space.Scale, ky = size.Y > 0 ? rect.height / size.Y : space.Scale;
        var end = label.EndOfText;
        var font = label.ResolvedFont;
        float descent = font.Descent(label.FontSize), height = font.Ascent(label.FontSize) + descent;
        var caret = new Rect(rect.x + end.X * kx, rect.y + (end.Y - descent) * ky, MathF.Max(1f, CaretWidth * kx), height * ky);
        var color = CaretColor;
        color.a *= alpha;
        new DrawArgs(rect, new Vector2(kx, ky), color, s, o).Add(list, caret, new Rect(0, 0, 1, 1), color, null);
    }

    protected override void OnDisable()
    {
        if (IsFocused) Scene.UI.Focus(null);
    }

    protected internal override void OnCopied(Component source)
    {
        var src = (InputField)source;
        OnValueChanged = new List<Action<string>>(src.OnValueChanged);
        OnEndEdit = new List<Action<string>>(src.OnEndEdit);
    }
}
