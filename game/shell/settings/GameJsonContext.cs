using System.Text.Json.Serialization;

namespace Game.Code.Settings;

/// <summary>The JSON descriptions of the game's settings files, made when the game is built so that no reflection
/// reads them.</summary>
[JsonSourceGenerationOptions(IncludeFields = true)]
[JsonSerializable(typeof(ApplicationSettings))]
[JsonSerializable(typeof(GameplaySettings))]
internal sealed partial class GameJsonContext : JsonSerializerContext;
