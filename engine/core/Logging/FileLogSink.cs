using Engine.Hosting;

namespace Engine.Logging;

/// <summary>Appends lines, stamped with the time of its clock, to a file, flushing each one so a crash loses nothing.
/// The previous run's file is kept beside it as ".1". A file that cannot be written is reported once on standard
/// error and the sink then writes nothing.</summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    private readonly StreamWriter? _writer;
    private readonly IClock _clock;

    public FileLogSink(string path, IClock? clock = null)
    {
        _clock = clock ?? new SystemClock();
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
            if (File.Exists(path)) File.Move(path, path + ".1", overwrite: true);
            _writer = new StreamWriter(new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read)) { AutoFlush = true };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            new StandardErrorLogSink().Write(new LogEntry(LogLevel.Warning, $"cannot write the log file {path}: {e.Message}"));
        }
    }

    public void Write(in LogEntry entry) => _writer?.WriteLine($"{_clock.UtcNow:O} [{entry.Level}] {entry.Message}");

    public void Dispose() => _writer?.Dispose();
}
