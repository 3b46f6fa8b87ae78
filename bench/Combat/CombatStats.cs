namespace Bench.Combat;

/// <summary>Counts of what happened in a benchmark combat, so a measurement can show that throws, hits and deaths
/// fell inside the frames it timed.</summary>
public sealed class CombatStats
{
    public int Throws;
    public int Hits;
    public int Deaths;
    public int Spawns;
}
