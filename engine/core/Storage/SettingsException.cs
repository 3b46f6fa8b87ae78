namespace Engine.Storage;

/// <summary>A settings file that could not be read; names the file and the field.</summary>
public sealed class SettingsException(string file, string field, string reason, Exception? inner = null)
    : Exception($"settings file {file}{(field.Length > 0 ? $", field {field}" : "")}: {reason}", inner)
{
    public string File { get; } = file;
    public string Field { get; } = field;
}
