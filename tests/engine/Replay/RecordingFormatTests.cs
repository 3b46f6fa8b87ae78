/*
 * Checks that what RecordingWriter puts into a stream comes back from Recording.Read, and how
 * reading treats a file that is cut, damaged or left without its end. Frames makes the input from
 * a seed, Write turns it into bytes in memory, and ReadAll walks the reader's cursor to give
 * frames that Same compares by their bits. The damage cases alter valid bytes before reading them.
 * One test instead gives the writer a failing stream beside a good one.
 */
using Engine.Replay;
using static Tests.Engine.Replay.RecordingSamples;

namespace Tests.Engine.Replay;

[Collection(TestCollections.Engine)]
public class RecordingFormatTests
{
    [Fact]
    public void Frames_are_read_back_bit_for_bit_with_the_header_the_checkpoints_and_the_end()
    {
        var frames = Frames(seed: 1, count: 3_000);
        var recording = Recording.Read(Write(frames, finalDigest: 0xFEEDFACE));

        Assert.Equal(Header, recording.Header);
        Assert.True(recording.IsComplete);
        Assert.Equal(3_000, recording.FrameCount);
        Assert.Equal(frames.Count(f => f.Checkpoint != null), recording.CheckpointCount);
        Assert.Equal(0xFEEDFACEUL, recording.FinalDigest);
        var read = ReadAll(recording);
        // Holds the index of the first frame that differs, or -1 when none does, so that a failure
        // names one frame and shows both versions of it.
        var first = Enumerable.Range(0, frames.Count).FirstOrDefault(i => !frames[i].Same(read[i]), -1);
        Assert.True(first < 0, $"frame {first} came back as {read.ElementAtOrDefault(first)}, written as {frames.ElementAtOrDefault(first)}");
    }

    [Fact]
    public void A_frame_in_which_nothing_changed_takes_one_byte()
    {
        var still = Frames(seed: 2, count: 1).Select(f => f with { Checkpoint = null, Pauses = [], Buttons = [0, 0, 0], Keys = new byte[f.Keys.Length] }).Single();
        // The first frame may cost more than a byte, as nothing precedes it; subtracting this
        // length from that of 1,001 equal frames leaves the cost of the 1,000 repeats.
        var one = Write([still]).Length;
        var thousand = Write(Enumerable.Repeat(still, 1_001).ToList()).Length;
        // one byte a frame; the block's length and the end's frame count grow by a byte each
        Assert.Equal(1_000 + 2, thousand - one);
    }

    [Fact]
    public void A_file_cut_at_any_byte_plays_as_far_as_its_whole_blocks_go_or_says_in_one_line_that_its_header_is_missing()
    {
        var frames = Frames(seed: 3, count: 400);
        var whole = Write(frames);
        // With no frames and no end only the header is written, so a cut shorter than this must
        // throw, and one of this length or more must give a partial recording.
        var headerEnd = Write([], finish: false).Length;
        var lastFrames = -1;
        for (var length = 0; length < whole.Length; length++)
        {
            var cut = whole[..length];
            if (length < headerEnd)
            {
                var error = Assert.Throws<RecordingFormatException>(() => Recording.Read(cut));
                Assert.Contains("cut short before its header ends", error.Message);
                continue;
            }
            var recording = Recording.Read(cut);
            Assert.False(recording.IsComplete);
            Assert.StartsWith($"the recording is cut short after frame {recording.FrameCount}", recording.CutShort);
            Assert.DoesNotContain('\n', recording.CutShort!);
            Assert.True(recording.FrameCount >= lastFrames, "a longer piece of the file held fewer frames");
            lastFrames = recording.FrameCount;
            Assert.True(ReadAll(recording).Select((f, i) => f.Same(frames[i])).All(same => same));
        }
        // The last cut lacks just one byte of the file, and must still yield more than 300 of the
        // 400 frames.
        Assert.True(lastFrames > 300, "the frames of a cut file were lost in whole seconds, not blocks");
    }

    [Fact]
    public void A_recording_closed_without_its_end_reads_as_cut_short_after_its_last_frame()
    {
        var frames = Frames(seed: 4, count: 200);
        // Without finish the writer is closed by Dispose, so all 200 frames must reach the stream
        // though no end or final digest follows them.
        var recording = Recording.Read(Write(frames, finish: false));
        Assert.Equal(200, recording.FrameCount);
        Assert.Equal("the recording is cut short after frame 200: its run never ended", recording.CutShort);
        Assert.Null(recording.FinalDigest);
    }

