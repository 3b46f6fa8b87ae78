using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;

namespace Engine.Storage;

/// <summary>Loads settings assets by path (for example "Analytics/Settings") from JSON files shipped with the game.</summary>
/// <remarks>A path maps to "<c>directory/path.json</c>". A missing file gives none; a malformed one throws a
/// <see cref="SettingsException"/> naming the file and the field. Unknown and repeated fields are errors too, so a typo
/// or a pasted line in a shipped file is caught instead of silently ignored; so is a file that cannot be read (no
/// permission, not a regular file, far too large).</remarks>
public sealed class SettingsLoader(string directory)
{
    public static string DefaultDirectory => Path.Combine(AppContext.BaseDirectory, "settings");

    private static readonly JsonSerializerOptions Options = new()
    {
        IncludeFields = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
        NumberHandling = JsonNumberHandling.Strict,
        AllowDuplicateProperties = false,
    };

    // text parsed without a loader can name no asset
    private static readonly NamedAssets NoAssets = new();

    public string Directory { get; } = directory;

    /// <summary>The assets built in code that this loader's settings files may name.</summary>
    public NamedAssets Assets { get; } = new();

    public string PathOf(string path) => System.IO.Path.Combine(Directory, path + ".json");

    /// <summary>The settings stored at <paramref name="path"/>, or none when there is no such file.</summary>
    /// <param name="type">The type's description from its assembly's serializer context, so that no reflection
    /// reads the file.</param>
    public T? Load<T>(string path, JsonTypeInfo<T> type) where T : class
    {
        var file = PathOf(path);
        byte[] bytes;
        try
        {
            bytes = StoredFile.ReadAllBytes(file);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new SettingsException(file, "", $"the file cannot be read: {e.Message}", e);
        }
        return Parse(StoredFile.WithoutByteOrderMark(bytes), file, Assets, type);
    }

    /// <summary>Parses settings text; <paramref name="file"/> only names the source in errors.</summary>
    public static T Parse<T>(string text, string file, JsonTypeInfo<T> type) where T : class => Parse(text, file, NoAssets, type);

    /// <summary>Parses settings text whose asset fields name assets of <paramref name="assets"/>; an unknown name is
    /// an error naming the file, the field and the name.</summary>
    public static T Parse<T>(string text, string file, NamedAssets assets, JsonTypeInfo<T> type) where T : class =>
        Parse(System.Text.Encoding.UTF8.GetBytes(text), file, assets, type);

    private static T Parse<T>(ReadOnlySpan<byte> utf8, string file, NamedAssets assets, JsonTypeInfo<T> type) where T : class
    {
        // the description is remade once for the loader's own options (strict numbers, no unknown or repeated
        // fields, comments allowed) and the registry the asset fields are looked up in
        var options = assets.Options(Options, type.OriginatingResolver ?? type.Options.TypeInfoResolver!);
        try
        {
            return JsonSerializer.Deserialize(utf8, (JsonTypeInfo<T>)options.GetTypeInfo(typeof(T)))
                   ?? throw new SettingsException(file, "", "the file holds null");
        }
        catch (JsonException e)
        {
            var field = string.IsNullOrEmpty(e.Path) ? "$" : e.Path;
            throw new SettingsException(file, field, FirstLine(e.Message), e);
        }
    }

    private static string FirstLine(string message)
    {
        var i = message.IndexOf(" Path:", StringComparison.Ordinal);
        return i > 0 ? message[..i] : message;
    }
}
