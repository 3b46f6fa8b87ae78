/*
 * Drives the rebinding of keys on headless hosts, through the KEYS screen and through KeyBindings
 * directly. A button click puts one use on that screen into a waiting state, the next key tapped
 * is offered to it, and a key another use holds is refused with a message. The helpers click by
 * button name and step a frame, so each test can walk the menus in order before it taps keys.
 * Where a test is about persistence, two hosts or runs work with temporary data directories. The
 * remaining tests write bad preferences first and then read the bindings, or record a run and
 * replay it elsewhere.
 */
using Engine.Audio;
using Engine.Hosting;
using Engine.Input;
using Engine.Logging;
using Engine.UI;
using Engine;
using Game.Code;
using Game.Code.Gameplay;
using Game.Content;
using Game.Desktop;
using Game.Setup;
using Tests.App;
using Tests.Modules;

namespace Tests.Game.Desktop;

public class KeyBindingTests
{
    /// <summary>
    /// Single throws when no button, or more than one, has the name, so a wrong path through the
    /// menus fails here. The step after the click gives the opened screen a frame before the next
    /// lookup.
    /// </summary>
    private static void Click(HeadlessHost host, string name)
    {
        host.World.FindAll<Button>().Single(b => b.Name == name).Click();
        host.Step();
    }

    private static KeysScreen OpenKeys(HeadlessHost host)
    {
        host.Start(GameSetup.MAIN_MENU_SCENE);
        Click(host, MainMenuBuilder.SETTINGS_BUTTON);
        Click(host, SettingsScreen.ACCESSIBILITY_BUTTON);
        Click(host, AccessibilityScreen.KEYS_BUTTON);
        var screen = host.World.FindFirst<KeysScreen>()!;
        Assert.True(screen.IsShown);
        return screen;
    }

    /// <summary>
    /// Each key button is named by the prefix followed by the name of its use, so GameKey.Mute is
    /// found as KEY_PREFIX + "Mute". The text under that button is what the player reads as the
    /// current key.
    /// </summary>
    private static string Shown(HeadlessHost host, GameKey use) =>
        host.World.FindAll<Button>().Single(b => b.Name == KeysScreen.KEY_PREFIX + use).GetComponentInChildren<Text>()!.Content;

    [Fact]
    public void A_key_set_on_the_KEYS_screen_is_kept_a_key_in_use_is_refused_and_RESET_brings_the_defaults_back()
    {
        // The key set below is stored, so the test gets a directory of its own and leaves other
        // hosts' bindings alone.
        using var data = new TempDirectory();
        var host = GameHost.Create(new WorldOptions { DataDirectory = data.Path });
        var screen = OpenKeys(host);

        Click(host, KeysScreen.KEY_PREFIX + GameKey.Mute);
        // The click alone changes no binding: the button shows the waiting text until the
        // following tap supplies a key.
        Assert.Equal(KeysScreen.WAITING, Shown(host, GameKey.Mute));
        host.TapKey(Key.K);
        Assert.Equal("K", Shown(host, GameKey.Mute));
        Assert.Equal("", screen.Message);

        // taken: by another use, and Escape (the back key), which neither closes the screen nor pauses while awaited
        Click(host, KeysScreen.KEY_PREFIX + GameKey.PrecisionAim);
        // K went to Mute a few steps above, so this attempt must fail and name the use that holds
        // it.
        host.TapKey(Key.K);
        Assert.Equal("K already does sound off or on.", screen.Message);
        Click(host, KeysScreen.KEY_PREFIX + GameKey.PrecisionAim);
        host.TapKey(Key.Escape);
        Assert.Equal("Escape already does pause, back.", screen.Message);
        Assert.True(screen.IsShown);
        // Both refusals leave the earlier binding in place, here the default B.
        Assert.Equal("B", Shown(host, GameKey.PrecisionAim));

        // the new key mutes, the old one no longer does
        var muted = AudioSystem.Of(host.World).Muted;
        host.TapKey(Key.M);
        Assert.Equal(muted, AudioSystem.Of(host.World).Muted);
        host.TapKey(Key.K);
        Assert.NotEqual(muted, AudioSystem.Of(host.World).Muted);

        // A second host on the same directory reads K while the first still exists, so the binding
        // is stored when it is set and not only on shutdown.
        var again = GameHost.Create(new WorldOptions { DataDirectory = data.Path });
        Assert.Equal(Key.K, KeyBindings.Of(again.World)[GameKey.Mute]);
        // This goes to the first host again, whose KEYS screen is still open because the awaited
        // Escape did not close it.
        Click(host, KeysScreen.RESET_BUTTON);
        Assert.Equal("M", Shown(host, GameKey.Mute));
        Assert.All(KeyBindings.All, u => Assert.Equal(KeyBindings.Default(u), KeyBindings.Of(host.World)[u]));
    }

