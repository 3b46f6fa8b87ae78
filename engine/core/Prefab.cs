using System.Numerics;
using System.Text.Json.Serialization;
using Engine.Storage;

namespace Engine;

/// <summary>A template of which copies are made: a name, a default pose and a builder that fills a fresh root object.</summary>
/// <remarks>A copy's components wake and enable inside <see cref="World.Instantiate(Prefab, Transform?)"/>, after the
/// builder has finished, exactly as a scene load does. Templates are process-wide and hold no scene state.</remarks>
[JsonConverter(typeof(NamedAssetConverter<Prefab>))]
public sealed class Prefab
{
    private readonly Action<GameObject> _build;

    public Prefab(string name, Action<GameObject> build)
    {
        Name = name;
        _build = build;
    }

    public string Name { get; }

    /// <summary>Local pose a copy gets under its parent unless the caller places it.</summary>
    public Vector3 Position { get; init; }
    public Quaternion Rotation { get; init; } = Quaternion.Identity;
    public Vector3 Scale { get; init; } = Vector3.One;

    /// <summary>Layer given to the copy's root before the builder runs.</summary>
    public int Layer { get; init; }

    internal void Build(GameObject root) => _build(root);

    public override string ToString() => $"Prefab '{Name}'";
}
