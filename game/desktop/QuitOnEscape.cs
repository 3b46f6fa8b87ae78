using Corvane.UserConsent;
using Engine.Input;
using Engine;
using Game.Desktop;

namespace Game.Components;

/// <summary>Ends the game when Escape is pressed, as closing the window does: the host stops after the frame, runs the
/// quit hooks and saves the preferences. An Escape that closed a screen over the menu does not also quit, and while a
/// consent popup is open Escape is the popup's (it cancels it).</summary>
public sealed class QuitOnEscape : Component
{
    protected override void Update()
    {
        if (Game.Code.KeyBindings.Of(World).WasPressed(Game.Code.GameKey.Back) && DesktopUI.Of(World)?.TookEscape != true && World.FindAll<AUserConsentPopup>().Count == 0)
            World.Application.Quit();
    }
}
