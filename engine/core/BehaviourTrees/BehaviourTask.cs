namespace Engine.BehaviourTrees;

/// <summary>One node of a behaviour tree. The tree calls <see cref="OnAwake"/> once, when it is built on its scene
/// object; <see cref="OnStart"/> each time the task is entered; <see cref="OnUpdate"/> on every tick while it runs; and
/// <see cref="OnEnd"/> when it leaves: finished, aborted by a condition, or its tree disabled.</summary>
/// <remarks>A task belongs to one tree. Aborting ends the running children first, then the task itself.</remarks>
public abstract class BehaviourTask
{
    private BehaviourTree? _tree;
    private bool _running;

    /// <summary>The tree the task was built into.</summary>
    public BehaviourTree Tree => _tree ?? throw new InvalidOperationException($"{GetType().Name} is not part of a built tree yet");

    /// <summary>The scene object that carries the tree.</summary>
    public GameObject GameObject => Tree.GameObject;

    public Transform Transform => Tree.Transform;

    public World World => Tree.World;

    /// <summary>Running while the task runs, then the result of its last run; Inactive before its first end and after an abort.</summary>
    public BehaviourStatus Status { get; private set; }

    public bool IsRunning => _running;

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInParent<T>(includeInactive);

    /// <summary>Once, when the tree is built on its (woken) scene object; the other components of the object exist by then.</summary>
    public virtual void OnAwake() { }

    /// <summary>Each time the task is entered, right before its first update of that run.</summary>
    public virtual void OnStart() { }

    /// <summary>One tick of the running task: Running to be ticked again next frame, Success or Failure to end.</summary>
    public abstract BehaviourStatus OnUpdate();

    /// <summary>Each time the task leaves a run, whether it finished or was aborted.</summary>
    public virtual void OnEnd() { }

    internal virtual void Build(BehaviourTree tree)
    {
        if (_tree != null) throw new InvalidOperationException($"{GetType().Name} already belongs to the tree on '{_tree.Name}'");
        _tree = tree;
        OnAwake();
    }

    /// <summary>Runs the task for one tick: enters it if it is not running, updates it, ends it on a result.</summary>
    internal BehaviourStatus Tick()
    {
        if (!_running)
        {
            _running = true;
            Status = BehaviourStatus.Running;
            OnStart();
            // its start may have disabled the tree, which aborted it
            if (!_running) return BehaviourStatus.Failure;
        }
        var status = OnUpdate();
        if (!_running) return BehaviourStatus.Failure;
        if (status == BehaviourStatus.Running) return status;
        if (status == BehaviourStatus.Inactive) throw new InvalidOperationException($"{GetType().Name}.OnUpdate returned Inactive");
        _running = false;
        Status = status;
        OnEnd();
        return status;
    }

    /// <summary>Ends a running task (and its running children first) without a result.</summary>
    internal void Abort()
    {
        if (!_running) return;
        _running = false;
        AbortChildren();
        Status = BehaviourStatus.Inactive;
        OnEnd();
    }

    internal virtual void AbortChildren() { }
}
