namespace Engine.InputActions;

/// <summary>How an action turns control values into notifications.</summary>
public enum InputActionType
{
    /// <summary>Started and performed when a control leaves its default value, performed again on every change,
    /// canceled when it returns to the default.</summary>
    Value,

    /// <summary>Started and performed when pressed past the press point, canceled on release.</summary>
    Button,

    /// <summary>Performed on every change of value, including back to the default; never started.</summary>
    PassThrough,
}
