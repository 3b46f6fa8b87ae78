namespace Engine.InputActions;

/// <summary>A device the input-action system reads: on the desktop, the world's mouse and keyboard.</summary>
public sealed class InputDevice
{
    internal InputDevice(string layout) => Layout = layout;

    /// <summary>The layout that control paths name between angle brackets ("Mouse", "Keyboard").</summary>
    public string Layout { get; }

    public override string ToString() => $"<{Layout}>";
}
