/*
 * Checks the daily dungeon: a seed made from the date and mode, the same layout for all who play
 * that day, and records kept by day. Hosts run on a virtual clock, so a test picks its own today;
 * the seed given to a host is varied on purpose to show that it has no say. Layouts are compared
 * through the corridors' starts and directions. Records are then followed from a finished run to
 * the stored history, the menu's screens and a relaunch, and through damaged stored text.
 */
using System.Numerics;
using Engine.Hosting;
using Engine.Logging;
using Engine.UI;
using Engine;
using Game.Code.Gameplay;
using Game.Content;
using Game.Desktop.Daily;
using Game.Desktop.Records;
using Game.Setup;
using Tests.Game.Dungeon;

namespace Tests.Game.Desktop;

public class DailyTests
{
    /// <summary>
    /// Half past nine UTC leaves room on both sides: twelve hours later, 21:30, is still the same
    /// date.
    /// </summary>
    private static readonly DateTime Morning = new(2026, 3, 10, 9, 30, 0, DateTimeKind.Utc);

    /// <summary>
    /// The seed is the host's own, not the day's; the dungeon must come out the same whatever is
    /// passed. The extra frame lets the scene come up before a test looks at it.
    /// </summary>
    private static HeadlessHost Daily(DateTime utc, int seed, string? data = null)
    {
        var host = GameHost.Create(new WorldOptions { Seed = seed, Clock = new VirtualClock(utc), DataDirectory = data });
        host.Start(GameSetup.DAILY_SCENE);
        host.Step();
        return host;
    }

    /// <summary>Where each corridor starts and which way it runs: the shape of the generated dungeon.</summary>
    private static List<(Vector3, Vector3)> Shape(HeadlessHost host) =>
        host.World.FindFirst<LevelGeneratorSimple>()!.Corridors.Select(c => (c.Start, c.WorldDirection)).ToList();

    [Fact]
    public void The_seed_is_the_date_and_the_mode_alone()
    {
        var day = DailyDungeon.DateOf(Morning);
        // pinned: FNV-1a of "2026-03-10 Classic", the same on every machine and build
        Assert.Equal(0x5FB30633, DailyDungeon.Seed(day));
        // 23.99 hours is 23:59:24, still the same day, so the time of day does not enter the date.
        Assert.Equal(day, DailyDungeon.DateOf(Morning.Date.AddHours(23.99)));
        Assert.NotEqual(DailyDungeon.Seed(day), DailyDungeon.Seed(day.AddDays(1)));
        Assert.NotEqual(DailyDungeon.Seed(day), DailyDungeon.Seed(day, GameSetup.OUTSMART_SCENE));
        // A year of consecutive days gives 365 different seeds, so no two of them share one.
        Assert.Equal(365, Enumerable.Range(0, 365).Select(i => DailyDungeon.Seed(day.AddDays(i))).Distinct().Count());
    }

    [Fact]
    public void Two_players_of_one_day_walk_the_same_Classic_dungeon_and_the_next_day_another()
    {
        var first = Daily(Morning, seed: 1);
        // Same date, but another hour and another host seed: neither may change the layout.
        var second = Daily(Morning.AddHours(12), seed: 987);
        var nextDay = Daily(Morning.AddDays(1), seed: 1);

        // Also keeps the comparison below from passing on two empty lists.
        Assert.Equal(4, Shape(first).Count);
        Assert.Equal(Shape(first), Shape(second));
        Assert.Equal(DailyDungeon.DateOf(Morning), first.World.FindFirst<DailyRun>()!.Date);
        // a day's dungeon differs from the next one's (four corridors of two to four rooms each, in one of four headings)
        Assert.NotEqual(Shape(first), Shape(nextDay));
    }

    [Fact]
    public void A_daily_try_counts_in_its_day_apart_from_Classic_and_the_history_keeps_the_last_30_days()
    {
        var host = Daily(Morning, seed: 3);
        var records = DailyRecords.Of(host.World);
        var today = DailyDungeon.DateOf(Morning);
        // Lies outside the 30 days and goes in first, so that a later try has something to push
        // out.
        records.Add(today.AddDays(-40), new FinishedRun(GameSetup.DAILY_SCENE, Won: true, 70, Kills: 9, Score: 0));
        records.Add(today.AddDays(-2), new FinishedRun(GameSetup.DAILY_SCENE, Won: false, 40, Kills: 3, Score: 0));

        var run = new DungeonRun(host);
        // Reaching the end stores the try as a win under today's date, with no call to the records
        // here.
        run.WalkToTheEnd();

        var day = records.For(today)!;
        Assert.Equal((1, 1), (day.Played, day.Won));
        Assert.InRange(day.FastestWin!.Value, 10, 600);
        // The daily plays a Classic dungeon, yet it must not add to Classic's own count.
        Assert.Equal(0, RunRecords.Of(host.World).For(GameSetup.CLASSIC_SCENE).Played);
        var history = records.History(today).ToList();
        Assert.Equal(DailyRecords.DAYS, history.Count);
        Assert.Equal(today, history[0].Date);
        // The history runs from today backwards, one entry a day, so the index is the number of
        // days ago: entry 2 is the lost run with 3 kills.
        Assert.Equal(3, history[2].Record!.MostKills);
        // older than the history: forgotten when a later try is stored
        Assert.Null(records.For(today.AddDays(-40)));
        // Today and two days ago; days without a try are listed with a null record.
        Assert.Equal(2, history.Count(h => h.Record != null));
    }

