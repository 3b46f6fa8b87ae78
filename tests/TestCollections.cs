namespace Tests;

/// <summary>The collections that group test classes: each is serial within, and parallel to the others and to every
/// class that names none (each of those is a collection of its own).</summary>
internal static class TestCollections
{
    /// <summary>The engine's and the physics' own tests: worlds without the game.</summary>
    public const string Engine = "engine without the game";
    public const string Physics = "physics without the game";

    /// <summary>Tests that open windows on the one X display (in child processes) and drive its pointer: they take
    /// turns, as a player at one screen would.</summary>
    public const string Window = "windows on the display";
}
