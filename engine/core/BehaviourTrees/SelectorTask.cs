namespace Engine.BehaviourTrees;

/// <summary>Tries its children in order until one succeeds: succeeds with it, fails when all have failed.</summary>
public sealed class SelectorTask : OrderedComposite
{
    public SelectorTask(params BehaviourTask[] children) : base(AbortType.None, children) { }

    public SelectorTask(AbortType abortType, params BehaviourTask[] children) : base(abortType, children) { }

    protected override BehaviourStatus MovesOn => BehaviourStatus.Failure;
}
