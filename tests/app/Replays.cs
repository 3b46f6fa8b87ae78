using CorridorBlades;
using Engine.Replay;

namespace Tests.App;

/// <summary>The executable run in the test process with a command line, as the tests of recording and replay need it:
/// its exit code, its summary line and its lines on standard error.</summary>
internal static class Replays
{
    public sealed record Outcome(int ExitCode, string Summary, string[] Errors)
    {
        public override string ToString() => $"exit {ExitCode}: {Summary} | {string.Join(" | ", Errors)}";
    }

    public static Outcome Run(IReadOnlyList<string> args, string? settingsDirectory = null)
    {
        // as the executable does: a command line that does not parse is one line and exit 2
        var options = CommandLine.Parse(args, out var error);
        if (options == null) return new Outcome(GameRunner.BadArgumentExitCode, "", [global::Engine.Logging.MessageStyle.ErrorPrefix + error]);
        var output = new StringWriter();
        var errors = new StringWriter();
        var code = GameRunner.Run(options, output, errors, settingsDirectory: settingsDirectory);
        return new Outcome(code, output.ToString().Trim(),
            errors.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
    }

    /// <summary>Copies <paramref name="from"/> to <paramref name="to"/> frame by frame, changing the header or frames on
    /// the way; the copy ends as the original did.</summary>
    public static void Rewrite(string from, string to, Func<RecordingHeader, RecordingHeader>? header = null,
        Action<int, RecordedFrame>? frame = null)
    {
        var recording = Recording.Load(from);
        using var stream = File.Create(to);
        var writer = new RecordingWriter(header?.Invoke(recording.Header) ?? recording.Header, [(to, stream)],
            line => throw new IOException(line));
        var cursor = recording.Frames();
        for (var i = 0; cursor.Next(); i++)
        {
            frame?.Invoke(i, cursor.Current);
            writer.Append(cursor.Current);
        }
        if (recording.FinalDigest is { } digest) writer.Finish(digest);
        else writer.Dispose();
    }

    /// <summary>The frames of <paramref name="path"/> that carry a checkpoint, in order.</summary>
    public static List<int> CheckpointFrames(string path)
    {
        var cursor = Recording.Load(path).Frames();
        var frames = new List<int>();
        for (var i = 0; cursor.Next(); i++)
            if (cursor.Current.Checkpoint != null) frames.Add(i);
        return frames;
    }
}
