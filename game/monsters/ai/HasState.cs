using Engine.Animation;
using Engine.BehaviourTrees;

namespace Game.Code.Gameplay.AI;

/// <summary>Succeeds when the monster's animator has the state <see cref="_stateName"/> on its first layer.</summary>
public sealed class HasState : ConditionTask
{
    internal string _stateName = "";

    public override BehaviourStatus OnUpdate()
    {
        var animator = GameObject.GetComponentInChildren<Animator>(includeInactive: true)
                       ?? throw new InvalidOperationException($"HasState on '{GameObject.Name}' finds no animator");
        return animator.HasState(0, Animator.StringToHash(_stateName)) ? BehaviourStatus.Success : BehaviourStatus.Failure;
    }
}
