using CorridorBlades;
using Engine.Hosting;
using Game.Code.Gameplay;
using Game.Content;
using Tests.Game;

namespace Tests.App;

public class RunOutcomeTests
{
    [Fact]
    public void After_a_win_and_a_restart_a_run_closed_midway_reports_no_result()
    {
        var host = GameHost.Create(new HeadlessOptions { Seed = 3 });
        GameSetup.EnableAutoplay(host.World);
        host.World.Scenes.Load(GameSetup.ClassicScene);
        Assert.True(host.RunUntil(() => GameSetup.Result(host.World) == RunOutcome.Win, maxFrames: 60 * 120), "the autoplayed run was never won");

        host.World.FindFirst<DungeonGameManager>()!.Restart();
        var run = host.Run(new HostRunOptions { MaxFrames = 30 });

        Assert.Equal("scene=Classic frames=30 result=none", RunSummary.Line(host.World, run.Frames));
    }
}