    [Fact]
    public void A_rebound_toggle_key_switches_precision_aim_in_the_next_run_and_the_old_key_does_not()
    {
        // The keys are set before the scene starts, so this covers bindings that a new run picks
        // up; the pause overlay test covers a run already under way.
        var host = GameHost.Create();
        Assert.Null(KeyBindings.Of(host.World).Set(GameKey.PrecisionAim, Key.P));
        // The order matters: B is the default of PrecisionAim and becomes free only once that use
        // has moved to P. A null result means the key was accepted.
        Assert.Null(KeyBindings.Of(host.World).Set(GameKey.LeftHandSet, Key.B));
        host.Start(GameSetup.CLASSIC_SCENE);
        Assert.True(host.RunUntil(() => DungeonMonsterManager.Instance?.CombatingMonsters is { Count: > 0 }, maxFrames: 60 * 60), "no combat began");
        var thrower = host.World.FindAll<WeaponThrower>().First();
        // B now belongs to LeftHandSet, so pressing it must leave precision aim off.
        host.TapKey(Key.B);
        Assert.False(thrower.PrecisionAim);
        host.TapKey(Key.P);
        Assert.True(thrower.PrecisionAim);
    }

    /// <summary>Keys set on the pause overlay's KEYS in the middle of a run count in that run, as soon as it resumes.</summary>
    [Theory]
    [InlineData(GameKey.PrecisionAim, Key.B, Key.P)]
    [InlineData(GameKey.RightHandSet, Key.V, Key.X)]
    [InlineData(GameKey.LeftHandSet, Key.C, Key.Digit7)]
    public void A_toggle_key_set_on_the_pause_overlay_counts_at_once_in_the_paused_run(GameKey use, Key old, Key key)
    {
        using var data = new TempDirectory();
        var host = GameHost.Create(new WorldOptions { DataDirectory = data.Path });
        host.Start(GameSetup.CLASSIC_SCENE);
        // Waits up to 3600 frames for a monster in combat. The null-conditional pattern lets the
        // wait begin before the manager exists.
        Assert.True(host.RunUntil(() => DungeonMonsterManager.Instance?.CombatingMonsters is { Count: > 0 }, maxFrames: 60 * 60), "no combat began");
        // Picks the hand the key acts on: the left one for LeftHandSet, the right one for
        // RightHandSet and also for PrecisionAim.
        var hand = host.World.FindAll<WeaponThrower>().Single(h => h._isLeft == (use == GameKey.LeftHandSet));
        (bool Precise, bool Secondary) State() => (hand.PrecisionAim, hand.SecondarySet);
        // Both switches are compared as one pair, so the same asserts serve all three cases,
        // whichever of the two the key changes.
        var before = State();

        host.TapKey(Key.Escape);
        Assert.True(host.World.Application.IsPaused);
        Click(host, PauseMenu.SETTINGS_BUTTON);
        Click(host, SettingsScreen.ACCESSIBILITY_BUTTON);
        Click(host, AccessibilityScreen.KEYS_BUTTON);
        Click(host, KeysScreen.KEY_PREFIX + use);
        host.TapKey(key);
        Assert.Equal(key, KeyBindings.Of(host.World)[use]);
        // back through the screens to the pause overlay, and on with the run
        for (var i = 0; i < 3; i++) host.TapKey(Key.Escape);
        // The three Escapes undo the three screens opened above, KEYS, accessibility and settings.
        // One more would close the pause itself and leave no resume button to click.
        Click(host, PauseMenu.RESUME_BUTTON);
        Assert.False(host.World.Application.IsPaused);
        host.Step(5);

        // The old key goes first: the state must still equal the one from before the pause, so the
        // change seen later can only come from the new key.
        host.TapKey(old);
        host.Step(5);
        Assert.Equal(before, State());
        host.TapKey(key);
        host.Step(5);
        Assert.NotEqual(before, State());
    }

