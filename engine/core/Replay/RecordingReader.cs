/*
 * Walks the bytes of a recording with one position that ReadBlock moves from block to block,
 * handing back offsets into the array instead of copies. Read takes the magic and version itself,
 * gives the first block to ReadHeader and runs the frame blocks through a FrameCodec until an end
 * block or the end of the data. Damage throws a RecordingFormatException, while missing bytes
 * after the header only set the reason the recording is cut short. The decoded frames are thrown
 * away: the Recording gets counts and block ranges. Field order and flag bits have to stay in step
 * with RecordingWriter.
 */
using System.Buffers.Binary;

namespace Engine.Replay;

/// <summary>Reads a recording file from end to end before anything plays, so damage is found up front: every block's
/// checksum is checked and every frame decoded once. A file that stops in the middle of a block (a run that crashed or
/// was killed) reads as cut short after its last whole block.</summary>
internal static class RecordingReader
{
    public static Recording Read(byte[] data)
    {
        var magic = RecordingFormat.Magic;
        // Only the bytes present are compared, so an empty file or one that stops inside the magic
        // is reported as cut short, not as a foreign file.
        var prefix = Math.Min(data.Length, magic.Length);
        if (!data.AsSpan(0, prefix).SequenceEqual(magic[..prefix]))
            throw new RecordingFormatException("this is not a recording of the game (its first bytes are not a recording's)");
        if (data.Length < magic.Length + 2) throw CutBeforeHeader();
        var version = BinaryPrimitives.ReadUInt16LittleEndian(data.AsSpan(magic.Length));
        if (version != RecordingFormat.Version)
            throw new RecordingFormatException(
                $"the recording is in format version {version}; this game reads version {RecordingFormat.Version}");

        var position = magic.Length + 2;
        // A null block leaves cut true and means the file ended early; a whole block of another
        // kind leaves it false and counts as damage.
        var header = ReadBlock(data, ref position, out var cut) is { Kind: RecordingFormat.HeaderBlock } h
            ? ReadHeader(data, h.Start, h.End)
            : throw (cut ? CutBeforeHeader() : new RecordingFormatException("the recording is damaged: it does not start with its header"));

        var blocks = new List<(int Start, int End)>();
        // One frame and one codec serve all blocks, as the writer also keeps one codec for the
        // run: a record holds what changed since the frame before it, even across a block
        // boundary, so blocks must be decoded in file order.
        var frame = new RecordedFrame();
        var codec = new FrameCodec();
        var reader = new ByteReader(data, 0, 0);
        var frames = 0;
        var checkpoints = 0;
        ulong? finalDigest = null;
        string? cutShort = null;
        while (true)
        {
            // The data stops exactly between two blocks with no end block seen, as when a run is
            // closed without Finish.
            if (position == data.Length)
            {
                cutShort = $"the recording is cut short after frame {frames}: its run never ended";
                break;
            }
            var block = ReadBlock(data, ref position, out cut);
            if (block == null)
            {
                cutShort = $"the recording is cut short after frame {frames}: its last block is incomplete";
                break;
            }
            var (kind, start, end) = block.Value;
            if (kind == RecordingFormat.FramesBlock)
            {
                reader.Reset(start, end);
                while (!reader.AtEnd)
                {
                    codec.Read(reader, frame);
                    if (frame.Checkpoint != null) checkpoints++;
                    frames++;
                }
                blocks.Add((start, end));
                continue;
            }
            // A second header block ends up here too, since only the first block may be one.
            if (kind != RecordingFormat.EndBlock)
                throw new RecordingFormatException($"the recording is damaged at byte {start}: a block of unknown kind {kind}");
            reader.Reset(start, end);
            var total = reader.ReadVarint();
            finalDigest = reader.ReadUInt64();
            // The end block repeats the frame count, so a frame block lost whole shows up here
            // although every remaining checksum matches.
            if (total != (ulong)frames)
                throw reader.Damaged($"its end says {total} frames, but it holds {frames}");
            if (!reader.AtEnd || position != data.Length) throw reader.Damaged("there is more after its end");
            break;
        }
        return new Recording(header, data, blocks, frames, checkpoints, finalDigest, cutShort);
    }

    private static RecordingFormatException CutBeforeHeader() =>
        new("the recording is cut short before its header ends: there is nothing to play");

