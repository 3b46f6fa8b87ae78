using Engine.Logging;

namespace CorridorBlades;

/// <summary>The data directory as one run holds it: found by the XDG rules, locked against a second game, and known
/// to be writable or only readable.</summary>
public sealed class DataDirectorySession : IDisposable
{
    private readonly DataDirectoryLock? _lock;

    private DataDirectorySession(string path, bool readOnly, DataDirectoryLock? held)
    {
        Path = path;
        ReadOnly = readOnly;
        _lock = held;
    }

    public string Path { get; }

    /// <summary>Whether nothing can be written there this session (said once, at the start).</summary>
    public bool ReadOnly { get; }

    /// <summary>The data directory <paramref name="option"/> (--data-dir) or the environment names, held for this run;
    /// none after one error line when it cannot be used, when another game holds it, or when its lock cannot be taken
    /// in a directory the game could otherwise write (two games would then share it unseen).</summary>
    public static DataDirectorySession? Open(string? option, TextWriter errors)
    {
        var path = DataDirectory.Resolve(option, Environment.GetEnvironmentVariable, out var problem);
        if (path == null)
        {
            errors.WriteLine(MessageStyle.ErrorPrefix + problem);
            return null;
        }
        DataDirectoryLock? held;
        DataDirectoryLock.Outcome outcome;
        try
        {
            outcome = DataDirectoryLock.TryAcquire(path, out held);
        }
        catch (IOException e)
        {
            errors.WriteLine($"{MessageStyle.ErrorPrefix}cannot use the data directory '{path}': {e.Message}; pass --data-dir DIR");
            return null;
        }
        if (outcome == DataDirectoryLock.Outcome.Busy)
        {
            errors.WriteLine($"{MessageStyle.ErrorPrefix}another game is running on the data directory '{path}'; close it first, or pass --data-dir DIR");
            return null;
        }

        // a directory the game may read but not write still gives the player's stored choices; the one line here
        // stands for every save that would otherwise fail and say so
        var writeProblem = DataDirectory.WriteProblem(path);
        if (outcome == DataDirectoryLock.Outcome.CannotCreate && writeProblem == null)
        {
            // the directory takes new files but not the lock: another user's lock file, or one made unreadable. Played
            // on, this game and any other would overwrite each other's saves, so it does not start
            errors.WriteLine($"{MessageStyle.ErrorPrefix}cannot take the lock file '{System.IO.Path.Combine(path, DataDirectoryLock.FileName)}' "
                             + "of the data directory (permission denied), so another game could be using the directory unseen; "
                             + "make the file yours or remove it, or pass --data-dir DIR");
            held?.Dispose();
            return null;
        }
        if (writeProblem != null)
            errors.WriteLine($"{MessageStyle.WarningPrefix}cannot write to the data directory '{path}' ({writeProblem}): nothing will be kept this session; pass --data-dir DIR to keep preferences and logs");
        return new DataDirectorySession(path, writeProblem != null, held);
    }

    public void Dispose() => _lock?.Dispose();
}
