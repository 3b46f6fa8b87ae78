using Engine;
using Engine.Input;

namespace Game.Content;

/// <summary>Goes back to the main menu when Escape is pressed.</summary>
public sealed class BackToMenuKey : Component
{
    protected override void Update()
    {
        if (World.Input.WasKeyPressed(Key.Escape)) World.Scenes.Load(GameSetup.MainMenuScene);
    }
}
