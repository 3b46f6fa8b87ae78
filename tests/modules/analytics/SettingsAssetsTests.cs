/*
 * Checks how settings files refer to assets by name and how a bad reference is reported. A test
 * writes a JSON file into a temporary directory and opens a ModuleTestWorld on that directory;
 * loading the settings then resolves the names against the world's registered assets. The world
 * has to exist before Load is called, because Load takes no argument and finds its directory and
 * assets through the current world. Two tests use NamedAssets or SettingsLoader without a world.
 */
using System.Text.Json;
using Corvane;
using Corvane.Analytics;
using Corvane.UserConsent;
using Engine.Storage;

namespace Tests.Modules.Analytics;

public class SettingsAssetsTests
{
    /// <summary>
    /// Creates the folder first, since WriteAllText does not, and returns the full path so that a
    /// test can compare it with the file named in an error.
    /// </summary>
    private static string WriteSettings(TempDirectory directory, string folder, string file, string json)
    {
        Directory.CreateDirectory(Path.Combine(directory.Path, folder));
        var path = Path.Combine(directory.Path, folder, file);
        File.WriteAllText(path, json);
        return path;
    }

    /// <summary>
    /// Three ways to fail: an unknown name, a name that belongs to another type of asset, and an
    /// entry that is not a name at all. The field is a path with a zero-based index, so the bad
    /// second entry of the first case is reported as $.trackers[1].
    /// </summary>
    [Theory]
    [InlineData("""{ "trackers": ["AnalyticsModuleTracker", "NoSuchTracker"] }""", "$.trackers[1]", "no asset is named \"NoSuchTracker\"")]
    [InlineData("""{ "trackers": ["Legal Terms Popup"] }""", "$.trackers[0]", "the asset \"Legal Terms Popup\" is a Prefab, not a AScriptableTracker")]
    [InlineData("""{ "trackers": [3] }""", "$.trackers[0]", "expected the name of a AScriptableTracker asset")]
    public void A_tracker_list_naming_an_unknown_or_wrong_asset_is_refused_naming_file_field_and_name(string json, string field, string reason)
    {
        using var directory = new TempDirectory();
        var path = WriteSettings(directory, "Analytics", "Settings.json", json);
        using var world = new ModuleTestWorld(settingsDirectory: directory.Path);

        var error = Assert.Throws<SettingsException>(() => AnalyticsModuleSettings.Load());

        Assert.Equal(path, error.File);
        Assert.Equal(field, error.Field);
        Assert.Contains(reason, error.Message);
    }

    [Fact]
    public void Consent_settings_naming_an_unknown_popup_leave_the_answers_readable_and_say_why()
    {
        using var directory = new TempDirectory();
        WriteSettings(directory, "User Consent", "Settings.json", """{ "m_legalTermsPopup": "Old Popup" }""");
        using var world = new ModuleTestWorld(settingsDirectory: directory.Path);

        // Reading the answer is what brings the settings in. The bad popup name does not surface
        // here as an exception: the answer is still given, and the failure shows up only as the
        // single logged error checked below.
        Assert.True(UserConsentModule.personalizedAds.consent);

        var error = Assert.Single(world.Errors);
        Assert.Contains("m_legalTermsPopup", error);
        Assert.Contains("\"Old Popup\"", error);
        Assert.StartsWith(UserConsentDebug.PREFIX, error);
    }

    [Fact]
    public void Settings_with_an_empty_asset_field_write_back_as_they_were_read()
    {
        using var directory = new TempDirectory();
        WriteSettings(directory, "User Consent", "Settings.json", """{ "m_canvas": null, "m_tracker": "UserConsentTracker" }""");
        using var world = new ModuleTestWorld(settingsDirectory: directory.Path);
        // The options from NamedAssets write an asset as its name instead of its contents.
        // IncludeFields is needed because System.Text.Json skips fields by default.
        var options = new NamedAssets().Options(new JsonSerializerOptions { IncludeFields = true, IgnoreReadOnlyProperties = true });

        var json = JsonSerializer.Serialize(UserConsentSettings.Load(), options);

        // The empty field has to stay an explicit null; leaving it out or failing on it would
        // change the file on a round trip.
        Assert.Contains("\"m_canvas\":null", json);
        Assert.Contains("\"m_tracker\":\"UserConsentTracker\"", json);
    }

    [Fact]
    public void Each_world_has_its_own_tracker_assets()
    {
        AScriptableTracker first;
        // The first world is disposed at the end of this statement, before the second one opens;
        // only the reference to its tracker is kept for the comparison. Were assets shared between
        // worlds, a tracker's state would leak from one test into the next.
        using (new ModuleTestWorld()) first = AnalyticsModuleSettings.Load()!.trackers[0];
        using var second = new ModuleTestWorld();

        Assert.NotSame(first, AnalyticsModuleSettings.Load()!.trackers[0]);
    }

    [Fact]
    public void A_name_is_registered_once_and_only_assets_can_be_named()
    {
        var assets = new NamedAssets();
        assets.Add(UserConsentPopupTemplates.Canvas);

        // Adding the same asset again fails on its name. The next line fails for another reason:
        // the name is new, but a string is not an asset.
        Assert.Throws<ArgumentException>(() => assets.Add(UserConsentPopupTemplates.Canvas));
        Assert.Throws<ArgumentException>(() => assets.Add("Some Text", "not an asset"));
    }

    [Fact]
    public void Text_parsed_without_a_loader_names_no_asset()
    {
        // Parse gets only the text, a label for the file and the type information, so there are no
        // registered assets to search and any name fails. The label stands where a path would.
        var error = Assert.Throws<SettingsException>(() =>
            SettingsLoader.Parse("""{ "m_canvas": "User Consent Canvas" }""", "inline.json", ModulesJsonContext.Default.UserConsentSettings));

        Assert.Equal("$.m_canvas", error.Field);
        Assert.Contains("no asset is named \"User Consent Canvas\"", error.Message);
    }
}
