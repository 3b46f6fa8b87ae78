using Engine;
using Engine.Input;

namespace Game.Content;

/// <summary>Ends the game when Escape is pressed, as closing the window does: the host stops after the frame, runs the
/// quit hooks and saves the preferences.</summary>
public sealed class QuitOnEscape : Component
{
    protected override void Update()
    {
        if (World.Input.WasKeyPressed(Key.Escape)) World.Application.Quit();
    }
}
