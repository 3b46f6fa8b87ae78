namespace Engine.InputActions;

/// <summary>Where an action stands in its started, performed, canceled cycle.</summary>
public enum InputActionPhase
{
    Disabled,
    Waiting,
    Started,
    Performed,
    Canceled,
}
