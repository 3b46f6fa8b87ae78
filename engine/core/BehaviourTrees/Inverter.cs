namespace Engine.BehaviourTrees;

/// <summary>Turns its child's success into failure and failure into success.</summary>
public sealed class Inverter(BehaviourTask child) : Decorator(child)
{
    public override TaskStatus OnUpdate() => TickChild() switch
    {
        TaskStatus.Success => TaskStatus.Failure,
        TaskStatus.Failure => TaskStatus.Success,
        var status => status,
    };
}
