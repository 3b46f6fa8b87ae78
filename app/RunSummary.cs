using Engine;
using Game.Content;
using Game.Content.Weapons;

namespace CorridorBlades;

/// <summary>The one line a run prints when it ends. Scripts read it, so new fields go at the end.</summary>
public static class RunSummary
{
    public static string Line(World world, int frames) =>
        $"scene={world.Scenes.ActiveSceneName} frames={frames} result={GameSetup.Result(world)} throws={ThrowCount.Of(world)}";
}
