using System.Numerics;
using Engine.Hosting;
using Engine.Input;
using Engine.Logging;
using Engine.Maths;
using Engine.Pooling;
using Engine.Rendering;
using Engine.Scheduling;
using Engine.Storage;
using Engine.Tweening;

namespace Engine;

/// <summary>One running game: its scene objects, clocks, schedulers, pool, random sources, layer names, stores and services.
/// Hosts own a world and call <see cref="RunFrame"/>; nothing in the engine is global.</summary>
/// <remarks>A frame runs, in order: pending scene swap, input, pending start steps, the physics steps due (each:
/// physics-step hooks, physics-step routines, physics-step tweens, then the registered <see cref="IFixedStepSystem"/>s,
/// between the drawn poses' records of its start and end),
/// frame hooks, frame routines and delayed calls, frame tweens, after-frame hooks, main-thread continuations,
/// render, deferred destroys.</remarks>
public sealed class World
{
    private readonly List<GameObject> _roots = new();
    private readonly Dictionary<Type, object> _services = new();
    private readonly List<IFixedStepSystem> _fixedStepSystems = new();
    private readonly List<Action> _inputSystems = new();
    private readonly List<HookError> _hookErrors = new();

    // any constant that keeps the cosmetic stream apart from the gameplay one
    private const int CosmeticStreamSalt = 0x2C1B3C6D;

    private long _transformChangeStamp;

    public World(WorldOptions? options = null)
    {
        options ??= new WorldOptions();
        Clock = options.Clock ?? new SystemClock();
        Log = options.Log ?? new Log();
        // an unseeded world still gets a seed, from its clock, so that its draws can be told apart from the next run's
        var seed = options.Seed ?? (int)Clock.UtcNow.Ticks;
        Seed = seed;
        Random = new RandomSource(seed);
        CosmeticRandom = new RandomSource(seed ^ CosmeticStreamSalt);
        Application = new Application { DataDirectory = options.DataDirectory ?? "", DataDirectoryReadOnly = options.DataDirectoryReadOnly };
        Lifecycle = new Lifecycle(this);
        Scenes = new SceneManager(this);
        Routines = new RoutineScheduler(this);
        Tweens = new TweenEngine(this);
        Pool = new ObjectPool(this);
        MainThread = new MainThreadContext(Clock) { ReportError = e => ReportError(null, "main-thread continuation", e) };
        Preferences = options.DataDirectory is { Length: > 0 } dir
            ? Preferences.Open(Path.Combine(dir, Preferences.FileName), Log, Clock, readOnly: options.DataDirectoryReadOnly)
            : Preferences.InMemory();
        Settings = new SettingsLoader(options.SettingsDirectory ?? SettingsLoader.DefaultDirectory);
        DrawnPoses = new DrawnPoses(this);
    }

    public Time Time { get; } = new();
    public Screen Screen { get; } = new();
    public Application Application { get; }
    public InputState Input { get; } = new();
    public SceneManager Scenes { get; }
    public RoutineScheduler Routines { get; }
    public TweenEngine Tweens { get; }
    public ObjectPool Pool { get; }

    /// <summary>Where renderers are drawn between physics steps; only the drawing reads it.</summary>
    public DrawnPoses DrawnPoses { get; }

    /// <summary>The seed the world's random sources were made from (drawn from the clock when none was given).</summary>
    public int Seed { get; }

    /// <summary>The gameplay random source: every draw that changes the game (the level, picks, aiming) comes from
    /// here, so that one seed replays the same run at any frame rate.</summary>
    public IRandomSource Random { get; set; }

    /// <summary>The random source of purely visual jitter (particles, flicker, shakes). Its draws depend on the frame
    /// rate, so nothing that changes the game may read it.</summary>
    public IRandomSource CosmeticRandom { get; set; }

    public IClock Clock { get; }
    public Log Log { get; }
    public MainThreadContext MainThread { get; }

    /// <summary>The names of this world's 32 layers; the project names them once, when it configures the world.</summary>
    public LayerTable Layers { get; } = new();

    public Preferences Preferences { get; }
    public SettingsLoader Settings { get; }
    internal Lifecycle Lifecycle { get; }

    /// <summary>Called after main-thread continuations, before deferred destroys; the window host draws here.</summary>
    public Action<World>? Render { get; set; }

    /// <summary>Exceptions thrown by hooks, routines, tweens and delayed calls since the last <see cref="TakeHookErrors"/>; each was also logged.</summary>
    public IReadOnlyList<HookError> HookErrors => _hookErrors;

    public IReadOnlyList<GameObject> Roots => _roots;

