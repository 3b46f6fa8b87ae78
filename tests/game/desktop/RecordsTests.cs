/*
 * Checks how finished runs become records: what counts for which mode, when a record is announced,
 * and how the records are stored. Most tests pass made-up FinishedRun values to Add, whose result
 * names the records just beaten, and read the totals through For. Storage is tested by opening a
 * second host on the same data directory, or by writing a damaged value before the records are
 * first read. The last tests play whole runs, one counted and one by the built-in player, which
 * must leave no trace.
 */
using Autoplay;
using Engine.Hosting;
using Engine.Logging;
using Engine;
using Game.Content;
using Game.Desktop.Records;
using Game.Setup;
using Tests.Game.Dungeon;

namespace Tests.Game.Desktop;

public class RecordsTests
{
    private readonly HeadlessHost _host = GameHost.Create();

    private RunRecords Records => RunRecords.Of(_host.World);

    [Fact]
    public void Runs_count_per_mode_and_a_record_is_announced_only_when_an_earlier_one_is_beaten()
    {
        // The first run sets 3 kills as the mark but announces nothing, since no earlier value was
        // beaten.
        Assert.Empty(Records.Add(new FinishedRun(GameSetup.CLASSIC_SCENE, Won: false, 30, Kills: 3, Score: 0)));
        // The first win sets the time to beat, 90 seconds; 2 kills stay below 3, so again there is
        // nothing to announce.
        Assert.Empty(Records.Add(new FinishedRun(GameSetup.CLASSIC_SCENE, Won: true, 90, Kills: 2, Score: 0)));
        Assert.Equal([RunRecords.FASTEST_WIN, RunRecords.MOST_KILLS],
            Records.Add(new FinishedRun(GameSetup.CLASSIC_SCENE, Won: true, 80, Kills: 5, Score: 0)));
        // 85 seconds is slower than 80, and 5 kills only equal the record; a tie is not announced.
        Assert.Empty(Records.Add(new FinishedRun(GameSetup.CLASSIC_SCENE, Won: true, 85, Kills: 5, Score: 0)));

        var classic = Records.For(GameSetup.CLASSIC_SCENE);
        Assert.Equal((4, 3, 80.0, 5), (classic.Played, classic.Won, classic.FastestWin!.Value, classic.MostKills));
        Assert.Equal(0, Records.For(GameSetup.OUTSMART_SCENE).Played);
    }

    [Fact]
    public void Practice_keeps_its_longest_streak_and_Arcade_its_best_score()
    {
        Records.Add(new FinishedRun(GameSetup.PRACTICE_SCENE, Won: false, 60, Kills: 4, Score: 0));
        Assert.Equal([RunRecords.LONGEST_STREAK], Records.Add(new FinishedRun(GameSetup.PRACTICE_SCENE, Won: false, 60, Kills: 7, Score: 0)));
        Records.Add(new FinishedRun(GameSetup.ARCADE_SCENE, Won: false, 60, Kills: 4, Score: 900));
        // Only the score is announced: 1200 beats 900, while 1 kill falls short of the earlier 4.
        Assert.Equal([RunRecords.BEST_SCORE], Records.Add(new FinishedRun(GameSetup.ARCADE_SCENE, Won: false, 60, Kills: 1, Score: 1200)));

        Assert.Equal(7, Records.For(GameSetup.PRACTICE_SCENE).LongestStreak);
        // A practice run's kills are kept as its streak and must not show up as most kills too.
        Assert.Equal(0, Records.For(GameSetup.PRACTICE_SCENE).MostKills);
        Assert.Equal(1200, Records.For(GameSetup.ARCADE_SCENE).BestScore);
    }

    [Fact]
    public void The_records_survive_a_relaunch_under_their_one_key()
    {
        var data = Directory.CreateTempSubdirectory("records-").FullName;
        try
        {
            var first = GameHost.Create(new WorldOptions { DataDirectory = data });
            RunRecords.Of(first.World).Add(new FinishedRun(GameSetup.OUTSMART_SCENE, Won: true, 123.45, Kills: 9, Score: 0));
            // The second host has only the directory in common with the first, so its figures must
            // come from storage.
            var second = GameHost.Create(new WorldOptions { DataDirectory = data });
            var outsmart = RunRecords.Of(second.World).For(GameSetup.OUTSMART_SCENE);
            Assert.Equal((1, 1, 123.45, 9), (outsmart.Played, outsmart.Won, outsmart.FastestWin!.Value, outsmart.MostKills));
            // 123.46 seconds are two minutes and 3.46 seconds, rounded to one decimal as 3.5.
            Assert.Equal("2:03.5", RunRecords.FormatTime(123.46));
        }
        finally
        {
            // Runs even when an assert above fails, so no directory is left behind.
            Directory.Delete(data, recursive: true);
        }
    }

