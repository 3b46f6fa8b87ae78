using System.Collections;
using System.Runtime.ExceptionServices;
using Engine.Input;

namespace Engine.InputActions;

/// <summary>An action set built from a JSON description: maps of actions, their bindings and the control schemes.
/// Attach it to a world to read that world's devices; enabled actions then update in every frame's input stage.</summary>
public sealed class InputActionAsset : IEnumerable<InputAction>, IDisposable
{
    private InputBinding[] _allBindings;
    private readonly InputActionMap[] _maps;
    private InputActionSystem? _system;
    private InputBinding? _bindingMask;
    private IReadOnlyList<InputDevice>? _devices;

    internal InputActionAsset(string name, IReadOnlyList<InputActionMap> maps, IReadOnlyList<InputControlScheme> schemes)
    {
        Name = name;
        _maps = maps.ToArray();
        ControlSchemes = schemes;
        var all = new List<InputBinding>();
        foreach (var map in maps)
        {
            map.Asset = this;
            foreach (var action in map.Actions) all.AddRange(action.Bindings);
        }
        _allBindings = all.ToArray();
    }

    /// <summary>Builds an action set from our JSON description; throws <see cref="InputActionFormatException"/>
    /// naming the map, action or binding at fault.</summary>
    public static InputActionAsset FromJson(string json) => InputActionJson.Read(json);

    /// <summary>The description's top-level name.</summary>
    public string Name { get; }
    /// <summary>The maps in description order.</summary>
    public IReadOnlyList<InputActionMap> ActionMaps => _maps;
    /// <summary>The control schemes in description order.</summary>
    public IReadOnlyList<InputControlScheme> ControlSchemes { get; }

    /// <summary>Every binding of every action, map by map and action by action.</summary>
    public IReadOnlyList<InputBinding> Bindings => _allBindings;

    /// <summary>Whether the set reads a world's devices.</summary>
    public bool IsAttached => _system != null;
    /// <summary>Whether <see cref="Dispose"/> has run; a disposed set cannot be attached again.</summary>
    public bool IsDisposed { get; private set; }

    /// <summary>When set, only bindings matching this mask are used.</summary>
    public InputBinding? BindingMask
    {
        get => _bindingMask;
        set
        {
            _bindingMask = value;
            ResolveBindings();
        }
    }

    /// <summary>When set, bindings use only these devices; otherwise every device of the world.</summary>
    public IReadOnlyList<InputDevice>? Devices
    {
        get => _devices;
        set
        {
            _devices = value;
            ResolveBindings();
        }
    }

    internal InputState? DeviceInput => _system?.Input;

    /// <summary>Binds the actions to <paramref name="world"/>'s devices and updates them in its input stage.</summary>
    public void Attach(World world)
    {
        ObjectDisposedException.ThrowIf(IsDisposed, this);
        if (_system != null) throw new InvalidOperationException($"input actions '{Name}' are already attached to a world");
        _system = InputActionSystem.Of(world);
        _system.Add(this);
        ResolveBindings();
    }

    /// <summary>Enables every action of every map.</summary>
    public void Enable()
    {
        foreach (var map in _maps) map.Enable();
    }

    /// <summary>Disables every action; those in progress are canceled.</summary>
    public void Disable()
    {
        foreach (var map in _maps) map.Disable();
    }

    /// <summary>The map named (or with the id) <paramref name="nameOrId"/>; null, or an exception on request, when missing.</summary>
    public InputActionMap? FindActionMap(string nameOrId, bool throwIfNotFound = false)
    {
        foreach (var map in _maps)
            if (string.Equals(map.Name, nameOrId, StringComparison.OrdinalIgnoreCase) || (map.Id.Length > 0 && map.Id == nameOrId))
                return map;
        if (throwIfNotFound) throw new ArgumentException($"input actions '{Name}' have no map '{nameOrId}'", nameof(nameOrId));
        return null;
    }

    /// <summary>The action named "Map/Action", "Action" (first map that has it) or by id.</summary>
    public InputAction? FindAction(string actionNameOrId, bool throwIfNotFound = false)
    {
        var slash = actionNameOrId.IndexOf('/');
        if (slash >= 0)
        {
            var action = FindActionMap(actionNameOrId[..slash])?.FindAction(actionNameOrId[(slash + 1)..]);
            if (action != null) return action;
        }
        else
        {
            foreach (var map in _maps)
                if (map.FindAction(actionNameOrId) is { } action) return action;
        }
        if (throwIfNotFound) throw new ArgumentException($"input actions '{Name}' have no action '{actionNameOrId}'", nameof(actionNameOrId));
        return null;
    }

