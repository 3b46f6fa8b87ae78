namespace Engine;

/// <summary>An exception thrown by game code that the engine called: <paramref name="Where"/> names the hook,
/// routine, tween or delayed call.</summary>
public sealed record HookError(EngineObject? Source, string Where, Exception Error);