    // ---- services -------------------------------------------------------------------------------

    /// <summary>The world's service of type <typeparamref name="T"/>, made by <paramref name="create"/> on first use.</summary>
    public T GetOrAddService<T>(Func<World, T> create) where T : class
    {
        if (_services.TryGetValue(typeof(T), out var existing)) return (T)existing;
        var service = create(this);
        _services[typeof(T)] = service;
        return service;
    }

    public T? GetService<T>() where T : class => _services.TryGetValue(typeof(T), out var s) ? (T)s : null;

    public void SetService<T>(T service) where T : class => _services[typeof(T)] = service;

    /// <summary>Adds a system stepped once per physics step, after the step's hooks, routines and tweens.</summary>
    public void AddFixedStepSystem(IFixedStepSystem system) => _fixedStepSystems.Add(system);

    /// <summary>Adds a callback run in the input stage of every frame, after the raw devices are latched.</summary>
    public void AddInputSystem(Action system) => _inputSystems.Add(system);

    // ---- objects --------------------------------------------------------------------------------

    /// <summary>Creates an active, empty scene object at the origin (or under <paramref name="parent"/>, at its origin).</summary>
    public GameObject CreateObject(string name, Transform? parent = null)
    {
        var go = new GameObject(this, name);
        _roots.Add(go);
        if (parent != null) go.Transform.SetParent(parent, worldPositionStays: false);
        return go;
    }

    /// <summary>Makes a copy of <paramref name="prefab"/> under <paramref name="parent"/> at the template's local pose.
    /// The copy's creation and enable steps run before this returns.</summary>
    public GameObject Instantiate(Prefab prefab, Transform? parent = null)
    {
        Lifecycle.BeginBatch();
        try
        {
            return CreateCopy(prefab, parent);
        }
        finally
        {
            Lifecycle.EndBatch();
        }
    }

    /// <summary>Makes a copy of <paramref name="prefab"/> placed at a world pose; it wakes already in place.</summary>
    public GameObject Instantiate(Prefab prefab, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        Lifecycle.BeginBatch();
        try
        {
            var root = CreateCopy(prefab, parent);
            root.Transform.SetPositionAndRotation(position, rotation);
            return root;
        }
        finally
        {
            Lifecycle.EndBatch();
        }
    }

    private GameObject CreateCopy(Prefab prefab, Transform? parent)
    {
        var root = new GameObject(this, prefab.Name) { Layer = prefab.Layer };
        _roots.Add(root);
        root.Transform.LocalPosition = prefab.Position;
        root.Transform.LocalRotation = prefab.Rotation;
        root.Transform.LocalScale = prefab.Scale;
        prefab.Build(root);
        if (parent != null) root.Transform.SetParent(parent, worldPositionStays: false);
        return root;
    }

    /// <summary>Runs <paramref name="build"/> as one batch: every component it adds wakes afterwards, in execution order.</summary>
    public void Build(Action build)
    {
        Lifecycle.BeginBatch();
        try
        {
            build();
        }
        finally
        {
            Lifecycle.EndBatch();
        }
    }

    /// <summary>Destroys a scene object (with its subtree) or a component at the end of the frame; it reads as destroyed at once.</summary>
    public void Destroy(EngineObject obj) => Lifecycle.Destroy(obj);

    /// <summary>Keeps the root of <paramref name="go"/> alive across scene loads.</summary>
    public void KeepAcrossLoads(GameObject go) => go.Transform.Root.GameObject.KeptAcrossLoads = true;

    /// <summary>Every live component of type <typeparamref name="T"/> that is enabled on an active object, in hierarchy order.</summary>
    public List<T> FindAll<T>() where T : class
    {
        var results = new List<T>();
        for (var i = 0; i < _roots.Count; i++) _roots[i].GetComponentsInChildren(results);
        results.RemoveAll(static f => f is Component { Enabled: false });
        return results;
    }

    /// <summary>The first of <see cref="FindAll{T}"/>, or none.</summary>
    public T? FindFirst<T>() where T : class
    {
        var all = FindAll<T>();
        return all.Count > 0 ? all[0] : null;
    }

    /// <summary>The stamp of the latest change to any transform of this world (see <see cref="Transform.ChangeStamp"/>).</summary>
    internal long TransformChangeStamp => _transformChangeStamp;

    internal long NextTransformChangeStamp() => ++_transformChangeStamp;

    /// <summary>The change stamp of the latest teleport of any transform (see <see cref="Transform.MarkTeleported"/>).</summary>
    internal long LastTeleportStamp { get; set; }

