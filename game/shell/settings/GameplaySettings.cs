using System.Text.Json.Serialization;
using Engine.Rendering;
using Engine.Storage;
using Engine;

namespace Game.Code.Settings;

/// <summary>Gameplay tuning read once per dungeon run, shipped as the settings file "Game/GameplaySettings".</summary>
public sealed class GameplaySettings
{
    public const string PATH = "Game/GameplaySettings";

    [JsonInclude]
    internal float _fogStart = 10f;

    [JsonInclude]
    internal float _fogEnd = 15f;

    // RGBA, each 0 to 1
    [JsonInclude]
    internal float[] _fogColor = [0.5f, 0.5f, 0.5f, 1f];

    [JsonConstructor]
    internal GameplaySettings()
    {
    }

    /// <summary>The instance of <paramref name="world"/>: the shipped file once <see cref="Load"/> has run, else the
    /// defaults.</summary>
    public static GameplaySettings Of(World world) => world.GetOrAddService(static _ => new GameplaySettings());

    /// <summary>The running world's instance (see <see cref="Of"/>), or the defaults without one: for code that has
    /// no world at hand.</summary>
    public static GameplaySettings Instance => RunningWorld.Current is { } world ? Of(world) : new GameplaySettings();

    /// <summary>Distance from the camera at which the fog begins.</summary>
    public float FogStart => _fogStart;

    /// <summary>Distance from the camera at which the fog is complete.</summary>
    public float FogEnd => _fogEnd;

    /// <summary>Fog colour.</summary>
    public Color FogColor => new(_fogColor[0], _fogColor[1], _fogColor[2], _fogColor[3]);

    /// <summary>Reads the shipped file into <see cref="Instance"/>; a missing file keeps the defaults. A malformed
    /// one, or one with a value out of range, throws a <see cref="SettingsException"/> naming the file and the field.</summary>
    public static GameplaySettings Load(SettingsLoader loader)
    {
        var loaded = loader.Load(PATH, GameJsonContext.Default.GameplaySettings) ?? new GameplaySettings();
        var file = loader.PathOf(PATH);
        // a number beyond float range reads as infinity, and an infinite or inverted fog draws the corridor solid
        if (!float.IsFinite(loaded._fogStart) || loaded._fogStart < 0f)
            throw new SettingsException(file, "_fogStart", $"{loaded._fogStart} is out of range: a finite distance of 0 or more");
        if (!float.IsFinite(loaded._fogEnd) || loaded._fogEnd <= loaded._fogStart)
            throw new SettingsException(file, "_fogEnd", $"{loaded._fogEnd} is out of range: a finite distance beyond _fogStart ({loaded._fogStart})");
        if (loaded._fogColor is not { Length: 4 })
            throw new SettingsException(file, "_fogColor", "needs four numbers: red, green, blue, alpha");
        for (var i = 0; i < 4; i++)
            if (loaded._fogColor[i] is not (>= 0f and <= 1f))
                throw new SettingsException(file, $"_fogColor[{i}]", $"{loaded._fogColor[i]} is out of range: 0 to 1");
        RunningWorld.Current?.SetService(loaded);
        return loaded;
    }
}
