/*
 * Checks how an advertising identifier provider gets, validates and caches its value, mainly
 * through GAID. GetAsync serves a valid identifier from the preferences; otherwise it asks the
 * platform service and caches the identifier or INVALID. Scripted services queue answers and count
 * requests, which shows whether the cache was used. The last tests cover the provider that
 * UserConsentModule picks, its replacement by a world and the fallback for a malformed settings
 * file.
 */
using Corvane.UserConsent;
using Engine.Logging;

namespace Tests.Modules.UserConsent;

public class AdvertisingIdentifierTests
{
    private const string Id = "38400000-8cf0-11bd-b23e-10b96e40000d";
    private const string Key = AAdvertisingIdentifier.PLAYER_PREFS_KEY;

    private static string Get(ModuleTestWorld world, AAdvertisingIdentifier provider) =>
        world.ResultOf(provider.GetAsync);

    /// <summary>
    /// The middle rows keep a valid identifier and change one other setting, so INVALID can only
    /// come from limited tracking, the error or the refusal. The last row has nothing against it
    /// but the identifier itself.
    /// </summary>
    public static TheoryData<AdvertisingIdentifierSettings, string> DesktopAnswers => new()
    {
        { new AdvertisingIdentifierSettings { identifier = Id }, Id },
        { new AdvertisingIdentifierSettings { identifier = Id, trackingEnabled = false }, AAdvertisingIdentifier.INVALID },
        { new AdvertisingIdentifierSettings { identifier = Id, error = "SERVICE_NOT_AVAILABLE" }, AAdvertisingIdentifier.INVALID },
        { new AdvertisingIdentifierSettings { identifier = Id, refuseRequest = true }, AAdvertisingIdentifier.INVALID },
        { new AdvertisingIdentifierSettings { identifier = AAdvertisingIdentifier.INVALID }, AAdvertisingIdentifier.INVALID },
    };

    [Theory]
    [MemberData(nameof(DesktopAnswers))]
    public void Every_platform_answer_gives_the_identifier_or_invalid_and_is_cached(AdvertisingIdentifierSettings answer, string expected)
    {
        using var world = new ModuleTestWorld();
        var provider = new GAID(new DesktopAdvertisingIdentifierService(() => answer, ""));

        Assert.Equal(expected, Get(world, provider));
        Assert.Equal(expected, world.World.Preferences.GetString(Key));
        // This holds for the row with trackingEnabled false as well: GAID reports tracking as
        // allowed and shows the limit only through the identifier.
        Assert.True(provider.isTrackingAllowed);
    }

    [Fact]
    public void An_error_answer_is_logged_with_the_consent_prefix()
    {
        using var world = new ModuleTestWorld();
        var provider = new GAID(new ScriptedAdvertisingIdentifierService().Answer(Id, error: "SERVICE_NOT_AVAILABLE"));

        Get(world, provider);

        Assert.Equal(["<color=#DB8C83>[User Consent] </color>Error while getting Advertising Identifier:\nSERVICE_NOT_AVAILABLE"], world.Errors);
    }

    [Fact]
    public void A_cached_valid_identifier_is_served_without_asking_even_when_tracking_was_limited_since()
    {
        using var world = new ModuleTestWorld();
        world.World.Preferences.SetString(Key, Id);
        // The scripted answer would lead to INVALID, so getting Id with 0 requests proves that it
        // was not used.
        var service = new ScriptedAdvertisingIdentifierService().Answer(Id, trackingEnabled: false);

        Assert.Equal(Id, Get(world, new GAID(service)));
        Assert.Equal(0, service.Requests);
    }

    [Fact]
    public void Limited_tracking_is_cached_as_invalid_and_asked_again_next_time()
    {
        using var world = new ModuleTestWorld();
        // Three calls use up two answers. The first caches INVALID, which does not count as a
        // usable cache entry, so the second asks again and caches Id; the third is served from the
        // cache.
        var service = new ScriptedAdvertisingIdentifierService().Answer(Id, trackingEnabled: false).Answer(Id);
        var provider = new GAID(service);

        Assert.Equal(AAdvertisingIdentifier.INVALID, Get(world, provider));
        Assert.Equal(AAdvertisingIdentifier.INVALID, world.World.Preferences.GetString(Key));
        Assert.Equal(Id, Get(world, provider));
        Assert.Equal(Id, Get(world, provider));
        Assert.Equal(2, service.Requests);
    }

    [Theory]
    [InlineData(AAdvertisingIdentifier.INVALID)]
    [InlineData("")]
    [InlineData("   ")]
    public void The_zero_identifier_and_blank_are_not_valid(string unusable)
    {
        using var world = new ModuleTestWorld();
        world.World.Preferences.SetString(Key, unusable);
        // The unusable value is tried in both places: first as cached text, which must be ignored,
        // then as the platform's answer, which must become INVALID. The second provider is a new
        // object, so only the preferences link the two calls, and it has to ask again.
        var service = new ScriptedAdvertisingIdentifierService().Answer(unusable).Answer(Id);

        Assert.Equal(AAdvertisingIdentifier.INVALID, Get(world, new GAID(service)));
        Assert.Equal(Id, Get(world, new GAID(service)));
        Assert.Equal(2, service.Requests);
    }

