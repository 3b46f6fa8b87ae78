/*
 * Keeps one success flag per child for the current run, so each tick visits, in index order, just
 * the children still unfinished.
 */
namespace Engine.BehaviourTrees;

/// <summary>Ticks all its children together: fails as soon as one fails (aborting the others), succeeds once all have succeeded.</summary>
public sealed class ParallelTask : Composite
{
    private bool[] _finished = [];

    public ParallelTask(params BehaviourTask[] children) : base(children) { }

    internal override void Build(BehaviourTree tree)
    {
        base.Build(tree);
        // Add throws once base.Build has run, so the flags keep matching the children.
        _finished = new bool[Children.Count];
    }

    public override void OnStart() => Array.Clear(_finished);

    public override BehaviourStatus OnUpdate()
    {
        var all = true;
        for (var i = 0; i < _finished.Length; i++)
        {
            // Tick would enter a finished child again.
            if (_finished[i]) continue;
            var status = TickChild(i);
            // The child may have disabled the tree, which has then already aborted this task.
            if (!IsRunning) return BehaviourStatus.Failure;
            if (status == BehaviourStatus.Failure)
            {
                AbortChildren();
                return status;
            }
            if (status == BehaviourStatus.Running) all = false;
            else _finished[i] = true;
        }
        // With no children, this succeeds on the first tick.
        return all ? BehaviourStatus.Success : BehaviourStatus.Running;
    }
}
