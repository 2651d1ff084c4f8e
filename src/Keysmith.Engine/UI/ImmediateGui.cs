namespace Keysmith.Engine.UI;

/// <summary>
/// The immediate-mode pass: components record boxes and labels in screen pixels from the top
/// left; the interface turns them into quads on top of everything else. The list is reused, so recording allocates nothing.
/// </summary>
public sealed class ImmediateGui
{
    public enum Kind { Box, Label }

    public struct Command
    {
        public Kind Kind;
        public Rect Rect;
        public string Text;
        public char[] Chars;
        public int CharCount;
        public GuiStyle Style;
    }

    readonly List<Command> _commands = new();
    public IReadOnlyList<Command> Commands => _commands;

    public void Box(Rect rect) => Box(rect, GuiStyle.Default);

    /// <summary>A box filled with the style's background colour.</summary>
    public void Box(Rect rect, GuiStyle style) => _commands.Add(new Command { Kind = Kind.Box, Rect = rect, Style = style });

    public void Label(Rect rect, string text, GuiStyle style) =>
        _commands.Add(new Command { Kind = Kind.Label, Rect = rect, Text = text, Style = style });

    /// <summary>A label from a reusable character buffer, so per-frame numbers need no new strings.</summary>
    public void Label(Rect rect, char[] chars, int count, GuiStyle style) =>
        _commands.Add(new Command { Kind = Kind.Label, Rect = rect, Chars = chars, CharCount = count, Style = style });

    /// <summary>Clears the list and asks every active immediate-mode component to record.</summary>
    public void Record(Scene scene, List<IImmediateGui> scratch)
    {
        _commands.Clear();
        scratch.Clear();
        scene.CollectImmediateGui(scratch);
        for (int i = 0; i < scratch.Count; i++) scratch[i].OnGui(this);
    }
}
