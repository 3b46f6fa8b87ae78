using Engine;
using Corvane.UserConsent;
using Engine.Hosting;
using Engine.UI;
using Game.Content;
using Tests.Game;

namespace Tests.Modules.UserConsent;

public class PrivacyMenuEntryTests
{
    private static HeadlessHost Menu(string dataDirectory)
    {
        var host = GameHost.Create(new WorldOptions { DataDirectory = dataDirectory });
        host.Start(GameSetup.MainMenuScene);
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
        Assert.Equal(GameSetup.MainMenuScene, host.World.Scenes.ActiveSceneName);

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
}
