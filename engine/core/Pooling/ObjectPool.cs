using System.Numerics;

namespace Engine.Pooling;

/// <summary>Reuses copies of templates. Despawned copies are deactivated and parked under the pool's own root, which
/// is kept across scene loads, so destroying the parent a copy was spawned under cannot destroy a parked copy.</summary>
/// <remarks>A copy destroyed by other code while spawned is dropped from the pool. Despawning a copy that is already
/// parked, or that the pool did not make, does nothing (a copy the pool did not make is destroyed instead).</remarks>
public sealed class ObjectPool
{
    private readonly World _world;
    private readonly Dictionary<Prefab, Stack<GameObject>> _parked = new();
    private readonly Dictionary<GameObject, Entry> _entries = new();
    // a hook may spawn or despawn another copy, so each pass takes its own list and gives it back after
    private readonly Stack<List<IPoolable>> _hookLists = new();
    private GameObject? _root;
    private const int FirstSweep = 64;
    private int _nextSweep = FirstSweep;
    private readonly List<GameObject> _dead = new();

    private sealed class Entry(Prefab prefab)
    {
        public Prefab Prefab { get; } = prefab;
        public bool Spawned;
        public int Generation;
    }

    internal ObjectPool(World world) => _world = world;

    /// <summary>Parked copies of <paramref name="prefab"/> ready for reuse.</summary>
    public int ParkedCount(Prefab prefab) => _parked.TryGetValue(prefab, out var s) ? s.Count(go => !go.IsDestroyed) : 0;

    /// <summary>True when the pool made <paramref name="copy"/> and it is out (not parked).</summary>
    public bool IsSpawned(GameObject copy) => _entries.TryGetValue(copy, out var e) && e.Spawned && !copy.IsDestroyed;

    /// <summary>How many times <paramref name="copy"/> has been spawned; lets a timer tell one life of a copy from the next.</summary>
    public int SpawnGeneration(GameObject copy) => _entries.TryGetValue(copy, out var e) ? e.Generation : 0;

    /// <summary>Takes a copy of <paramref name="prefab"/> at the template's pose under <paramref name="parent"/>.</summary>
    public GameObject Spawn(Prefab prefab, Transform? parent = null)
    {
        var copy = TakeParked(prefab);
        if (copy == null)
        {
            copy = _world.Instantiate(prefab, parent);
            _entries[copy] = new Entry(prefab);
        }
        else
        {
            copy.Transform.SetParent(parent, worldPositionStays: false);
            copy.Transform.LocalPosition = prefab.Position;
            copy.Transform.LocalRotation = prefab.Rotation;
            copy.Transform.LocalScale = prefab.Scale;
            copy.SetActive(true);
        }
        return Spawned(copy);
    }

    /// <summary>Takes a copy of <paramref name="prefab"/> placed at a world pose.</summary>
    public GameObject Spawn(Prefab prefab, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        var copy = TakeParked(prefab);
        if (copy == null)
        {
            copy = _world.Instantiate(prefab, position, rotation, parent);
            _entries[copy] = new Entry(prefab);
        }
        else
        {
            copy.Transform.SetParent(parent, worldPositionStays: false);
            copy.Transform.LocalScale = prefab.Scale;
            copy.Transform.SetPositionAndRotation(position, rotation);
            copy.SetActive(true);
        }
        return Spawned(copy);
    }

    /// <summary>Makes sure at least <paramref name="count"/> copies of <paramref name="prefab"/> are parked, building
    /// the missing ones now: a scene that knows how many it will have out at once pays for them as it loads, not in
    /// the middle of play. Each new copy is spawned and despawned once, as a copy in play would be.</summary>
    public void Prewarm(Prefab prefab, int count)
    {
        var missing = count - ParkedCount(prefab);
        if (missing <= 0) return;
        // the parked copies are taken out too, so that the ones built come on top of them
        var taken = new List<GameObject>(count);
        for (var i = 0; i < count; i++) taken.Add(Spawn(prefab, Root.Transform));
        foreach (var copy in taken) Despawn(copy);
    }

    /// <summary>Returns a spawned copy at once: despawn hooks, then deactivation, then parking.</summary>
    public void Despawn(GameObject copy)
    {
        if (copy.IsDestroyed) return;
        if (!_entries.TryGetValue(copy, out var entry))
        {
            _world.Destroy(copy);
            return;
        }
        if (!entry.Spawned) return;
        entry.Spawned = false;
        CallHooks(copy, spawn: false);
        copy.SetActive(false);
        if (copy.IsDestroyed) return;
        copy.Transform.SetParent(Root.Transform, worldPositionStays: false);
        if (!_parked.TryGetValue(entry.Prefab, out var stack)) _parked[entry.Prefab] = stack = new Stack<GameObject>();
        stack.Push(copy);
    }

    private GameObject Spawned(GameObject copy)
    {
        var entry = _entries[copy];
        entry.Spawned = true;
        entry.Generation++;
        CallHooks(copy, spawn: true);
        return copy;
    }

    private GameObject? TakeParked(Prefab prefab)
    {
        if (!_parked.TryGetValue(prefab, out var stack)) return null;
        while (stack.Count > 0)
        {
            var copy = stack.Pop();
            if (!copy.IsDestroyed) return copy;
            _entries.Remove(copy);
        }
        return null;
    }

    private void CallHooks(GameObject copy, bool spawn)
    {
        var hooks = _hookLists.Count > 0 ? _hookLists.Pop() : new List<IPoolable>();
        copy.GetComponentsInChildren(hooks, includeInactive: true);
        foreach (var hook in hooks)
        {
            // an earlier hook may have destroyed it or taken it out of this copy (say, despawned a nested copy)
            if (hook is Component h && (h.IsDestroyed || !IsWithin(h.GameObject, copy))) continue;
            try
            {
                if (spawn) hook.OnSpawn();
                else hook.OnDespawn();
            }
            catch (Exception e)
            {
                // the lookup above only finds components
                _world.ReportHookError((Component)hook, e);
            }
        }
        hooks.Clear();
        _hookLists.Push(hooks);
        ForgetDestroyed();
    }

    private static bool IsWithin(GameObject go, GameObject root)
    {
        for (var t = go.Transform; t != null; t = t.Parent)
            if (t == root.Transform) return true;
        return false;
    }

    private GameObject Root
    {
        get
        {
            if (_root is { IsDestroyed: false }) return _root;
            _root = _world.CreateObject("[Pool]");
            _world.KeepAcrossLoads(_root);
            return _root;
        }
    }

    /// <summary>Drops copies destroyed elsewhere. The sweep runs only once the pool has grown to twice its size after
    /// the last one, so spawning and despawning stay constant time however many copies the pool holds.</summary>
    private void ForgetDestroyed()
    {
        if (_entries.Count < _nextSweep) return;
        foreach (var go in _entries.Keys)
            if (go.IsDestroyed) _dead.Add(go);
        foreach (var go in _dead) _entries.Remove(go);
        _dead.Clear();
        _nextSweep = Math.Max(FirstSweep, _entries.Count * 2);
    }
}
