namespace Keysmith.Engine;

/// <summary>
/// Orders a component type's creation, first activation and frame steps against others; lower runs
/// first, equal orders run in creation order. The game uses it where one component must see another's
/// work of the same frame, e.g. the state owner broadcasts the first state only once every
/// subscriber has subscribed, or a subscriber would miss it and wait for a change that never comes.
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true)]
public sealed class ExecutionOrderAttribute : Attribute
{
    public int Order { get; }
    public ExecutionOrderAttribute(int order) => Order = order;
}
