namespace Keysmith.Content;

/// <summary>
/// Everything the static world is made of that setup code wires components to, one record per
/// station. Built once by <see cref="StaticWorld.Build"/>; each setup takes only the stations it uses.
/// </summary>
public sealed class WorldRefs
{
    public DeskRefs Desk;
    public KeyboardRefs Keyboard;
    public PaintRefs Paint;
    public ResinRefs Resin;
    public ShowcaseRefs Showcase;
}
