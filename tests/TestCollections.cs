namespace Tests;

/// <summary>The collections that group test classes: each is serial within, and parallel to the others and to every
/// class that names none (each of those is a collection of its own).</summary>
internal static class TestCollections
{
    /// <summary>The engine's and the physics' own tests: worlds without the game.</summary>
    public const string Engine = "engine without the game";
    public const string Physics = "physics without the game";

    /// <summary>Tests that play the game in a window (in child processes, on the shared display or an X server of
    /// their own) and drive its pointer: they take turns, as a player at one screen would. Each such game draws in
    /// software on every core, and a window game short of time plays differently from one that has it.</summary>
    public const string Window = "windows on the display";
}
