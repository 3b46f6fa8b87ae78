using System.Numerics;

namespace Engine.InputActions;

/// <summary>What a started, performed or canceled notification carries: the action, the phase, and the value at
/// the moment of the notification.</summary>
public readonly struct CallbackContext
{
    private readonly Vector4 _value;

    internal CallbackContext(InputAction action, InputActionPhase phase, Vector4 value)
    {
        Action = action;
        Phase = phase;
        _value = value;
    }

    /// <summary>The action reporting.</summary>
    public InputAction Action { get; }
    /// <summary>The phase being reported: started, performed or canceled.</summary>
    public InputActionPhase Phase { get; }
    public bool Started => Phase == InputActionPhase.Started;
    public bool Performed => Phase == InputActionPhase.Performed;
    public bool Canceled => Phase == InputActionPhase.Canceled;

    /// <summary>The value as <typeparamref name="T"/> (float, Vector2, Vector3 or Quaternion, by the action's type).</summary>
    public T ReadValue<T>() where T : struct => InputValue.As<T>(_value, Action);

    /// <summary>True when the value is past the button press point.</summary>
    public bool ReadValueAsButton() => InputValue.IsPressed(_value);

    public override string ToString() => $"{Action.Map.Name}/{Action.Name} {Phase}";
}
