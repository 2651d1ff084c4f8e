namespace Keysmith.Engine.Painting;

/// <summary>Reports the share of its counters covered by a colour, as a bare decimal percentage text.</summary>
public class ColorCounterText : Component
{
    public List<ColorCounter> Counters = new();
    public ColorIdentity Identity;
    public Action<string> OnString;
}
