namespace Engine.BehaviourTrees;

/// <summary>Turns its child's success into failure and failure into success.</summary>
public sealed class Inverter(BehaviourTask child) : Decorator(child)
{
    public override BehaviourStatus OnUpdate() => TickChild() switch
    {
        BehaviourStatus.Success => BehaviourStatus.Failure,
        BehaviourStatus.Failure => BehaviourStatus.Success,
        var status => status,
    };
}
