using System.Collections.Concurrent;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;

namespace Engine.Storage;

/// <summary>The assets built in code that the settings files of one world may name: a settings field whose type is a
/// template or an <see cref="INamedAsset"/> holds the asset's name, and loading puts the registered asset there.</summary>
/// <remarks>One asset may be named by several settings files; each gets the same object. A type that settings name
/// carries <c>[JsonConverter(typeof(NamedAssetConverter&lt;T&gt;))]</c>.</remarks>
public sealed class NamedAssets
{
    private readonly Dictionary<string, object> _assets = new(StringComparer.Ordinal);
    // the loader's registry for text parsed without a world is shared by every thread
    private readonly ConcurrentDictionary<IJsonTypeInfoResolver, JsonSerializerOptions> _options = new();

    /// <summary>Registers <paramref name="asset"/> under <paramref name="name"/>; a name is given once.</summary>
    public void Add(string name, object asset)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(asset);
        if (!IsAssetType(asset.GetType()))
            throw new ArgumentException($"a {asset.GetType().Name} cannot be named by settings; only templates and {nameof(INamedAsset)}s can", nameof(asset));
        if (!_assets.TryAdd(name, asset)) throw new ArgumentException($"an asset named \"{name}\" is already registered", nameof(name));
    }

    /// <summary>Registers a template under its own name.</summary>
    public void Add(Prefab template) => Add(template.Name, template);

    /// <summary>Registers an asset under its own name.</summary>
    public void Add(INamedAsset asset) => Add(asset.AssetName, asset);

    public bool Contains(string name) => _assets.ContainsKey(name);

    public bool TryGet(string name, out object? asset) => _assets.TryGetValue(name, out asset);

    /// <summary>Whether settings fields of type <paramref name="type"/> hold an asset's name.</summary>
    public static bool IsAssetType(Type type) => type == typeof(Prefab) || typeof(INamedAsset).IsAssignableFrom(type);

    /// <summary><paramref name="baseOptions"/> with asset fields read as names of this registry's assets.</summary>
    internal JsonSerializerOptions Options(JsonSerializerOptions baseOptions) =>
        new(baseOptions) { Converters = { new Registry(this) } };

    /// <summary>The options the loader reads with: <paramref name="baseOptions"/>, the types described by
    /// <paramref name="resolver"/> and this registry's assets; made once per resolver, since the names are looked up
    /// as each file is read.</summary>
    internal JsonSerializerOptions Options(JsonSerializerOptions baseOptions, IJsonTypeInfoResolver resolver) =>
        _options.GetOrAdd(resolver, static (r, made) =>
        {
            var options = made.Assets.Options(made.BaseOptions);
            options.TypeInfoResolver = r;
            options.MakeReadOnly();
            return options;
        }, (Assets: this, BaseOptions: baseOptions));

    /// <summary>The registry that <paramref name="options"/> read names with; none names no asset.</summary>
    internal static NamedAssets Of(JsonSerializerOptions options)
    {
        foreach (var converter in options.Converters)
            if (converter is Registry registry) return registry.Assets;
        return None;
    }

    private static readonly NamedAssets None = new();

    internal string NameOf(object asset)
    {
        foreach (var (name, registered) in _assets)
            if (ReferenceEquals(registered, asset)) return name;
        return asset switch
        {
            Prefab template => template.Name,
            INamedAsset named => named.AssetName,
            _ => throw new JsonException($"a {asset.GetType().Name} has no name"),
        };
    }

    /// <summary>Carries the registry inside the options, where the asset converters find it; it converts nothing.</summary>
    private sealed class Registry(NamedAssets assets) : JsonConverter<NamedAssets>
    {
        public NamedAssets Assets { get; } = assets;

        public override NamedAssets Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options) =>
            throw new JsonException("a registry of assets is not read from settings");

        public override void Write(Utf8JsonWriter writer, NamedAssets value, JsonSerializerOptions options) =>
            throw new JsonException("a registry of assets is not written to settings");
    }
}

/// <summary>Reads and writes a settings field of an asset type as the asset's name, looked up in the registry of the
/// options in use. Every type that settings may name carries it, which also keeps the serializer from describing the
/// asset's own members.</summary>
public sealed class NamedAssetConverter<T> : JsonConverter<T> where T : class
{
    public override bool HandleNull => true;

    public override T? Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType == JsonTokenType.Null) return null;
        if (reader.TokenType != JsonTokenType.String)
            throw new JsonException($"expected the name of a {typeof(T).Name} asset, found {reader.TokenType}");
        var name = reader.GetString()!;
        if (!NamedAssets.Of(options).TryGet(name, out var asset)) throw new JsonException($"no asset is named \"{name}\"");
        return asset as T ?? throw new JsonException($"the asset \"{name}\" is a {asset!.GetType().Name}, not a {typeof(T).Name}");
    }

    public override void Write(Utf8JsonWriter writer, T? value, JsonSerializerOptions options)
    {
        // with HandleNull, an empty field comes here too
        if (value == null) writer.WriteNullValue();
        else writer.WriteStringValue(NamedAssets.Of(options).NameOf(value));
    }
}
