/*
 * These tests check how log text looks once rich-text markup is gone, and how the file sink
 * behaves when its disk is full. The first group feeds single messages through
 * MessageStyle.PlainText. The others send lines through a Log into a FileLogSink, with a
 * VirtualClock where the timestamp matters. The full-disk test swaps the file for a stream that
 * can be told to fail, and reads both the error writer and the stored bytes.
 */
using Engine.Hosting;
using Engine.Logging;
using Tests;

namespace Tests.Engine;

/// <summary>Lines where a person reads plain text: the rich-text markup of the modules' prefixes is stripped, the
/// console speaks "warning: ..." and the log file "TIME [Level] ...".</summary>
[Collection(TestCollections.Engine)]
public sealed class MessageStyleTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("cb-style-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Theory]
    [InlineData("<color=#00B6FF>[Analytics Module] </color>Pending events? 0", "[Analytics Module] Pending events? 0")]
    [InlineData("<color=#DB8C83>[User Consent] </color>saved", "[User Consent] saved")]
    [InlineData("<b>bold</b> and <i>slanted</i> at <size=20>20</size>", "bold and slanted at 20")]
    [InlineData("no markup at all", "no markup at all")]
    // angle brackets that are not markup stay as they are
    [InlineData("a < b and c > d", "a < b and c > d")]
    [InlineData("<colour=red>x</colour>", "<colour=red>x</colour>")]
    [InlineData("List<string> and <T>", "List<string> and <T>")]
    [InlineData("<color=>empty</color>", "<color=>empty")]
    [InlineData("<color=#fff", "<color=#fff")]
    [InlineData("</color=#fff>", "</color=#fff>")]
    public void Colour_and_other_rich_text_tags_are_stripped_and_nothing_else(string message, string plain)
    {
        Assert.Equal(plain, MessageStyle.PlainText(message));
    }

    [Fact]
    public void The_log_file_holds_plain_text_in_its_own_style()
    {
        var path = Path.Combine(_dir, "log.txt");
        // The using block closes the sink before the file is read back. The clock is fixed so that
        // the whole line, timestamp included, can be compared exactly.
        using (var sink = new FileLogSink(path, new VirtualClock(new DateTime(2026, 3, 10, 9, 30, 0, DateTimeKind.Utc))))
            new Log(sink).Warning("<color=#00B6FF>[Analytics Module] </color>The outbox cannot be written");

        Assert.Equal("2026-03-10T09:30:00.0000000Z [Warning] [Analytics Module] The outbox cannot be written\n", File.ReadAllText(path));
    }

    [Fact]
    public void A_log_file_on_a_full_disk_is_said_once_and_the_lines_it_lost_are_counted_when_it_writes_again()
    {
        var errors = new StringWriter();
        var disk = new FullDisk { Full = true };
        // The error writer is passed in so the test can read what would otherwise be a console
        // warning.
        using var sink = new FileLogSink(disk, "log.txt", new VirtualClock(), errors);
        var log = new Log(sink);

        // Each of the five writes fails, so Lost climbs to 5 while the callers see no exception.
        for (var i = 0; i < 5; i++) log.Info($"line {i}");
        Assert.Equal(5, sink.Lost);
        disk.Full = false;
        log.Info("line 5");

        Assert.Equal(0, sink.Lost);
        // Five failures must give one warning, which is why Single is used and not a search.
        var line = Assert.Single(errors.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("warning: cannot write the log file log.txt: No space left on device; ", line);
        Assert.Contains("the game goes on", line);
        // The sink is still open here, so both lines must have reached the stream without waiting
        // for Dispose.
        var written = System.Text.Encoding.UTF8.GetString(disk.ToArray()).Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(2, written.Length);
        Assert.EndsWith("[Warning] 5 log lines were lost while the disk was full", written[0]);
        Assert.EndsWith("[Info] line 5", written[1]);
    }

    /// <summary>A file on a disk that is full while <see cref="Full"/> holds.</summary>
    private sealed class FullDisk : MemoryStream
    {
        public bool Full { get; set; }

        /// <summary>
        /// Only the span overload is overridden, so the sink has to write through this one for Full
        /// to have an effect.
        /// </summary>
        public override void Write(ReadOnlySpan<byte> buffer)
        {
            if (Full) throw new IOException("No space left on device");
            base.Write(buffer);
        }
    }
}
