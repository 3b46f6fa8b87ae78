using CorridorBlades;

namespace Tests.App;

public class UntilGameOverTests
{
    [Theory]
    [InlineData("Classic", 3)]
    [InlineData("Arcade", 8)]
    public void A_headless_dungeon_run_ends_once_the_level_has_been_walked(string scene, int seed)
    {
        var dir = Directory.CreateTempSubdirectory("cb-app-").FullName;
        try
        {
            var output = new StringWriter();
            var errors = new StringWriter();
            var code = GameRunner.Run(new CommandLine { Headless = true, Scene = scene, Seed = seed, UntilGameOver = true, DataDirectory = dir },
                output, errors);

            Assert.Equal(0, code);
            Assert.Matches($"^scene={scene} frames=\\d+ result=win throws=0$", output.ToString().Trim());
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}
