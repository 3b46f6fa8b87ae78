using Corvane.Analytics;
using Engine;

namespace Game.Content;

/// <summary>The composition root: configures a fresh world for the game (project settings, scenes, the launch hook).
/// The executable and the tests both start the game through here, so tests play the very scenes players see.</summary>
public static class GameSetup
{
    public const string MainMenuScene = "MainMenu";

    public static void Configure(World world)
    {
        world.Application.ProductName = "Corridor Blades";
        world.Application.Version = typeof(GameSetup).Assembly.GetName().Version?.ToString(3) ?? "0.0.0";
        ModuleRuntime.Attach(world);
        world.Scenes.Register(MainMenuScene, static w => w.CreateObject("Main Menu"));
    }

    /// <summary>How the run in <paramref name="world"/> ended: "win", "lose", or "none" while undecided.</summary>
    public static string Result(World world) => world.GetService<RunOutcome>()?.Result ?? RunOutcome.None;

    /// <summary>Lets a built-in player play the run.</summary>
    public static void EnableAutoplay(World world) => world.SetService(new AutoplayRequest());
}

/// <summary>The decided result of the run in one world; set once by the game when the run ends.</summary>
public sealed class RunOutcome
{
    public const string None = "none";
    public const string Win = "win";
    public const string Lose = "lose";

    public string Result { get; private set; } = None;
    public bool IsDecided => Result != None;

    public void Decide(bool won)
    {
        if (!IsDecided) Result = won ? Win : Lose;
    }
}

/// <summary>Present in a world whose run should be played by the built-in player.</summary>
public sealed class AutoplayRequest;