    [Theory]
    [InlineData(-3)]
    [InlineData(100000)]
    public void A_stored_key_that_is_no_key_gives_one_warning_and_the_defaults(int stored)
    {
        var host = GameHost.Create();
        host.World.Preferences.SetInt(KeyBindings.PREFS_PREFIX + GameKey.Fullscreen, stored);
        // Q would be a valid key for Mute, yet M is expected below: one bad entry discards the
        // stored set as a whole, not just its own use.
        host.World.Preferences.SetInt(KeyBindings.PREFS_PREFIX + GameKey.Mute, (int)Key.Q);
        Assert.Equal(Key.M, KeyBindings.Of(host.World)[GameKey.Mute]);
        Assert.Single(host.LogSink.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("keys"));
    }

    [Fact]
    public void Two_uses_stored_with_one_key_give_one_warning_and_the_defaults()
    {
        var host = GameHost.Create();
        // Each value is a real key by itself; only the pair is invalid. Back must then return to
        // Escape rather than keep Q.
        host.World.Preferences.SetInt(KeyBindings.PREFS_PREFIX + GameKey.Help, (int)Key.Q);
        host.World.Preferences.SetInt(KeyBindings.PREFS_PREFIX + GameKey.Back, (int)Key.Q);
        Assert.Equal(Key.Escape, KeyBindings.Of(host.World)[GameKey.Back]);
        Assert.Single(host.LogSink.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("two uses share one key"));
    }

    [Fact]
    public void A_run_recorded_with_keys_of_its_own_replays_with_them_on_a_data_directory_with_the_defaults()
    {
        using var set = new TempDirectory();
        using var plain = new TempDirectory();
        var host = GameHost.Create(new WorldOptions { DataDirectory = set.Path });
        Assert.Null(KeyBindings.Of(host.World).Set(GameKey.PrecisionAim, Key.P));
        Assert.Null(KeyBindings.Of(host.World).Set(GameKey.LeftHandSet, Key.B));
        var file = Path.Combine(set.Path, "keys.replay");
        var recorded = Replays.Run(["--headless", "--scene", "Classic", "--seed", "4", "--autoplay", "--until-gameover", "--record", file, "--data-dir", set.Path]);
        // The replay gets a directory without stored keys, so equal summaries require the bindings
        // to come from the recording.
        var replayed = Replays.Run(["--headless", "--replay", file, "--data-dir", plain.Path]);

        // The header lists just the two uses moved from their defaults, as pairs of use and key
        // numbers.
        Assert.Equal([((int)GameKey.PrecisionAim, (int)Key.P), ((int)GameKey.LeftHandSet, (int)Key.B)], global::Engine.Replay.Recording.Load(file).Header.Keys);
        Assert.True(replayed.ExitCode == 0 && replayed.Errors.Length == 0, replayed.ToString());
        Assert.Equal(recorded.Summary, replayed.Summary);
    }
}
