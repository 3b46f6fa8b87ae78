namespace Game.Code;

/// <summary>The game's scenes by name, and its four modes in menu order with their labels: what the menus, the
/// records and the wiring of the scenes all go by.</summary>
public static class GameModes
{
    public const string MAIN_MENU_SCENE = "MainMenu";
    public const string CLASSIC_SCENE = "Classic";
    public const string OUTSMART_SCENE = "Outsmart";
    public const string ARCADE_SCENE = "Arcade";
    public const string PRACTICE_SCENE = "Practice";
    /// <summary>The daily dungeon, a Classic dungeon of the day's seed.</summary>
    public const string DAILY_SCENE = "Daily";

    /// <summary>The four game modes' scenes, in menu order.</summary>
    public static IReadOnlyList<string> Scenes { get; } = [CLASSIC_SCENE, OUTSMART_SCENE, ARCADE_SCENE, PRACTICE_SCENE];

    /// <summary>The modes' labels (and the menu buttons' object names), in the order of <see cref="Scenes"/>.</summary>
    public static IReadOnlyList<string> Labels { get; } = ["Classic", "Outsmart", "Arcade", "Practice"];
}
