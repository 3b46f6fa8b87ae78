/*
 * Follows a recorded run through its life: played, kept as a clip for the records it set, picked
 * for watching and replayed. Session builds a headless host that records from the menu on, and
 * PlayFromMenu presses a mode button and steps until the run is decided, which fills RunRecords
 * and RunClips under the temporary _data folder. Tests then replay a clip through Replayer, or
 * open another host on the same folder and go through the records screen. Pressing a watch button
 * does not play the clip in that world; it leaves a WatchRequest for the executable to act on.
 */
using Autoplay;
using Engine.Hosting;
using Engine.Logging;
using Engine.Replay;
using Engine.UI;
using Engine;
using Game.Content;
using Game.Desktop.Records;
using Game.Desktop.Watch;
using Game.Setup;
using Game.View;

namespace Tests.Game.Desktop;

public class WatchTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so no two cases share recordings or records,
    /// and Dispose removes the folder afterwards.
    /// </summary>
    private readonly string _data = Directory.CreateTempSubdirectory("watch-").FullName;

    public void Dispose() => Directory.Delete(_data, recursive: true);

    private string Folder => Path.Combine(_data, RunClips.FOLDER);

    /// <summary>A session as the executable plays it, recorded, from the menu; the built-in player stands in for a
    /// person's hand (joined to each run, not asked for, so the runs count).</summary>
    internal static HeadlessHost Session(string data, int seed = 7)
    {
        var host = GameHost.Create(new WorldOptions { Seed = seed, DataDirectory = data });
        var world = host.World;
        var header = new RecordingHeader { GameVersion = world.Application.Version, SettingsDigest = 0, Seed = seed, Scene = GameSetup.MAIN_MENU_SCENE };
        // The recorder's own session stream stays in memory; the clips that the tests read are
        // files in RunClips.FOLDER.
        var recorder = new Recorder(world, new RecordingWriter(header, [("session", new MemoryStream())], _ => { }));
        // The recorder is installed twice before Start: as a service that code in the world can
        // look up, and as the frame tap that sees the frames from the menu onwards.
        world.SetService(recorder);
        host.FrameTap = recorder;
        // Subscribed before Start so that no scene load is missed. The menu has no run to play,
        // and each other scene loaded gets a new player, because a player joins one view.
        world.Scenes.SceneLoaded += scene =>
        {
            if (scene != GameSetup.MAIN_MENU_SCENE) new BuiltInPlayer(AutoplaySkill.Default).Join(PlayView.AddTo(world));
        };
        host.Start(GameSetup.MAIN_MENU_SCENE);
        return host;
    }

    /// <summary>
    /// Presses the one button with this name and steps until the run has a result. The limit is 60
    /// * 300 = 18,000 frames, five minutes at 60 frames per second, so a stuck run fails with a
    /// message instead of hanging.
    /// </summary>
    internal static void PlayFromMenu(HeadlessHost host, string button)
    {
        host.World.FindAll<Button>().Single(b => b.Name == button).Click();
        Assert.True(host.RunUntil(() => GameSetup.Result(host.World) != RunResult.None, maxFrames: 60 * 300), "the run was never decided");
    }

    /// <summary>Replays <paramref name="file"/> headless in a fresh world as WATCH does, to its end.</summary>
    private static (RunResult Result, int Throws, int Kills) Replay(string file)
    {
        var recording = Recording.Load(file);
        // Seed and clock start come from the header, because the replay can only match if the
        // world begins from the values the recording began with.
        var host = GameHost.Create(new WorldOptions { Seed = recording.Header.Seed, Clock = new VirtualClock(new DateTime(recording.Header.ClockStartTicks, DateTimeKind.Utc)) },
            game: new GameOptions { Demo = true });
        host.World.Scenes.Load(recording.Header.Scene);
        // The replayer is attached after the scene is loaded and before the first step, so the
        // recording's first frame meets the first frame of the run.
        var replayer = new Replayer(host.World, recording);
        host.FrameTap = replayer;
        host.Step(recording.FrameCount);
        replayer.Finish();
        // Equal totals could be reached along another path, so the replayer is also asked whether
        // any frame departed from the recording.
        Assert.Null(replayer.DivergedAt);
        return (GameSetup.Result(host.World), RunStatistics.Of(host.World).Throws, RunStatistics.Of(host.World).Kills);
    }

    [Fact]
    public void A_run_played_after_the_menu_keeps_its_recording_for_its_records_and_it_replays_alone_to_the_same_end()
    {
        var host = Session(_data);
        PlayFromMenu(host, "Classic");
        var played = (GameSetup.Result(host.World), RunStatistics.Of(host.World).Throws, RunStatistics.Of(host.World).Kills);

        var classic = RunRecords.Of(host.World).For(GameSetup.CLASSIC_SCENE);
        // A lost run sets no fastest win, so the expected clips depend on how the built-in player
        // did. Both sides are sorted because the order of the keys does not matter.
        var expected = played.Item1 == RunResult.Win ? new[] { RunRecords.FASTEST_WIN, RunRecords.MOST_KILLS } : [RunRecords.MOST_KILLS];
        Assert.Equal(expected.Order(), classic.Clips.Keys.Order());
        var file = Path.Combine(Folder, classic.Clips[RunRecords.MOST_KILLS]);
        Assert.True(File.Exists(file));
        // The clip a record names must hold, byte for byte, the run that was played last.
        Assert.Equal(File.ReadAllBytes(file), File.ReadAllBytes(RunClips.Of(host.World).Last!));
        var header = Recording.Load(file).Header;
        Assert.True(header.Clip);
        // The clip names the run's own scene and not the menu the session began in, which lets
        // Replay load it without any menu frames.
        Assert.Equal(GameSetup.CLASSIC_SCENE, header.Scene);
        // A clip may take at most 64 * 1024 = 65,536 bytes, and the lower bound rejects an empty
        // file.
        Assert.InRange(new FileInfo(file).Length, 1, 64 * 1024);

        // the win or lose screen offers the run just played
        Assert.True(host.RunUntil(() => host.World.FindAll<Button>().Any(b => b.Name == global::Game.Content.Dungeon.RunUI.WATCH_BUTTON), maxFrames: 600));
        host.World.FindAll<Button>().Single(b => b.Name == global::Game.Content.Dungeon.RunUI.WATCH_BUTTON).Click();
        Assert.Equal(RunClips.Of(host.World).Last, WatchRequest.Of(host.World)!.File);
        Assert.False(WatchRequest.Of(host.World)!.BackToRecords);
        Assert.True(host.World.Application.QuitRequested);

        // Replay is given nothing but the file, so an equal result, throw count and kill count
        // show that the clip carries all the run depends on.
        Assert.Equal(played, Replay(file));

    }

    [Fact]
    public void Watching_a_run_counts_in_no_record_and_keeps_no_recording()
    {
        var host = Session(_data);
        PlayFromMenu(host, "Practice");
        var practice = RunRecords.Of(host.World).For(GameSetup.PRACTICE_SCENE);
        Assert.Equal([RunRecords.LONGEST_STREAK], practice.Clips.Keys);
        // Taken before the watching starts and compared again at the end, to show that the played
        // host's records stay as they were.
        var stored = host.World.Preferences.GetString(RunRecords.PREFS_KEY);

        var recording = Recording.Load(RunClips.Of(host.World).Last!);
        // The watching host gets a data directory of its own that starts without records, so a
        // records key or clips folder found there could only come from watching. Dispose does not
        // cover this directory, hence the finally block.
        var watch = GameHost.Create(new WorldOptions { Seed = recording.Header.Seed, DataDirectory = _data + "-watch" }, game: new GameOptions { Demo = true });
        try
        {
            watch.World.Scenes.Load(recording.Header.Scene);
            watch.FrameTap = new Replayer(watch.World, recording);
            watch.Step(recording.FrameCount);
            // The two checks for absence below mean something only if the watched run was really
            // decided.
            Assert.NotEqual(RunResult.None, GameSetup.Result(watch.World));
            Assert.False(watch.World.Preferences.HasKey(RunRecords.PREFS_KEY));
            Assert.False(Directory.Exists(Path.Combine(_data + "-watch", RunClips.FOLDER)));
        }
        finally
        {
            Directory.Delete(_data + "-watch", recursive: true);
        }
        Assert.Equal(stored, host.World.Preferences.GetString(RunRecords.PREFS_KEY));
    }

    [Fact]
    public void A_run_recorded_by_another_version_says_so_in_one_line_on_the_records_screen_instead_of_playing()
    {
        var host = Session(_data);
        PlayFromMenu(host, "Classic");
        var file = Path.Combine(Folder, RunRecords.Of(host.World).For(GameSetup.CLASSIC_SCENE).Clips[RunRecords.MOST_KILLS]);
        // The altered copy is written under a second name and then moved over the clip, so one
        // file is not read and written at the same time. Only the version in the header is
        // changed.
        Tests.App.Replays.Rewrite(file, file + ".old", header: h => h with { GameVersion = "0.0.1" });
        File.Move(file + ".old", file, overwrite: true);

        var menu = GameHost.Create(new WorldOptions { DataDirectory = _data });
        menu.Start(GameSetup.MAIN_MENU_SCENE);
        menu.World.FindAll<Button>().Single(b => b.Name == MainMenuBuilder.RECORDS_BUTTON).Click();
        menu.Step();
        menu.World.FindAll<Button>().Single(b => b.Name == RecordsScreen.WATCH_PREFIX + "Classic " + RunRecords.MOST_KILLS).Click();
        menu.Step();

        var screen = menu.World.FindFirst<RecordsScreen>()!;
        Assert.Equal($"This run was recorded by version 0.0.1; this is version {menu.World.Application.Version}, which cannot replay it.", screen.Problem);
        // A refused clip leaves the player on the records screen: there is a message, but no
        // request and no quit.
        Assert.False(menu.World.Application.QuitRequested);
        Assert.Null(WatchRequest.Of(menu.World));

        // a run this version made is asked for: the menu's world ends so that the executable can play it
        File.Copy(RunClips.Of(host.World).Last!, file, overwrite: true);
        menu.World.FindAll<Button>().Single(b => b.Name == RecordsScreen.WATCH_PREFIX + "Classic " + RunRecords.MOST_KILLS).Click();
        menu.Step();
        Assert.Equal(file, WatchRequest.Of(menu.World)!.File);
        Assert.True(WatchRequest.Of(menu.World)!.BackToRecords);
        Assert.Equal("", screen.Problem);
    }

    [Fact]
    public void A_record_of_a_run_thrown_by_clicking_is_watched_from_its_own_screen_which_opens_again_after_it()
    {
        var host = Session(_data);
        PlayFromMenu(host, "Classic");
        // Click-to-throw runs keep their records under the scene name plus a suffix, apart from
        // the plain classic ones, so the run just played has set nothing under this key.
        const string mode = GameSetup.CLASSIC_SCENE + FinishedRun.CLICK_TO_THROW_SUFFIX;
        var records = RunRecords.Of(host.World);
        // The record is added by hand and its clip is borrowed from the run just played, which is
        // enough because nothing replays it here. A loss with 2 kills sets most kills but no
        // fastest win, and the missing button checked below relies on that.
        records.Add(new FinishedRun(GameSetup.CLASSIC_SCENE, Won: false, 50, Kills: 2, Score: 0, ClickToThrow: true));
        File.Copy(RunClips.Of(host.World).Last!, Path.Combine(Folder, "clicked.replay"));
        records.PointAt(mode, [RunRecords.MOST_KILLS], "clicked.replay");

        var menu = GameHost.Create(new WorldOptions { DataDirectory = _data });
        menu.Start(GameSetup.MAIN_MENU_SCENE);
        menu.World.FindAll<Button>().Single(b => b.Name == MainMenuBuilder.RECORDS_BUTTON).Click();
        menu.World.FindAll<Button>().Single(b => b.Name == RecordsScreen.CLICK_TO_THROW_BUTTON).Click();
        menu.Step();
        var watch = menu.World.FindAll<Button>().Single(b => b.Name == RecordsScreen.WATCH_PREFIX + mode + " " + RunRecords.MOST_KILLS);
        Assert.True(watch.GameObject.ActiveInHierarchy);
        // a record without a kept run offers none
        Assert.DoesNotContain(menu.World.FindAll<Button>(), b => b.Name == RecordsScreen.WATCH_PREFIX + mode + " " + RunRecords.FASTEST_WIN);
        watch.Click();
        menu.Step();
        var request = WatchRequest.Of(menu.World)!;
        Assert.Equal(Path.Combine(Folder, "clicked.replay"), request.File);
        Assert.True(request.BackToRecords);

        // back from watching, the screen it was picked on is open again
        var back = GameHost.Create(new WorldOptions { DataDirectory = _data });
        // The service is in place before Start so that the menu can find it while loading. Its
        // File is the clip that the click-to-throw record points at.
        back.World.SetService(new BackFromWatching { File = request.File });
        back.Start(GameSetup.MAIN_MENU_SCENE);
        back.Step();
        // The click-to-throw screen is told from the plain one by having no ClickToThrowScreen of
        // its own.
        Assert.Contains(back.World.FindAll<RecordsScreen>(), r => r.ClickToThrowScreen == null);
    }

    [Fact]
    public void A_record_set_anew_points_at_its_new_run_and_recordings_no_record_names_are_pruned()
    {
        var host = GameHost.Create(new WorldOptions { DataDirectory = _data });
        var records = RunRecords.Of(host.World);
        Directory.CreateDirectory(Folder);
        // Two of these must go: old.replay, which no record names, and half.replay.tmp. LAST_FILE
        // stays although no record points at it, and notes.txt stays because it is no recording.
        foreach (var name in new[] { "old.replay", "a.replay", "b.replay", RunClips.LAST_FILE, "half.replay.tmp", "notes.txt" })
            File.WriteAllText(Path.Combine(Folder, name), name);
        records.Add(new FinishedRun(GameSetup.CLASSIC_SCENE, Won: true, 90, Kills: 4, Score: 0), out var set);
        records.PointAt(GameSetup.CLASSIC_SCENE, set, "a.replay");
        // A time of 80 beats the earlier 90, but 2 kills do not beat 4, so only the fastest win is
        // set anew. PointAt then moves that pointer to b.replay while most kills stays on
        // a.replay, and Prune has to keep both files.
        records.Add(new FinishedRun(GameSetup.CLASSIC_SCENE, Won: true, 80, Kills: 2, Score: 0), out set);
        Assert.Equal([RunRecords.FASTEST_WIN], set);
        records.PointAt(GameSetup.CLASSIC_SCENE, set, "b.replay");

        RunClips.Of(host.World).Prune();

        Assert.Equal(new Dictionary<string, string> { [RunRecords.FASTEST_WIN] = "b.replay", [RunRecords.MOST_KILLS] = "a.replay" },
            records.For(GameSetup.CLASSIC_SCENE).Clips);
        Assert.Equal(["a.replay", "b.replay", RunClips.LAST_FILE, "notes.txt"], Directory.GetFiles(Folder).Select(Path.GetFileName).Order());
        // the pointers survive a relaunch
        var again = GameHost.Create(new WorldOptions { DataDirectory = _data });
        Assert.Equal("b.replay", RunRecords.Of(again.World).For(GameSetup.CLASSIC_SCENE).Clips[RunRecords.FASTEST_WIN]);
    }

    /// <summary>
    /// Each text is well-formed JSON with a bad clips part: a number in place of the object, a path
    /// that leads out of the clips folder, and a number in place of a file name.
    /// </summary>
    [Theory]
    [InlineData("""{"Classic": {"played": 1, "clips": 3}}""")]
    [InlineData("""{"Classic": {"played": 1, "clips": {"most kills": "../../etc/passwd"}}}""")]
    [InlineData("""{"Classic": {"played": 1, "clips": {"most kills": 5}}}""")]
    public void A_damaged_pointer_starts_the_records_afresh_with_one_warning(string stored)
    {
        var host = GameHost.Create();
        // Stored before RunRecords.Of is first called here, so that the records are built from
        // this text.
        host.World.Preferences.SetString(RunRecords.PREFS_KEY, stored);
        Assert.Empty(RunRecords.Of(host.World).For(GameSetup.CLASSIC_SCENE).Clips);
        Assert.Single(host.LogSink.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("records"));
    }
}
