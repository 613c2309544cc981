namespace Engine.Core;

/// <summary>Orders a behaviour within every lifecycle moment; lower runs first, equal orders keep creation order.</summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true, AllowMultiple = false)]
public sealed class ExecutionOrderAttribute(int order) : Attribute
{
    public int Order { get; } = order;
}
