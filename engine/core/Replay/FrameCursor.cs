namespace Engine.Replay;

/// <summary>Decodes a recording's frames in order, one block after the other, into one reused <see cref="RecordedFrame"/>.</summary>
public sealed class FrameCursor
{
    private readonly List<(int Start, int End)> _blocks;
    private readonly FrameCodec _codec = new();
    private readonly ByteReader _reader;
    private int _block = -1;

    internal FrameCursor(byte[] data, List<(int Start, int End)> blocks)
    {
        _blocks = blocks;
        _reader = new ByteReader(data, 0, 0);
    }

    /// <summary>The frame read last.</summary>
    public RecordedFrame Current { get; } = new();

    /// <summary>Reads the next frame into <see cref="Current"/>; false after the last.</summary>
    public bool Next()
    {
        while (_reader.AtEnd)
        {
            if (++_block >= _blocks.Count) return false;
            _reader.Reset(_blocks[_block].Start, _blocks[_block].End);
        }
        _codec.Read(_reader, Current);
        return true;
    }
}
