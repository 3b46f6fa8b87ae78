/*
 * Runs the game headless in this process and checks what --clock-start changes and what it must
 * leave alone. The date stored at first launch has to follow the given clock, while a seeded run
 * has to print the same summary from any start. Run builds the command line and returns the
 * trimmed output; CohortDay reads the stored date back from the preferences file.
 */
using System.Globalization;
using System.Text.Json;
using CorridorBlades;
using Engine.Storage;
using Tests.Modules;

namespace Tests.App;

public class ClockStartTests
{
    private static string Run(string dataDirectory, params string[] arguments)
    {
        var output = new StringWriter();
        var errors = new StringWriter();
        // Adds --headless and --data-dir itself, so callers must not pass them: the parser refuses
        // a repeated option.
        var options = CommandLine.Parse([.. arguments, "--headless", "--data-dir", dataDirectory], out var error)
                      ?? throw new ArgumentException(error);
        var code = GameRunner.Run(options, output, errors);
        Assert.True(code == 0, $"the run failed with exit code {code}: {errors}");
        return output.ToString().Trim();
    }

    /// <summary>The date of the first launch as the analytics user record keeps it.</summary>
    private static string CohortDay(string dataDirectory)
    {
        using var prefs = JsonDocument.Parse(File.ReadAllText(Path.Combine(dataDirectory, Preferences.FileName)));
        // The record is itself JSON stored as a string, hence the second parse.
        var record = prefs.RootElement.GetProperty("strings").GetProperty("AnalyticsModule_User_Data").GetString()!;
        using var user = JsonDocument.Parse(record);
        return user.RootElement.GetProperty("cohortDay").GetString()!;
    }

    [Fact]
    public void A_headless_launch_records_today_and_one_with_a_clock_start_records_that_day()
    {
        using var now = new TempDirectory();
        using var pinned = new TempDirectory();
        var before = DateTime.UtcNow.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);

        Run(now.Path, "--frames", "60");
        // The day is read on both sides of the run, since midnight UTC may pass during it; either
        // date is then right.
        var after = DateTime.UtcNow.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);
        Run(pinned.Path, "--frames", "60", "--clock-start", "2031-05-06T23:59:30Z");

        Assert.Contains(CohortDay(now.Path), new[] { before, after });
        Assert.Equal("2031-05-06", CohortDay(pinned.Path));
    }

    [Fact]
    public void A_seed_reproduces_a_run_from_any_clock_start()
    {
        string[] run = ["--scene", "Classic", "--seed", "5", "--autoplay", "--frames", "900"];
        // Null stands for a run without --clock-start. A fresh directory per run keeps saved data
        // from one out of the next.
        var summaries = new[] { null, "2026-03-10T09:30:00Z", "2090-12-31T23:59:00Z" }.Select(start =>
        {
            using var data = new TempDirectory();
            return start == null ? Run(data.Path, run) : Run(data.Path, [.. run, "--clock-start", start]);
        }).ToList();

        Assert.StartsWith("scene=Classic frames=900 ", summaries[0]);
        // Makes sure the compared line carries the run's figures, so that equality below means
        // something.
        Assert.Contains(" throws=", summaries[0]);
        Assert.All(summaries, s => Assert.Equal(summaries[0], s));
    }
}
