namespace Engine.InputActions;

/// <summary>A named set of device requirements with the binding group its bindings carry.</summary>
public sealed class InputControlScheme
{
    internal InputControlScheme(string name, string bindingGroup, IReadOnlyList<DeviceRequirement> deviceRequirements)
    {
        Name = name;
        BindingGroup = bindingGroup;
        DeviceRequirements = deviceRequirements;
    }

    /// <summary>The scheme's name ("Keyboard&amp;Mouse").</summary>
    public string Name { get; }
    /// <summary>The binding group its bindings carry; the scheme's name when the description gives none.</summary>
    public string BindingGroup { get; }
    /// <summary>The devices the scheme asks for, in description order.</summary>
    public IReadOnlyList<DeviceRequirement> DeviceRequirements { get; }

    /// <summary>Whether <paramref name="devices"/> meets every required device (optional ones may be missing).</summary>
    public bool SupportsDevices(IReadOnlyList<InputDevice> devices)
    {
        foreach (var requirement in DeviceRequirements)
        {
            if (requirement.IsOptional) continue;
            var found = false;
            foreach (var device in devices)
                if (requirement.Matches(device)) found = true;
            if (!found) return false;
        }
        return true;
    }

    public override string ToString() => Name;
}
