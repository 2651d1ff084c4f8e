namespace Keysmith.Engine.UI;

/// <summary>Font size (in pixels), text colour and box colour of immediate-mode drawing.</summary>
public sealed class GuiStyle
{
    public int FontSize { get; set; } = 14;
    public Color TextColor { get; set; } = Color.White;
    /// <summary>The fill of boxes drawn with this style.</summary>
    public Color Background { get; set; } = new(0f, 0f, 0f, 0.6f);
    /// <summary>Null uses <see cref="UI.Font.Default"/>.</summary>
    public Font? Font { get; set; }

    /// <summary>The style of boxes and labels drawn without one.</summary>
    public static GuiStyle Default { get; } = new();
}
