using Engine;
using Engine.Input;
using Game.Content.Desktop;

namespace Game.Content;

/// <summary>Ends the game when Escape is pressed, as closing the window does: the host stops after the frame, runs the
/// quit hooks and saves the preferences. An Escape that closed a screen over the menu does not also quit.</summary>
public sealed class QuitOnEscape : Component
{
    protected override void Update()
    {
        if (World.Input.WasKeyPressed(Key.Escape) && DesktopUI.Of(World)?.TookEscape != true) World.Application.Quit();
    }
}
