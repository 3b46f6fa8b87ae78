namespace Engine.Replay;

/// <summary>The CRC-32 of zip and PNG (reflected polynomial 0xEDB88320); each block of a recording carries one.</summary>
/// <remarks>Bit by bit, without a table: a recording's blocks are a few kilobytes, and the engine keeps no static state.</remarks>
internal static class Crc32
{
    public static uint Of(ReadOnlySpan<byte> data, uint crc = 0)
    {
        crc = ~crc;
        foreach (var b in data)
        {
            crc ^= b;
            for (var k = 0; k < 8; k++) crc = (crc & 1) != 0 ? 0xEDB88320 ^ (crc >> 1) : crc >> 1;
        }
        return ~crc;
    }
}
