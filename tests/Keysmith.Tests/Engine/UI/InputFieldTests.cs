/*
 * Checks how an InputField takes focus, edits its text, ends editing and draws its caret. Input is
 * queued on the scene's Input and handled at the next step, so the tests queue characters or keys,
 * step a frame and then read the field. A field has to be tapped before typing reaches it. The
 * second class covers text wider than the box, where the label holds just the end of what the
 * field stores.
 */
using Keysmith.Engine;
using Keysmith.Engine.UI;

namespace Keysmith.Tests.Engine.UI;

public class InputFieldTests
{
    static (UIFixture f, InputField field) Build()
    {
        var f = new UIFixture();
        var box = f.Box("feedback", 0, 0, 300, 60);
        var field = box.GameObject.AddComponent<InputField>();
        field.Placeholder = "Tell us more";
        f.Scene.Load();
        return (f, field);
    }

    /// <summary>
    /// Queues the whole string and then steps once, so the characters arrive in a single frame.
    /// </summary>
    static void Type(UIFixture f, string text)
    {
        foreach (var c in text) f.Scene.Input.TypeChar(c);
        f.Step();
    }

    [Fact]
    public void A_tap_focuses_the_field_typing_edits_it_and_a_tap_elsewhere_lets_go()
    {
        var (f, field) = Build();
        var changes = new List<string>();
        field.OnValueChanged.Add(changes.Add);
        Type(f, "ignored");
        Assert.Equal("", field.Text);
        Assert.True(field.PlaceholderLabel.Enabled);

        f.Tap(50, 30);
        Assert.True(field.IsFocused);
        Type(f, "Nice");
        f.Scene.Input.PressKey(KeyCode.Backspace);
        // Backspace is still queued when this runs, so both are handled in one frame, the deletion
        // first: "Nice" becomes "Nic", then "Nic!".
        Type(f, "!");
        Assert.Equal("Nic!", field.Text);
        Assert.Equal("Nic!", field.TextLabel.Text);
        Assert.False(field.PlaceholderLabel.Enabled);
        // The four letters of one frame raise a single change, while the deletion and the new
        // character sharing a frame raise one each.
        Assert.Equal(new[] { "Nice", "Nic", "Nic!" }, changes);

        // Outside the 300 by 60 box, so the tap takes the focus away.
        f.Tap(400, 500);
        Assert.False(field.IsFocused);
        Type(f, "x");
        Assert.Equal("Nic!", field.Text);
    }

    [Theory]
    [InlineData(KeyCode.Enter)]
    [InlineData(KeyCode.Escape)]
    public void Enter_or_escape_ends_editing(KeyCode key)
    {
        var (f, field) = Build();
        var ended = new List<string>();
        field.OnEndEdit.Add(ended.Add);
        f.Tap(50, 30);
        Type(f, "ok");
        f.Scene.Input.PressKey(key);
        f.Step();
        Assert.False(field.IsFocused);
        Assert.Equal(new[] { "ok" }, ended);
    }

    [Fact]
    public void Backspace_on_an_empty_field_and_a_character_limit_are_safe()
    {
        var (f, field) = Build();
        field.CharacterLimit = 3;
        f.Tap(50, 30);
        f.Scene.Input.PressKey(KeyCode.Backspace);
        f.Step();
        // Characters past the limit of 3 are dropped and the first ones kept, so "abcdef" leaves
        // "abc".
        Type(f, "abcdef");
        Assert.Equal("abc", field.Text);
    }

    [Fact]
    public void A_field_in_a_group_that_is_not_interactable_does_not_take_focus()
    {
        var (f, field) = Build();
        field.GameObject.AddComponent<CanvasGroup>().Interactable = false;
        f.Tap(50, 30);
        Assert.False(field.IsFocused);
    }

    [Fact]
    public void The_focused_field_draws_a_caret_after_its_text()
    {
        var (f, field) = Build();
        // Counted before the tap, so that the difference afterwards is the caret's one quad.
        int unfocused = f.Draw().Count;
        f.Tap(50, 30);
        var list = f.Draw();
        // The placeholder still shows (empty text) plus the caret, drawn last.
        Assert.Equal(unfocused + 1, list.Count);
        var caret = list[list.Count - 1];
        Assert.Null(caret.Texture);
        Assert.Equal(field.CaretColor, caret.Color);
        // The box starts at x 0 and nothing is typed, so this is where the text area itself
        // begins.
        Assert.Equal(14, caret.Screen.x, 1);
    }
}

public class InputFieldScrollTests
{
    /// <summary>
    /// A null second value means the exact cut is not fixed, since it depends on glyph widths; the
    /// test then asks for a shorter text that is still the end of what was typed.
    /// </summary>
    [Theory]
    [InlineData("short", "short")]
    [InlineData("The keys are lovely but the brush could be a little faster, please", null)]
    [InlineData("Stars 🌟🌟🌟🌟🌟🌟🌟🌟🌟🌟🌟🌟🌟🌟🌟🌟🌟🌟🌟🌟🌟🌟🌟🌟🌟🌟🌟🌟🌟🌟🌟🌟 end", null)]
    public void Text_wider_than_the_box_shows_its_end_and_the_caret_stays_inside(string typed, string shown)
    {
        var f = new UIFixture();
        var box = f.Box("feedback", 0, 0, 300, 60);
        var field = box.GameObject.AddComponent<InputField>();
        f.Scene.Load();
        f.Tap(50, 30);
        // Iterates UTF-16 units, so each star emoji arrives as two calls, one per half of its
        // surrogate pair.
        foreach (var c in typed) f.Scene.Input.TypeChar(c);
        f.Step();

        var label = field.TextLabel;
        Assert.Equal(typed, field.Text);
        Assert.EndsWith(label.Text, typed);
        if (shown != null) Assert.Equal(shown, label.Text);
        else Assert.True(label.Text.Length < typed.Length, "the whole long text is laid out past the box");
        // No half of a surrogate pair is left at the start.
        Assert.False(char.IsLowSurrogate(label.Text[0]));
        Assert.True(label.PreferredWidth <= label.RectTransform.Size.X, $"the shown text is {label.PreferredWidth} wide in {label.RectTransform.Size.X}");

        var caret = f.Draw()[^1];
        // The right edge of the caret is measured too, so it may not stick out of the 300 wide
        // box.
        Assert.InRange(caret.Screen.x + caret.Screen.width, 0, 300);

        // Rubbing it out brings the start back.
        for (int i = 0; i < typed.Length; i++) { f.Scene.Input.PressKey(KeyCode.Backspace); f.Step(); }
        // One press was sent per UTF-16 unit, enough to empty the field even if a press removes a
        // single unit. Presses beyond that find it empty and must leave it so.
        Assert.Equal("", label.Text);
    }
}
