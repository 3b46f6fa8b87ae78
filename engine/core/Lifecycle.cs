namespace Engine;

/// <summary>Runs the component lifecycle of one world: batched wake-ups for loads and copies, enable and disable
/// cascades, pending start steps, the per-frame hook lists and the deferred destroy queue.</summary>
internal sealed class Lifecycle
{
    private static readonly Action<Component> CallUpdate = static c => c.Update();
    private static readonly Action<Component> CallLateUpdate = static c => c.LateUpdate();
    private static readonly Action<Component> CallFixedUpdate = static c => c.FixedUpdate();
    private static readonly Comparison<Component> ByOrder = static (a, b) => a.TypeInfo.Order.CompareTo(b.TypeInfo.Order);

    private readonly World _world;
    private readonly List<List<Component>> _batches = new();
    private readonly List<Component> _pendingStart = new();
    private readonly List<Component> _startPass = new();
    private readonly HookList _update = new(0);
    private readonly HookList _lateUpdate = new(1);
    private readonly HookList _fixedUpdate = new(2);
    private readonly List<EngineObject> _destroyQueue = new();
    // hooks can start nested cascades, so each pass rents its own snapshot list and returns it after
    private readonly Stack<List<Component>> _componentLists = new();
    private readonly Stack<List<GameObject>> _objectLists = new();

    public Lifecycle(World world) => _world = world;

    /// <summary>Components added until the matching <see cref="EndBatch"/> wake together, sorted by execution order.</summary>
    public void BeginBatch() => _batches.Add(Rent(_componentLists));

    public void EndBatch()
    {
        var batch = _batches[^1];
        _batches.RemoveAt(_batches.Count - 1);
        // stable sort: ties keep the order of addition, which is hierarchy order for builders
        StableSort.Sort(batch, ByOrder);
        foreach (var c in batch) c.InPendingBatch = false;
        foreach (var c in batch)
            if (c.GameObject.ActiveInHierarchy) Awaken(c);
        Return(_componentLists, batch);
    }

    public void OnComponentAdded(Component c)
    {
        if (_batches.Count > 0)
        {
            c.InPendingBatch = true;
            _batches[^1].Add(c);
        }
        else if (c.GameObject.ActiveInHierarchy) Awaken(c);
    }

    public void OnComponentEnabledChanged(Component c)
    {
        if (!c.Awoken || c.InPendingBatch || !c.GameObject.ActiveInHierarchy) return;
        if (c.Enabled) Enable(c);
        else Disable(c);
    }

    /// <summary>Recomputes active-in-hierarchy below <paramref name="root"/> and runs the enable or disable steps that follow.</summary>
    public void RefreshActivation(GameObject root)
    {
        var parent = root.Transform.Parent;
        var shouldBeActive = root.ActiveSelf && (parent == null || parent.GameObject.ActiveInHierarchy);
        if (shouldBeActive == root.CachedActiveInHierarchy) return;
        var changed = Rent(_objectLists);
        CollectChanged(root, shouldBeActive, changed);
        foreach (var go in changed)
        {
            go.CachedActiveInHierarchy = shouldBeActive;
            if (!shouldBeActive) go.DeactivationEpoch++;
        }
        foreach (var go in changed)
        {
            if (go.Destroyed) continue;
            // a snapshot: hooks may add components
            var components = Snapshot(go.Components);
            foreach (var c in components)
            {
                if (c.IsDestroyed || c.InPendingBatch) continue;
                if (go.ActiveInHierarchy != shouldBeActive) break; // a hook changed activation again
                if (shouldBeActive)
                {
                    if (!c.Awoken) Awaken(c);
                    else if (c.Enabled) Enable(c);
                }
                else Disable(c);
            }
            Return(_componentLists, components);
        }
        Return(_objectLists, changed);
    }

    private static void CollectChanged(GameObject go, bool shouldBeActive, List<GameObject> changed)
    {
        // descendants that are inactive themselves keep their state
        if (shouldBeActive && !go.ActiveSelf) return;
        if (go.CachedActiveInHierarchy == shouldBeActive) return;
        changed.Add(go);
        var t = go.Transform;
        for (var i = 0; i < t.ChildCount; i++) CollectChanged(t.GetChild(i).GameObject, shouldBeActive, changed);
    }

    private List<Component> Snapshot(IReadOnlyList<Component> components)
    {
        var list = Rent(_componentLists);
        for (var i = 0; i < components.Count; i++) list.Add(components[i]);
        return list;
    }

    private static List<T> Rent<T>(Stack<List<T>> lists) => lists.Count > 0 ? lists.Pop() : new List<T>();

    private static void Return<T>(Stack<List<T>> lists, List<T> list)
    {
        list.Clear();
        lists.Push(list);
    }

    private void Awaken(Component c)
    {
        if (c.Awoken || c.IsDestroyed) return;
        c.Awoken = true;
        Invoke(c, static x => x.Awake());
        if (!c.IsDestroyed && c.Enabled && c.GameObject.ActiveInHierarchy) Enable(c);
    }

