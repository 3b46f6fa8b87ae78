namespace Engine.Logging;

/// <summary>Writes lines to standard error in the command line's style ("warning: ...", see <see cref="MessageStyle"/>),
/// optionally from a minimum level.</summary>
public sealed class StandardErrorLogSink(LogLevel minimum = LogLevel.Info) : ILogSink
{
    public void Write(in LogEntry entry)
    {
        if (entry.Level < minimum) return;
        try
        {
#pragma warning disable RS0030 // the log's own console sink: the one writer to standard error
            System.Console.Error.WriteLine(MessageStyle.PrefixOf(entry.Level) + MessageStyle.PlainText(entry.Message));
#pragma warning restore RS0030
        }
        catch (IOException)
        {
            // standard error sent to a full disk: the game goes on without its console
        }
    }
}
