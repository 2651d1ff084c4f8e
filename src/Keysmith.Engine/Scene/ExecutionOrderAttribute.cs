namespace Keysmith.Engine;

/// <summary>
/// Orders a component type's creation, first activation and frame steps against others; lower runs
/// first, equal orders run in creation order. The game uses it where the order is part of the rules
/// (for example the state owner's first broadcast after every subscriber has subscribed).
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true)]
public sealed class ExecutionOrderAttribute : Attribute
{
    public int Order { get; }
    public ExecutionOrderAttribute(int order) => Order = order;
}
