/*
 * Covers the outbox file, which keeps one JSON call per line, and the scan that finds where its
 * last whole line ends. Append relies on that position to drop a torn tail before writing. The
 * scan is tested for its read count on large input and against a simple search on generated input.
 */
using System.Text.Json;
using Corvane.Analytics;
using Corvane.Analytics.Services;
using CsCheck;

namespace Tests.Modules.Analytics;

public class OutboxTests
{
    [Fact]
    public void A_line_cut_short_by_a_crash_is_removed_before_the_next_call_is_appended()
    {
        using var data = new TempDirectory();
        using var world = new ModuleTestWorld(dataDirectory: data.Path);
        var outbox = new Outbox(data.Path, "amplitude");
        Directory.CreateDirectory(Path.GetDirectoryName(outbox.FilePath)!);
        // The second call has no closing newline, which marks it as unfinished. Appending straight
        // after it would fuse two calls into one unreadable line.
        File.WriteAllText(outbox.FilePath!, "{\"call\":\"init\"}\n{\"call\":\"logEv");

        outbox.Append("logEvent", w => Outbox.WriteMap(w, "eventProperties", new PropertyMap { { "n", 1 }, { "x", PropertyValue.None } }));

        var lines = File.ReadAllLines(outbox.FilePath!);
        Assert.Equal(["{\"call\":\"init\"}", "{\"call\":\"logEvent\",\"eventProperties\":{\"n\":1,\"x\":null}}"], lines);
        // Parsing throws on malformed JSON, so the loop fails the test if a line is not whole.
        foreach (var line in lines) using (JsonDocument.Parse(line)) { }
    }

    /// <summary>A stream that counts the reads made of it.</summary>
    private sealed class CountingStream(byte[] bytes) : MemoryStream(bytes)
    {
        public int Reads { get; private set; }

        public override int Read(byte[] buffer, int offset, int count)
        {
            Reads++;
            return base.Read(buffer, offset, count);
        }

        /// <summary>
        /// Both overloads count, so the figure does not depend on which one the scan calls.
        /// </summary>
        public override int Read(Span<byte> buffer)
        {
            Reads++;
            return base.Read(buffer);
        }
    }

    [Theory]
    [InlineData(4 * 1024 * 1024, -1)]
    [InlineData(4 * 1024 * 1024, 10)]
    public void A_large_outbox_without_a_final_newline_is_scanned_a_block_at_a_time(int length, int newlineAt)
    {
        var bytes = new byte[length];
        Array.Fill(bytes, (byte)'x');
        if (newlineAt >= 0) bytes[newlineAt] = (byte)'\n';
        using var stream = new CountingStream(bytes);

        // The result is the offset just past the last newline: 11 for a newline at 10, and 0 when
        // there is none, as -1 + 1.
        Assert.Equal(newlineAt + 1, JsonLinesFile.EndOfLastLine(stream));
        // one byte at a time would be four million reads
        Assert.True(stream.Reads <= length / 4096 + 1, $"{stream.Reads} reads for {length} bytes");
    }

    [Fact]
    public void The_end_of_the_last_whole_line_is_found_wherever_the_newlines_fall()
    {
        // lengths around the scan's block size, newlines anywhere, none, or only at the very start or end
        var contents = Gen.Select(Gen.Int[0, 200_000], Gen.Int[0, 200_000].Array[0, 4], Gen.Bool).Select(static t =>
        {
            var (length, newlines, endsWithOne) = t;
            var bytes = new byte[length];
            Array.Fill(bytes, (byte)'a');
            foreach (var at in newlines)
                if (at < length) bytes[at] = (byte)'\n';
            if (endsWithOne && length > 0) bytes[^1] = (byte)'\n';
            return bytes;
        });

        contents.Sample(bytes =>
        {
            using var stream = new MemoryStream(bytes);
            // LastIndexOf gives -1 when nothing is found, so adding 1 yields 0, the same answer
            // the scan must give.
            Assert.Equal(bytes.AsSpan().LastIndexOf((byte)'\n') + 1, JsonLinesFile.EndOfLastLine(stream));
        }, iter: 300, seed: "0N0XIzNsQ0O2", print: static b => $"{b.Length} bytes, newlines at {string.Join(", ", b.Select((c, i) => (c, i)).Where(p => p.c == '\n').Select(p => p.i))}");
    }

    /// <summary>
    /// Blank text counts as unset, and a real value is reduced to "set" so that it does not appear
    /// in the output.
    /// </summary>
    [Theory]
    [InlineData(null, "unset")]
    [InlineData("", "unset")]
    [InlineData("  ", "unset")]
    [InlineData("abc123", "set")]
    public void Secrets_appear_only_as_set_or_unset(string? value, string shown) => Assert.Equal(shown, Outbox.Secret(value));
}
