/*
 * Plays whole headless games through GameRunner.Run in the test process, with fixed seeds, and
 * checks the exit code and the summary line written to the output writer. One test lets the
 * built-in player go on to a win; the other leaves autoplay off, so the frame cap has to end the
 * run. Each run has its own temporary data directory, deleted in a finally block even when an
 * assertion fails.
 */
using CorridorBlades;
using Game.Content.Monsters;

namespace Tests.App;

public class UntilGameOverTests
{
    [Theory]
    [InlineData(4)]
    [InlineData(5)]
    public void A_headless_classic_run_played_by_the_built_in_player_ends_in_a_win_with_every_summary_field(int seed)
    {
        var dir = Directory.CreateTempSubdirectory("cb-app-").FullName;
        try
        {
            var output = new StringWriter();
            var code = GameRunner.Run(new CommandLine { Headless = true, Scene = "Classic", Seed = seed, Autoplay = true, UntilGameOver = true, DataDirectory = dir },
                output, new StringWriter());

            Assert.Equal(0, code);
            // Turns a piece such as "kills=7" into key and value; a piece without an equals sign
            // or a repeated name throws here and fails the test.
            var fields = output.ToString().Trim().Split(' ').Select(f => f.Split('=')).ToDictionary(f => f[0], f => f[1]);
            Assert.Equal(["scene", "frames", "result", "throws", "kills", "rubies", "hp"], fields.Keys);
            Assert.Equal("Classic", fields["scene"]);
            Assert.Equal("win", fields["result"]);
            var kills = int.Parse(fields["kills"]);
            // At least one kill is required, so the ruby comparison below cannot pass as 0 against
            // 0.
            Assert.True(kills > 0 && int.Parse(fields["throws"]) >= kills);
            // the run started without a menu, so its wallet holds the rubies of this run's kills alone
            Assert.Equal(kills, int.Parse(fields["rubies"]));
            Assert.InRange(int.Parse(fields["hp"]), 1, 3);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void A_headless_run_with_nobody_throwing_stands_at_its_first_combat_undecided_until_the_frame_cap()
    {
        var dir = Directory.CreateTempSubdirectory("cb-app-").FullName;
        try
        {
            var output = new StringWriter();
            // Both UntilGameOver and Frames are set; with nobody throwing no outcome is reached,
            // so the cap of 1800 ends the run.
            var code = GameRunner.Run(new CommandLine { Headless = true, Scene = "Arcade", Seed = 8, UntilGameOver = true, Frames = 1800, DataDirectory = dir },
                output, new StringWriter());

            Assert.Equal(0, code);
            Assert.Equal($"scene=Arcade frames=1800 result=none throws=0 kills=0 rubies=0 hp={MonsterModes.Arcade.PlayerHearts}", output.ToString().Trim());
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}
