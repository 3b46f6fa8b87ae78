namespace Engine.BehaviourTrees;

/// <summary>Runs a tree of tasks on its scene object, one tick per frame while enabled.</summary>
/// <remarks>The tasks are built (their <see cref="BehaviourTask.OnAwake"/> runs) when the component wakes, or at
/// <see cref="SetRoot"/> if it already has. Disabling the tree ends the running tasks (each is told through
/// <see cref="BehaviourTask.OnEnd"/>) and leaves alone whatever they started, such as tweens; enabling it again
/// starts over from the root on the next tick. A root that finishes is started again on the next tick unless
/// <see cref="RestartWhenComplete"/> is off.</remarks>
public sealed class BehaviourTree : Component
{
    private BehaviourTask? _root;
    private bool _finished;

    public BehaviourTask? Root => _root;

    /// <summary>When off, the tree stops ticking once its root finishes, until it is enabled again.</summary>
    public bool RestartWhenComplete { get; set; } = true;

    /// <summary>The root's state: Running while it runs, then its last result.</summary>
    public BehaviourStatus Status => _root?.Status ?? BehaviourStatus.Inactive;

    /// <summary>Replaces the tree; the old root's running tasks are ended first.</summary>
    public void SetRoot(BehaviourTask? root)
    {
        _root?.Abort();
        _root = root;
        _finished = false;
        if (root != null && Awoken) root.Build(this);
    }

    protected internal override void Awake() => _root?.Build(this);

    protected internal override void OnEnable() => _finished = false;

    protected internal override void OnDisable() => _root?.Abort();

    protected internal override void Update()
    {
        if (_root == null || _finished) return;
        var status = _root.Tick();
        if (status != BehaviourStatus.Running && !RestartWhenComplete && Enabled) _finished = true;
    }
}