    /// <summary>Index, within its action's bindings, of the first binding matching <paramref name="bindingMask"/>; -1 if none.</summary>
    public int FindBinding(InputBinding bindingMask, out InputAction? action)
    {
        foreach (var map in _maps)
            foreach (var candidate in map.Actions)
            {
                for (var i = 0; i < candidate.Bindings.Count; i++)
                {
                    if (!bindingMask.Matches(candidate.Bindings[i])) continue;
                    action = candidate;
                    return i;
                }
            }
        action = null;
        return -1;
    }

    /// <summary>Index of the control scheme named <paramref name="name"/>; -1 if none.</summary>
    public int FindControlSchemeIndex(string name)
    {
        for (var i = 0; i < ControlSchemes.Count; i++)
            if (string.Equals(ControlSchemes[i].Name, name, StringComparison.OrdinalIgnoreCase)) return i;
        return -1;
    }

    /// <summary>Whether <paramref name="action"/> belongs to this set.</summary>
    public bool Contains(InputAction action) => action.Map?.Asset == this;

    public IEnumerator<InputAction> GetEnumerator()
    {
        foreach (var map in _maps)
            foreach (var action in map.Actions)
                yield return action;
    }

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    /// <summary>Disables every action and detaches the set from its world.</summary>
    public void Dispose()
    {
        if (IsDisposed) return;
        Disable();
        IsDisposed = true;
        _system?.Remove(this);
        _system = null;
    }

    internal void Update(InputState input)
    {
        if (IsDisposed) return;
        foreach (var map in _maps)
            foreach (var action in map.ActionArray)
                if (action.Enabled) action.Update(input);
    }

    internal void ReportCallbackError(InputAction action, Exception error)
    {
        if (_system == null) ExceptionDispatchInfo.Capture(error).Throw();
        _system.World.ReportError(null, $"a callback of input action '{action}'", error);
    }

    /// <summary>An action's binding was pointed elsewhere: the list of bindings and the controls read follow it.</summary>
    internal void BindingChanged()
    {
        var all = new List<InputBinding>();
        foreach (var map in _maps)
            foreach (var action in map.Actions) all.AddRange(action.Bindings);
        _allBindings = all.ToArray();
        ResolveBindings();
    }

    private void ResolveBindings()
    {
        var devices = _system == null ? [] : _devices ?? _system.Devices;
        var active = new List<ActiveBinding>();
        foreach (var map in _maps)
            foreach (var action in map.Actions)
            {
                active.Clear();
                var sources = action.Sources;
                for (var i = 0; i < sources.Count; i++)
                {
                    if (!sources[i].Binding.IsComposite)
                    {
                        if (Resolve(sources[i], devices) is { } control) active.Add(new ActiveBinding(control));
                        continue;
                    }
                    var parts = new Dictionary<string, List<InputControl>>(StringComparer.OrdinalIgnoreCase)
                    {
                        ["up"] = new(), ["down"] = new(), ["left"] = new(), ["right"] = new(),
                    };
                    var any = false;
                    while (i + 1 < sources.Count && sources[i + 1].Binding.IsPartOfComposite)
                    {
                        i++;
                        if (Resolve(sources[i], devices) is not { } control) continue;
                        parts[sources[i].Binding.Name!].Add(control);
                        any = true;
                    }
                    if (any)
                        active.Add(new ActiveBinding(parts["up"].ToArray(), parts["down"].ToArray(), parts["left"].ToArray(), parts["right"].ToArray()));
                }
                action.Resolve(active.ToArray());
            }
    }

    private InputControl? Resolve(BindingSource source, IReadOnlyList<InputDevice> devices)
    {
        if (source.Path is not { } path) return null;
        if (_bindingMask is { } mask && !mask.Matches(source.Binding)) return null;
        var control = InputControl.Find(path);
        if (control == null) return null;
        foreach (var device in devices)
            if (device.Layout == control.Layout) return control;
        return null;
    }

    public override string ToString() => Name;
}
