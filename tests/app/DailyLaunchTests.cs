/*
 * Plays the daily scene headless to its end under a set clock and compares the summary lines the
 * runs print. Each play goes through Daily, which supplies a data directory of its own, so nothing
 * saved by one run can shape the next; a recording made the same way is then replayed.
 */
using Tests.Modules;

namespace Tests.App;

/// <summary>The daily dungeon through the executable: --scene Daily with --clock-start plays that date's daily.</summary>
public class DailyLaunchTests
{
    private static Replays.Outcome Daily(string clockStart, string seed, params string[] more)
    {
        using var data = new TempDirectory();
        return Replays.Run(["--headless", "--scene", "Daily", "--clock-start", clockStart, "--seed", seed, "--autoplay", "--until-gameover",
            "--data-dir", data.Path, .. more]);
    }

    [Fact]
    public void Any_hour_of_one_day_plays_that_day_s_daily_and_its_recording_replays()
    {
        var morning = Daily("2026-03-10T09:30:00Z", "1");
        var evening = Daily("2026-03-10T22:15:00Z", "1");
        Assert.Equal(0, morning.ExitCode);
        Assert.StartsWith("scene=Daily ", morning.Summary);
        Assert.Matches(" result=(win|lose) ", morning.Summary);
        Assert.Equal(morning.Summary, evening.Summary);

        // The recording needs a directory that outlives Daily, whose own is disposed on return.
        // The replay is given neither scene, clock nor seed.
        using var data = new TempDirectory();
        var file = Path.Combine(data.Path, "daily.replay");
        var recorded = Daily("2026-03-11T08:00:00Z", "1", "--record", file);
        var replayed = Replays.Run(["--headless", "--replay", file, "--data-dir", data.Path]);
        Assert.True(replayed.ExitCode == 0 && replayed.Errors.Length == 0, replayed.ToString());
        Assert.Equal(recorded.Summary, replayed.Summary);
    }
}
