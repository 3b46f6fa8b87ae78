using System.Security.Cryptography;
using System.Text;

namespace Corvane.Analytics;

/// <summary>What an event is given once, when it is first recorded, and keeps through the pending queue and every
/// later attempt to send it: the insert id by which the service drops a copy it already has, and the moment the event
/// happened.</summary>
/// <param name="insertId">Unique per event; the same for every copy of it.</param>
/// <param name="time">When the game raised the event (UTC).</param>
public readonly record struct EventStamp(string insertId, DateTime time)
{
    /// <summary>A stamp with a fresh random insert id.</summary>
    public static EventStamp New(DateTime time) => new(NewInsertId(), time);

    public static string NewInsertId() => Guid.NewGuid().ToString("N");

    /// <summary>An insert id that follows from what the event is, for an event that may be raised a second time after a
    /// crash (a session's start or end that the record did not get to note): every copy then carries the same id.</summary>
    public static string DerivedInsertId(params string[] parts)
    {
        var hash = SHA256.HashData(Encoding.UTF8.GetBytes(string.Join("\u001f", parts)));
        return Convert.ToHexStringLower(hash.AsSpan(0, 16));
    }
}
