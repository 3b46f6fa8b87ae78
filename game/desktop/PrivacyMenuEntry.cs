using System.Numerics;
using Corvane.UserConsent;
using Engine.Rendering;
using Engine.UI;
using Engine;
using Game.Content;

namespace Game.Components;

/// <summary>The main menu's PRIVACY entry: a small button in the top-right corner through which a player reviews
/// both consent answers in the consent module's popups, legal terms first while they are not accepted.</summary>
public sealed class PrivacyMenuEntry : Component
{
    public const string BUTTON_NAME = "Privacy";

    private bool _asking;

    /// <summary>Adds the entry to the menu under <paramref name="parent"/>, in the menu's small-button look; the
    /// menu places it.</summary>
    public static PrivacyMenuEntry Build(World world, Transform parent)
    {
        var button = UIStyle.Button(world, BUTTON_NAME, parent, Vector2.Zero, "PRIVACY", static () => { }, small: true);
        var entry = button.GameObject.AddComponent<PrivacyMenuEntry>();
        button.OnClick += entry.Ask;
        return entry;
    }

    /// <summary>Asks both questions, one popup after the other; CANCEL (or Escape) on the terms ends it there. A click
    /// while they are open is ignored.</summary>
    public void Ask()
    {
        if (_asking) return;
        _asking = true;
        _ = AskBoth();
    }

    private async Task AskBoth()
    {
        try
        {
            var terms = UserConsentModule.legalTerms;
            await terms.ShowPopupAsync();
            // terms still unaccepted were asked just now, so the last answer is this one
            if (!terms.consent && terms.lastAnswer == EConsent.CANCEL) return;
            await UserConsentModule.personalizedAds.ShowPopupAsync();
        }
        catch (Exception e)
        {
            // the menu stays usable whatever a popup does; the consent module has said what went wrong
            UserConsentDebug.LogError("The privacy questions could not be asked: " + e.Message);
        }
        finally
        {
            _asking = false;
        }
    }
}
