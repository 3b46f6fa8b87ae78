using System.Text.Json.Serialization;
using Engine.Storage;
using Engine;

namespace Game.Code.Settings;

/// <summary>Application-wide tuning, shipped as the settings file "Game/ApplicationSettings".</summary>
public sealed class ApplicationSettings
{
    public const string PATH = "Game/ApplicationSettings";
    public const int DEFAULT_TARGET_FPS = 60;

    /// <summary>Asks for the host's own frame rate instead of a number.</summary>
    public const int HOST_DEFAULT_FPS = -1;

    public const int MAX_TARGET_FPS = 1000;

    [JsonInclude]
    internal int _targetFPS = DEFAULT_TARGET_FPS;

    [JsonConstructor]
    internal ApplicationSettings()
    {
    }

    /// <summary>The instance of <paramref name="world"/>: the shipped file once <see cref="Load"/> has run, else the
    /// defaults.</summary>
    public static ApplicationSettings Of(World world) => world.GetOrAddService(static _ => new ApplicationSettings());

    /// <summary>The running world's instance (see <see cref="Of"/>), or the defaults without one: for code that has
    /// no world at hand.</summary>
    public static ApplicationSettings Instance => RunningWorld.Current is { } world ? Of(world) : new ApplicationSettings();

    /// <summary>Target frame rate of the application: 1 to <see cref="MAX_TARGET_FPS"/>, or <see cref="HOST_DEFAULT_FPS"/>.</summary>
    public int TargetFPS => _targetFPS;

    /// <summary>Reads the shipped file into <see cref="Instance"/>; a missing file keeps the defaults. A malformed
    /// one, or one with a value out of range, throws a <see cref="SettingsException"/> naming the file and the field.</summary>
    public static ApplicationSettings Load(SettingsLoader loader)
    {
        var loaded = loader.Load(PATH, GameJsonContext.Default.ApplicationSettings) ?? new ApplicationSettings();
        // 0 would uncap the frame rate and a negative rate means nothing to a host
        if (loaded._targetFPS != HOST_DEFAULT_FPS && loaded._targetFPS is < 1 or > MAX_TARGET_FPS)
            throw new SettingsException(loader.PathOf(PATH), "_targetFPS",
                $"{loaded._targetFPS} is out of range: 1 to {MAX_TARGET_FPS} frames a second, or {HOST_DEFAULT_FPS} for the host's default");
        RunningWorld.Current?.SetService(loaded);
        return loaded;
    }
}
