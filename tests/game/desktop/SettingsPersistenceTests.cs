/*
 * Checks that player settings are stored in a data directory and outlast the host that set them.
 * The first test sets values in one GameHost, shuts it down and builds a second on the same
 * directory, so the values have to come back from disk. The theory works on one host: it stores a
 * bad preference from BadValues, calls Load and expects defaults with a single warning. A separate
 * arcade test walks a DungeonRun to its end and compares kills, score, label and best-score
 * record.
 */
using Engine.Audio;
using Engine.Hosting;
using Engine.Logging;
using Engine;
using Game.Content;
using Game.Desktop.Records;
using Game.Desktop;
using Game.Setup;
using Tests.Game.Dungeon;

namespace Tests.Game.Desktop;

public class SettingsPersistenceTests
{
    [Fact]
    public void Every_setting_survives_a_relaunch_and_applies_at_once()
    {
        var data = Directory.CreateTempSubdirectory("settings-").FullName;
        try
        {
            var first = GameHost.Create(new WorldOptions { DataDirectory = data });
            var settings = DesktopSettings.Of(first.World);
            settings.SetEffectsVolume(0.25f);
            settings.SetAmbienceVolume(0.5f);
            settings.SetMuted(true);
            settings.SetFullscreen(true);
            // One step on from a fresh store's frame cap lands on 120, the number the second host
            // must read back.
            settings.NextFrameCap();
            settings.SetVerticalSync(true);
            settings.SetShowFps(true);
            settings.SetHintsEnabled(false);
            // The placement goes straight into WindowRequests, not through a settings call, and
            // must reappear in the second world as OpenAt.
            WindowRequests.Of(first.World).Placement = new WindowPlacement(30, 40, 1000, 700);
            first.Start(GameSetup.MAIN_MENU_SCENE);
            // The first host is shut down before another opens the same directory; its world can
            // still be read for the checks below.
            first.Shutdown();

            Assert.Equal(0.25f, AudioSystem.Of(first.World).EffectsVolume);
            Assert.Equal(0.5f, AudioSystem.Of(first.World).AmbienceVolume);
            Assert.True(WindowRequests.Of(first.World).Fullscreen);

            var second = GameHost.Create(new WorldOptions { DataDirectory = data });
            second.Start(GameSetup.MAIN_MENU_SCENE);
            var again = DesktopSettings.Of(second.World);
            Assert.Equal((0.25f, 0.5f, true, true, 120, true, true, false),
                (again.EffectsVolume, again.AmbienceVolume, AudioSystem.Of(second.World).Muted, again.Fullscreen, again.FrameCap,
                    again.VerticalSync, again.ShowFps, again.HintsEnabled));
            Assert.Equal(0.25f, AudioSystem.Of(second.World).EffectsVolume);
            Assert.Equal(120, second.World.Time.TargetFrameRate);
            Assert.True(WindowRequests.Of(second.World).Fullscreen && WindowRequests.Of(second.World).VerticalSync);
            Assert.Equal(new WindowPlacement(30, 40, 1000, 700), WindowRequests.Of(second.World).OpenAt);
            Assert.Empty(second.LogSink.Messages(LogLevel.Warning));
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    /// <summary>
    /// Each row pairs the key the warning must quote with an action that stores one bad value under
    /// it. Some values have the right type but not an accepted value, such as 1.5 for a volume or
    /// 75 for the frame cap. Others have the wrong type and are refused even when the number looks
    /// fine, such as the integer 1 for a volume.
    /// </summary>
    public static TheoryData<string, Action<World>> BadValues => new()
    {
        { DesktopSettings.EFFECTS_VOLUME_KEY, w => w.Preferences.SetFloat(DesktopSettings.EFFECTS_VOLUME_KEY, 1.5f) },
        { DesktopSettings.EFFECTS_VOLUME_KEY, w => w.Preferences.SetInt(DesktopSettings.EFFECTS_VOLUME_KEY, 1) },
        { DesktopSettings.AMBIENCE_VOLUME_KEY, w => w.Preferences.SetFloat(DesktopSettings.AMBIENCE_VOLUME_KEY, -0.1f) },
        { DesktopSettings.FULLSCREEN_KEY, w => w.Preferences.SetString(DesktopSettings.FULLSCREEN_KEY, "yes") },
        { DesktopSettings.FULLSCREEN_KEY, w => w.Preferences.SetInt(DesktopSettings.FULLSCREEN_KEY, 2) },
        { DesktopSettings.FRAME_CAP_KEY, w => w.Preferences.SetInt(DesktopSettings.FRAME_CAP_KEY, 75) },
        { DesktopSettings.SHOW_FPS_KEY, w => w.Preferences.SetFloat(DesktopSettings.SHOW_FPS_KEY, 1f) },
        { DesktopSettings.WINDOW_WIDTH_KEY, w => w.Preferences.SetInt(DesktopSettings.WINDOW_WIDTH_KEY, -5) },
    };

    [Theory]
    [MemberData(nameof(BadValues))]
    public void A_stored_value_out_of_range_or_of_another_type_gets_its_default_and_one_warning(string key, Action<World> store)
    {
        var host = GameHost.Create();
        store(host.World);
        // The host already exists when the bad value is stored, so Load is called here to read it.
        DesktopSettings.Of(host.World).Load();

        var settings = DesktopSettings.Of(host.World);
        Assert.Equal((1f, 1f, false, false), (settings.EffectsVolume, settings.AmbienceVolume, settings.Fullscreen, settings.ShowFps));
        Assert.Contains(settings.FrameCap, DesktopSettings.FrameCaps);
        Assert.Null(WindowRequests.Of(host.World).OpenAt);
        // Single fails on silence as well as on a repeated warning.
        var warning = Assert.Single(host.LogSink.Messages(LogLevel.Warning));
        Assert.Contains($"'{key}'", warning);
    }

    [Fact]
    public void Arcade_scores_every_kill_and_shows_the_score_under_the_bar()
    {
        var run = new DungeonRun(GameSetup.ARCADE_SCENE);
        run.WalkToTheEnd();
        run.Host.Step();
        var kills = RunStatistics.Of(run.World).Kills;
        var score = run.World.FindFirst<ArcadeScore>()!;
        // Without a kill the next check would pass as 0 == 0.
        Assert.True(kills > 0);
        Assert.Equal(kills * ArcadeScore.KILL_POINTS, score.Score);
        Assert.Equal($"SCORE {score.Score}", score._text!.Content);
        Assert.Equal(score.Score, RunRecords.Of(run.World).For(GameSetup.ARCADE_SCENE).BestScore);
    }
}
