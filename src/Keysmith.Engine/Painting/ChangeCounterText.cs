namespace Keysmith.Engine.Painting;

/// <summary>Reports the share of its counters' surfaces changed, as a bare decimal percentage text.</summary>
public class ChangeCounterText : Component
{
    public List<ChangeCounter> Counters = new();
    public Action<string> OnString;
}
