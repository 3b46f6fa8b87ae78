/*
 * Checks the line RunSummary.Line builds for a world at two moments: midway through a run
 * restarted after a win, and before a single frame has run.
 */
using CorridorBlades;
using Engine.Hosting;
using Game.Code.Gameplay.Player;
using Game.Code.Gameplay;
using Game.Content;
using Game.Setup;
using Tests.Game.Dungeon;

namespace Tests.App;

public class RunOutcomeTests
{
    [Fact]
    public void After_a_win_and_a_restart_a_run_closed_midway_reports_no_result()
    {
        var dungeon = new DungeonRun(seed: 3);
        var host = dungeon.Host;
        dungeon.WalkToTheEnd();
        Assert.Equal(RunResult.Win, GameSetup.Result(host.World));

        host.World.FindFirst<DungeonGameManager>()!.Restart();
        // The same host and world play on after the restart, so a win left over from the first run
        // would show in the result. The 30 frames are this call's own count.
        var run = host.Run(new HostRunOptions { MaxFrames = 30 });

        // the rubies of the won run stay in the wallet; the new run has its own counts and a healthy player
        var rubies = PlayerWallet.Instance!.Ruby.Amount;
        Assert.True(rubies > 0);
        Assert.Equal($"scene=Classic frames=30 result=none throws=0 kills=0 rubies={rubies} hp=3", RunSummary.Line(host.World, run.Frames));
    }

    [Fact]
    public void A_game_stopped_before_its_first_frame_reports_the_scene_it_was_starting()
    {
        var host = new HeadlessHost();
        GameSetup.Configure(host.World);
        host.World.Scenes.Load("Classic");

        // No frame has run since Load. The expected prefix stops before the rubies and hp, whose
        // values are left open.
        Assert.StartsWith("scene=Classic frames=0 result=none throws=0 kills=0 ", RunSummary.Line(host.World, 0));
    }
}
