using System.Globalization;
using Engine.Storage;

namespace Corvane.Analytics;

/// <summary>The module's authored settings, shipped as the settings file "Analytics/Settings".</summary>
/// <remarks>Keys and tokens are secrets of the studio's accounts: nothing in the module writes them to the log, and
/// this type deliberately has no text form of its own.</remarks>
public sealed class AnalyticsModuleSettings
{
    public const string SETTINGS_RESOURCE_PATH = "Analytics/Settings";

    /// <summary>In seconds, the maximum time a game is allowed to be paused before a session is considered complete.</summary>
    public float maxSessionPauseTime = 300f;

    public bool enableAmplitudeAndroid = true;
    public bool enableAmplitudeIos = true;
    public string? amplitudeApiKey = "";
    public bool enableAmplitudeLogs;

    /// <summary>Where the Amplitude client uploads events (the HTTP V2 endpoint of the project's region). Nothing is
    /// uploaded while <see cref="amplitudeApiKey"/> is empty.</summary>
    public string? amplitudeServerUrl = Services.AmplitudeClient.DEFAULT_SERVER_URL;
    public bool trackCarrier;
    public bool trackAdvertisingId = true;
    public bool trackCity = true;
    public bool trackIPAddress = true;
    public bool trackIDFV = true;
    public bool trackIDFA = true;
    public bool trackCountry = true;

    public bool enableFacebookAndroid = true;
    public bool enableFacebookIos = true;
    public string? facebookAppId = "";

    public bool enableFirebaseAndroid;
    public bool enableFirebaseIOS;

    public bool enableAdjustAndroid = true;
    public bool enableAdjustIos = true;
    public string? adjustIosAppToken;
    public string? adjustAndroidAppToken;
    public EAdjustEnvironment adjustEnvironment = EAdjustEnvironment.SANDBOX;
    public EAdjustLogLevel adjustLogLevel = EAdjustLogLevel.VERBOSE;

    /// <summary>Only for iOS: path of the signature file given to Adjust; not read on this platform.</summary>
    public string? adjustSigSdkFile;

    /// <summary>Seconds to wait for the install attribution before events are sent without it.</summary>
    public float maxWaitForInstallParameters = 10f;

    /// <summary>Seconds added before a received attribution is handled, to try the waiting paths by hand.</summary>
    public float simulateDelayForInstallParameters;

    /// <summary>Longest wait, in seconds, at quit for the reply to the last upload to Amplitude: what it accepts then
    /// leaves the unsent events at once, and a network that is gone keeps the exit from waiting longer.</summary>
    public float maxWaitForQuitUpload = 2f;

    /// <summary>The trackers the module drives, named in the settings file; one must be the
    /// <see cref="AnalyticsModuleTracker"/>.</summary>
    public AScriptableTracker[] trackers = [];

    private readonly List<string> m_errors = new(3);

    // This build targets the Android flavour of every service; the iOS fields are authored but not read.
    public bool isAmplitudeEnabled => enableAmplitudeAndroid;
    public bool isFacebookEnabled => enableFacebookAndroid;
    public bool isFirebaseEnabled => enableFirebaseAndroid;
    public bool isAdjustEnabled => enableAdjustAndroid;
    public string? adjustAppToken => adjustAndroidAppToken;

    /// <summary>Loads the shipped settings; none when the file is missing (a malformed one, or one with a duration that
    /// is negative or beyond the range of a float, throws, naming the field).</summary>
    public static AnalyticsModuleSettings? Load()
    {
        ModuleAssets.EnsureRegistered(ModuleRuntime.World);
        var settings = ModuleRuntime.World.Settings;
        var loaded = settings.Load(SETTINGS_RESOURCE_PATH, ModulesJsonContext.Default.AnalyticsModuleSettings);
        if (loaded == null) return null;
        // a number beyond float range reads as infinity, which no timer can wait for and no settings file can hold
        CheckSeconds(settings, nameof(maxSessionPauseTime), loaded.maxSessionPauseTime);
        CheckSeconds(settings, nameof(maxWaitForInstallParameters), loaded.maxWaitForInstallParameters);
        CheckSeconds(settings, nameof(simulateDelayForInstallParameters), loaded.simulateDelayForInstallParameters);
        CheckSeconds(settings, nameof(maxWaitForQuitUpload), loaded.maxWaitForQuitUpload, MAX_QUIT_UPLOAD_WAIT);
        return loaded;
    }

    // a quit that waits longer than this for the network would look like a hang
    private const float MAX_QUIT_UPLOAD_WAIT = 60f;

    private static void CheckSeconds(SettingsLoader settings, string field, float seconds, float maximum = float.MaxValue)
    {
        if (!float.IsFinite(seconds) || seconds < 0f)
            throw new SettingsException(settings.PathOf(SETTINGS_RESOURCE_PATH), field,
                $"{seconds.ToString(CultureInfo.InvariantCulture)} is out of range: a finite number of seconds, 0 or more");
        if (seconds > maximum)
            throw new SettingsException(settings.PathOf(SETTINGS_RESOURCE_PATH), field,
                $"{seconds.ToString(CultureInfo.InvariantCulture)} is out of range: at most {maximum.ToString(CultureInfo.InvariantCulture)} seconds");
    }

    /// <summary>Checks the authored values; <paramref name="errors"/> is set to the messages found, in a fixed order.</summary>
    /// <remarks>The list is the settings' own and is refilled by every call.</remarks>
    public bool IsValid(ref List<string>? errors)
    {
        m_errors.Clear();
        if (isAmplitudeEnabled && string.IsNullOrWhiteSpace(amplitudeApiKey)) m_errors.Add("Invalid Amplitude key");
        if (isFacebookEnabled && string.IsNullOrWhiteSpace(facebookAppId)) m_errors.Add("Invalid Facebook App Id");
        if (isAdjustEnabled && string.IsNullOrWhiteSpace(adjustAppToken)) m_errors.Add("Adjust app token cannot be empty");
        errors = m_errors;
        return m_errors.Count == 0;
    }
}
