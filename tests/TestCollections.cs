namespace Tests;

/// <summary>The collections that run beside the game's tests: each is serial within, and parallel to the others.</summary>
/// <remarks>A test in one of them must not build a game world in this process (no GameSetup, GameHost, GameRunner.Run
/// or module test world): the running world is one for the whole process. Child processes are fine.</remarks>
internal static class TestCollections
{
    /// <summary>The engine's and the physics' own tests: worlds without the game, which no anchor reaches.</summary>
    public const string Engine = "engine without the game";
    public const string Physics = "physics without the game";
}
