using Engine;
using Game.Code;
using Game.Code.Gameplay.Player;

namespace Game.Content;

/// <summary>The "MainMenu" scene: the four mode buttons, the process-wide scene manager and wallet.</summary>
public static class MainMenuBuilder
{
    public static void Build(World world)
    {
        var scenes = world.CreateObject("ScenesManager").AddComponent<ScenesManager>();
        scenes.ClassicScene = GameSetup.ClassicScene;
        scenes.OutSmartScene = GameSetup.OutsmartScene;
        scenes.ArcadeScene = GameSetup.ArcadeScene;
        scenes.PracticeScene = GameSetup.PracticeScene;

        world.CreateObject("PlayerWallet").AddComponent<PlayerWallet>();

        world.CreateObject("Main Menu").AddComponent<MainMenu>();
    }
}
