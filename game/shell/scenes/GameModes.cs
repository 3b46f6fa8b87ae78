namespace Game.Code;

/// <summary>The game's scenes by name, and its four modes in menu order with their labels: what the menus, the
/// records and the wiring of the scenes all go by.</summary>
public static class GameModes
{
    public const string MainMenuScene = "MainMenu";
    public const string ClassicScene = "Classic";
    public const string OutsmartScene = "Outsmart";
    public const string ArcadeScene = "Arcade";
    public const string PracticeScene = "Practice";
    /// <summary>The daily dungeon, a Classic dungeon of the day's seed.</summary>
    public const string DailyScene = "Daily";

    /// <summary>The four game modes' scenes, in menu order.</summary>
    public static IReadOnlyList<string> Scenes { get; } = [ClassicScene, OutsmartScene, ArcadeScene, PracticeScene];

    /// <summary>The modes' labels (and the menu buttons' object names), in the order of <see cref="Scenes"/>.</summary>
    public static IReadOnlyList<string> Labels { get; } = ["Classic", "Outsmart", "Arcade", "Practice"];
}
