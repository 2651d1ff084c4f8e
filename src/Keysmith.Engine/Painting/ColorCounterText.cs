namespace Keysmith.Engine.Painting;

/// <summary>
/// Reports the share of its counters covered by <see cref="Identity"/>, as a bare decimal
/// percentage text: matching texels over counted texels, summed over the enabled counters whose
/// textures are activated. With a <see cref="Region"/> only texels inside that mask's stencil are
/// counted, so a decal part's coverage is the share of that part's stencil that is covered.
/// </summary>
public class ColorCounterText : CounterText
{
    public List<ColorCounter> Counters = new();
    public ColorIdentity? Identity;
    /// <summary>Stencil whose region is measured; the whole surface when null.</summary>
    public PaintMask? Region;

    protected override int CounterCount => Counters.Count;

    protected override bool TryCount(int index, out int counted, out int total)
    {
        counted = total = 0;
        var c = Counters[index];
        return c != null && c.IsActiveAndEnabled && c.TryCount(Identity, Region, out counted, out total);
    }
}
