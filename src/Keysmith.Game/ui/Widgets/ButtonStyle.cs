namespace Keysmith.UI;

/// <summary>Primary is the one action a panel wants; Secondary the way out; Plain is a bare hit area over a picture.</summary>
public enum ButtonStyle
{
    Primary,
    Secondary,
    Plain,
}
