namespace Engine.BehaviourTrees;

/// <summary>Tries its children in order until one succeeds: succeeds with it, fails when all have failed.</summary>
public sealed class Selector : OrderedComposite
{
    public Selector(params BehaviourTask[] children) : base(AbortType.None, children) { }

    public Selector(AbortType abortType, params BehaviourTask[] children) : base(abortType, children) { }

    protected override TaskStatus MovesOn => TaskStatus.Failure;
}
