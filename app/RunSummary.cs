using Engine;
using Game.Content;

namespace CorridorBlades;

/// <summary>The one line a run prints when it ends. Scripts read it, so new fields go at the end.</summary>
public static class RunSummary
{
    public static string Line(World world, int frames)
    {
        var stats = RunStatistics.Of(world);
        return $"scene={world.Scenes.ActiveSceneName} frames={frames} result={GameSetup.Result(world)} throws={stats.Throws} kills={stats.Kills}";
    }
}
