using Keysmith.Engine;

namespace Keysmith.Paint;

/// <summary>
/// Shows the mold's parameters on screen: the window shows the stencil tinted in the part's colour,
/// and the flaps follow the fold amount.
/// </summary>
public class MoldLook : Component
{
    public const string StencilParam = "_TextA";
    public const string TargetColorParam = "TargetColor";

    public MeshRenderer window;
    public Action<float> fold;

    protected override void LateUpdate()
    {
        var m = window.Material;
        var stencil = m.GetTexture(StencilParam);
        if (m.MainTexture != stencil) m.MainTexture = stencil;
        var tint = m.GetColor(TargetColorParam).WithAlpha(0.85f);
        if (m.Color != tint) m.Color = tint;
        fold?.Invoke(m.GetFloat(StampManger.MultiplierParam));
    }
}
