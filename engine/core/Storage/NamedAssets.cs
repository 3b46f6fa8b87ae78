using System.Text.Json;
using System.Text.Json.Serialization;

namespace Engine.Storage;

/// <summary>The assets built in code that the settings files of one world may name: a settings field whose type is a
/// template or an <see cref="INamedAsset"/> holds the asset's name, and loading puts the registered asset there.</summary>
/// <remarks>One asset may be named by several settings files; each gets the same object.</remarks>
public sealed class NamedAssets
{
    private readonly Dictionary<string, object> _assets = new(StringComparer.Ordinal);
    private JsonSerializerOptions? _options;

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

    /// <summary><paramref name="baseOptions"/> with asset fields read as names of this registry's assets; made once,
    /// since the names are looked up as each file is read.</summary>
    internal JsonSerializerOptions Options(JsonSerializerOptions baseOptions) =>
        _options ??= new JsonSerializerOptions(baseOptions) { Converters = { new ReferenceConverterFactory(this) } };

    private string NameOf(object asset)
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

    private sealed class ReferenceConverterFactory(NamedAssets assets) : JsonConverterFactory
    {
        public override bool CanConvert(Type typeToConvert) => IsAssetType(typeToConvert);

        public override JsonConverter CreateConverter(Type typeToConvert, JsonSerializerOptions options) =>
            (JsonConverter)Activator.CreateInstance(typeof(ReferenceConverter<>).MakeGenericType(typeToConvert), assets)!;
    }

    private sealed class ReferenceConverter<T>(NamedAssets assets) : JsonConverter<T> where T : class
    {
        public override bool HandleNull => true;

        public override T? Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            if (reader.TokenType == JsonTokenType.Null) return null;
            if (reader.TokenType != JsonTokenType.String)
                throw new JsonException($"expected the name of a {typeof(T).Name} asset, found {reader.TokenType}");
            var name = reader.GetString()!;
            if (!assets.TryGet(name, out var asset)) throw new JsonException($"no asset is named \"{name}\"");
            return asset as T ?? throw new JsonException($"the asset \"{name}\" is a {asset!.GetType().Name}, not a {typeof(T).Name}");
        }

        public override void Write(Utf8JsonWriter writer, T? value, JsonSerializerOptions options)
        {
            // with HandleNull, an empty field comes here too
            if (value == null) writer.WriteNullValue();
            else writer.WriteStringValue(assets.NameOf(value));
        }
    }
}