    private void Enable(Component c)
    {
        if (c.LiveEnabled || c.IsDestroyed) return;
        c.LiveEnabled = true;
        Invoke(c, static x => x.OnEnable());
        if (!c.LiveEnabled || c.IsDestroyed) return;
        Invoke(c, static x => x.RunEnableBindings(true));
        if (!c.LiveEnabled || c.IsDestroyed) return;
        if (!c.Started)
        {
            if (!c.StartQueued)
            {
                c.StartQueued = true;
                _pendingStart.Add(c);
            }
        }
        else AddHooks(c);
    }

    private void Disable(Component c)
    {
        if (!c.LiveEnabled) return;
        c.LiveEnabled = false;
        RemoveHooks(c);
        Invoke(c, static x => x.RunEnableBindings(false));
        Invoke(c, static x => x.OnDisable());
    }

    private void AddHooks(Component c)
    {
        if (c.InHookLists) return;
        c.InHookLists = true;
        var info = c.TypeInfo;
        if (info.HasUpdate) _update.Add(c);
        if (info.HasLateUpdate) _lateUpdate.Add(c);
        if (info.HasFixedUpdate) _fixedUpdate.Add(c);
    }

    private void RemoveHooks(Component c)
    {
        if (!c.InHookLists) return;
        c.InHookLists = false;
        var info = c.TypeInfo;
        if (info.HasUpdate) _update.Remove(c);
        if (info.HasLateUpdate) _lateUpdate.Remove(c);
        if (info.HasFixedUpdate) _fixedUpdate.Remove(c);
    }

    /// <summary>Runs the start step of every component enabled since the last pass, then lets it receive frame hooks.</summary>
    public void RunPendingStarts()
    {
        var guard = 0;
        while (_pendingStart.Count > 0 && guard++ < 64)
        {
            _startPass.Clear();
            _startPass.AddRange(_pendingStart);
            _pendingStart.Clear();
            if (_startPass.Count > 1) StableSort.Sort(_startPass, ByOrder);
            foreach (var c in _startPass)
            {
                c.StartQueued = false;
                if (c.IsDestroyed || !c.LiveEnabled || c.Started) continue;
                c.Started = true;
                Invoke(c, static x => x.Start());
                if (c.LiveEnabled && !c.IsDestroyed) AddHooks(c);
            }
        }
    }

    public void RunFixedUpdate() => _fixedUpdate.Run(CallFixedUpdate, this);
    public void RunUpdate() => _update.Run(CallUpdate, this);
    public void RunLateUpdate() => _lateUpdate.Run(CallLateUpdate, this);

    /// <summary>Marks the object (and for a scene object its whole subtree) destroyed now; hooks run at the end of the frame.</summary>
    public void Destroy(EngineObject obj)
    {
        if (obj.IsDestroyed) return;
        switch (obj)
        {
            case GameObject go:
                MarkDestroyed(go);
                break;
            case Component c:
                c.Destroyed = true;
                break;
        }
        _destroyQueue.Add(obj);
    }

    /// <summary>Marks <paramref name="go"/> and its subtree destroyed; the teardown of the queued ancestor runs their hooks.</summary>
    internal static void MarkDestroyed(GameObject go)
    {
        go.Destroyed = true;
        var t = go.Transform;
        for (var i = 0; i < t.ChildCount; i++) MarkDestroyed(t.GetChild(i).GameObject);
    }

    /// <summary>Runs the disable and destroy hooks of everything destroyed this frame and detaches it.</summary>
    public void FlushDestroys()
    {
        for (var i = 0; i < _destroyQueue.Count; i++)
        {
            switch (_destroyQueue[i])
            {
                case GameObject go:
                    TearDown(go);
                    go.Transform.DetachForDestroy();
                    break;
                case Component c:
                    Disable(c);
                    if (c.Awoken) Invoke(c, static x => x.OnDestroy());
                    c.GameObject.RemoveComponent(c);
                    break;
            }
        }
        _destroyQueue.Clear();
    }

    private void TearDown(GameObject go)
    {
        var components = Snapshot(go.Components);
        foreach (var c in components)
        {
            c.Destroyed = true;
            Disable(c);
            if (c.Awoken) Invoke(c, static x => x.OnDestroy());
        }
        Return(_componentLists, components);
        var children = Rent(_objectLists);
        for (var i = 0; i < go.Transform.ChildCount; i++) children.Add(go.Transform.GetChild(i).GameObject);
        foreach (var child in children) TearDown(child);
        Return(_objectLists, children);
        go.CachedActiveInHierarchy = false;
    }

    /// <summary>Sends an application hook to every live, awake component of the world.</summary>
    public void Broadcast(Action<Component> hook)
    {
        foreach (var root in _world.Roots.ToArray()) BroadcastTo(root, hook);
    }

    private void BroadcastTo(GameObject go, Action<Component> hook)
    {
        if (go.Destroyed) return;
        foreach (var c in go.Components.ToArray())
            if (c.Awoken && !c.IsDestroyed) Invoke(c, hook);
        foreach (var child in go.Transform.Children.ToArray()) BroadcastTo(child.GameObject, hook);
    }

    /// <summary>Calls one hook; an exception is reported through the world and does not stop the frame.</summary>
    public void Invoke(Component c, Action<Component> hook)
    {
        try
        {
            hook(c);
        }
        catch (Exception e)
        {
            _world.ReportHookError(c, e);
        }
    }
}
