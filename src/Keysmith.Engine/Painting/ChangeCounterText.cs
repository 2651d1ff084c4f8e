namespace Keysmith.Engine.Painting;

/// <summary>
/// Reports the share of its counters' surfaces changed since activation, as a bare decimal
/// percentage text, summed over the enabled counters whose textures are activated.
/// </summary>
public class ChangeCounterText : CounterText
{
    public List<ChangeCounter> Counters = new();

    protected override int CounterCount => Counters.Count;

    protected override bool TryCount(int index, out int counted, out int total)
    {
        counted = total = 0;
        var c = Counters[index];
        return c != null && c.IsActiveAndEnabled && c.TryCount(out counted, out total);
    }
}
