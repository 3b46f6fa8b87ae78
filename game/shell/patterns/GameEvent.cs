namespace Game.Code.Patterns;

/// <summary>Base of every event carried by the <see cref="EventManager"/>. Events are immutable payloads: their fields
/// are set by the constructor only.</summary>
public abstract class GameEvent;
