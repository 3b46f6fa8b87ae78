namespace Engine.InputActions;

/// <summary>The kind of value a control gives and an action expects.</summary>
public enum InputControlType
{
    /// <summary>Accepts any control (an action with no expected type).</summary>
    Any,
    Button,
    Axis,
    Vector2,
    Vector3,
    Quaternion,
}
