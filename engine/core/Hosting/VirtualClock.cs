namespace Engine.Hosting;

/// <summary>A clock that only moves when told; the headless host advances it by each frame's length.</summary>
/// <remarks>Seconds are summed as a double and rounded to ticks only when read: adding each frame as a rounded
/// <see cref="TimeSpan"/> would drift from game time by up to half a tick a frame, seconds in a week of frames.</remarks>
public sealed class VirtualClock(DateTime start) : IClock
{
    private DateTime _origin = start;
    private double _seconds;

    public VirtualClock() : this(new DateTime(2026, 1, 1, 12, 0, 0, DateTimeKind.Utc)) { }

    public DateTime UtcNow => _origin.AddTicks((long)Math.Round(_seconds * TimeSpan.TicksPerSecond));

    public void Advance(TimeSpan by) => _origin += by;

    public void Advance(double seconds) => _seconds += seconds;

    public void Set(DateTime utc)
    {
        _origin = utc;
        _seconds = 0;
    }
}
