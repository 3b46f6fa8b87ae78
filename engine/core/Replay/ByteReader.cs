/*
 * Decodes what ByteBuffer's writers produce, from a window of a byte array that holds the whole
 * recording. Each read passes through Need first, so a value that would cross the window's end
 * throws instead of taking bytes from the next block. FrameCursor moves the window with Reset, and
 * FrameCodec asks for values in the order they were written.
 */
using System.Buffers.Binary;
using System.Text;

namespace Engine.Replay;

/// <summary>Reads the recording's numbers from one block's payload; running past its end or an overlong number is
/// damage, reported with the file offset.</summary>
internal sealed class ByteReader(byte[] data, int start, int end)
{
    private int _position = start;
    private int _end = end;

    /// <summary>Reads the bytes from <paramref name="from"/> to <paramref name="to"/> next (the next block).</summary>
    public void Reset(int from, int to)
    {
        _position = from;
        _end = to;
    }

    public bool AtEnd => _position >= _end;

    public byte ReadByte()
    {
        Need(1);
        return data[_position++];
    }

    public ulong ReadVarint()
    {
        ulong value = 0;
        for (var shift = 0; shift < 64; shift += 7)
        {
            var b = ReadByte();
            value |= (ulong)(b & 0x7F) << shift;
            if ((b & 0x80) == 0)
            {
                // The tenth byte lands at shift 63, where only its lowest bit still fits in 64;
                // anything above 1 would lose bits.
                if (shift == 63 && b > 1) throw Damaged("a number is too long");
                return value;
            }
        }
        throw Damaged("a number is too long");
    }

    /// <summary>A varint that must not exceed <paramref name="max"/>.</summary>
    public int ReadCount(int max, string what)
    {
        // Compared as unsigned before the cast, so a huge value cannot wrap into a small or
        // negative int.
        var value = ReadVarint();
        return value > (ulong)max ? throw Damaged($"{what} is out of range ({value})") : (int)value;
    }

    public long ReadSigned()
    {
        var raw = ReadVarint();
        // Undoes the zigzag of WriteSigned: raw 4 gives 2, raw 3 gives 1 ^ -1 = -2.
        return (long)(raw >> 1) ^ -(long)(raw & 1);
    }

    public uint ReadUInt32()
    {
        Need(4);
        var value = BinaryPrimitives.ReadUInt32LittleEndian(data.AsSpan(_position));
        _position += 4;
        return value;
    }

    public ulong ReadUInt64()
    {
        Need(8);
        var value = BinaryPrimitives.ReadUInt64LittleEndian(data.AsSpan(_position));
        _position += 8;
        return value;
    }

    public float ReadFloat() => BitConverter.UInt32BitsToSingle(ReadUInt32());

    public string ReadText(string what)
    {
        // The limit counts bytes while the writer cuts by chars, hence the factor of 4.
        var length = ReadCount(RecordingFormat.MaxTextLength * 4, $"the length of {what}");
        Need(length);
        try
        {
            var text = new UTF8Encoding(false, throwOnInvalidBytes: true).GetString(data, _position, length);
            _position += length;
            return text;
        }
        catch (DecoderFallbackException)
        {
            throw Damaged($"{what} is not UTF-8 text");
        }
    }

    public RecordingFormatException Damaged(string why) => new($"the recording is damaged at byte {_position}: {why}");

    private void Need(int count)
    {
        if (_end - _position < count) throw Damaged("a block ends in the middle of a value");
    }
}
