namespace Engine.BehaviourTrees;

/// <summary>A task that runs child tasks; the children are given before the tree is built.</summary>
public abstract class Composite : BehaviourTask
{
    private readonly List<BehaviourTask> _children = new();
    private bool _built;

    protected Composite(BehaviourTask[] children)
    {
        foreach (var child in children) Add(child);
    }

    public IReadOnlyList<BehaviourTask> Children => _children;

    public Composite Add(BehaviourTask child)
    {
        if (_built) throw new InvalidOperationException("children are added before the tree is built");
        _children.Add(child);
        return this;
    }

    /// <summary>Runs child <paramref name="index"/> for one tick.</summary>
    protected BehaviourStatus TickChild(int index) => _children[index].Tick();

    /// <summary>Ends child <paramref name="index"/> if it is running.</summary>
    protected void AbortChild(int index) => _children[index].Abort();

    internal override void Build(BehaviourTree tree)
    {
        _built = true;
        base.Build(tree);
        foreach (var child in _children) child.Build(tree);
    }

    internal override void AbortChildren()
    {
        foreach (var child in _children) child.Abort();
    }
}
