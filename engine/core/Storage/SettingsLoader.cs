using System.Text.Json;
using System.Text.Json.Serialization;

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
    public T? Load<T>(string path) where T : class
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
        return Parse<T>(StoredFile.WithoutByteOrderMark(bytes), file, Assets);
    }

    /// <summary>Parses settings text; <paramref name="file"/> only names the source in errors.</summary>
    public static T Parse<T>(string text, string file) where T : class => Parse<T>(text, file, NoAssets);

    /// <summary>Parses settings text whose asset fields name assets of <paramref name="assets"/>; an unknown name is
    /// an error naming the file, the field and the name.</summary>
    public static T Parse<T>(string text, string file, NamedAssets assets) where T : class =>
        Parse<T>(System.Text.Encoding.UTF8.GetBytes(text), file, assets);

    private static T Parse<T>(ReadOnlySpan<byte> utf8, string file, NamedAssets assets) where T : class
    {
        var options = assets.Options(Options);
        try
        {
            return JsonSerializer.Deserialize<T>(utf8, options) ?? throw new SettingsException(file, "", "the file holds null");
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
