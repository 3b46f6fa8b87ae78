/*
 * Feeds generated and damaged settings documents through the game's own load calls and checks that
 * each is either refused with a proper error or survives a round trip. A case picks one entry of
 * Readers, takes the shipped file or a generated valid document, damages its bytes and hands the
 * result to Check. Check writes it into the scratch directory that the test world reads its
 * settings from, then loads it from there. Cases for one reader share one path, so each overwrites
 * the last and must write before it loads.
 */
using Engine;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Corvane;
using Corvane.Analytics;
using Corvane.UserConsent;
using CsCheck;
using Engine.Storage;
using Game.Code.Global;
using Game.Code.Settings;
using Tests.Modules;

namespace Tests.Reliability;

/// <summary>The settings files the game ships, as a bad merge, a hand edit or a broken download may leave them.</summary>
[Trait("Category", "Fuzz")]
public sealed class SettingsFuzzTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so the directory path is ready when the
    /// world is built over it.
    /// </summary>
    private readonly string _dir = Fuzz.ScratchDirectory("settings");
    private readonly ModuleTestWorld _world;

    // written as the loader reads: fields, and settings assets by name
    private static readonly JsonSerializerOptions Writing = new NamedAssets().Options(new JsonSerializerOptions { IncludeFields = true, IgnoreReadOnlyProperties = true });

    public SettingsFuzzTests()
    {
        _world = new ModuleTestWorld(settingsDirectory: _dir);
    }

    /// <summary>
    /// The world goes first because it was built over the scratch directory; deleting the directory
    /// comes last, once nothing here needs its files.
    /// </summary>
    public void Dispose()
    {
        _world.Dispose();
        RunningWorld.Clear();
        Directory.Delete(_dir, recursive: true);
    }

    /// <summary>One settings file: where it lives, how the game loads it, and documents the game could ship.</summary>
    private sealed record Reader(string Path, Func<object?> Load, Gen<string> Valid);

    /// <summary>
    /// A quarter of the draws are exactly 0 or 1e-30, edge values that an even draw from 0 to 1000
    /// would hardly ever hit.
    /// </summary>
    private static readonly Gen<float> Distances = Gen.Frequency((3, Gen.Single[0, 1_000]), (1, Pick.One(0f, 1e-30f)));
    /// <summary>
    /// The ends 0 and 1 get a quarter of the draws for themselves, so that the limits of a colour
    /// channel are met often.
    /// </summary>
    private static readonly Gen<float> Unit = Gen.Frequency((3, Gen.Single[0, 1]), (1, Pick.One(0f, 1f)));
    /// <summary>
    /// One draw in five is null, which the documents below carry as an explicit JSON null, not as a
    /// missing property.
    /// </summary>
    private static readonly Gen<string?> Text = Gen.Frequency((4, Texts.Of(24).Select(static s => (string?)s)), (1, Gen.Const((string?)null)));

    private static string Json(JsonObject document) => document.ToJsonString();

    /// <summary>
    /// Four draws in five are a rate from 1 up to the maximum; the fifth is the host default
    /// constant, listed apart so that it turns up regularly.
    /// </summary>
    private static readonly Gen<string> Application =
        Gen.Frequency((4, Gen.Int[1, ApplicationSettings.MAX_TARGET_FPS]), (1, Gen.Const(ApplicationSettings.HOST_DEFAULT_FPS)))
            .Select(static fps => Json(new JsonObject { ["_targetFPS"] = fps }));

    /// <summary>
    /// The end is built from the start plus at least 0.01, so it lies beyond the start even at the
    /// top of the range: 1000 + 0.01 is still above 1000 in a float. Drawing both ends
    /// independently would produce reversed fog, which is not a document the game could ship.
    /// </summary>
    private static readonly Gen<string> Gameplay = Gen.Select(Distances, Gen.Single[0.01f, 1_000], Unit.Array[4],
        static (start, extra, color) => Json(new JsonObject
        {
            ["_fogStart"] = start, ["_fogEnd"] = start + extra, ["_fogColor"] = new JsonArray([.. color.Select(static c => (JsonNode)c)]),
        }));

    /// <summary>
    /// Analytics draws indices 0 and 1 into this array, so its index range must grow along with the
    /// entries.
    /// </summary>
    private static readonly string[] TrackerNames = [ModuleAssets.ANALYTICS_MODULE_TRACKER, ModuleAssets.USER_CONSENT_TRACKER];

    /// <summary>
    /// The tracker list has zero to three entries drawn with repeats, so an empty list and the same
    /// tracker twice both count as valid: indices [1, 1] name the user consent tracker two times.
    /// </summary>
    private static readonly Gen<string> Analytics = Gen.Select(
        Gen.Bool.Array[17], Gen.Select(Text, Text, Text, Text, Text), Gen.Single[0, 10_000].Array[3],
        Gen.Select(Pick.One("SANDBOX", "PRODUCTION"), Pick.One("VERBOSE", "DEBUG", "INFO", "WARN", "ERROR", "ASSERT", "SUPPRESS")),
        Gen.Int[0, 1].Array[0, 3],
        static (flags, keys, seconds, enums, trackers) =>
        {
            // Names pair with flags by position, so flags[3] sets trackCarrier.
            var bools = (string[])["enableAmplitudeAndroid", "enableAmplitudeIos", "enableAmplitudeLogs", "trackCarrier", "trackAdvertisingId", "trackCity",
                "trackIPAddress", "trackIDFV", "trackIDFA", "trackCountry", "enableFacebookAndroid", "enableFacebookIos", "enableFirebaseAndroid",
                "enableFirebaseIOS", "enableAdjustAndroid", "enableAdjustIos", "enableAmplitudeLogs"];
            var document = new JsonObject();
            for (var i = 0; i < bools.Length - 1; i++) document[bools[i]] = flags[i];
            document["amplitudeApiKey"] = keys.Item1;
            document["facebookAppId"] = keys.Item2;
            document["adjustIosAppToken"] = keys.Item3;
            document["adjustAndroidAppToken"] = keys.Item4;
            document["adjustSigSdkFile"] = keys.Item5;
            document["maxSessionPauseTime"] = seconds[0];
            document["maxWaitForInstallParameters"] = seconds[1];
            document["simulateDelayForInstallParameters"] = seconds[2];
            // Enum values go in as their names, which is the form the loader has to read.
            document["adjustEnvironment"] = enums.Item1;
            document["adjustLogLevel"] = enums.Item2;
            // Trackers are assets, stored in the document by name and not as nested objects.
            document["trackers"] = new JsonArray([.. trackers.Select(static t => (JsonNode)TrackerNames[t])]);
            return Json(document);
        });

    /// <summary>
    /// The four asset properties are left out when their flag is false, whereas the description is
    /// written each time and may be null. Together they cover a missing property as well as a null
    /// one.
    /// </summary>
    private static readonly Gen<string> Consent = Gen.Select(Gen.Bool.Array[4], Text, static (present, description) =>
    {
        var document = new JsonObject();
        if (present[0]) document["m_canvas"] = "User Consent Canvas";
        if (present[1]) document["m_legalTermsPopup"] = "Legal Terms Popup";
        if (present[2]) document["m_personalizedAdsPopup"] = "Personalized Ads Popup";
        if (present[3]) document["m_tracker"] = ModuleAssets.USER_CONSENT_TRACKER;
        document["m_nsUserTrackingUsageDescription"] = description;
        return Json(document);
    });

    private static readonly Gen<string> AdvertisingIdentifier = Gen.Select(Text, Gen.Bool, Text, Gen.Bool, static (identifier, tracking, error, refuse) =>
        Json(new JsonObject { ["identifier"] = identifier, ["trackingEnabled"] = tracking, ["error"] = error, ["refuseRequest"] = refuse }));

    /// <summary>
    /// Each access builds new records whose lambdas hold this instance's world, so the test reads
    /// the property once and keeps the array. An entry's position is what Input stores.
    /// </summary>
    private Reader[] Readers =>
    [
        new(ApplicationSettings.PATH, () => ApplicationSettings.Load(_world.World.Settings), Application),
        new(GameplaySettings.PATH, () => GameplaySettings.Load(_world.World.Settings), Gameplay),
        new(AnalyticsModuleSettings.SETTINGS_RESOURCE_PATH, AnalyticsModuleSettings.Load, Analytics),
        new($"{UserConsentSettings.PATH_IN_RESOURCES}/{UserConsentSettings.ASSET_NAME}", UserConsentSettings.Load, Consent),
        new(AdvertisingIdentifierSettings.SETTINGS_RESOURCE_PATH, () => _world.World.Settings.Load(AdvertisingIdentifierSettings.SETTINGS_RESOURCE_PATH, ModulesJsonContext.Default.AdvertisingIdentifierSettings), AdvertisingIdentifier),
    ];

    /// <summary>
    /// Holds the reader as an index, so a printed failure saying "settings file 2" means the third
    /// entry of Readers, the analytics settings.
    /// </summary>
    private sealed record Input(int Reader, Mutated Document)
    {
        public override string ToString() => $"settings file {Reader}:\n{Document}";
    }

    [Fact]
    public void A_settings_file_however_broken_loads_or_throws_a_settings_exception_naming_it_and_what_loads_writes_back_the_same()
    {
        var readers = Readers;
        // This loader looks in the default directory, while the world's loader looks in the
        // scratch one, so the shipped files are only read and the damage lands in copies.
        var shipped = new SettingsLoader(SettingsLoader.DefaultDirectory);
        // The bounds are inclusive, hence Length - 1. SelectMany is needed because the document
        // generator depends on which reader was drawn.
        var inputs = Gen.Int[0, readers.Length - 1].SelectMany(index =>
        {
            var reader = readers[index];
            // the shipped file, comments and all, and files the game could ship
            var valid = Gen.Frequency((1, Gen.Const(File.ReadAllText(shipped.PathOf(reader.Path)))), (4, reader.Valid));
            // Mutations work on the UTF-8 bytes and not on the string, so a change need not
            // respect the borders of characters or JSON tokens.
            return Mutations.Of(valid.Select(static text => Encoding.UTF8.GetBytes(text))).Select(document => new Input(index, document));
        });

        Fuzz.Run("settings files", inputs, input => Check(readers[input.Reader], input.Document), sample: 2_000, print: static i => i.ToString());
    }

    /// <summary>
    /// Returns a label for the outcome. Any exception other than SettingsException, such as a raw
    /// JSON or null reference error, escapes from here and fails the case.
    /// </summary>
    private string Check(Reader reader, Mutated document)
    {
        // The path comes from the world's own loader, so it can be compared with the file named in
        // the exception.
        var file = _world.World.Settings.PathOf(reader.Path);
        // The settings paths may have folders in them that the scratch directory lacks; the call
        // does nothing once they exist.
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllBytes(file, document.Bytes);

        object? loaded;
        try
        {
            // Only this first load stands inside the try. A refusal of the file written back
            // further down must fail the case, not pass as a proper refusal.
            loaded = reader.Load();
        }
        catch (SettingsException e)
        {
            // the documented failure: the file is named, and so is the field when there is one
            Assert.Equal(file, e.File);
            // Refusing is only right for damaged input; a document that the mutation left as it
            // was has to load.
            Assert.False(document.IsUnchanged, $"a valid settings file was refused: {e.Message}");
            return "refused, named";
        }
        // A load that quietly returns null is neither a refusal nor a result, so it fails.
        Assert.NotNull(loaded);

        // what loads stays loadable: written back, it loads to the same values
        var written = JsonSerializer.Serialize(loaded, loaded.GetType(), Writing);
        File.WriteAllText(file, written);
        // The two texts are compared because that covers all serialized members without an
        // equality method on the settings types. The runtime type is passed since the variable is
        // only an object, which would not tell the serializer which members to write.
        Assert.Equal(written, JsonSerializer.Serialize(reader.Load(), loaded.GetType(), Writing));
        return document.IsUnchanged ? "valid, loaded" : "mutated, still loaded";
    }
}
