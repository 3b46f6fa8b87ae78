using System.Diagnostics.CodeAnalysis;
using Engine.Scheduling;

namespace Engine;

/// <summary>A piece of behaviour or data attached to a <see cref="GameObject"/>.</summary>
/// <remarks>
/// Lifecycle, in order (one test pins it):
/// <list type="number">
/// <item><see cref="Awake"/> once, when the component's object is first active in the hierarchy. For a scene load
/// or a template copy, every new component's Awake and OnEnable run before any Start, sorted by the class's
/// <see cref="ExecutionOrderAttribute"/>, ties in hierarchy order; a copy runs them inside the copy call.</item>
/// <item><see cref="OnEnable"/> each time the component becomes enabled and active.</item>
/// <item><see cref="Start"/> once, just before the component's first frame.</item>
/// <item>Each frame: <see cref="FixedUpdate"/> in every physics step, then <see cref="Update"/>, then <see cref="LateUpdate"/>.</item>
/// <item><see cref="OnDisable"/> when disabled, deactivated or destroyed; <see cref="OnDestroy"/> at the end of the
/// frame in which it was destroyed, if it had woken.</item>
/// </list>
/// Only the per-frame hooks a class overrides are called.
/// </remarks>
// the engine looks for the per-frame hooks a class overrides (ComponentTypeInfo): an ahead-of-time build keeps them
[DynamicallyAccessedMembers(ComponentTypeInfo.Hooks)]
public abstract class Component : EngineObject
{
    private bool _enabled = true;
    private GameObject? _gameObject;
    internal bool Destroyed;
    internal bool Awoken;
    internal bool Started;
    internal bool StartQueued;
    internal bool InPendingBatch;
    /// <summary>OnEnable has run and OnDisable has not run since.</summary>
    internal bool LiveEnabled;
    /// <summary>Registered for its per-frame hooks; guards against registering twice when Start toggles the component.</summary>
    internal bool InHookLists;
    /// <summary>Where this component sits in the world's update, late-update and fixed-update lists (−1: not there).</summary>
    internal HookSlotArray HookSlots = new();
    internal ComponentTypeInfo? TypeInfoCache;

    internal ComponentTypeInfo TypeInfo => TypeInfoCache ??= ComponentTypeInfo.Of(GetType());

    // Pairs made with BindWhileEnabled, in the order they were made.
    private List<(Action Bind, Action Unbind)>? _enableBindings;

    /// <summary>The scene object this component is attached to.</summary>
    public GameObject GameObject => _gameObject ?? throw new InvalidOperationException($"{GetType().Name} is not attached to a scene object");

    /// <summary>The transform of the component's scene object.</summary>
    public Transform Transform => GameObject.Transform;

    public override World World => GameObject.World;

    public override string Name
    {
        get => _gameObject?.Name ?? "";
        set => GameObject.Name = value;
    }

    public override bool IsDestroyed => Destroyed || _gameObject == null || _gameObject.IsDestroyed;

    /// <summary>Whether the component takes part in the lifecycle; disabling stops its hooks but not routines it started.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (_gameObject != null && !IsDestroyed) World.Lifecycle.OnComponentEnabledChanged(this);
        }
    }

    /// <summary>Enabled and on an object that is active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => _enabled && _gameObject is { ActiveInHierarchy: true } && !IsDestroyed;

    internal void Attach(GameObject owner) => _gameObject = owner;

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInParent<T>(includeInactive);
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInChildren<T>(includeInactive);

    /// <summary>Starts a routine owned by this component: it ends when the component's object is destroyed or deactivated.</summary>
    public Routine StartRoutine(IEnumerator<Wait> routine, string? tag = null, UpdateSegment segment = UpdateSegment.Frame)
        => World.Routines.Start(this, routine, tag, segment);

    /// <summary>Runs <paramref name="bind"/> each time this component is enabled (right after <see cref="OnEnable"/>)
    /// and <paramref name="unbind"/> each time it is disabled (right before <see cref="OnDisable"/>), so a subscription
    /// lives exactly while the component is enabled. Made while enabled, it binds at once.</summary>
    public void BindWhileEnabled(Action bind, Action unbind)
    {
        (_enableBindings ??= new()).Add((bind, unbind));
        if (LiveEnabled) bind();
    }

    internal void RunEnableBindings(bool enabled)
    {
        if (_enableBindings == null) return;
        if (enabled)
            foreach (var (bind, _) in _enableBindings) bind();
        else
            for (var i = _enableBindings.Count - 1; i >= 0; i--) _enableBindings[i].Unbind();
    }

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void FixedUpdate() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }
    /// <summary>The application lost (true) or regained (false) focus; also sent before quitting on some hosts.</summary>
    protected internal virtual void OnApplicationPause(bool paused) { }
    protected internal virtual void OnApplicationQuit() { }
}
