namespace Engine.BehaviourTrees;

/// <summary>Runs its children in order while they succeed: fails with the first child that fails, succeeds when all have.</summary>
public sealed class Sequence : OrderedComposite
{
    public Sequence(params BehaviourTask[] children) : base(AbortType.None, children) { }

    public Sequence(AbortType abortType, params BehaviourTask[] children) : base(abortType, children) { }

    protected override TaskStatus MovesOn => TaskStatus.Success;
}
