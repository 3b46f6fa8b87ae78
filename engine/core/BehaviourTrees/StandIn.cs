namespace Engine.BehaviourTrees;

// A minimal behaviour-tree runtime the game's tasks are written against; the full runtime replaces this file.

/// <summary>What a task's update reports.</summary>
public enum TaskStatus
{
    Running,
    Success,
    Failure,
}

/// <summary>One node of a behaviour tree: created once when the tree is built, started each time it is entered,
/// updated every tick while it runs.</summary>
public abstract class Task
{
    private bool _started;

    /// <summary>The world of the tree's scene object.</summary>
    public World World => GameObject.World;

    /// <summary>The scene object that carries the tree.</summary>
    public GameObject GameObject { get; private set; } = null!;

    public Transform Transform => GameObject.Transform;

    public virtual void OnAwake() { }
    public virtual void OnStart() { }
    public virtual TaskStatus OnUpdate() => TaskStatus.Success;
    public virtual void OnEnd() { }

    internal virtual void Bind(GameObject owner)
    {
        GameObject = owner;
        OnAwake();
    }

    internal TaskStatus Tick()
    {
        if (!_started)
        {
            _started = true;
            OnStart();
        }
        var status = OnUpdate();
        if (status != TaskStatus.Running) End();
        return status;
    }

    internal void End()
    {
        if (!_started) return;
        _started = false;
        OnEnd();
    }
}

public abstract class ActionTask : Task;

public abstract class ConditionTask : Task;

/// <summary>Runs its children in order; fails at the first that fails.</summary>
public sealed class Sequence(params Task[] children) : Task
{
    private int _index;

    internal override void Bind(GameObject owner)
    {
        foreach (var child in children) child.Bind(owner);
        base.Bind(owner);
    }

    public override void OnStart() => _index = 0;

    public override TaskStatus OnUpdate()
    {
        while (_index < children.Length)
        {
            var status = children[_index].Tick();
            if (status != TaskStatus.Success) return status;
            _index++;
        }
        return TaskStatus.Success;
    }

    public override void OnEnd()
    {
        if (_index < children.Length) children[_index].End();
    }
}

/// <summary>Runs its children in order; succeeds at the first that succeeds.</summary>
public sealed class Selector(params Task[] children) : Task
{
    private int _index;

    internal override void Bind(GameObject owner)
    {
        foreach (var child in children) child.Bind(owner);
        base.Bind(owner);
    }

    public override void OnStart() => _index = 0;

    public override TaskStatus OnUpdate()
    {
        while (_index < children.Length)
        {
            var status = children[_index].Tick();
            if (status != TaskStatus.Failure) return status;
            _index++;
        }
        return TaskStatus.Failure;
    }

    public override void OnEnd()
    {
        if (_index < children.Length) children[_index].End();
    }
}

/// <summary>Runs its child again each time it ends, at most once per tick; never ends itself.</summary>
public sealed class Repeater(Task child) : Task
{
    internal override void Bind(GameObject owner)
    {
        child.Bind(owner);
        base.Bind(owner);
    }

    public override TaskStatus OnUpdate()
    {
        child.Tick();
        return TaskStatus.Running;
    }

    public override void OnEnd() => child.End();
}

/// <summary>Runs for a number of seconds of game time, then succeeds.</summary>
public sealed class WaitSeconds(float seconds) : ActionTask
{
    private float _until;

    public override void OnStart() => _until = World.Time.GameTime + seconds;

    public override TaskStatus OnUpdate() => World.Time.GameTime >= _until ? TaskStatus.Success : TaskStatus.Running;
}

/// <summary>Ticks its root task once a frame while enabled; enabling it again restarts from the root.</summary>
public sealed class BehaviourTree : Component
{
    private Task? _root;
    private bool _awake;

    public Task? Root => _root;

    public void SetRoot(Task root)
    {
        _root = root;
        if (_awake) root.Bind(GameObject);
    }

    protected internal override void Awake()
    {
        _awake = true;
        _root?.Bind(GameObject);
    }

    protected internal override void Update() => _root?.Tick();

    protected internal override void OnDisable() => _root?.End();
}
