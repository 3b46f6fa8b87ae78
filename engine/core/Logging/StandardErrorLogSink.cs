namespace Engine.Logging;

/// <summary>Writes lines to standard error, optionally from a minimum level.</summary>
public sealed class StandardErrorLogSink(LogLevel minimum = LogLevel.Info) : ILogSink
{
    public void Write(in LogEntry entry)
    {
#pragma warning disable RS0030 // the log's own console sink: the one writer to standard error
        if (entry.Level >= minimum) System.Console.Error.WriteLine($"[{entry.Level}] {entry.Message}");
#pragma warning restore RS0030
    }
}
