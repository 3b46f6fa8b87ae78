namespace Engine.BehaviourTrees;

/// <summary>A task that runs one child and shapes its result.</summary>
public abstract class Decorator : BehaviourTask
{
    protected Decorator(BehaviourTask child) => Child = child;

    public BehaviourTask Child { get; }

    /// <summary>Runs the child for one tick.</summary>
    protected BehaviourStatus TickChild() => Child.Tick();

    internal override void Build(BehaviourTree tree)
    {
        base.Build(tree);
        Child.Build(tree);
    }

    internal override void AbortChildren() => Child.Abort();
}
