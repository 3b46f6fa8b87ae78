namespace Corvane.Analytics;

/// <summary>The stored form of a point in time: 100-nanosecond ticks since 0001-01-01 in the low 62 bits, with bit 62
/// marking the time as UTC. Kept as a 64-bit integer end to end, so no instant is ever rounded.</summary>
public static class EncodedInstant
{
    private const long UTC_FLAG = 1L << 62;
    private const long TICKS_MASK = UTC_FLAG - 1;

    public static long Encode(DateTime time)
    {
        var utc = time.Kind == DateTimeKind.Local ? time.ToUniversalTime() : time;
        return utc.Ticks | UTC_FLAG;
    }

    /// <summary>The UTC time of <paramref name="encoded"/>; 0 reads as 0001-01-01 00:00:00.</summary>
    public static DateTime Decode(long encoded)
    {
        if (!IsReadable(encoded)) throw new ArgumentOutOfRangeException(nameof(encoded), encoded, "not an encoded instant");
        return new DateTime(encoded & TICKS_MASK, DateTimeKind.Utc);
    }

    /// <summary>Whether <paramref name="encoded"/> decodes to a time (bit 63 clear, ticks within the calendar).</summary>
    public static bool IsReadable(long encoded) => encoded >= 0 && (encoded & TICKS_MASK) <= DateTime.MaxValue.Ticks;
}