    /// <summary>The next block; none when the file ends inside it (cut short). A checksum that does not match is damage.</summary>
    private static (byte Kind, int Start, int End)? ReadBlock(byte[] data, ref int position, out bool cut)
    {
        // Set first so that each early null return means cut short. The caller's position moves
        // only once the block has passed its checks, so the messages below can name where the
        // block began.
        cut = true;
        var at = position;
        if (data.Length - at < 1) return null;
        var kind = data[at++];
        ulong length = 0;
        // Seven bits per byte, lowest first, with the high bit meaning more follow: AC 02 gives 44
        // + (2 << 7) = 300. A sixth byte is refused, and five can exceed an int, hence the ulong.
        for (var shift = 0; ; shift += 7)
        {
            if (at >= data.Length) return null;
            if (shift > 28) throw new RecordingFormatException($"the recording is damaged at byte {at}: a block's length is too long");
            var b = data[at++];
            length |= (ulong)(b & 0x7F) << shift;
            if ((b & 0x80) == 0) break;
        }
        // Tested before the remaining size, so that an absurd length is called damage and not a
        // cut file; it also keeps the cast to int below in range.
        if (length > RecordingFormat.MaxBlockLength)
            throw new RecordingFormatException($"the recording is damaged at byte {position}: a block claims {length} bytes");
        var start = at;
        // The 4 is the checksum after the payload, which must be present as well.
        if ((ulong)(data.Length - start) < length + 4) return null;
        var end = start + (int)length;
        var stored = BinaryPrimitives.ReadUInt32LittleEndian(data.AsSpan(end));
        // The payload's CRC continues from that of the kind byte, as in the writer's AppendBlock,
        // so a changed kind is caught too.
        if (Crc32.Of(data.AsSpan(start, end - start), Crc32.Of([kind])) != stored)
            throw new RecordingFormatException($"the recording is damaged at byte {position}: a block's checksum does not match");
        position = end + 4;
        cut = false;
        return (kind, start, end);
    }

    private static RecordingHeader ReadHeader(byte[] data, int start, int end)
    {
        var reader = new ByteReader(data, start, end);
        var version = reader.ReadText("the game's version");
        var settings = reader.ReadUInt64();
        var seed = reader.ReadSigned();
        if (seed is < int.MinValue or > int.MaxValue) throw reader.Damaged("the seed is out of range");
        var scene = reader.ReadText("the scene");
        var clock = reader.ReadSigned();
        if (clock < DateTime.MinValue.Ticks || clock > DateTime.MaxValue.Ticks) throw reader.Damaged("the clock's start is out of range");
        var flags = reader.ReadVarint();
        ClipClocks? clocks = null;
        // Clocks precede the key settings in the payload, whatever the order of their flag bits;
        // each is present only if its bit is set.
        if ((flags & 4) != 0)
        {
            var game = BitConverter.Int64BitsToDouble((long)reader.ReadUInt64());
            var unscaled = BitConverter.Int64BitsToDouble((long)reader.ReadUInt64());
            var fixedTime = BitConverter.Int64BitsToDouble((long)reader.ReadUInt64());
            var frames = reader.ReadVarint();
            // Finiteness has to be tested explicitly: comparisons with NaN are false, so a NaN
            // would slip past the range tests.
            if (!double.IsFinite(game) || !double.IsFinite(unscaled) || !double.IsFinite(fixedTime) || game < 0 || unscaled < 0 || fixedTime < 0
                || fixedTime > game || frames > int.MaxValue)
                throw reader.Damaged("a clip's clocks are out of range");
            clocks = new ClipClocks(game, unscaled, fixedTime, (int)frames);
        }
        var keys = new List<(int, int)>();
        if ((flags & 16) != 0)
        {
            var count = reader.ReadCount(64, "key settings");
            for (var i = 0; i < count; i++)
            {
                var use = reader.ReadVarint();
                var key = reader.ReadVarint();
                if (use > 64 || key > RecordedFrame.KeyCount) throw reader.Damaged("a key setting is out of range");
                keys.Add(((int)use, (int)key));
            }
        }
        // later versions of the header may add fields after these: they are skipped
        return new RecordingHeader
        {
            Keys = keys,
            Clocks = clocks,
            GameVersion = version, SettingsDigest = settings, Seed = (int)seed, Scene = scene, ClockStartTicks = clock,
            Autoplayed = (flags & 1) != 0,
            Clip = (flags & 2) != 0,
            ReducedMotion = (flags & 8) != 0,
            ClickToThrow = (flags & 32) != 0,
        };
    }
}
