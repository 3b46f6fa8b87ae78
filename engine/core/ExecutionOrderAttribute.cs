namespace Engine;

/// <summary>Class-level execution order: lower values get their creation, enable, start and frame hooks first.
/// Ordinary components have 0; ties go in hierarchy order.</summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true, AllowMultiple = false)]
public sealed class ExecutionOrderAttribute(int order) : Attribute
{
    public int Order { get; } = order;
}
