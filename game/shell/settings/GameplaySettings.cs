using System.Text.Json.Serialization;
using Engine.Rendering;
using Engine.Storage;
using Game.Code.Global;

namespace Game.Code.Settings;

/// <summary>Gameplay tuning read once per dungeon run, shipped as the settings file "Game/GameplaySettings".</summary>
public sealed class GameplaySettings
{
    public const string PATH = "Game/GameplaySettings";

    private static readonly ProcessWide<GameplaySettings> Shared = new(static () => new GameplaySettings());

    [JsonInclude]
    private float _fogStart = 10f;

    [JsonInclude]
    private float _fogEnd = 15f;

    // RGBA, each 0 to 1
    [JsonInclude]
    private float[] _fogColor = [0.5f, 0.5f, 0.5f, 1f];

    [JsonConstructor]
    private GameplaySettings()
    {
    }

    /// <summary>The one instance: the shipped file once <see cref="Load"/> has run, else the defaults.</summary>
    public static GameplaySettings Instance => Shared.GetOrCreate();

    /// <summary>Distance from the camera at which the fog begins.</summary>
    public float FogStart => _fogStart;

    /// <summary>Distance from the camera at which the fog is complete.</summary>
    public float FogEnd => _fogEnd;

    /// <summary>Fog colour.</summary>
    public Color FogColor => new(_fogColor[0], _fogColor[1], _fogColor[2], _fogColor[3]);

    /// <summary>Reads the shipped file into <see cref="Instance"/>; a missing file keeps the defaults. A malformed
    /// one throws a <see cref="SettingsException"/> naming the file and the field.</summary>
    public static GameplaySettings Load(SettingsLoader loader)
    {
        var loaded = loader.Load<GameplaySettings>(PATH) ?? new GameplaySettings();
        if (loaded._fogColor is not { Length: 4 })
            throw new SettingsException(loader.PathOf(PATH), "_fogColor", "needs four numbers: red, green, blue, alpha");
        return Shared.Value = loaded;
    }
}
