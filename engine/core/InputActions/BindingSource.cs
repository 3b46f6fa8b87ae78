namespace Engine.InputActions;

/// <summary>One binding as read from the description, with its parsed path (none for a composite's own entry).</summary>
internal sealed record BindingSource(InputBinding Binding, ControlPath? Path);
