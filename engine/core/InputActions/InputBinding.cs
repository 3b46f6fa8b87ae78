namespace Engine.InputActions;

/// <summary>One binding of an action, or a mask that matches bindings: every field that is set must match.</summary>
/// <remarks>A composite appears as one binding with <see cref="IsComposite"/> (its path is the composite's kind,
/// such as "2DVector") followed by its parts, each with <see cref="IsPartOfComposite"/> and the part's name.</remarks>
public readonly record struct InputBinding
{
    /// <summary>The binding's name: a composite's name, or a part's (up, down, left, right).</summary>
    public string? Name { get; init; }
    /// <summary>The control path, or the composite's kind for a composite.</summary>
    public string? Path { get; init; }

    /// <summary>Binding groups separated by ';' ("Keyboard&amp;Mouse", ";Gamepad").</summary>
    public string? Groups { get; init; }

    /// <summary>Name of the action the binding belongs to.</summary>
    public string? Action { get; init; }

    /// <summary>The binding is a composite; its parts follow it.</summary>
    public bool IsComposite { get; init; }
    /// <summary>The binding is a part of the composite before it; <see cref="Name"/> is the part (up, down, left, right).</summary>
    public bool IsPartOfComposite { get; init; }

    /// <summary>A mask that matches the bindings in <paramref name="group"/>.</summary>
    public static InputBinding MaskByGroup(string group) => new() { Groups = group };

    /// <summary>A mask that matches the bindings with this control path.</summary>
    public static InputBinding MaskByPath(string path) => new() { Path = path };

    /// <summary>Whether <paramref name="binding"/> has every field this mask sets; a group mask matches a binding
    /// that lists each of the mask's groups.</summary>
    public bool Matches(InputBinding binding)
    {
        if (Name != null && !string.Equals(Name, binding.Name, StringComparison.OrdinalIgnoreCase)) return false;
        if (Path != null && !string.Equals(Path, binding.Path, StringComparison.OrdinalIgnoreCase)) return false;
        if (Action != null && !string.Equals(Action, binding.Action, StringComparison.OrdinalIgnoreCase)) return false;
        if (Groups != null)
        {
            foreach (var group in SplitGroups(Groups))
                if (!HasGroup(binding.Groups, group)) return false;
        }
        return true;
    }

    /// <summary>Whether the ';'-separated <paramref name="groups"/> contains <paramref name="group"/>.</summary>
    public static bool HasGroup(string? groups, string group)
    {
        if (groups == null) return false;
        foreach (var g in SplitGroups(groups))
            if (string.Equals(g, group, StringComparison.OrdinalIgnoreCase)) return true;
        return false;
    }

    private static string[] SplitGroups(string groups) => groups.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);

    public override string ToString() => IsComposite ? $"{Name} ({Path})" : IsPartOfComposite ? $"{Name}: {Path}" : Path ?? "";
}
