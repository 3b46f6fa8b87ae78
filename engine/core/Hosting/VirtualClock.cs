namespace Engine.Hosting;

/// <summary>A clock that only moves when told; the headless host advances it by each frame's length.</summary>
public sealed class VirtualClock(DateTime start) : IClock
{
    public VirtualClock() : this(new DateTime(2026, 1, 1, 12, 0, 0, DateTimeKind.Utc)) { }

    public DateTime UtcNow { get; private set; } = start;

    public void Advance(TimeSpan by) => UtcNow += by;

    public void Set(DateTime utc) => UtcNow = utc;
}
