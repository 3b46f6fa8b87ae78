using Engine;
using Game.Code.Gameplay.Player;
using Game.Content;
using Game.Setup;

namespace CorridorBlades;

/// <summary>The one line a run prints when it ends. Scripts read it, so new fields go at the end.</summary>
public static class RunSummary
{
    public static string Line(World world, int frames)
    {
        var stats = RunStatistics.Of(world);
        // the wallet outlives the runs; hit points are those of the player of the last run, none in the menu
        var rubies = PlayerWallet.Instance?.Ruby.Amount ?? 0;
        var hp = PlayerController.Instance?.Health.CurrentHealth ?? 0;
        // a game stopped before its first frame has swapped no scene in yet: it was starting the one asked for
        var scene = world.Scenes.ActiveSceneName is { Length: > 0 } active ? active : world.Scenes.PendingSceneName ?? "";
        return $"scene={scene} frames={frames} result={GameSetup.Result(world).ToText()} " +
               $"throws={stats.Throws} kills={stats.Kills} rubies={rubies} hp={hp}";
    }
}
