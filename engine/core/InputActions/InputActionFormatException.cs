namespace Engine.InputActions;

/// <summary>An input-action description that cannot be built; the message names the map, action or binding at fault.</summary>
public sealed class InputActionFormatException(string message, Exception? inner = null) : FormatException(message, inner);
