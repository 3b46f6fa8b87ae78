using System.Numerics;
using Engine.Input;

namespace Engine.InputActions;

/// <summary>A control of a desktop device that a binding resolved to, read from the world's latched input.</summary>
internal sealed class InputControl
{
    private static IReadOnlyList<string> MouseControls { get; } = ["position", "delta", "scroll", "leftButton", "rightButton", "middleButton", "press"];

    private readonly Kind _kind;
    private readonly int _index;

    private InputControl(string layout, Kind kind, int index, InputControlType type)
    {
        Layout = layout;
        _kind = kind;
        _index = index;
        Type = type;
    }

    private enum Kind { Position, Delta, Zero, Button, Key }

    public string Layout { get; }
    public InputControlType Type { get; }

    public Vector4 Read(InputState input) => _kind switch
    {
        Kind.Position => new Vector4(input.PointerPosition, 0, 0),
        Kind.Delta => new Vector4(input.PointerDelta, 0, 0),
        Kind.Button => input.IsButtonDown((MouseButton)_index) ? Vector4.UnitX : Vector4.Zero,
        Kind.Key => input.IsKeyDown((Key)_index) ? Vector4.UnitX : Vector4.Zero,
        _ => Vector4.Zero,
    };

    /// <summary>The desktop control a path names; null for devices that do not exist on the desktop (touch,
    /// gamepad, ...) and for usages no desktop control has. Throws <see cref="FormatException"/> for a control the
    /// mouse or keyboard does not have.</summary>
    public static InputControl? Find(ControlPath path)
    {
        if (path.DeviceLayout == null)
            return path.Usage switch
            {
                "Submit" => new InputControl("Keyboard", Kind.Key, (int)Key.Enter, InputControlType.Button),
                "Cancel" => new InputControl("Keyboard", Kind.Key, (int)Key.Escape, InputControlType.Button),
                _ => null,
            };
        return path.DeviceLayout switch
        {
            "Mouse" or "Pointer" => MouseControl(path),
            "Keyboard" => KeyControl(path),
            _ => null,
        };
    }

    private static InputControl MouseControl(ControlPath path)
    {
        // the mouse is the desktop's pointer, so "<Pointer>/..." reads it too
        var layout = "Mouse";
        return path.Control.ToLowerInvariant() switch
        {
            "position" => new InputControl(layout, Kind.Position, 0, InputControlType.Vector2),
            "delta" => new InputControl(layout, Kind.Delta, 0, InputControlType.Vector2),
            // the raw devices carry no wheel yet: the control exists and stays at zero
            "scroll" => new InputControl(layout, Kind.Zero, 0, InputControlType.Vector2),
            "leftbutton" or "press" => new InputControl(layout, Kind.Button, (int)MouseButton.Left, InputControlType.Button),
            "rightbutton" => new InputControl(layout, Kind.Button, (int)MouseButton.Right, InputControlType.Button),
            "middlebutton" => new InputControl(layout, Kind.Button, (int)MouseButton.Middle, InputControlType.Button),
            _ => throw new FormatException(
                $"'{path.Text}': the mouse has no control '{path.Control}' (known: {string.Join(", ", MouseControls)})"),
        };
    }

    private static InputControl KeyControl(ControlPath path)
    {
        var name = path.Control;
        if (name.Length == 1 && char.IsAsciiDigit(name[0])) name = "Digit" + name;
        if (!EnumNames.TryParse<Key>(name, out var key) || key == Key.None)
            throw new FormatException($"'{path.Text}': the keyboard has no key '{path.Control}' (keys: a-z, 0-9, space, enter, escape, tab, backspace, arrows as upArrow, shifts as leftShift, f1-f12)");
        return new InputControl("Keyboard", Kind.Key, (int)key, InputControlType.Button);
    }
}
