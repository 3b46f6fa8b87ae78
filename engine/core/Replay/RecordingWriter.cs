namespace Engine.Replay;

/// <summary>Writes a recording to one or more streams as the run goes: the header at once, then a block of frames at
/// every checkpoint (about a second), so a run that crashes leaves a recording cut short by at most that much.</summary>
/// <remarks>A stream that fails is named in one warning and dropped; the others, and the game, go on.</remarks>
public sealed class RecordingWriter : IDisposable
{
    private readonly List<(string Name, Stream Stream)> _outputs = new();
    private readonly ByteBuffer _frames = new(16 * 1024);
    private readonly ByteBuffer _block = new(16 * 1024);
    private readonly FrameCodec _codec = new();
    private readonly Action<string> _warn;
    private bool _closed;

    /// <param name="outputs">Named streams (the name, usually the path, is what a warning names).</param>
    /// <param name="warn">Receives the one line of a stream that failed.</param>
    public RecordingWriter(RecordingHeader header, IEnumerable<(string Name, Stream Stream)> outputs, Action<string> warn)
    {
        _outputs.AddRange(outputs);
        _warn = warn;
        _block.Write(RecordingFormat.Magic);
        _block.WriteByte(RecordingFormat.Version & 0xFF);
        _block.WriteByte(RecordingFormat.Version >> 8);
        var payload = new ByteBuffer(256);
        payload.WriteText(header.GameVersion);
        payload.WriteUInt64(header.SettingsDigest);
        payload.WriteSigned(header.Seed);
        payload.WriteText(header.Scene);
        payload.WriteSigned(header.ClockStartTicks);
        var clocks = header.Clip ? header.Clocks : null;
        payload.WriteVarint((header.Autoplayed ? 1UL : 0UL) | (header.Clip ? 2UL : 0UL) | (clocks != null ? 4UL : 0UL)
            | (header.ReducedMotion ? 8UL : 0UL) | (header.Keys.Count > 0 ? 16UL : 0UL) | (header.ClickToThrow ? 32UL : 0UL));
        if (clocks is { } c)
        {
            payload.WriteUInt64((ulong)BitConverter.DoubleToInt64Bits(c.GameTime));
            payload.WriteUInt64((ulong)BitConverter.DoubleToInt64Bits(c.UnscaledTime));
            payload.WriteUInt64((ulong)BitConverter.DoubleToInt64Bits(c.FixedTime));
            payload.WriteVarint((ulong)c.FrameCount);
        }
        if (header.Keys.Count > 0)
        {
            payload.WriteVarint((ulong)header.Keys.Count);
            foreach (var (use, key) in header.Keys)
            {
                payload.WriteVarint((ulong)use);
                payload.WriteVarint((ulong)key);
            }
        }
        AppendBlock(RecordingFormat.HeaderBlock, payload.Span);
        WriteOut();
    }

    /// <summary>Frames appended so far.</summary>
    public int Frames { get; private set; }

    /// <summary>Whether any stream is still being written.</summary>
    public bool IsWriting => _outputs.Count > 0 && !_closed;

    /// <summary>Whether the stream named <paramref name="name"/> is still written (none that failed is).</summary>
    public bool IsWritingTo(string name) => !_closed && _outputs.Exists(o => o.Name == name);

    /// <summary>Appends one frame; a frame with a checkpoint starts a new block, and the block before it goes out.</summary>
    public void Append(RecordedFrame frame)
    {
        if (_closed) return;
        if (frame.Checkpoint != null) Flush();
        _codec.Write(frame, _frames);
        Frames++;
    }

    /// <summary>Writes the frames not yet written, then the end block with the digest of the final state, and closes.</summary>
    public void Finish(ulong finalDigest)
    {
        if (_closed) return;
        Flush();
        var end = new ByteBuffer(32);
        end.WriteVarint((ulong)Frames);
        end.WriteUInt64(finalDigest);
        AppendBlock(RecordingFormat.EndBlock, end.Span);
        WriteOut();
        Dispose();
    }

    /// <summary>Writes the frames appended since the last block out as a block of their own.</summary>
    public void Flush()
    {
        if (_closed || _frames.Length == 0) return;
        AppendBlock(RecordingFormat.FramesBlock, _frames.Span);
        _frames.Clear();
        WriteOut();
    }

    /// <summary>Writes the frames not yet written and closes the streams without an end block: the recording reads as
    /// cut short after its last frame.</summary>
    public void Dispose()
    {
        if (_closed) return;
        Flush();
        _closed = true;
        foreach (var (name, stream) in _outputs) Close(name, stream, quiet: false);
        _outputs.Clear();
    }

    /// <summary>Closes the streams and removes the files among them: for a run that never began (no window could open),
    /// so no empty recording takes the place of a real one.</summary>
    public void Abandon()
    {
        // by the name given: a stream opened from a handle does not know its path
        var files = _outputs.Where(o => o.Stream is FileStream).Select(o => o.Name).ToList();
        _frames.Clear();
        Dispose();
        foreach (var file in files)
        {
            try
            {
                File.Delete(file);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                _warn($"cannot remove the empty recording '{file}': {e.Message}");
            }
        }
    }

    private void AppendBlock(byte kind, ReadOnlySpan<byte> payload)
    {
        _block.WriteByte(kind);
        _block.WriteVarint((ulong)payload.Length);
        _block.Write(payload);
        var crc = Crc32.Of(payload, Crc32.Of([kind]));
        _block.WriteUInt32(crc);
    }

    private void WriteOut()
    {
        for (var i = _outputs.Count - 1; i >= 0; i--)
        {
            var (name, stream) = _outputs[i];
            try
            {
                stream.Write(_block.Span);
                stream.Flush();
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException or NotSupportedException)
            {
                _warn($"cannot write the recording '{name}': {e.Message}; the game goes on without it");
                _outputs.RemoveAt(i);
                Close(name, stream, quiet: true);
            }
        }
        _block.Clear();
    }

    private void Close(string name, Stream stream, bool quiet)
    {
        try
        {
            stream.Dispose();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // a stream that failed has said so once already
            if (!quiet) _warn($"cannot finish the recording '{name}': {e.Message}");
        }
    }
}
