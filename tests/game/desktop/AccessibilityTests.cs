/*
 * Checks that the comfort and accessibility settings change what is built and shown, survive a
 * relaunch, and travel with a recorded run. The motion and sight tests set an option on a fresh
 * host before its scene or prefabs are built, then measure the result. The menu tests click
 * through SETTINGS to the ACCESSIBILITY screen, and open a second host on the same data directory
 * to see what was kept. The replay tests record with a setting on and play back against a
 * directory that lacks it.
 */
using Engine.Hosting;
using Engine.Logging;
using Engine.UI;
using Engine;
using Game.Code;
using Game.Code.Gameplay;
using Game.Content;
using Game.Desktop;
using Game.Setup;
using Tests.Game.Dungeon;
using Tests.App;
using Tests.Modules;

namespace Tests.Game.Desktop;

public class AccessibilityTests
{
    /// <summary>
    /// The setting goes in before the scene starts, so whatever reads it while the dungeon is built
    /// already sees the chosen value. The fixed seed gives both variants the same dungeon to walk.
    /// </summary>
    private static DungeonRun Run(bool reducedMotion)
    {
        var host = GameHost.Create(new WorldOptions { Seed = 2 });
        DesktopSettings.Of(host.World).SetReducedMotion(reducedMotion);
        host.Start(GameSetup.CLASSIC_SCENE);
        return new DungeonRun(host);
    }

    /// <summary>The camera target's heights and the main camera's positions over a second of walking at full speed,
    /// with a hit's shake and blink in the middle; and the most the hit overlay showed.</summary>
    private static (int Heights, int Positions, float Flash) Walk(bool reducedMotion)
    {
        var run = Run(reducedMotion);
        run.WalkAtFullSpeed();
        var cameras = CameraManager.Instance!;
        // Sets keep distinct values, so their counts tell how many different heights and offsets
        // were seen: a camera held still leaves one entry however many frames run.
        var heights = new HashSet<float>();
        var positions = new HashSet<System.Numerics.Vector3>();
        var flash = 0f;
        var overlay = cameras._hitGroup!;
        for (var i = 0; i < 60; i++)
        {
            // The hit comes after 20 undisturbed frames and leaves 40 for the shake and the blink
            // to show.
            if (i == 20)
            {
                cameras.Shake(1f, 10);
                cameras.Blink();
            }
            run.Host.Step();
            heights.Add(cameras.Target!.LocalPosition.Y);
            // Taking the target's position away removes the walk itself, so what varies here is
            // the camera moving against its target.
            positions.Add(cameras.Main!.Transform.Position - cameras.Target.Position);
            // Keeps the peak, since the flash may have faded again by the last frame.
            flash = MathF.Max(flash, overlay.Alpha);
        }
        return (heights.Count, positions.Count, flash);
    }