    /// <summary>
    /// Rows hold a case's name, a change to valid bytes and the text its error must contain. Damage
    /// makes Read throw, where a cut past the header still gives the frames before it.
    /// </summary>
    public static TheoryData<string, Func<byte[], byte[]>, string> Damage => new()
    {
        { "a flipped bit in a frame", b => Flip(b, b.Length / 2), "damaged at byte" },
        { "a flipped bit in a checksum", b => Flip(b, b.Length - 3), "checksum does not match" },
        { "a text file", _ => "scene=Classic frames=1\n"u8.ToArray(), "not a recording" },
        { "an empty file", _ => [], "cut short before its header ends" },
        { "a newer format", b => Set(b, 8, 2), "format version 2; this game reads version 1" },
        { "bytes after the end", b => [.. b, 0], "more after its end" },
        { "a block of unknown kind", b => [.. b[..^16], (byte)'X', 0, .. Crc(0x58)], "damaged" },
    };

    [Theory]
    [MemberData(nameof(Damage))]
    public void A_damaged_file_is_refused_in_one_line_that_says_why(string what, Func<byte[], byte[]> damage, string expected)
    {
        var bytes = damage(Write(Frames(seed: 5, count: 300)));
        var error = Assert.Throws<RecordingFormatException>(() => Recording.Read(bytes));
        Assert.Contains(expected, error.Message);
        Assert.DoesNotContain('\n', error.Message);
        Assert.False(string.IsNullOrEmpty(what));
    }

    [Fact]
    public void A_stream_that_fails_mid_run_is_named_in_one_warning_and_dropped_while_the_others_are_written_whole()
    {
        var warnings = new List<string>();
        var good = new MemoryStream();
        // The failing stream comes first, so the writer has to get past its error to reach the
        // good one.
        var writer = new RecordingWriter(Header, [("full disk", new FailingAfter(3)), ("good", good)], warnings.Add);
        var frame = new RecordedFrame();
        for (var i = 0; i < 600; i++)
        {
            frame.DeltaTime = 1f / 60;
            frame.Checkpoint = i % 60 == 0 ? (ulong)i : null;
            writer.Append(frame);
        }
        writer.Finish(9);

        var line = Assert.Single(warnings);
        Assert.StartsWith("cannot write the recording 'full disk': ", line);
        Assert.EndsWith("; the game goes on without it", line);
        var recording = Recording.Read(good.ToArray());
        Assert.True(recording.IsComplete);
        Assert.Equal(600, recording.FrameCount);
    }

    /// <summary>A stream whose writes fail from the <c>n</c>-th on, as a disk that fills up.</summary>
    private sealed class FailingAfter(int n) : Stream
    {
        private int _writes;
        public override bool CanRead => false;
        public override bool CanSeek => false;
        public override bool CanWrite => true;
        public override long Length => 0;
        public override long Position { get => 0; set { } }
        public override void Flush() { }
        public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();
        /// <summary>
        /// Forwards to the span overload, so that both kinds of write share one count.
        /// </summary>
        public override void Write(byte[] buffer, int offset, int count) => Write(buffer.AsSpan(offset, count));
        public override void Write(ReadOnlySpan<byte> buffer)
        {
            // With n = 3 the first two writes pass, and the third and later ones throw.
            if (++_writes >= n) throw new IOException("No space left on device");
        }
    }

    /// <summary>
    /// 0xCBF43926 is the well-known check value of this CRC-32, taken over the ASCII digits 1 to 9.
    /// </summary>
    [Fact]
    public void A_block_checksum_is_the_crc32_of_zip_and_png() => Assert.Equal(0xCBF43926u, Crc32.Of("123456789"u8));

    private static byte[] Flip(byte[] bytes, int at)
    {
        var copy = (byte[])bytes.Clone();
        copy[at] ^= 0x10;
        return copy;
    }

    private static byte[] Set(byte[] bytes, int at, byte value)
    {
        var copy = (byte[])bytes.Clone();
        copy[at] = value;
        return copy;
    }

    /// <summary>
    /// Carries the checksum of the kind byte on over an empty payload, and returns it as four bytes
    /// in the machine's own order.
    /// </summary>
    private static byte[] Crc(byte kind) => BitConverter.GetBytes(Crc32.Of([], Crc32.Of([kind])));
}
