namespace Engine.InputActions;

/// <summary>A named group of actions, enabled and disabled together.</summary>
public sealed class InputActionMap
{
    private readonly InputAction[] _actions;

    internal InputActionMap(string name, string? id, IReadOnlyList<InputAction> actions)
    {
        Name = name;
        Id = id ?? "";
        _actions = actions.ToArray();
        foreach (var action in _actions) action.Map = this;
    }

    /// <summary>The map's name within its set.</summary>
    public string Name { get; }
    /// <summary>The id given in the description, or empty.</summary>
    public string Id { get; }
    /// <summary>The actions in description order.</summary>
    public IReadOnlyList<InputAction> Actions => _actions;

    /// <summary>The actions as an array, for per-frame walks that must not allocate an enumerator.</summary>
    internal InputAction[] ActionArray => _actions;
    /// <summary>The set the map belongs to.</summary>
    public InputActionAsset Asset { get; internal set; } = null!;

    /// <summary>Whether any action of the map is enabled; cheap enough to ask every frame (walks the array, no enumerator).</summary>
    public bool Enabled
    {
        get
        {
            foreach (var action in _actions)
                if (action.Enabled) return true;
            return false;
        }
    }

    /// <summary>Enables every action of the map.</summary>
    public void Enable()
    {
        foreach (var action in _actions) action.Enable();
    }

    /// <summary>Disables every action; those in progress are canceled, in map order.</summary>
    public void Disable()
    {
        foreach (var action in _actions) action.Disable();
    }

    /// <summary>The action named (or with the id) <paramref name="nameOrId"/>, or null.</summary>
    public InputAction? FindAction(string nameOrId)
    {
        foreach (var action in _actions)
            if (string.Equals(action.Name, nameOrId, StringComparison.OrdinalIgnoreCase)
                || (action.Id.Length > 0 && action.Id == nameOrId)) return action;
        return null;
    }

    public override string ToString() => Name;
}
