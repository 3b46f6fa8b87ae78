/*
 * Exercises the consent module end to end: stored integers decide the two consents, the popup's
 * buttons change them, and the outcome shows in analytics events, user data and the save file. A
 * test builds its own ModuleTestWorld before it touches the static UserConsentModule, seeds that
 * world's Preferences if it needs a starting answer, then reads the consent back through the
 * module. Popup tests go through the Open and Click helpers. The last test instead compares
 * settings assets by identity.
 */
using Corvane;
using Corvane.Analytics;
using Corvane.UserConsent;
using Engine.Storage;
using Engine.UI;
using Tests.Modules.Analytics;
using static Tests.Modules.UserConsent.ConsentPopupDriver;

namespace Tests.Modules.UserConsent;

public class UserConsentTests
{
    private const string AdsKey = "ALLOW_PERSONALIZED_ADS_1";
    private const string TermsKey = "TOS_AND_PP_1_ACCEPTED";

    /// <summary>
    /// Fills a fresh map on each call, so a test that calls it after an answer sees the consent as
    /// it stands then, not an earlier snapshot.
    /// </summary>
    private static PropertyMap ConsentUserData()
    {
        var map = new PropertyMap();
        new UserConsentUserData().Populate(ref map);
        return map;
    }

    /// <summary>
    /// The two defaults differ: a missing terms key means no, a missing ads key means yes. The key
    /// list is compared whole, so an extra user data key fails too.
    /// </summary>
    [Fact]
    public void With_nothing_stored_the_terms_are_not_accepted_and_personalised_ads_are_allowed()
    {
        using var world = new ModuleTestWorld();

        Assert.False(UserConsentModule.legalTerms.consent);
        Assert.True(UserConsentModule.personalizedAds.consent);
        Assert.Equal(["ads_personalized", "user_consent_module_version", "isLAT"], ConsentUserData().Keys);
        Assert.Equal((true, "1.3.9", true), (ConsentUserData()["ads_personalized"].AsBool, ConsentUserData()["user_consent_module_version"].AsText, ConsentUserData()["isLAT"].AsBool));
    }

    /// <summary>
    /// Consent is the exact value 1, not any non-zero number: 2 and -1 are refusals like 0. Both
    /// keys get the same value, so the case 0 also shows that a stored refusal beats the ads
    /// default of true.
    /// </summary>
    [Theory]
    [InlineData(0, false)]
    [InlineData(1, true)]
    [InlineData(2, false)]
    [InlineData(-1, false)]
    public void Only_a_stored_1_reads_as_consent(int stored, bool expected)
    {
        using var world = new ModuleTestWorld();
        world.World.Preferences.SetInt(AdsKey, stored);
        world.World.Preferences.SetInt(TermsKey, stored);

        Assert.Equal(expected, UserConsentModule.personalizedAds.consent);
        Assert.Equal(expected, UserConsentModule.legalTerms.consent);
    }

    /// <summary>
    /// A key that holds a float or a text is neither converted nor treated as missing: even 1f and
    /// "1" give false. The ads assertion is the telling one, because for the terms a refusal and
    /// the default look the same.
    /// </summary>
    [Theory]
    [InlineData("float 0")]
    [InlineData("float 1")]
    [InlineData("text 1")]
    public void A_stored_value_of_another_type_reads_as_a_refusal_not_as_the_default(string stored)
    {
        using var world = new ModuleTestWorld();
        foreach (var key in new[] { AdsKey, TermsKey })
        {
            if (stored == "text 1") world.World.Preferences.SetString(key, "1");
            else world.World.Preferences.SetFloat(key, stored == "float 1" ? 1f : 0f);
        }

        Assert.False(UserConsentModule.personalizedAds.consent);
        Assert.False(UserConsentModule.legalTerms.consent);
    }

    [Fact]
    public void An_answer_the_disk_refuses_is_reported_and_kept_for_the_next_save()
    {
        // Declared before the world so that it is disposed after it: the folder must outlive the
        // Preferences that use it.
        using var data = new TempDirectory();
        using var world = new ModuleTestWorld(dataDirectory: data.Path);
        var temporary = Path.Combine(data.Path, Preferences.FileName + ".tmp");
        // a folder at the store's temporary name cannot be replaced by a file: the save fails as on a full disk
        Directory.CreateDirectory(temporary);

        UserConsentModule.personalizedAds.ResetConsent();

        Assert.Contains(world.Errors, e => e.Contains("Personalized Ads could not be saved yet", StringComparison.Ordinal));
        Directory.Delete(temporary);
        // No answer is given again before this save, so the 1 found in the file must be the value
        // kept in memory since the failed attempt.
        Assert.True(world.World.Preferences.Save());
        Assert.Contains("\"ALLOW_PERSONALIZED_ADS_1\": 1", File.ReadAllText(Path.Combine(data.Path, Preferences.FileName)));
    }