    [Fact]
    public void Reduced_motion_holds_the_camera_level_unshaken_and_without_the_hit_flash()
    {
        // The run with motion is the control: without it, the still run would also pass if the
        // walk never bobbed or the hit did nothing.
        var moving = Walk(reducedMotion: false);
        Assert.True(moving.Heights > 5, "the walk bobs the camera");
        Assert.True(moving.Positions > 5, "a hit shakes the camera");
        Assert.True(moving.Flash > 0.5f, "a hit flashes the screen");

        var still = Walk(reducedMotion: true);
        Assert.Equal(1, still.Heights);
        // The peak starts at 0, so an exact 0 means the overlay was at no sampled frame visible.
        Assert.Equal(0f, still.Flash);
        // the camera follows the walking target, and nothing else moves it
        Assert.True(still.Positions <= 2, $"the camera moved against its target {still.Positions} ways");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Clearer_sight_frames_and_notches_every_monster_s_health_bar(bool clearer)
    {
        var host = GameHost.Create(new WorldOptions { Seed = 2 });
        DesktopSettings.Of(host.World).SetClearerSight(clearer);
        host.Start(GameSetup.CLASSIC_SCENE);
        // The pattern is false for a missing manager as well as for an empty list, so the wait
        // goes on through loading. It gives up after 3600 frames.
        Assert.True(host.RunUntil(() => DungeonMonsterManager.Instance?.CombatingMonsters is { Count: > 0 }, maxFrames: 60 * 60), "no combat began");
        host.Step(30);
        var bars = host.World.FindAll<MonsterHealthUI>();
        // Without this, an empty list would skip the loop and the test would pass having checked
        // nothing.
        Assert.NotEmpty(bars);
        foreach (var bar in bars)
        {
            // Inactive parts are included, so the zero expected with the setting off means the
            // parts are absent, not just hidden.
            var parts = bar.GameObject.GetComponentsInChildren<Image>(includeInactive: true).Select(i => i.Name).ToList();
            Assert.Equal(clearer ? 4 : 0, parts.Count(n => n == global::Game.Content.Monsters.MonsterHealthBar.FRAME_PART));
            Assert.Equal(clearer ? 3 : 0, parts.Count(n => n == global::Game.Content.Monsters.MonsterHealthBar.NOTCH_PART));
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Clearer_sight_marks_the_shield_with_a_frame_and_a_cross_and_outlines_the_charge_glint(bool clearer)
    {
        var host = GameHost.Create(new WorldOptions { Seed = 2 });
        DesktopSettings.Of(host.World).SetClearerSight(clearer);
        // No scene is started here: the templates are instantiated straight into the world, after
        // the setting they depend on has been set.
        var bearer = host.World.Instantiate(global::Game.Content.Monsters.MonsterRoster.ShieldBearer);
        var knife = host.World.Instantiate(global::Game.Content.Weapons.WeaponTemplates.Knife);
        // Counts renderers by the name of their object, hidden ones included, so a mark that was
        // built but switched off would still be found.
        static int Count(GameObject root, string name) =>
            root.GetComponentsInChildren<global::Engine.Rendering.MeshRenderer>(includeInactive: true).Count(r => r.GameObject.Name == name);
        Assert.Equal(clearer ? 4 : 0, Count(bearer, global::Game.Content.Monsters.MonsterRoster.SHIELD_MARK));
        Assert.Equal(clearer ? 2 : 0, Count(knife, global::Game.Content.Weapons.WeaponTemplates.GLINT_OUTLINE));
    }

    [Fact]
    public void High_contrast_is_kept_and_puts_the_overlay_text_on_plates()
    {
        // Both hosts share this directory, which makes the second one a relaunch; it is disposed
        // when the test ends.
        using var data = new TempDirectory();
        var host = GameHost.Create(new WorldOptions { DataDirectory = data.Path });
        host.Start(GameSetup.MAIN_MENU_SCENE);
        host.World.FindAll<Button>().Single(b => b.Name == MainMenuBuilder.SETTINGS_BUTTON).Click();
        // A frame runs after each click so that the next screen is up before its buttons are
        // looked for.
        host.Step();
        host.World.FindAll<Button>().Single(b => b.Name == SettingsScreen.ACCESSIBILITY_BUTTON).Click();
        host.Step();
        var toggle = host.World.FindAll<Button>().Single(b => b.Name == AccessibilityScreen.HIGH_CONTRAST + " Switch");
        // Establishes that contrast starts off, so that the click below is what turns it on.
        Assert.False(TextContrast.Of(host.World).High);
        toggle.Click();
        // No frame runs between the click and these checks: the label and the contrast both change
        // within the click.
        Assert.Equal("ON", toggle.GetComponentInChildren<Text>()!.Content);
        Assert.True(TextContrast.Of(host.World).High);

        // The first host was neither stepped again, shut down nor told to save, so the switch
        // itself must have stored the choice. The new host applies it without starting a scene.
        var again = GameHost.Create(new WorldOptions { DataDirectory = data.Path });
        Assert.True(DesktopSettings.Of(again.World).HighContrast);
        Assert.True(TextContrast.Of(again.World).High);
    }

    [Fact]
    public void Reduced_motion_is_kept_and_switched_on_the_ACCESSIBILITY_screen_of_SETTINGS()
    {
        using var data = new TempDirectory();
        var host = GameHost.Create(new WorldOptions { DataDirectory = data.Path });
        host.Start(GameSetup.MAIN_MENU_SCENE);
        host.World.FindAll<Button>().Single(b => b.Name == MainMenuBuilder.SETTINGS_BUTTON).Click();
        host.Step();
        host.World.FindAll<Button>().Single(b => b.Name == SettingsScreen.ACCESSIBILITY_BUTTON).Click();
        host.Step();
        Assert.True(host.World.FindFirst<AccessibilityScreen>()!.IsShown);
        var toggle = host.World.FindAll<Button>().Single(b => b.Name == AccessibilityScreen.REDUCED_MOTION + " Switch");
        Assert.Equal("OFF", toggle.GetComponentInChildren<Text>()!.Content);
        toggle.Click();
        Assert.Equal("ON", toggle.GetComponentInChildren<Text>()!.Content);
        Assert.True(global::Game.Code.Utilities.MotionComfort.Of(host.World).Reduced);

        // The new host reads the choice from the shared directory, without a scene having been
        // started.
        var again = GameHost.Create(new WorldOptions { DataDirectory = data.Path });
        Assert.True(DesktopSettings.Of(again.World).ReducedMotion);
        // 7 is no valid on/off value. Since the setting was on until now, ending up off shows that
        // Load falls back to the default rather than keeping the value it had.
        again.World.Preferences.SetInt(DesktopSettings.REDUCED_MOTION_KEY, 7);
        DesktopSettings.Of(again.World).Load();
        Assert.False(DesktopSettings.Of(again.World).ReducedMotion);
        // Exactly one warning names the key, so the earlier valid load must have passed silently.
        Assert.Single(again.LogSink.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains(DesktopSettings.REDUCED_MOTION_KEY));
    }

    [Fact]
    public void Text_size_steps_from_100_to_200_percent_on_the_ACCESSIBILITY_screen_and_is_kept()
    {
        using var data = new TempDirectory();
        var host = GameHost.Create(new WorldOptions { DataDirectory = data.Path });
        host.Start(GameSetup.MAIN_MENU_SCENE);
        host.World.FindAll<Button>().Single(b => b.Name == MainMenuBuilder.SETTINGS_BUTTON).Click();
        host.Step();
        host.World.FindAll<Button>().Single(b => b.Name == SettingsScreen.ACCESSIBILITY_BUTTON).Click();
        host.Step();
        var step = host.World.FindAll<Button>().Single(b => b.Name == AccessibilityScreen.TEXT_SIZE + " Switch");
        // Both lists begin with the state before any click, so five clicks give six entries, and
        // the last shows the wrap from 200% back to 100%.
        var shown = new List<string> { step.GetComponentInChildren<Text>()!.Content };
        var scales = new List<float> { TextSizing.Of(host.World).Scale };
        for (var i = 0; i < 5; i++)
        {
            step.Click();
            shown.Add(step.GetComponentInChildren<Text>()!.Content);
            scales.Add(TextSizing.Of(host.World).Scale);
        }
        Assert.Equal(["100%", "125%", "150%", "175%", "200%", "100%"], shown);
        Assert.Equal([1f, 1.25f, 1.5f, 1.75f, 2f, 1f], scales);
        // The loop ended at 100%, so two more clicks go through 125% to 150%. The relaunch is then
        // checked against a value that is not the default.
        step.Click();
        step.Click();

        var again = GameHost.Create(new WorldOptions { DataDirectory = data.Path });
        Assert.Equal(150, DesktopSettings.Of(again.World).TextSize);
        Assert.Equal(1.5f, TextSizing.Of(again.World).Scale);
        // 130 lies between two steps. It is not rounded to 125, nor is the earlier 150 kept: the
        // size returns to 100 with one warning.
        again.World.Preferences.SetInt(DesktopSettings.TEXT_SIZE_KEY, 130);
        DesktopSettings.Of(again.World).Load();
        Assert.Equal(100, DesktopSettings.Of(again.World).TextSize);
        Assert.Single(again.LogSink.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains(DesktopSettings.TEXT_SIZE_KEY));
    }

    [Fact]
    public void A_run_recorded_in_click_to_throw_says_so_in_its_header_and_replays_so_on_a_data_directory_without_it()
    {
        using var on = new TempDirectory();
        using var off = new TempDirectory();
        // This host exists to write the setting into the directory that the recorded run then
        // starts from.
        var host = GameHost.Create(new WorldOptions { DataDirectory = on.Path });
        DesktopSettings.Of(host.World).SetClickToThrow(true);
        var file = Path.Combine(on.Path, "clicked.replay");

        var recorded = Replays.Run(["--headless", "--scene", "Classic", "--seed", "4", "--frames", "600", "--record", file, "--data-dir", on.Path]);
        // The replay gets an empty directory, so click-to-throw can reach it through the recording
        // alone.
        var replayed = Replays.Run(["--headless", "--replay", file, "--data-dir", off.Path]);

        Assert.True(global::Engine.Replay.Recording.Load(file).Header.ClickToThrow);
        Assert.True(replayed.ExitCode == 0 && replayed.Errors.Length == 0, replayed.ToString());
        // Equal summaries show that the replay reached the same result as the run it was recorded
        // from.
        Assert.Equal(recorded.Summary, replayed.Summary);
    }

    [Fact]
    public void A_run_recorded_with_reduced_motion_replays_so_on_a_data_directory_without_it()
    {
        using var on = new TempDirectory();
        using var off = new TempDirectory();
        var host = GameHost.Create(new WorldOptions { DataDirectory = on.Path });
        DesktopSettings.Of(host.World).SetReducedMotion(true);
        var file = Path.Combine(on.Path, "still.replay");

        // The built-in player carries this run to its game over, so the comparison covers a whole
        // run rather than a fixed number of frames.
        var recorded = Replays.Run(["--headless", "--scene", "Classic", "--seed", "4", "--autoplay", "--until-gameover", "--record", file, "--data-dir", on.Path]);
        // Nothing in this directory asks for reduced motion, so the replay must take it from the
        // recording's header.
        var replayed = Replays.Run(["--headless", "--replay", file, "--data-dir", off.Path]);

        Assert.True(global::Engine.Replay.Recording.Load(file).Header.ReducedMotion);
        Assert.True(replayed.ExitCode == 0 && replayed.Errors.Length == 0, replayed.ToString());
        Assert.Equal(recorded.Summary, replayed.Summary);
    }
}
