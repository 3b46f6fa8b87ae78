namespace Engine.Storage;

/// <summary>An asset built in code that settings files refer to by name (a tracker, a rule set); templates
/// (<see cref="Prefab"/>) are referred to the same way without being marked.</summary>
public interface INamedAsset
{
    /// <summary>The name settings files use for the asset.</summary>
    string AssetName { get; }
}
