namespace Engine.BehaviourTrees;

/// <summary>Runs its children in order while they succeed: fails with the first child that fails, succeeds when all have.</summary>
public sealed class SequenceTask : OrderedComposite
{
    public SequenceTask(params BehaviourTask[] children) : base(AbortType.None, children) { }

    public SequenceTask(AbortType abortType, params BehaviourTask[] children) : base(abortType, children) { }

    protected override BehaviourStatus MovesOn => BehaviourStatus.Success;
}
