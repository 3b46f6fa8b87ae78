namespace Engine.Replay;

/// <summary>A recording read and checked from end to end: its header, how many frames it holds, and whether its run
/// ended normally. Its frames are decoded again, one at a time, as they are played (<see cref="Frames"/>).</summary>
public sealed class Recording
{
    private readonly byte[] _data;
    private readonly List<(int Start, int End)> _frameBlocks;

    internal Recording(RecordingHeader header, byte[] data, List<(int Start, int End)> frameBlocks, int frameCount,
        int checkpoints, ulong? finalDigest, string? cutShort)
    {
        Header = header;
        _data = data;
        _frameBlocks = frameBlocks;
        FrameCount = frameCount;
        CheckpointCount = checkpoints;
        FinalDigest = finalDigest;
        CutShort = cutShort;
    }

    public RecordingHeader Header { get; }
    public int FrameCount { get; }
    public int CheckpointCount { get; }

    /// <summary>The digest of the state after the last frame; none when the recording was cut short.</summary>
    public ulong? FinalDigest { get; }

    /// <summary>Why the recording ends before its run did (the file stops in the middle), or none when it is whole.</summary>
    public string? CutShort { get; }

    public bool IsComplete => CutShort == null;

    /// <summary>Reads and checks <paramref name="data"/>; throws a <see cref="RecordingFormatException"/> whose message is
    /// one line when it is not a recording this game can play. A file cut short reads as far as it goes.</summary>
    public static Recording Read(byte[] data) => RecordingReader.Read(data);

    /// <summary>Reads the recording at <paramref name="path"/>; a file that cannot be read is one line too (the caller names the path).</summary>
    public static Recording Load(string path)
    {
        byte[] data;
        try
        {
            data = Storage.StoredFile.ReadAllBytes(path, MaxFileBytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new RecordingFormatException($"the file cannot be read: {e.Message}");
        }
        return Read(data);
    }

    /// <summary>Far beyond a day's run (a few megabytes an hour).</summary>
    public const long MaxFileBytes = 256L * 1024 * 1024;

    /// <summary>A reader of the frames from the first on.</summary>
    public FrameCursor Frames() => new(_data, _frameBlocks);
}