    [Fact]
    public void Resetting_personalised_ads_stores_the_default()
    {
        using var world = new ModuleTestWorld();
        // Starts from a refusal, since with no stored value the consent would read true even if
        // the reset did nothing.
        world.World.Preferences.SetInt(AdsKey, 0);
        Assert.False(UserConsentModule.personalizedAds.consent);

        UserConsentModule.personalizedAds.ResetConsent();

        Assert.True(UserConsentModule.personalizedAds.consent);
        Assert.Equal(1, world.World.Preferences.GetInt(AdsKey));
    }

    /// <summary>
    /// The stored answer starts at 0, so accept must turn it to 1, while deny and cancel both end
    /// at 0. Those two look alike in storage, and the reported button name tells them apart.
    /// </summary>
    [Theory]
    [InlineData(UserConsentPopupTemplates.ACCEPT_BUTTON, "accept", 1)]
    [InlineData(UserConsentPopupTemplates.DENY_BUTTON, "deny", 0)]
    [InlineData(UserConsentPopupTemplates.CANCEL_BUTTON, "cancel", 0)]
    public void The_ads_popup_reports_its_opening_and_the_button_and_a_cancel_keeps_the_answer(string button, string reported, int stored)
    {
        using var world = new ModuleTestWorld();
        using var events = new RecordingSubscriber();
        world.World.Preferences.SetInt(AdsKey, 0);
        var ads = UserConsentModule.personalizedAds;
        var opened = 0;
        var closed = 0;
        ads.onOpen += () => opened++;
        ads.onClose += () => closed++;

        // Open hands back a function that yields the popup's task, so the task is looked at after
        // the click, when it must have finished.
        var task = Open(world, ads.ShowPopupAsync);
        Assert.Equal((1, 0), (opened, closed));
        Click(world.Host, ButtonNamed(world, button)!);

        Assert.True(task().IsCompletedSuccessfully);
        Assert.Equal((1, 1), (opened, closed));
        Assert.Equal(stored == 1, ads.consent);
        Assert.Equal(stored, world.World.Preferences.GetInt(AdsKey));
        Assert.Equal([AnalyticsEvents_UserConsent.POPUP_SCREEN_SHOWN, AnalyticsEvents_UserConsent.POPUP_SCREEN_CLICKED], events.Names);
        var shown = events.Data(AnalyticsEvents_UserConsent.POPUP_SCREEN_SHOWN);
        var clicked = events.Data(AnalyticsEvents_UserConsent.POPUP_SCREEN_CLICKED);
        Assert.Equal(["name", "screen_stage"], shown.Keys);
        Assert.Equal(("personalized_ads", 0), (shown["name"].AsText, shown["screen_stage"].AsInt));
        Assert.Equal(("personalized_ads", 0, reported), (clicked["name"].AsText, clicked["screen_stage"].AsInt, clicked["button"].AsText));
        Assert.Empty(world.World.FindAll<Canvas>());
        Assert.Contains($"{UserConsentDebug.PREFIX}Personalized Ads button pressed: {reported.ToUpperInvariant()}", world.Infos);
    }

    [Fact]
    public void A_denied_answer_reaches_the_next_user_data_at_once()
    {
        using var world = new ModuleTestWorld();

        // No answer is stored, so ads_personalized would be true here; the denial has to show in
        // the same world, without a relaunch.
        var task = Open(world, UserConsentModule.personalizedAds.ShowPopupAsync);
        Click(world.Host, ButtonNamed(world, UserConsentPopupTemplates.DENY_BUTTON)!);

        Assert.True(task().IsCompletedSuccessfully);
        Assert.False(ConsentUserData()["ads_personalized"].AsBool);
    }

    [Fact]
    public void Accepted_terms_show_no_popup()
    {
        using var world = new ModuleTestWorld();
        world.World.Preferences.SetInt(TermsKey, 1);
        var terms = UserConsentModule.legalTerms;
        var raised = 0;
        terms.onOpen += () => raised++;
        terms.onClose += () => raised++;

        // Called directly and not through Open, because no popup is expected. The task must be
        // complete on return; the step that follows lets a popup delayed by a frame show up and
        // fail the test.
        var task = terms.ShowPopupAsync();

        Assert.True(task.IsCompletedSuccessfully);
        world.Host.Step();
        Assert.Empty(world.World.FindAll<Canvas>());
        Assert.Equal(0, raised);
    }

