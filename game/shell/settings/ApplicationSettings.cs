using System.Text.Json.Serialization;
using Engine.Storage;
using Game.Code.Global;

namespace Game.Code.Settings;

/// <summary>Application-wide tuning, shipped as the settings file "Game/ApplicationSettings".</summary>
public sealed class ApplicationSettings
{
    public const string PATH = "Game/ApplicationSettings";
    public const int DEFAULT_TARGET_FPS = 60;

    private static readonly ProcessWide<ApplicationSettings> Shared = new(static () => new ApplicationSettings());

    [JsonInclude]
    private int _targetFPS = DEFAULT_TARGET_FPS;

    [JsonConstructor]
    private ApplicationSettings()
    {
    }

    /// <summary>The one instance: the shipped file once <see cref="Load"/> has run, else the defaults.</summary>
    public static ApplicationSettings Instance => Shared.GetOrCreate();

    /// <summary>Target frame rate of the application.</summary>
    public int TargetFPS => _targetFPS;

    /// <summary>Reads the shipped file into <see cref="Instance"/>; a missing file keeps the defaults. A malformed
    /// one throws a <see cref="SettingsException"/> naming the file and the field.</summary>
    public static ApplicationSettings Load(SettingsLoader loader)
    {
        return Shared.Value = loader.Load<ApplicationSettings>(PATH) ?? new ApplicationSettings();
    }
}