    [Fact]
    public void The_records_screen_shows_today_and_the_history_lists_every_day()
    {
        var data = Directory.CreateTempSubdirectory("daily-").FullName;
        try
        {
            var first = Daily(Morning, seed: 3, data);
            var today = DailyDungeon.DateOf(Morning);
            // 83.2 seconds is one minute and 23.2 seconds, shown below as 1:23.2.
            DailyRecords.Of(first.World).Add(today, new FinishedRun(GameSetup.DAILY_SCENE, Won: true, 83.2, Kills: 7, Score: 0));
            DailyRecords.Of(first.World).Add(today.AddDays(-1), new FinishedRun(GameSetup.DAILY_SCENE, Won: false, 20, Kills: 2, Score: 0));

            // a relaunch on the same data reads them back
            var menu = GameHost.Create(new WorldOptions { Clock = new VirtualClock(Morning.AddHours(1)), DataDirectory = data });
            menu.Start(GameSetup.MAIN_MENU_SCENE);
            menu.World.FindAll<Button>().Single(b => b.Name == MainMenuBuilder.RECORDS_BUTTON).Click();
            menu.Step();
            var screen = menu.World.FindFirst<RecordsScreen>()!;
            // Rows count from zero, so the number of mode scenes is the index of the first row
            // after the modes: today's daily.
            Assert.Equal(["DAILY TODAY", "1", "1", "1:23.2", "7", "-"], screen.Row(GameSetup.ModeScenes.Count));

            menu.World.FindAll<Button>().Single(b => b.Name == RecordsScreen.HISTORY_BUTTON).Click();
            menu.Step();
            var history = menu.World.FindFirst<DailyHistoryScreen>()!;
            Assert.True(history.GameObject.ActiveSelf);
            Assert.Equal(["TODAY", "1", "1", "1:23.2", "7"], history.Row(0));
            // The day was played once and lost, so it has kills but a dash for the fastest win.
            Assert.Equal(["MON 9 MAR", "1", "0", "-", "2"], history.Row(1));
            // The last row is 29 days back. Its first cell is the date, which is skipped; the rest
            // are dashes because nothing was played.
            Assert.Equal(["-", "-", "-", "-"], history.Row(DailyRecords.DAYS - 1).Skip(1));
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    [Fact]
    public void The_menu_s_DAILY_button_loads_the_daily_of_the_day()
    {
        // The host gets no seed, and its layout is compared with that of a daily started directly
        // with seed 11.
        var host = GameHost.Create(new WorldOptions { Clock = new VirtualClock(Morning) });
        host.Start(GameSetup.MAIN_MENU_SCENE);
        host.World.FindAll<Button>().Single(b => b.Name == MainMenuBuilder.DAILY_BUTTON).Click();
        Assert.True(host.RunUntil(() => host.World.Scenes.ActiveSceneName == GameSetup.DAILY_SCENE, maxFrames: 120));
        host.Step();
        Assert.Equal(Shape(Daily(Morning, seed: 11)), Shape(host));
    }

    /// <summary>
    /// Each text breaks another rule: not JSON at all, a key that is no date, a day that is no
    /// object, more wins than plays, and a negative time.
    /// </summary>
    public static TheoryData<string> DamagedDays =>
    [
        "not json",
        """{"yesterday": {"played": 1}}""",
        """{"2026-03-09": 4}""",
        """{"2026-03-09": {"played": 1, "won": 2}}""",
        """{"2026-03-09": {"played": 1, "fastestWin": -3}}""",
    ];

    [Theory]
    [MemberData(nameof(DamagedDays))]
    public void A_damaged_daily_record_starts_afresh_with_one_warning(string stored)
    {
        var host = GameHost.Create();
        // The damaged text is in place before the records are first asked for, since that is when
        // it is read.
        host.World.Preferences.SetString(DailyRecords.PREFS_KEY, stored);
        host.World.Preferences.SetString(RunRecords.PREFS_KEY, """{"Classic": {"played": 2}}""");

        var day = new DateOnly(2026, 3, 9);
        Assert.Null(DailyRecords.Of(host.World).For(day));
        Assert.Single(host.LogSink.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("daily records"));
        // The mode records sit under their own key and keep their two plays.
        Assert.Equal(2, RunRecords.Of(host.World).For(GameSetup.CLASSIC_SCENE).Played);
        // The store must still take a new try after the damage, counting from nothing.
        DailyRecords.Of(host.World).Add(day, new FinishedRun(GameSetup.DAILY_SCENE, Won: false, 10, Kills: 1, Score: 0));
        Assert.Equal(1, DailyRecords.Of(host.World).For(day)!.Played);
    }
}
