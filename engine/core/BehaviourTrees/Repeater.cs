namespace Engine.BehaviourTrees;

/// <summary>Runs its child again each time it finishes: <see cref="Count"/> times (then succeeds) or, with -1, for ever.
/// A child that finishes is entered again on the next tick, so an instant child runs once a frame.</summary>
public sealed class Repeater : Decorator
{
    private int _runs;

    /// <param name="count">Runs before the repeater succeeds; -1 repeats for ever.</param>
    /// <param name="endOnFailure">Stop, failing, the first time the child fails.</param>
    public Repeater(BehaviourTask child, int count = -1, bool endOnFailure = false) : base(child)
    {
        Count = count < 0 ? -1 : count;
        EndOnFailure = endOnFailure;
    }

    public int Count { get; }
    public bool EndOnFailure { get; }

    public override void OnStart() => _runs = 0;

    public override BehaviourStatus OnUpdate()
    {
        if (Count == 0) return BehaviourStatus.Success;
        var status = TickChild();
        if (status == BehaviourStatus.Running) return status;
        if (EndOnFailure && status == BehaviourStatus.Failure) return status;
        _runs++;
        return Count > 0 && _runs >= Count ? BehaviourStatus.Success : BehaviourStatus.Running;
    }
}
