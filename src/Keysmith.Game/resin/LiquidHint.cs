using Keysmith.Engine;
using Keysmith.Engine.UI;

namespace Keysmith.Resin;

/// <summary>
/// The liquid table's hint: says what the next gesture is while the table waits for one, and how far
/// the stirring has got; it hides itself as soon as the table no longer waits.
/// </summary>
public sealed class LiquidHint : Component
{
    public FluidColor fluid;
    public Label label;

    protected override void Update()
    {
        if (fluid == null) return;
        if (fluid.readyToAdd) Say("Tap to drip");
        else if (fluid.Stirring) Say(fluid.Mix <= 0f ? "Hold to stir" : "Keep stirring");
        else GameObject.SetActive(false);
    }

    void Say(string text)
    {
        if (label != null && label.Text != text) label.Text = text;
    }
}
