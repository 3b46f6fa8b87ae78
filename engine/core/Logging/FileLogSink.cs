using System.Text;
using Engine.Hosting;

namespace Engine.Logging;

/// <summary>Appends lines, stamped with the time of its clock, to a file, writing each one through so a crash loses
/// nothing. The previous run's file is kept beside it as ".1".</summary>
/// <remarks>A file that cannot be made is reported once on standard error and the sink then writes nothing. A line
/// that cannot be written (a full disk, a quota reached) is reported once on standard error too, and the sink keeps
/// trying with every later line: once the disk has room again, the first line written says how many were lost. A
/// line cut off by the full disk is written over by the next one, so the file never holds half a line.</remarks>
public sealed class FileLogSink : ILogSink, IDisposable
{
    private readonly Stream? _file;
    private readonly IClock _clock;
    private readonly string _path;
    private readonly TextWriter _errors;
    private int _lost;
    private bool _warned;

    /// <param name="errors">Where the sink's own trouble is said (standard error outside tests).</param>
    public FileLogSink(string path, IClock? clock = null, TextWriter? errors = null)
    {
        _clock = clock ?? new SystemClock();
        _path = path;
#pragma warning disable RS0030 // the log's own fallback when the file fails: the one writer to standard error
        _errors = errors ?? System.Console.Error;
#pragma warning restore RS0030
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
            // a rename needs no room on the disk, so even a full one keeps the last run's log
            if (File.Exists(path)) File.Move(path, path + ".1", overwrite: true);
            // unbuffered: each line goes out whole or fails whole, at the position after the last line that did
            _file = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read, bufferSize: 0);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Say($"cannot write the log file {path}: {e.Message}; the game goes on without it");
        }
    }

    /// <summary>Writes to <paramref name="stream"/>, which the caller opened and the sink closes; <paramref name="name"/>
    /// is what its warning names.</summary>
    public FileLogSink(Stream stream, string name, IClock? clock = null, TextWriter? errors = null)
    {
        _file = stream;
        _path = name;
        _clock = clock ?? new SystemClock();
#pragma warning disable RS0030 // the log's own fallback when the file fails: the one writer to standard error
        _errors = errors ?? System.Console.Error;
#pragma warning restore RS0030
    }

    /// <summary>Lines that could not be written since the last one that was.</summary>
    public int Lost => _lost;

    public void Write(in LogEntry entry)
    {
        if (_file == null) return;
        var line = $"{_clock.UtcNow:O} [{entry.Level}] {MessageStyle.PlainText(entry.Message)}\n";
        if (_lost > 0 && !TryWrite($"{_clock.UtcNow:O} [{LogLevel.Warning}] {_lost} log lines were lost while the disk was full\n"))
        {
            _lost++;
            return;
        }
        if (TryWrite(line))
        {
            _lost = 0;
            return;
        }
        _lost++;
    }

    private bool TryWrite(string text)
    {
        try
        {
            _file!.Write(Encoding.UTF8.GetBytes(text));
            return true;
        }
        catch (IOException e)
        {
            if (!_warned)
            {
                _warned = true;
                Say($"cannot write the log file {_path}: {e.Message}; log lines are lost until it can be written again, and the game goes on");
            }
            return false;
        }
    }

    private void Say(string message)
    {
        try
        {
            _errors.WriteLine($"{MessageStyle.WarningPrefix}{message}");
        }
        catch (IOException)
        {
            // standard error itself cannot be written: nothing is left to tell
        }
    }

    public void Dispose()
    {
        try
        {
            _file?.Dispose();
        }
        catch (IOException)
        {
            // nothing is buffered, so closing has nothing left to lose
        }
    }
}
