namespace Engine.Logging;

/// <summary>Writes lines to standard error, optionally from a minimum level.</summary>
public sealed class StandardErrorLogSink(LogLevel minimum = LogLevel.Info) : ILogSink
{
    public void Write(in LogEntry entry)
    {
        if (entry.Level >= minimum) System.Console.Error.WriteLine($"[{entry.Level}] {entry.Message}");
    }
}
