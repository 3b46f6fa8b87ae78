using System.Text;
using Engine.Storage;

namespace Corvane.Analytics;

/// <summary>A random identifier made once per installation and kept in a small file of the data directory.</summary>
/// <remarks>The file is read as the preferences are: only a regular file, opened without blocking (a named pipe
/// would hold the start-up for ever) and read only up to a few kilobytes. Whatever keeps the identifier from being
/// read or kept is said once, in a warning, and the identifier then lives as long as the process; a thing that is not
/// a regular file (a directory, a pipe, a link) is never replaced.</remarks>
public static class InstallIdentifierFile
{
    /// <summary>An identifier takes 37 bytes; anything much larger is not one of ours.</summary>
    public const long MAX_BYTES = 4 * 1024;

    /// <summary>The identifier kept as <paramref name="fileName"/> in <paramref name="dataDirectory"/>, made and kept
    /// first if there is none yet. Without a data directory, or with one that is only read this session
    /// (<paramref name="readOnly"/>, said once already), a new one is not kept. <paramref name="warn"/> says what went
    /// wrong, naming the file as <paramref name="what"/> ("the advertising identifier").</summary>
    public static string GetOrCreate(string? dataDirectory, string fileName, Action<string> warn, string what, bool readOnly = false)
    {
        if (string.IsNullOrEmpty(dataDirectory)) return NewIdentifier();
        var path = Path.Combine(dataDirectory, fileName);
        string? problem;
        try
        {
            var stored = Encoding.UTF8.GetString(StoredFile.ReadAllBytes(path, MAX_BYTES)).Trim();
            if (Guid.TryParse(stored, out _)) return stored;
            problem = "it holds no identifier";
            // a plain file of ours that holds something else is replaced; a link may lead to someone else's file
            if (new FileInfo(path).LinkTarget is { } target) return Unkept(path, $"{problem}, and it is a symbolic link to '{target}'", warn, what);
        }
        catch (FileNotFoundException)
        {
            // a link that leads nowhere is no first launch: replacing it would cut a link someone made on purpose
            if (new FileInfo(path).LinkTarget is { } target) return Unkept(path, $"it is a symbolic link to '{target}', which does not exist", warn, what);
            problem = null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return Unkept(path, e.Message, warn, what);
        }

        var created = NewIdentifier();
        if (readOnly) return created;
        try
        {
            Write(path, created, replace: problem != null);
            if (problem != null) warn($"The {what} file {path} could not be used ({problem}); a new identifier replaces it");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            warn($"The {what} could not be kept in {path} ({e.Message}); it is used for this session only");
        }
        return created;
    }

    /// <summary>A new random identifier in the usual 8-4-4-4-12 form.</summary>
    public static string NewIdentifier() => Guid.NewGuid().ToString("D");

    private static string Unkept(string path, string reason, Action<string> warn, string what)
    {
        warn($"The {what} file {path} could not be used ({reason}); it is left as it is, and a new identifier is used for this session only");
        return NewIdentifier();
    }
    /// <summary>Writes through a temporary file of a fresh name (never one that something else already holds) that
    /// is flushed to disk and renamed over, so a crash leaves the old file or the new one.</summary>
    private static void Write(string path, string identifier, bool replace)
    {
        var directory = Path.GetDirectoryName(Path.GetFullPath(path))!;
        Directory.CreateDirectory(directory);
        var temporary = $"{path}.{Guid.NewGuid():N}.tmp";
        try
        {
            using (var stream = new FileStream(temporary, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                stream.Write(Encoding.UTF8.GetBytes(identifier + "\n"));
                stream.Flush(flushToDisk: true);
            }
            // over a plain file of ours that held no identifier; never over something that appeared meanwhile
            File.Move(temporary, path, overwrite: replace);
        }
        catch
        {
            TryDelete(temporary);
            throw;
        }
        StoredFile.SyncDirectory(directory);
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // a stray temporary file is harmless: nothing reads it
        }
    }
}