    [Fact]
    public void Runs_thrown_by_clicking_keep_records_apart_from_the_flicked_runs_of_their_mode()
    {
        using var data = new global::Tests.Modules.TempDirectory();
        var first = GameHost.Create(new WorldOptions { DataDirectory = data.Path });
        RunRecords.Of(first.World).Add(new FinishedRun(GameSetup.CLASSIC_SCENE, Won: true, 200, Kills: 5, Score: 0));
        RunRecords.Of(first.World).Add(new FinishedRun(GameSetup.CLASSIC_SCENE, Won: true, 300, Kills: 8, Score: 0, ClickToThrow: true));

        var second = GameHost.Create(new WorldOptions { DataDirectory = data.Path });
        var flicked = RunRecords.Of(second.World).For(GameSetup.CLASSIC_SCENE);
        // Click-to-throw records are filed under the mode's name with a suffix, so For needs the
        // joined name to find them.
        var clicked = RunRecords.Of(second.World).For(GameSetup.CLASSIC_SCENE + FinishedRun.CLICK_TO_THROW_SUFFIX);
        // One run on each side, with the time and kills of its own run, shows that neither set is
        // added to the other.
        Assert.Equal((1, 200.0, 5), (flicked.Played, flicked.FastestWin!.Value, flicked.MostKills));
        Assert.Equal((1, 300.0, 8), (clicked.Played, clicked.FastestWin!.Value, clicked.MostKills));
    }

    /// <summary>
    /// One kind of damage per case: no JSON at all, a list instead of an object, a number in place
    /// of a mode's record, a negative count, more wins than runs, text for a count, and a fastest
    /// win of zero. The later ones parse as JSON and break only a type or a range.
    /// </summary>
    public static TheoryData<string> DamagedRecords =>
    [
        "not json",
        "[1, 2]",
        """{"Classic": 3}""",
        """{"Classic": {"played": -1}}""",
        """{"Classic": {"played": 1, "won": 2}}""",
        """{"Classic": {"played": "many"}}""",
        """{"Classic": {"played": 2, "fastestWin": 0}}""",
    ];

    [Theory]
    [MemberData(nameof(DamagedRecords))]
    public void A_damaged_record_starts_afresh_with_one_warning_and_the_other_preferences_stay(string stored)
    {
        // Written before the first use of Records, which is when the damaged text is met.
        _host.World.Preferences.SetString(RunRecords.PREFS_KEY, stored);
        // An unrelated preference, set so that the later check can tell whether the fresh start
        // touched more than the records' own key.
        _host.World.Preferences.SetInt("Audio_Muted", 1);

        Assert.Equal(0, Records.For(GameSetup.CLASSIC_SCENE).Played);
        Assert.Single(_host.LogSink.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("records"));
        Assert.Equal(1, _host.World.Preferences.GetInt("Audio_Muted"));
        // The fresh records must also be usable: a new run counts from zero.
        Records.Add(new FinishedRun(GameSetup.CLASSIC_SCENE, Won: true, 50, Kills: 1, Score: 0));
        Assert.Equal(1, Records.For(GameSetup.CLASSIC_SCENE).Played);
    }

    [Fact]
    public void A_record_stored_as_a_number_starts_afresh_with_one_warning()
    {
        // Here the type of the preference itself is wrong, a number where the records are kept as
        // text, so the failure comes before any JSON is read.
        _host.World.Preferences.SetInt(RunRecords.PREFS_KEY, 5);
        Assert.Equal(0, Records.For(GameSetup.CLASSIC_SCENE).Played);
        Assert.Single(_host.LogSink.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains(RunRecords.PREFS_KEY));
    }

    [Fact]
    public void A_won_run_is_counted_with_its_game_time_and_a_second_faster_win_is_announced_on_the_win_screen()
    {
        var run = new DungeonRun();
        run.WalkToTheEnd();
        var classic = RunRecords.Of(run.World).For(GameSetup.CLASSIC_SCENE);
        Assert.Equal((1, 1), (classic.Played, classic.Won));
        // The time depends on how the run plays out, so a plausible range in seconds is checked,
        // not an exact value.
        Assert.InRange(classic.FastestWin!.Value, 10, 600);

        // the next run is recorded faster than it can be: the stored time is raised to force a beaten record
        classic.FastestWin = 10_000;
        // Loads the scene again in the same world, so the second run meets the raised time. This
        // relies on For having handed out the live record, which is also why Played reads 2 at the
        // end.
        run.World.Scenes.Load(GameSetup.CLASSIC_SCENE);
        run.Host.Step();
        run.WalkToTheEnd();
        run.Host.Step();
        var announcement = run.WinScreen.GetComponentsInChildren<global::Engine.UI.Text>(includeInactive: true).Single(t => t.Name == "Record");
        Assert.StartsWith("NEW RECORD: fastest win", announcement.Content);
        Assert.Equal(2, classic.Played);
    }

    [Fact]
    public void A_run_played_by_the_built_in_player_counts_for_no_one()
    {
        var host = GameHost.Create(new WorldOptions { Seed = 4 }, game: new GameOptions { Autoplay = new BuiltInPlayer(AutoplaySkill.Default) });
        host.Start(GameSetup.CLASSIC_SCENE);
        // Allows up to 18000 frames for the run to be decided, won or lost; either result serves
        // the test.
        Assert.True(host.RunUntil(() => GameSetup.Result(host.World) != RunResult.None, maxFrames: 60 * 300));
        Assert.Equal(0, RunRecords.Of(host.World).For(GameSetup.CLASSIC_SCENE).Played);
        // Stronger than a count of zero: nothing may be written under the key at all, not even an
        // empty set of records.
        Assert.False(host.World.Preferences.HasKey(RunRecords.PREFS_KEY));
    }
}
