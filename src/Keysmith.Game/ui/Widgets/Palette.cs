using Keysmith.Engine;

namespace Keysmith.UI;

/// <summary>The colours of the game's interface: warm paper panels, dark ink and one keycap orange for actions.</summary>
public static class Palette
{
    /// <summary>The dim laid over the scene behind a notice, so the panel reads as the only thing to answer.</summary>
    public static readonly Color Backdrop = new(0.05f, 0.05f, 0.08f, 0.55f);
    public static readonly Color Panel = Color.FromHex("#fbf5ea");
    public static readonly Color PanelShade = Color.FromHex("#e2d6c2");
    public static readonly Color Ink = Color.FromHex("#2b2a33");
    public static readonly Color InkSoft = Color.FromHex("#6b6876");
    public static readonly Color Accent = Color.FromHex("#f07a3a");
    public static readonly Color Secondary = Color.FromHex("#d9d2c6");
    public static readonly Color OnAccent = Color.White;
    public static readonly Color Link = Color.FromHex("#2f7fd1");
    public static readonly Color StarLit = Color.FromHex("#ffc531");
    public static readonly Color StarUnlit = Color.FromHex("#cfc8bc");
    public static readonly Color Field = Color.White;
    /// <summary>Text over the 3D scene: light, with the shade behind it for contrast on any background.</summary>
    public static readonly Color Prompt = Color.White;
    public static readonly Color PromptShade = new(0f, 0f, 0f, 0.45f);
}
