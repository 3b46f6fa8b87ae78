using System.Text.Json.Serialization;

namespace Engine.Physics;

/// <summary>The physics settings' JSON description, made when the engine is built so that no reflection reads them.</summary>
[JsonSerializable(typeof(PhysicsSettingsData))]
internal sealed partial class PhysicsJsonContext : JsonSerializerContext;
