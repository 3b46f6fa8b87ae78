using CorridorBlades;

namespace Tests.App;

public class UntilGameOverTests
{
    [Theory]
    [InlineData("Classic", 3)]
    [InlineData("Arcade", 8)]
    public void A_headless_dungeon_run_with_nobody_throwing_stands_at_its_first_combat_undecided_until_the_frame_cap(string scene, int seed)
    {
        var dir = Directory.CreateTempSubdirectory("cb-app-").FullName;
        try
        {
            var output = new StringWriter();
            var errors = new StringWriter();
            var code = GameRunner.Run(new CommandLine { Headless = true, Scene = scene, Seed = seed, UntilGameOver = true, Frames = 1800, DataDirectory = dir },
                output, errors);

            Assert.Equal(0, code);
            Assert.Equal($"scene={scene} frames=1800 result=none throws=0 kills=0 rubies=0 hp=3", output.ToString().Trim());
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}
