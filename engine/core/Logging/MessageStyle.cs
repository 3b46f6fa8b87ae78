namespace Engine.Logging;

/// <summary>How the game speaks where a person reads plain text. On the command line (standard error) every line
/// starts "error: " or "warning: " (lower case, as the shell's own tools do) and is one line; in log.txt every line is
/// "TIME [Level] message". Neither holds the colour markup that some modules put in their lines for consoles that
/// draw it.</summary>
public static class MessageStyle
{
    public const string ErrorPrefix = "error: ";
    public const string WarningPrefix = "warning: ";
    public const string InfoPrefix = "info: ";

    /// <summary>The command-line prefix of a log level.</summary>
    public static string PrefixOf(LogLevel level) => level switch
    {
        LogLevel.Error => ErrorPrefix,
        LogLevel.Warning => WarningPrefix,
        _ => InfoPrefix,
    };

    /// <summary><paramref name="message"/> without rich-text tags (<c>&lt;color=#00B6FF&gt;</c>, <c>&lt;/color&gt;</c>,
    /// <c>&lt;b&gt;</c>, <c>&lt;i&gt;</c>, <c>&lt;size=N&gt;</c>); any other text in angle brackets stays, and a message
    /// without tags is returned as it is.</summary>
    public static string PlainText(string message)
    {
        if (message.IndexOf('<') < 0) return message;
        var text = new System.Text.StringBuilder(message.Length);
        var i = 0;
        while (i < message.Length)
        {
            if (message[i] == '<' && TagLength(message, i) is var length and > 0)
            {
                i += length;
                continue;
            }
            text.Append(message[i++]);
        }
        return text.ToString();
    }

    /// <summary>The length of the rich-text tag that starts at <paramref name="start"/>, or 0 when none does.</summary>
    private static int TagLength(string s, int start)
    {
        var i = start + 1;
        var closing = i < s.Length && s[i] == '/';
        if (closing) i++;
        var length = Tag(s, start, i, "color", closing);
        if (length == 0) length = Tag(s, start, i, "size", closing);
        if (length == 0) length = Tag(s, start, i, "b", closing);
        if (length == 0) length = Tag(s, start, i, "i", closing);
        return length;
    }

    private static int Tag(string s, int start, int i, string tag, bool closing)
    {
        if (string.CompareOrdinal(s, i, tag, 0, tag.Length) != 0) return 0;
        var j = i + tag.Length;
        if (j < s.Length && s[j] == '>') return j + 1 - start;
        // only an opening tag carries a value: <color=#00B6FF>, <size=20>
        if (closing || j >= s.Length || s[j] != '=') return 0;
        var end = s.IndexOf('>', j);
        return end > j + 1 && s.IndexOf('<', j, end - j) < 0 ? end + 1 - start : 0;
    }
}
