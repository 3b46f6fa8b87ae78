using Engine;

namespace Game.Setup;

/// <summary>What happened in the run of one world, for the closing summary: weapons thrown and monsters killed. Each
/// run starts a fresh count.</summary>
public sealed class RunStatistics
{
    private static readonly RunStatistics None = new();

    public int Throws { get; private set; }
    public int Kills { get; private set; }

    internal void CountThrow() => Throws++;
    internal void CountKill() => Kills++;

    /// <summary>The counts of the run in <paramref name="world"/>; all zero before a run has started.</summary>
    public static RunStatistics Of(World world) => world.GetService<RunStatistics>() ?? None;
}
