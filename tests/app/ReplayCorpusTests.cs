using System.Runtime.CompilerServices;
using Engine.Replay;
using Tests.Modules;

namespace Tests.App;

/// <summary>The recordings committed under tests/replays, one per mode, each with the summary line its run ended on:
/// each must replay to that line and to every checkpoint it holds. A change to the game that alters them on purpose
/// re-records them all with one command, run from the repository's root:
/// <code>CB_RERECORD_REPLAYS=1 dotnet test tests/Tests.csproj --filter "FullyQualifiedName~ReplayCorpusTests"</code></summary>
public class ReplayCorpusTests
{
    public const string RerecordVariable = "CB_RERECORD_REPLAYS";
    private const string Rerecord = $"{RerecordVariable}=1 dotnet test tests/Tests.csproj --filter \"FullyQualifiedName~ReplayCorpusTests\"";

    /// <summary>Each recording's name and the run that makes it (the built-in player, headless).</summary>
    public static TheoryData<string, string[]> Corpus => new()
    {
        { "classic", ["--scene", "Classic", "--seed", "4", "--until-gameover"] },
        { "outsmart", ["--scene", "Outsmart", "--seed", "4", "--until-gameover"] },
        { "arcade", ["--scene", "Arcade", "--seed", "4", "--until-gameover"] },
        { "practice", ["--scene", "Practice", "--seed", "4", "--frames", "2400"] },
    };

    [Theory]
    [MemberData(nameof(Corpus))]
    public void A_committed_recording_replays_to_its_summary_and_every_checkpoint(string name, string[] run)
    {
        var file = Path.Combine(Folder(), name + ".replay");
        var summaryFile = Path.ChangeExtension(file, ".summary");
        using var data = new TempDirectory();
        if (Environment.GetEnvironmentVariable(RerecordVariable) == "1")
        {
            var recorded = Replays.Run(["--headless", "--autoplay", .. run, "--record", file, "--data-dir", data.Path]);
            Assert.True(recorded.ExitCode == 0, recorded.ToString());
            File.WriteAllText(summaryFile, recorded.Summary + "\n");
        }
        Assert.True(File.Exists(file), $"{file} is missing; record it with: {Rerecord}");

        // a new version number alone changes nothing played: the checkpoints say whether the game still plays the same
        var replayed = Replays.Run(["--headless", "--replay", file, "--replay-anyway", "--data-dir", data.Path]);

        var diverged = replayed.Errors.FirstOrDefault(e => e.Contains("diverged", StringComparison.Ordinal));
        Assert.True(diverged == null,
            $"{name}.replay: {diverged}; if the game was changed on purpose, re-record the corpus: {Rerecord}");
        Assert.True(Recording.Load(file).IsComplete, $"{name}.replay is cut short");
        Assert.True(File.ReadAllText(summaryFile).Trim() == replayed.Summary,
            $"{name}.replay ended on '{replayed.Summary}', recorded on '{File.ReadAllText(summaryFile).Trim()}'; if the game was changed on purpose, re-record the corpus: {Rerecord}");
        Assert.Equal(0, replayed.ExitCode);
    }

    private static string Folder([CallerFilePath] string here = "") =>
        Path.GetFullPath(Path.Combine(Path.GetDirectoryName(here)!, "..", "replays"));
}