    [Fact]
    public void A_refused_request_gives_invalid()
    {
        using var world = new ModuleTestWorld();
        var service = new ScriptedAdvertisingIdentifierService().Refuse();

        Assert.Equal(AAdvertisingIdentifier.INVALID, Get(world, new GAID(service)));
        // A refusal is a normal answer, unlike an error text, so nothing is logged as an error.
        Assert.Empty(world.Errors);
    }

    [Fact]
    public void A_failed_fetch_fails_the_request_and_caches_nothing()
    {
        using var world = new ModuleTestWorld();
        var service = new ScriptedAdvertisingIdentifierService().Fail(new InvalidOperationException("no service"));

        var request = world.RunOnMainThread(new GAID(service).GetAsync);

        // A task wraps its failure in an AggregateException, so the service's own exception is the
        // inner one.
        Assert.Equal("no service", Assert.IsType<InvalidOperationException>(request.Exception!.InnerException).Message);
        // With no key stored, a failure is not remembered as INVALID.
        Assert.False(world.World.Preferences.HasKey(Key));
    }

    [Fact]
    public void An_answer_from_another_thread_is_handled_on_the_main_thread()
    {
        using var world = new ModuleTestWorld();
        var service = new ScriptedAdvertisingIdentifierService().Later();
        var provider = new GAID(service);
        // Set after the await in Fetch, so it records the context on which the provider's task let
        // its caller go on.
        SynchronizationContext? resumedOn = null;
        async Task<string> Fetch()
        {
            var id = await provider.GetAsync();
            resumedOn = SynchronizationContext.Current;
            return id;
        }
        // Later leaves the callback in Pending unanswered, so the request must still be open when
        // the three frames are over.
        var request = world.RunOnMainThread(Fetch, maxFrames: 3);
        Assert.False(request.IsCompleted);

        var other = new Thread(() => service.Pending!(Id, true, "late but fine"));
        other.Start();
        // After Join the callback has returned on the other thread, yet no error is logged until
        // the main thread runs frames. That gap shows the answer was handed over and not handled
        // in place.
        other.Join();
        Assert.Empty(world.Errors);
        world.Host.RunUntil(() => request.IsCompleted, 5);

        // The late answer carries an error text, so it gives INVALID despite the valid Id and the
        // enabled tracking.
        Assert.Equal(AAdvertisingIdentifier.INVALID, world.ResultOf(() => request));
        Assert.Same(world.World.MainThread, resumedOn);
        Assert.Single(world.Errors);
    }

    [Fact]
    public void The_build_uses_the_desktop_service_with_one_random_identifier_per_install()
    {
        using var data = new TempDirectory();
        string first;
        // Both worlds share the data directory but not the preferences, and the first is disposed
        // before the second starts. An equal answer can therefore only come from what was kept in
        // the directory.
        using (var world = new ModuleTestWorld(dataDirectory: data.Path))
        {
            var provider = UserConsentModule.advertisingIdentifier;
            Assert.IsType<GAID>(provider);
            Assert.Same(provider, UserConsentModule.advertisingIdentifier);
            first = Get(world, provider);
        }
        using (var relaunch = new ModuleTestWorld(dataDirectory: data.Path))
        {
            // a fresh preferences store, so the platform is asked again and must give the same answer
            Assert.False(relaunch.World.Preferences.HasKey(Key));
            Assert.Equal(first, Get(relaunch, UserConsentModule.advertisingIdentifier));
        }

        Assert.True(Guid.TryParse(first, out var parsed) && parsed != Guid.Empty);
    }

    [Fact]
    public void A_test_world_chooses_its_own_provider()
    {
        using var world = new ModuleTestWorld();
        // Registered before the module's provider is first read in this world, so the lookup below
        // finds this one and not GAID.
        world.World.SetService<AAdvertisingIdentifier>(new UnsupportedAdId());

        var provider = UserConsentModule.advertisingIdentifier;

        Assert.IsType<UnsupportedAdId>(provider);
        Assert.False(provider.isTrackingAllowed);
        Assert.True(provider.RequestTrackingAuthorizationAsync().IsCompletedSuccessfully);
        Assert.Equal(AAdvertisingIdentifier.INVALID, Get(world, provider));
        Assert.DoesNotContain(world.Host.LogSink.Entries, e => e.Level != LogLevel.Info);
    }

    [Fact]
    public void A_malformed_stand_in_settings_file_is_warned_about_and_the_defaults_answer()
    {
        using var directory = new TempDirectory();
        Directory.CreateDirectory(Path.Combine(directory.Path, "User Consent"));
        // trackingEnabled is a string where a boolean is expected. The settings then fall back to
        // defaults, which still give a usable identifier, and the warning names the field.
        File.WriteAllText(Path.Combine(directory.Path, "User Consent", "Advertising Identifier.json"), """{ "trackingEnabled": "yes" }""");
        using var world = new ModuleTestWorld(settingsDirectory: directory.Path);

        var identifier = Get(world, new GAID(DesktopAdvertisingIdentifierService.FromWorld(world.World)));

        Assert.True(Guid.TryParse(identifier, out var parsed) && parsed != Guid.Empty);
        var warning = Assert.Single(world.Host.LogSink.Messages(LogLevel.Warning));
        Assert.StartsWith(UserConsentDebug.PREFIX, warning);
        Assert.Contains("trackingEnabled", warning);
    }
}