    [Fact]
    public void Terms_refused_or_cancelled_are_asked_again_until_accepted()
    {
        using var world = new ModuleTestWorld();
        var terms = UserConsentModule.legalTerms;

        Open(world, terms.ShowPopupAsync);
        Click(world.Host, ButtonNamed(world, UserConsentPopupTemplates.CANCEL_BUTTON)!);
        Assert.False(terms.consent);
        // A cancel leaves the key absent instead of storing 0, so the terms stay unanswered and
        // the second call opens the popup again.
        Assert.False(world.World.Preferences.HasKey(TermsKey));

        Open(world, terms.ShowPopupAsync);
        Click(world.Host, ButtonNamed(world, UserConsentPopupTemplates.ACCEPT_BUTTON)!);

        Assert.True(terms.consent);
        Assert.Equal(1, world.World.Preferences.GetInt(TermsKey));
        Assert.Empty(world.World.FindAll<Canvas>());
    }

    [Fact]
    public void An_answer_is_written_to_disk_at_once()
    {
        using var data = new TempDirectory();
        // The inner block disposes the first world before the second opens the same folder. The
        // terms default to false, so the true read after the relaunch cannot be the default.
        using (var world = new ModuleTestWorld(dataDirectory: data.Path))
        {
            Open(world, UserConsentModule.legalTerms.ShowPopupAsync);
            Click(world.Host, ButtonNamed(world, UserConsentPopupTemplates.ACCEPT_BUTTON)!);
        }
        using var relaunch = new ModuleTestWorld(dataDirectory: data.Path);

        Assert.True(UserConsentModule.legalTerms.consent);
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(800, 600)]
    [InlineData(405, 720)]
    [InlineData(2560, 1440)]
    public void The_popup_fits_the_screen_with_its_buttons_and_text_at_a_readable_size(int width, int height)
    {
        using var world = new ModuleTestWorld();
        // The size is set before the popup opens, so that its layout is made for this screen. The
        // cases cover 16:9 at two sizes, 4:3 and an upright 9:16.
        world.World.Screen.Width = width;
        world.World.Screen.Height = height;

        Open(world, UserConsentModule.personalizedAds.ShowPopupAsync);
        world.Host.Step();

        var popup = Assert.Single(world.World.FindAll<UserConsentPopup>());
        var (min, max) = popup.GetComponent<RectTransform>()!.WorldCorners;
        Assert.True(min.X >= 0 && min.Y >= 0 && max.X <= width && max.Y <= height, $"the popup spans {min} to {max}");
        foreach (var button in world.World.FindAll<Button>())
        {
            var (bMin, bMax) = button.Rect.WorldCorners;
            Assert.True(bMin.X >= min.X && bMax.X <= max.X && bMin.Y >= min.Y && bMax.Y <= max.Y, $"{button.Name} leaves the popup");
        }
        var (dimMin, dimMax) = world.World.FindAll<Image>().Single(i => i.Name == "Dimmer").Rect.WorldCorners;
        Assert.Equal((0f, 0f, (float)width, (float)height), (dimMin.X, dimMin.Y, dimMax.X, dimMax.Y));
        // Font size times the world scale gives the height in screen pixels: size 24 under a scale
        // of 0.5 makes 12, which just passes.
        var smallest = world.World.FindAll<Text>().Min(t => t.FontSize * t.Transform.LossyScale.Y);
        Assert.True(smallest >= 12f, $"the smallest text is {smallest} pixels tall");
    }

    [Fact]
    public void The_consent_tracker_is_one_asset_named_by_both_settings_files()
    {
        using var world = new ModuleTestWorld();

        var analytics = AnalyticsModuleSettings.Load()!;
        var consent = UserConsentSettings.Load()!;

        Assert.Equal([ModuleAssets.ANALYTICS_MODULE_TRACKER, ModuleAssets.USER_CONSENT_TRACKER], analytics.trackers.Select(t => t.name));
        // Reference equality, not equal content: both settings must hold the very same tracker
        // object. Index 1 is its place in the list checked above.
        Assert.Same(consent.tracker, analytics.trackers[1]);
        Assert.Equal("UserConsent_Analytics_UserData", consent.tracker!.playerPrefsKey);
        Assert.Same(UserConsentPopupTemplates.LegalTermsPopup, consent.legalTermsPopup);
        Assert.Same(UserConsentPopupTemplates.PersonalizedAdsPopup, consent.personalizedAdsPopup);
        Assert.Same(UserConsentPopupTemplates.Canvas, consent.canvas);
    }
}
