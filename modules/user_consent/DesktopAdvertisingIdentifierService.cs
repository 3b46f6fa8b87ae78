using Corvane.Analytics;
using Engine;
using Engine.Storage;

namespace Corvane.UserConsent;

/// <summary>Stands in for the phone's advertising-identifier service on the desktop: it answers at once with what
/// its settings say (by default a random identifier made once per installation, with tracking enabled).</summary>
public sealed class DesktopAdvertisingIdentifierService : IAdvertisingIdentifierService
{
    public const string INSTALL_IDENTIFIER_FILE_NAME = "advertising-id";

    private readonly Func<AdvertisingIdentifierSettings> m_settings;
    private readonly string m_dataDirectory;
    private readonly bool m_dataDirectoryReadOnly;
    private string? m_installIdentifier;

    /// <summary>A service answering from <paramref name="settings"/>, read at each request; the install's identifier
    /// is kept in <paramref name="dataDirectory"/> (in memory when none, and only read when
    /// <paramref name="dataDirectoryReadOnly"/>).</summary>
    public DesktopAdvertisingIdentifierService(Func<AdvertisingIdentifierSettings> settings, string dataDirectory,
        bool dataDirectoryReadOnly = false)
    {
        m_settings = settings;
        m_dataDirectory = dataDirectory;
        m_dataDirectoryReadOnly = dataDirectoryReadOnly;
    }

    /// <summary>A service answering from the world's shipped settings file: the defaults when it is missing, and
    /// the defaults with a warning when it cannot be read, since a stand-in must never stop the start-up.</summary>
    public static DesktopAdvertisingIdentifierService FromWorld(World world) => new(
        () => LoadSettings(world),
        world.Application.DataDirectory,
        world.Application.DataDirectoryReadOnly);

    private static AdvertisingIdentifierSettings LoadSettings(World world)
    {
        try
        {
            return world.Settings.Load(AdvertisingIdentifierSettings.SETTINGS_RESOURCE_PATH, ModulesJsonContext.Default.AdvertisingIdentifierSettings) ?? new();
        }
        catch (SettingsException e)
        {
            UserConsentDebug.LogWarning(e.Message + "; the advertising identifier stand-in answers with its defaults");
            return new();
        }
    }

    public bool RequestAdvertisingIdentifierAsync(AdvertisingIdentifierCallback callback)
    {
        var settings = m_settings();
        if (settings.refuseRequest) return false;
        var identifier = string.IsNullOrWhiteSpace(settings.identifier) ? InstallIdentifier() : settings.identifier;
        callback(identifier, settings.trackingEnabled, settings.error);
        return true;
    }

    private string InstallIdentifier() =>
        m_installIdentifier ??= AdvertisingIdentifierFile.GetOrCreate(m_dataDirectory, INSTALL_IDENTIFIER_FILE_NAME, m_dataDirectoryReadOnly);
}
