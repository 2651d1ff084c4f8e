namespace Keysmith.Engine.UI;

/// <summary>Font size and text colour of an immediate-mode label.</summary>
public sealed class GuiStyle
{
    public int FontSize { get; set; } = 14;
    public Color TextColor { get; set; } = Color.White;
}
