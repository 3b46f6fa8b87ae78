namespace Engine.InputActions;

/// <summary>One device a control scheme asks for, by device path ("&lt;Keyboard&gt;").</summary>
public readonly record struct DeviceRequirement(string ControlPath, bool IsOptional, bool IsOr)
{
    public bool Matches(InputDevice device) =>
        string.Equals(ControlPath, $"<{device.Layout}>", StringComparison.OrdinalIgnoreCase);
}
