using Corvane.UserConsent;
using Engine.Hosting;
using Engine.Input;
using Engine.UI;
using Engine;
using Game.Components;
using Game.Content;
using Game.Setup;
using Tests.Game;

namespace Tests.Modules.UserConsent;

public class PrivacyMenuEntryTests
{
    private static HeadlessHost Menu(string dataDirectory)
    {
        var host = GameHost.Create(new WorldOptions { DataDirectory = dataDirectory });
        host.Start(GameSetup.MAIN_MENU_SCENE);
        host.Step(3);
        return host;
    }

    private static Button ButtonNamed(HeadlessHost host, string name) => host.World.FindAll<Button>().Single(b => b.Name == name);

    private static void Click(HeadlessHost host, string name) => ConsentPopupDriver.Click(host, ButtonNamed(host, name));

    [Fact]
    public void A_player_answers_both_questions_from_the_menu_and_finds_them_on_the_next_launch()
    {
        using var data = new TempDirectory();
        var host = Menu(data.Path);

        Click(host, PrivacyMenuEntry.BUTTON_NAME);
        Assert.Single(host.World.FindAll<UserConsentPopup>(), p => p.Name == UserConsentPopupTemplates.LEGAL_TERMS_POPUP);
        // the popup covers the menu: a click on a mode button behind it does nothing
        Click(host, "Classic");
        Assert.Equal(GameSetup.MAIN_MENU_SCENE, host.World.Scenes.ActiveSceneName);

        Click(host, UserConsentPopupTemplates.ACCEPT_BUTTON);
        Assert.Single(host.World.FindAll<UserConsentPopup>(), p => p.Name == UserConsentPopupTemplates.PERSONALIZED_ADS_POPUP);
        Click(host, UserConsentPopupTemplates.DENY_BUTTON);
        Assert.Empty(host.World.FindAll<UserConsentPopup>());
        host.Shutdown();

        var relaunch = Menu(data.Path);
        Assert.True(UserConsentModule.legalTerms.consent);
        Assert.False(UserConsentModule.personalizedAds.consent);

        // accepted terms are not asked again: the entry goes straight to personalised ads
        Click(relaunch, PrivacyMenuEntry.BUTTON_NAME);
        Assert.Single(relaunch.World.FindAll<UserConsentPopup>(), p => p.Name == UserConsentPopupTemplates.PERSONALIZED_ADS_POPUP);
        Click(relaunch, UserConsentPopupTemplates.CANCEL_BUTTON);
        Assert.False(UserConsentModule.personalizedAds.consent);
        relaunch.Shutdown();
    }

    private static string? OpenPopup(HeadlessHost host) => host.World.FindAll<UserConsentPopup>().SingleOrDefault()?.Name;

    /// <summary>CANCEL (its button or Escape) on the terms ends the questions there; a refusal still goes on to
    /// personalised ads, which a player who refuses the terms may want to refuse too.</summary>
    [Theory]
    [InlineData(UserConsentPopupTemplates.CANCEL_BUTTON, null)]
    [InlineData("Escape", null)]
    [InlineData(UserConsentPopupTemplates.DENY_BUTTON, UserConsentPopupTemplates.PERSONALIZED_ADS_POPUP)]
    [InlineData(UserConsentPopupTemplates.ACCEPT_BUTTON, UserConsentPopupTemplates.PERSONALIZED_ADS_POPUP)]
    public void An_answer_on_the_terms_goes_on_to_personalised_ads_unless_it_cancels(string answer, string? next)
    {
        using var data = new TempDirectory();
        var host = Menu(data.Path);
        Click(host, PrivacyMenuEntry.BUTTON_NAME);
        Assert.Equal(UserConsentPopupTemplates.LEGAL_TERMS_POPUP, OpenPopup(host));

        if (answer == "Escape")
        {
            host.TapKey(Key.Escape);
            host.Step(2);
        }
        else Click(host, answer);

        Assert.Equal(next, OpenPopup(host));
        Assert.False(host.World.Application.QuitRequested);
        Assert.Equal(answer == UserConsentPopupTemplates.ACCEPT_BUTTON, UserConsentModule.legalTerms.consent);
        host.Shutdown();
    }

    /// <summary>Escape on the menu quits the game, but while a consent popup is open it only closes the popup (as
    /// CANCEL, keeping the stored answer); the next Escape quits.</summary>
    [Fact]
    public void Escape_with_a_consent_popup_open_closes_the_popup_and_the_next_one_quits()
    {
        using var data = new TempDirectory();
        var host = Menu(data.Path);
        Click(host, PrivacyMenuEntry.BUTTON_NAME);
        Click(host, UserConsentPopupTemplates.ACCEPT_BUTTON);
        Assert.Equal(UserConsentPopupTemplates.PERSONALIZED_ADS_POPUP, OpenPopup(host));

        host.TapKey(Key.Escape);
        host.Step(2);
        Assert.Null(OpenPopup(host));
        Assert.False(host.World.Application.QuitRequested);
        Assert.Equal(EConsent.CANCEL, UserConsentModule.personalizedAds.lastAnswer);
        Assert.True(UserConsentModule.personalizedAds.consent);

        host.TapKey(Key.Escape);
        Assert.True(host.World.Application.QuitRequested);
        host.Shutdown();
    }
}
