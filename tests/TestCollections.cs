using Xunit.Abstractions;

namespace Tests;

/// <summary>The collections that group test classes: each is serial within, and parallel to the others and to every
/// class that names none (each of those is a collection of its own).</summary>
internal static class TestCollections
{
    /// <summary>The engine's and the physics' own tests: worlds without the game.</summary>
    public const string Engine = "engine without the game";
    public const string Physics = "physics without the game";

    /// <summary>Tests that play the game in a window on the shared display (DISPLAY) and drive its pointer: they take
    /// turns, as a player at one screen would.</summary>
    public const string Window = "windows on the display";

    /// <summary>Window games on X servers of their own, in lanes that run beside each other, beside
    /// <see cref="Window"/> and beside the rest of the suite; a lane plays one game at a time. A window game draws in
    /// software (llvmpipe), about three cores' worth at 60 frames a second, so the lanes are few and each child draws
    /// on a few threads only (<see cref="TestThreads"/>): a game short of time plays differently from one that has it.
    /// The classes are spread so that the lanes take about as long as each other.</summary>
    public const string WindowLaneA = "windows of their own: lane A";
    public const string WindowLaneB = "windows of their own: lane B";
    public const string WindowLaneC = "windows of their own: lane C";
    public const string WindowLaneD = "windows of their own: lane D";

    /// <summary>The window collections, started before every other collection: they are the suite's longest, and
    /// started last they would end it alone.</summary>
    public static readonly string[] Windows = [Window, WindowLaneA, WindowLaneB, WindowLaneC, WindowLaneD];

    /// <summary>How many window collections there are (<see cref="Windows"/>' length, for the assembly's attribute).</summary>
    public const int WindowCount = 5;
}

/// <summary>Starts the window collections first (in <see cref="TestCollections.Windows"/>' order), then the classes
/// that take longest, then the rest in the order they were found: the suite ends when its longest chain ends, and a
/// long class started late would end it alone.</summary>
public sealed class WindowsFirst : ITestCollectionOrderer
{
    /// <summary>The classes of a collection of their own that took longest when this was written, longest first
    /// (seconds of a whole-suite run under load); a class renamed or sped up falls back among the rest.</summary>
    private static readonly string[] Slow =
    [
        "Tests.Game.Weapons.PartAimTests", "Tests.App.ReplayTests", "Tests.Bench.FightAllocationTests",
        "Tests.Game.Weapons.AimTests", "Tests.Game.Desktop.WatchTests", "Tests.Game.Dungeon.DungeonGameManagerTests",
        "Tests.Reliability.FullDiskTests", "Tests.Reliability.SoakTests", "Tests.Reliability.AnalyticsKillTests",
    ];

    public IEnumerable<ITestCollection> OrderTestCollections(IEnumerable<ITestCollection> testCollections) =>
        testCollections.OrderBy(Rank);

    private static int Rank(ITestCollection collection)
    {
        var window = Array.IndexOf(TestCollections.Windows, collection.DisplayName);
        if (window >= 0) return window;
        // a class's own collection is named "Test collection for " and the class's full name
        var slow = Array.FindIndex(Slow, name => collection.DisplayName.EndsWith(" " + name, StringComparison.Ordinal));
        return slow >= 0 ? TestCollections.Windows.Length + slow : int.MaxValue;
    }
}
