using Engine.Hosting;

namespace CorridorBlades;

/// <summary>The machine's clock moved back to a recording's start, for a replay in the window: the replayed run reads
/// the dates its recording read (the daily dungeon of that day), while time still passes as it does in the window.</summary>
public sealed class ReplayClock(DateTime recordedStart) : IClock
{
    private readonly SystemClock _system = new();
    private readonly TimeSpan _shift = recordedStart - new SystemClock().UtcNow;

    public DateTime UtcNow => _system.UtcNow + _shift;
}
