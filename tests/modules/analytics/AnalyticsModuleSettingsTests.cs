/*
 * Tests the analytics settings on two paths: validation of an object built in memory, and loading
 * from Analytics/Settings.json. IsValid hands its messages back through a ref list that callers
 * may pass in as null. Load resolves the file through the current world, so the loading tests
 * create a ModuleTestWorld first, on the shipped settings or on a temporary directory holding the
 * case under test.
 */
using Corvane.Analytics;
using Engine.Storage;

namespace Tests.Modules.Analytics;

public class AnalyticsModuleSettingsTests
{
    /// <summary>
    /// Switches on the Android side of three services, so that each blank key passed in must yield
    /// its own message; the iOS fields keep their defaults.
    /// </summary>
    private static AnalyticsModuleSettings AllEnabled(string? amplitude, string? facebook, string? adjust) => new()
    {
        enableAmplitudeAndroid = true,
        enableFacebookAndroid = true,
        enableAdjustAndroid = true,
        amplitudeApiKey = amplitude,
        facebookAppId = facebook,
        adjustAndroidAppToken = adjust,
    };

    [Theory]
    [InlineData("", "", "", new[] { "Invalid Amplitude key", "Invalid Facebook App Id", "Adjust app token cannot be empty" })]
    [InlineData(null, " \t", null, new[] { "Invalid Amplitude key", "Invalid Facebook App Id", "Adjust app token cannot be empty" })]
    [InlineData("key", "   ", "token", new[] { "Invalid Facebook App Id" })]
    [InlineData("key", "app", "", new[] { "Adjust app token cannot be empty" })]
    [InlineData("key", "app", "token", new string[0])]
    public void Validation_reports_each_missing_key_in_order_with_blank_as_empty(string? amplitude, string? facebook, string? adjust, string[] expected)
    {
        var settings = AllEnabled(amplitude, facebook, adjust);
        List<string>? errors = null;

        var valid = settings.IsValid(ref errors);

        // For valid settings the expected array is empty, not null, so IsValid has to create the
        // list even when it has nothing to report.
        Assert.Equal(expected, errors);
        Assert.Equal(expected.Length == 0, valid);
    }

    [Fact]
    public void A_disabled_service_is_not_reported_and_the_ios_fields_are_not_read()
    {
        var settings = AllEnabled("", "", "");
        // With Amplitude and Adjust off, Facebook is the one service left with a blank key, hence
        // the single message below although all three keys are empty.
        settings.enableAmplitudeAndroid = false;
        settings.enableAdjustAndroid = false;
        settings.adjustIosAppToken = "ios-token";
        List<string>? errors = null;

        Assert.False(settings.IsValid(ref errors));
        Assert.Equal(["Invalid Facebook App Id"], errors);
    }

    [Fact]
    public void Revalidating_refills_the_same_list()
    {
        var settings = AllEnabled("", "app", "token");
        List<string>? first = null, second = null;
        settings.IsValid(ref first);
        settings.amplitudeApiKey = "key";

        // The second variable starts as null yet ends up as the first list: the settings object
        // keeps one list and clears it on each validation. A caller holding an earlier result
        // therefore sees it change.
        Assert.True(settings.IsValid(ref second));
        Assert.Same(first, second);
        Assert.Empty(second!);
    }

    [Fact]
    public void The_shipped_settings_load_with_their_defaults_and_empty_keys()
    {
        using var world = new ModuleTestWorld();

        var settings = AnalyticsModuleSettings.Load();

        Assert.NotNull(settings);
        Assert.Equal(300f, settings!.maxSessionPauseTime);
        Assert.Equal(10f, settings.maxWaitForInstallParameters);
        Assert.True(settings.isAmplitudeEnabled && settings.isFacebookEnabled && settings.isAdjustEnabled);
        Assert.False(settings.isFirebaseEnabled);
        Assert.Equal(EAdjustEnvironment.SANDBOX, settings.adjustEnvironment);
        Assert.Equal(EAdjustLogLevel.VERBOSE, settings.adjustLogLevel);
        Assert.Equal("", settings.amplitudeApiKey);
        Assert.Equal("", settings.facebookAppId);
        Assert.Equal("", settings.adjustAppToken);
    }

    [Fact]
    public void A_missing_settings_file_loads_as_none()
    {
        using var empty = new TempDirectory();
        // The directory exists but has no Analytics/Settings.json, which gives null, while a file
        // that is present but unreadable throws, as the next tests show.
        using var world = new ModuleTestWorld(settingsDirectory: empty.Path);

        Assert.Null(AnalyticsModuleSettings.Load());
    }

    [Fact]
    public void A_malformed_settings_file_names_the_field_but_never_shows_a_key()
    {
        using var directory = new TempDirectory();
        Directory.CreateDirectory(Path.Combine(directory.Path, "Analytics"));
        // The key is well formed and the duration is text where a number is expected, so the
        // failure must come from the second field.
        File.WriteAllText(Path.Combine(directory.Path, "Analytics", "Settings.json"),
            """{ "amplitudeApiKey": "secret-amplitude-key", "maxSessionPauseTime": "five minutes" }""");
        using var world = new ModuleTestWorld(settingsDirectory: directory.Path);

        var error = Assert.Throws<SettingsException>(() => AnalyticsModuleSettings.Load());

        Assert.Contains("maxSessionPauseTime", error.Message);
        // ToString also covers inner exceptions and the stack trace, so the key must not leak
        // through a wrapped parser error either.
        Assert.DoesNotContain("secret-amplitude-key", error.ToString());
    }

    /// <summary>
    /// 1e39 is a legal JSON number but lies beyond the float maximum of about 3.4e38, in either
    /// direction; -0.5 fits a float and is refused for its sign alone.
    /// </summary>
    [Theory]
    [InlineData("maxSessionPauseTime", "1e39")]
    [InlineData("maxWaitForInstallParameters", "-1e39")]
    [InlineData("simulateDelayForInstallParameters", "-0.5")]
    public void A_duration_beyond_float_range_or_below_zero_is_refused_naming_the_field(string field, string seconds)
    {
        using var directory = new TempDirectory();
        Directory.CreateDirectory(Path.Combine(directory.Path, "Analytics"));
        var file = Path.Combine(directory.Path, "Analytics", "Settings.json");
        File.WriteAllText(file, $$"""{ "{{field}}": {{seconds}} }""");
        using var world = new ModuleTestWorld(settingsDirectory: directory.Path);

        var error = Assert.Throws<SettingsException>(() => AnalyticsModuleSettings.Load());

        Assert.Equal((file, field), (error.File, error.Field));
    }
}
