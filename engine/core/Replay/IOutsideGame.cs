namespace Engine.Replay;

/// <summary>Marks a component that stands for the player rather than being part of the game (the built-in player):
/// its run is recorded as the input it gives, a replay runs without it, and so <see cref="StateDigest"/> leaves the
/// root object that carries it out.</summary>
public interface IOutsideGame;
