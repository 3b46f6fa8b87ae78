namespace Engine;

/// <summary>Named scene builders and scene swaps. A load replaces every root object not kept across loads.</summary>
/// <remarks>Both kinds of load swap at the start of the next frame: the old scene's objects are torn down, the new
/// builder runs, and all its components wake and enable (singletons first) before any of them starts.
/// An asynchronous load then calls its completion callback.</remarks>
public sealed class SceneManager
{
    private readonly World _world;
    private readonly Dictionary<string, Action<World>> _builders = new(StringComparer.Ordinal);
    private readonly List<string> _order = new();
    private string? _pending;
    private readonly List<SceneLoadOperation> _pendingOperations = new();
    private bool _launched;

    internal SceneManager(World world) => _world = world;

    /// <summary>Name of the scene loaded last; empty before the first load.</summary>
    public string ActiveSceneName { get; private set; } = "";

    /// <summary>Name of the scene asked for and not yet swapped in, or none.</summary>
    public string? PendingSceneName => _pending;

    /// <summary>Called once per world, after the first scene's creation and enable steps and before its start steps.</summary>
    public Action? LaunchHook { get; set; }

    /// <summary>Raised after every swap, once the new scene's objects are awake (argument: the scene name).</summary>
    public event Action<string>? SceneLoaded;

    public IReadOnlyList<string> Names => _order;

    public bool Contains(string name) => _builders.ContainsKey(name);

    public void Register(string name, Action<World> build)
    {
        if (!_builders.ContainsKey(name)) _order.Add(name);
        _builders[name] = build;
    }

    /// <summary>Loads a scene, swapping at the start of the next frame.</summary>
    public void Load(string name)
    {
        Require(name);
        _pending = name;
    }

    /// <summary>Loads a scene and calls <paramref name="onCompleted"/> (if any) once its objects are awake.</summary>
    public SceneLoadOperation LoadAsync(string name, Action? onCompleted = null)
    {
        Require(name);
        _pending = name;
        var operation = new SceneLoadOperation(name, onCompleted);
        _pendingOperations.Add(operation);
        return operation;
    }

    /// <summary>Reloads the active scene by its own name.</summary>
    public void Reload() => Load(ActiveSceneName);

    private void Require(string name)
    {
        if (!_builders.ContainsKey(name))
            throw new ArgumentException($"unknown scene '{name}'; known scenes: {string.Join(", ", _order)}", nameof(name));
    }

    internal void ApplyPendingSwap()
    {
        if (_pending == null) return;
        var name = _pending;
        _pending = null;
        var operations = _pendingOperations.ToArray();
        _pendingOperations.Clear();

        _world.DestroySceneObjects();
        ActiveSceneName = name;
        _world.Lifecycle.BeginBatch();
        try
        {
            _builders[name](_world);
        }
        finally
        {
            _world.Lifecycle.EndBatch();
        }

        if (!_launched)
        {
            _launched = true;
            LaunchHook?.Invoke();
        }
        // these callbacks are game code: one that throws is reported like a hook, and the others still run
        if (SceneLoaded != null)
            foreach (var handler in SceneLoaded.GetInvocationList())
                Notify((Action<string>)handler, name, $"a scene-loaded handler of '{name}'");
        foreach (var op in operations)
        {
            if (op.Name != name) continue;
            op.IsDone = true;
            if (op.OnCompleted != null) Notify(static callback => callback(), op.OnCompleted, $"the load callback of '{name}'");
        }
    }

    // no capturing lambdas in the swap: their closure would be allocated on every frame, swap or not
    private void Notify<T>(Action<T> callback, T argument, string where)
    {
        try
        {
            callback(argument);
        }
        catch (Exception e)
        {
            _world.ReportError(null, where, e);
        }
    }
}
