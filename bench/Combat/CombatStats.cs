namespace Bench.Combat;

/// <summary>Counts of what happened in a benchmark combat, so a measurement can show that throws, hits and deaths
/// fell inside the frames it timed.</summary>
public sealed class CombatStats
{
    public int Throws;
    public int Hits;
    public int Deaths;
    public int Spawns;

    /// <summary>Deaths as they happen, where the content can tell (the director sees a death only at its next update,
    /// a frame late for a monster killed after it, by a burn's tick say): with <see cref="Deaths"/>, which frames saw one.</summary>
    public int DeathsSeen;
}