    internal void AddRoot(GameObject go) => _roots.Add(go);
    /// <remarks>By reference and from the end: what leaves the roots is mostly what came last (a weapon thrown a moment
    /// ago, a burst of effects), while a long fight piles up roots in front that never leave.</remarks>
    internal void RemoveRoot(GameObject go)
    {
        for (var i = _roots.Count - 1; i >= 0; i--)
        {
            if (!ReferenceEquals(_roots[i], go)) continue;
            _roots.RemoveAt(i);
            return;
        }
    }
    internal int RootIndex(GameObject go) => _roots.IndexOf(go);

    internal void DestroySceneObjects()
    {
        foreach (var root in _roots.ToArray())
            if (!root.KeptAcrossLoads) Destroy(root);
        Lifecycle.FlushDestroys();
    }

    // ---- the loop -------------------------------------------------------------------------------

    /// <summary>Runs one frame of <paramref name="unscaledDeltaTime"/> seconds of real time.</summary>
    public void RunFrame(double unscaledDeltaTime)
    {
        Time.BeginFrame(unscaledDeltaTime);
        Scenes.ApplyPendingSwap();

        Input.Latch();
        foreach (var system in _inputSystems) system();

        Lifecycle.RunPendingStarts();

        while (Time.NextFixedStep())
        {
            Time.InFixedStep = true;
            try
            {
                DrawnPoses.BeginStep();
                Lifecycle.RunFixedUpdate();
                Routines.Run(UpdateSegment.PhysicsStep);
                Tweens.Update(UpdateSegment.PhysicsStep, Time.FixedDeltaTime);
                foreach (var system in _fixedStepSystems) system.Step(Time.FixedDeltaTime);
                DrawnPoses.EndStep();
            }
            finally
            {
                Time.InFixedStep = false;
            }
        }

        Lifecycle.RunUpdate();
        Routines.Run(UpdateSegment.Frame);
        Tweens.Update(UpdateSegment.Frame, Time.DeltaTime);
        Lifecycle.RunLateUpdate();
        MainThread.Pump();
        Render?.Invoke(this);
        Lifecycle.FlushDestroys();
        Time.EndFrame();
    }

    /// <summary>The host's pause: the window lost (true) or regained (false) its focus. Sends the pause or resume hook
    /// to every component; pausing also saves the preferences. While the game holds a pause of its own
    /// (<see cref="SetGamePaused"/>), regaining the focus leaves the world paused and sends nothing.</summary>
    public void SetPaused(bool paused)
    {
        Application.IsFocused = !paused;
        _pausedByHost = paused;
        if (!paused && _pausedByGame) return;
        ApplyPause(paused);
    }

    /// <summary>The game's own pause (a pause screen): the same pause as a focus loss, held until the game lifts it,
    /// whatever the focus does meanwhile. Sends the hook only when the world's paused state changes.</summary>
    public void SetGamePaused(bool paused)
    {
        if (_pausedByGame == paused) return;
        _pausedByGame = paused;
        var effective = paused || _pausedByHost;
        if (effective != Application.IsPaused) ApplyPause(effective);
    }

    private bool _pausedByHost;
    private bool _pausedByGame;

    private void ApplyPause(bool paused)
    {
        Application.IsPaused = paused;
        Time.IsPaused = paused;
        Lifecycle.Broadcast(c => c.OnApplicationPause(paused));
        if (paused) SavePreferences();
    }

    /// <summary>Sends the quit hook to every component and saves the preferences; call once, when the host stops.</summary>
    public void Shutdown()
    {
        Lifecycle.Broadcast(static c => c.OnApplicationQuit());
        MainThread.Pump();
        Preferences.Save(last: true);
    }

    // a full or read-only disk must not take the game down on pause or quit: the store logs the failure and keeps
    // the values in memory
    private void SavePreferences() => Preferences.Save();

    internal void ReportHookError(Component component, Exception error) =>
        ReportError(component, $"{component.GetType().Name} on '{component.Name}'", error);

    /// <summary>Logs an exception thrown by game code the engine called (a hook, routine, tween or delayed call)
    /// and keeps it for <see cref="HookErrors"/>; the frame goes on.</summary>
    internal void ReportError(EngineObject? source, string where, Exception error)
    {
        _hookErrors.Add(new HookError(source, where, error));
        Log.Error($"{where} threw: {error}");
    }

    /// <summary>Returns and forgets the hook errors collected so far.</summary>
    public List<HookError> TakeHookErrors()
    {
        var errors = new List<HookError>(_hookErrors);
        _hookErrors.Clear();
        return errors;
    }
}
