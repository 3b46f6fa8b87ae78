namespace Corvane.Analytics;

/// <summary>A random identifier made once per installation and kept in a small file of the data directory.</summary>
public static class InstallIdentifierFile
{
    /// <summary>The identifier stored at <paramref name="path"/>, made and stored first if there is none yet.</summary>
    /// <remarks>When the file cannot be read or written the identifier lives only as long as the process: analytics
    /// must never stop the game.</remarks>
    public static string GetOrCreate(string path)
    {
        try
        {
            if (File.Exists(path))
            {
                var stored = File.ReadAllText(path).Trim();
                if (Guid.TryParse(stored, out _)) return stored;
            }
            var created = NewIdentifier();
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
            var temporary = path + ".tmp";
            File.WriteAllText(temporary, created + "\n");
            File.Move(temporary, path, overwrite: true);
            return created;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return NewIdentifier();
        }
    }

    /// <summary>The identifier kept as <paramref name="fileName"/> in <paramref name="dataDirectory"/>; without a data
    /// directory a new one that lives only as long as the process.</summary>
    public static string GetOrCreate(string? dataDirectory, string fileName) => string.IsNullOrEmpty(dataDirectory)
        ? NewIdentifier()
        : GetOrCreate(Path.Combine(dataDirectory, fileName));

    /// <summary>A new random identifier in the usual 8-4-4-4-12 form.</summary>
    public static string NewIdentifier() => Guid.NewGuid().ToString("D");
}
