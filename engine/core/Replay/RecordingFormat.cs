namespace Engine.Replay;

/// <summary>The layout of a recording file; docs/replay.md describes it.</summary>
/// <remarks>Magic, a two-byte format version, then blocks: a kind byte, the payload's length (varint), the payload and
/// the CRC-32 of kind and payload. The header block comes first, frame blocks follow, each holding the frames of about
/// a second, and an end block closes a recording whose run ended normally; a file without one was cut short.</remarks>
internal static class RecordingFormat
{
    /// <summary>"CBREC", then CR LF and Ctrl-Z, which a text-mode copy or a type command would mangle.</summary>
    public static ReadOnlySpan<byte> Magic => "CBREC\r\n\x1a"u8;

    public const ushort Version = 1;

    public const byte HeaderBlock = (byte)'H';
    public const byte FramesBlock = (byte)'F';
    public const byte EndBlock = (byte)'E';

    /// <summary>No block the writer makes comes near this; a larger declared length is damage.</summary>
    public const int MaxBlockLength = 16 * 1024 * 1024;

    public const int MaxTextLength = 256;

    // what a frame record says changed since the frame before it
    public const int DeltaTimeChanged = 1;
    public const int PointerMoved = 2;
    public const int ButtonsChanged = 4;
    public const int KeysChanged = 8;
    public const int ScreenChanged = 16;
    public const int HostPaused = 32;
    public const int HasCheckpoint = 64;
    public const int KnownFlags = 127;

    /// <summary>The largest screen side a frame may name; anything above is damage.</summary>
    public const int MaxScreenSide = 1 << 16;
}
