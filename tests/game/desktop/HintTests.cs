/*
 * Checks which hint a player sees, when it leaves and what is remembered. The first tests drive
 * the rules directly: throws, hits, charges, meetings and shown seconds go in, and the current
 * hint comes out, with what was learned kept in the world's preferences. Building new rules on the
 * same world stands for the next run. The later tests start real scenes and watch the on-screen
 * hints follow those rules through fights, a pause, a death and automatic play, and the last
 * follows the pointer's shape.
 */
using Autoplay;
using Engine.Hosting;
using Engine;
using Game.Content;
using Game.Desktop.Hints;
using Game.Desktop;
using Game.Setup;
using Tests.Game.Dungeon;
using Hint = Game.Desktop.Hints.HintRules.Hint;

namespace Tests.Game.Desktop;

public class HintTests
{
    /// <summary>
    /// The test framework builds a new instance of the class for each case, so each begins with its
    /// own world and nothing learned.
    /// </summary>
    private readonly HeadlessHost _host = GameHost.Create();

    /// <summary>
    /// Each call gives rules with no memory of their own, so whatever a second set knows was read
    /// from the preferences.
    /// </summary>
    private HintRules Rules() => new(_host.World);

    [Fact]
    public void The_throw_hint_shows_in_a_fight_until_a_throw_hits_and_leaves_while_a_weapon_is_held()
    {
        var rules = Rules();
        Assert.Equal(Hint.None, rules.Current(inCombat: false, dragging: false));
        Assert.Equal(Hint.Throw, rules.Current(inCombat: true, dragging: false));
        // Same fight, but a weapon is in the hand: the hint steps aside without being learned.
        Assert.Equal(Hint.None, rules.Current(inCombat: true, dragging: true));

        // a miss is not learning
        rules.Thrown(charged: false);
        Assert.Equal(Hint.Throw, rules.Current(inCombat: true, dragging: false));
        rules.Hit();
        Assert.Equal(Hint.None, rules.Current(inCombat: true, dragging: false));
        Assert.Equal(1, _host.World.Preferences.GetInt(HintRules.THROW_LEARNED_KEY));
        // learned for good: a new run's rules read it back
        Assert.Equal(Hint.None, Rules().Current(inCombat: true, dragging: false));
    }

    /// <summary>
    /// The count is of uncharged throws in a row. In the third case two are counted, the charged
    /// one sets the count back to 0, and one more makes 1, so nothing shows. In the fourth the
    /// charge comes first and three follow.
    /// </summary>
    [Theory]
    [InlineData(new[] { false, false }, Hint.None)]
    [InlineData(new[] { false, false, false }, Hint.Spin)]
    [InlineData(new[] { false, false, true, false }, Hint.None)]
    [InlineData(new[] { true, false, false, false }, Hint.Spin)]
    public void The_spin_hint_shows_after_three_throws_in_a_row_without_a_charge(bool[] charged, Hint expected)
    {
        var rules = Rules();
        // A hit gets the throw hint out of the way; otherwise it would show where these cases
        // expect nothing.
        rules.Hit();
        foreach (var c in charged) rules.Thrown(c);
        Assert.Equal(expected, rules.Current(inCombat: true, dragging: false));
    }

    [Fact]
    public void A_charge_learns_the_spin_for_good_and_the_settings_turn_every_hint_off()
    {
        var rules = Rules();
        rules.Hit();
        // Three uncharged throws bring the spin hint up; the charge then learns it, and five more
        // such throws do not bring it back.
        for (var i = 0; i < 3; i++) rules.Thrown(charged: false);
        rules.Charged();
        for (var i = 0; i < 5; i++) rules.Thrown(charged: false);
        Assert.Equal(Hint.None, rules.Current(inCombat: true, dragging: false));
        Assert.True(Rules().SpinLearned);

        // Wiping the preferences forgets the throw and the spin, so the silence that follows comes
        // from the setting and not from something learned.
        _host.World.Preferences.DeleteAll();
        DesktopSettings.Of(_host.World).SetHintsEnabled(false);
        Assert.Equal(Hint.None, Rules().Current(inCombat: true, dragging: false));
    }

    /// <summary>
    /// The first three throws bring the hint up, and those after it are made with it on screen.
    /// Five is 3 + 2, so it stays; six is 3 + 3, so it is gone and stored as learned.
    /// </summary>
    [Theory]
    [InlineData(5, Hint.Spin)]
    [InlineData(6, Hint.None)]
    public void The_spin_hint_leaves_for_good_after_three_throws_with_it_on_screen(int uncharged, Hint expected)
    {
        var rules = Rules();
        rules.Hit();
        for (var i = 0; i < uncharged; i++) rules.Thrown(charged: false);
        Assert.Equal(expected, rules.Current(inCombat: true, dragging: false));
        // Asks new rules, so the answer comes from what was stored.
        Assert.Equal(expected == Hint.None, Rules().SpinLearned);
    }

    [Theory]
    [InlineData(Hint.Shield, HintRules.SHIELD_MET_KEY)]
    [InlineData(Hint.Flyer, HintRules.FLYER_MET_KEY)]
    [InlineData(Hint.Brute, HintRules.BRUTE_MET_KEY)]
    [InlineData(Hint.Charged, HintRules.CHARGED_MET_KEY)]
    [InlineData(Hint.Eyes, HintRules.EYES_MET_KEY)]
    public void A_first_meeting_shows_before_the_throw_hint_for_its_seconds_of_fight_once_ever(Hint meeting, string key)
    {
        var rules = Rules();
        rules.Met(meeting);
        // not out of a fight, and the time out of it does not count
        Assert.Equal(Hint.None, rules.Current(inCombat: false, dragging: false));
        // Unlike the throw hint, a meeting stays up while a weapon is held.
        Assert.Equal(meeting, rules.Current(inCombat: true, dragging: true));
        // One second on screen is enough to store the meeting as had, though its time is not yet
        // up.
        rules.Showing(meeting, 1f);
        Assert.Equal(1, _host.World.Preferences.GetInt(key));
        // Together with the first second this makes 0.1 short of the full time, so the meeting
        // still shows. The next 0.2 carries it 0.1 past, and the throw hint, not yet learned,
        // takes its place.
        rules.Showing(meeting, HintRules.MEETING_SHOWN_FOR - 1.1f);
        Assert.Equal(meeting, rules.Current(inCombat: true, dragging: false));
        rules.Showing(meeting, 0.2f);
        Assert.Equal(Hint.Throw, rules.Current(inCombat: true, dragging: false));

        // had for good: met again, in this run or the next, it shows nothing
        rules.Met(meeting);
        var next = Rules();
        Assert.True(next.HasMet(meeting));
        next.Met(meeting);
        // With the throw learned as well, nothing is left to show, so None proves that the
        // repeated meeting was ignored.
        next.Hit();
        Assert.Equal(Hint.None, next.Current(inCombat: true, dragging: false));
    }

    [Fact]
    public void Meetings_that_come_together_show_one_after_the_other_and_with_the_hints_off_none_shows_or_is_had()
    {
        var rules = Rules();
        rules.Hit();
        rules.Met(Hint.Flyer);
        rules.Met(Hint.Shield);
        // The flyer is already waiting, so this adds nothing: after one flyer and one shield the
        // queue is empty. A plain monster has no meeting to tell.
        rules.Met(Hint.Flyer);
        rules.Met(HintRules.MeetingOf(global::Game.Code.Gameplay.MonsterKind.Plain));
        Assert.Equal(Hint.Flyer, rules.Current(inCombat: true, dragging: false));
        // Exactly the full time is enough to end a meeting and let the next one through.
        rules.Showing(Hint.Flyer, HintRules.MEETING_SHOWN_FOR);
        Assert.Equal(Hint.Shield, rules.Current(inCombat: true, dragging: false));
        rules.Showing(Hint.Shield, HintRules.MEETING_SHOWN_FOR);
        Assert.Equal(Hint.None, rules.Current(inCombat: true, dragging: false));

        _host.World.Preferences.DeleteAll();
        DesktopSettings.Of(_host.World).SetHintsEnabled(false);
        var off = Rules();
        // Met with the hints off, the brute is neither queued nor stored. Once they are on again
        // the same rules show the throw hint, and a later run can still tell of the brute.
        off.Met(Hint.Brute);
        Assert.Equal(Hint.None, off.Current(inCombat: true, dragging: false));
        DesktopSettings.Of(_host.World).SetHintsEnabled(true);
        Assert.False(Rules().HasMet(Hint.Brute));
        Assert.Equal(Hint.Throw, off.Current(inCombat: true, dragging: false));
    }

    [Fact]
    public void An_outsmart_run_tells_its_first_shield_bearer_in_a_line_without_the_ghost_and_the_next_run_does_not()
    {
        var host = GameHost.Create(new WorldOptions { Seed = 4 });
        host.Start(GameSetup.OUTSMART_SCENE);
        var hints = host.World.FindFirst<FirstRunHints>()!;
        // Waits up to 3600 frames for the meeting to come up by itself in the run's fights.
        Assert.True(host.RunUntil(() => hints.Shown == Hint.Shield, maxFrames: 60 * 60), "the first shield-bearer was not told");
        Assert.Contains(global::Game.Code.Gameplay.DungeonMonsterManager.Instance!.CombatingMonsters,
            m => m.Settings.Kind == global::Game.Code.Gameplay.MonsterKind.ShieldBearer);
        Assert.Equal(FirstRunHints.SHIELD_TEXT, hints._text!.Content);
        // The line is checked through its parents, since it must really be visible; for the ghost,
        // its own switch being off is enough.
        Assert.True(hints._line!.GameObject.ActiveInHierarchy);
        Assert.False(hints._ghost!.GameObject.ActiveSelf);
        // A tenth of a second beyond the meeting's time, so that rounding of frame times cannot
        // leave it on screen.
        host.StepSeconds(HintRules.MEETING_SHOWN_FOR + 0.1f);
        Assert.NotEqual(Hint.Shield, hints.Shown);

        var again = new HintRules(host.World);
        Assert.True(again.HasMet(Hint.Shield));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_first_miss_that_lights_a_monsters_eyes_is_told_once_unless_the_hints_are_off(bool hintsOn)
    {
        var host = GameHost.Create(new WorldOptions { Seed = 4 });
        // Set before the scene starts, so the whole run plays under the chosen setting.
        DesktopSettings.Of(host.World).SetHintsEnabled(hintsOn);
        host.Start(GameSetup.CLASSIC_SCENE);
        var hints = host.World.FindFirst<FirstRunHints>()!;
        Assert.True(host.RunUntil(() => global::Game.Code.Gameplay.DungeonMonsterManager.Instance?.CombatingMonsters is { Count: > 0 }, maxFrames: 60 * 60),
            "no fight began");
        host.StepSeconds(1f);
        // Shows that the fight alone does not bring up the hint, so what follows is due to the
        // missed throw.
        Assert.NotEqual(Hint.Eyes, hints.Shown);
        var monster = global::Game.Code.Gameplay.DungeonMonsterManager.Instance!.CombatingMonsters[0];
        var attack = monster.GetComponentInChildren<global::Game.Code.Gameplay.MonsterAttack>(includeInactive: true)!;

        // a throw that hurt no monster: the eyes turn from white to yellow
        attack.Judge(damagedAMonster: false);
        Assert.Equal(1, attack.CurrentCharge);
        host.Step();
        Assert.Equal(hintsOn ? Hint.Eyes : Hint.None, hints.Shown);
        // With the hints off the key is not even written, so the first miss after they are turned
        // on can still be told.
        if (!hintsOn)
        {
            Assert.False(host.World.Preferences.HasKey(HintRules.EYES_MET_KEY));
            return;
        }
        Assert.Equal(FirstRunHints.EYES_TEXT, hints._text!.Content);
        Assert.True(hints._line!.GameObject.ActiveInHierarchy);
        Assert.False(hints._ghost!.GameObject.ActiveSelf);
        Assert.Equal(1, host.World.Preferences.GetInt(HintRules.EYES_MET_KEY));
        host.StepSeconds(HintRules.MEETING_SHOWN_FOR + 0.1f);
        Assert.NotEqual(Hint.Eyes, hints.Shown);

        // red eyes, later, are not told again
        attack.Judge(damagedAMonster: false);
        host.Step();
        Assert.NotEqual(Hint.Eyes, hints.Shown);
    }

    [Fact]
    public void A_throw_the_shield_blocks_leaves_the_throw_hint_and_a_death_takes_it_off_the_screen()
    {
        // the first fight with a shield-bearer where a flick at its middle meets the shield
        for (var seed = 1; seed <= 12; seed++)
        {
            var host = GameHost.Create(new WorldOptions { Seed = seed });
            // the eyes the blocked throw lights were told in an earlier run: the throw hint is what stays
            host.World.Preferences.SetInt(HintRules.EYES_MET_KEY, 1);
            host.Start(GameSetup.OUTSMART_SCENE);
            var hints = host.World.FindFirst<FirstRunHints>()!;
            Assert.True(host.RunUntil(() => hints.Shown == Hint.Throw, maxFrames: 60 * 60), "no hint in the first fight");
            host.StepSeconds(1f);
            var bearer = global::Game.Code.Gameplay.DungeonMonsterManager.Instance!.CombatingMonsters
                .FirstOrDefault(m => m.GameObject.Name.StartsWith("Shield", StringComparison.Ordinal));
            if (bearer == null) continue;
            var camera = global::Game.Code.CameraManager.Instance!.Main!;
            var hand = host.World.FindAll<global::Game.Code.Gameplay.WeaponThrower>().First(h => !h._isLeft);
            var blocked = false;
            // A block is a hit on a collider whose damage multiplier is 0 or less. A collider
            // without a multiplier compares as false. The flag is rewritten at each collision, so
            // it holds the outcome of the last one.
            global::Game.Code.Gameplay.WeaponCollisionDelegate onCollision = (_, contact, hit) =>
                blocked = hit && contact.OtherCollider.GetComponent<global::Game.Code.Gameplay.DamageMultiplier>()?.Amount <= 0f;
            // The weapon to watch is known when it is thrown, so its collisions are hooked from
            // the throw event.
            global::Game.Code.Patterns.EventManager.EventDelegate<global::Game.Code.Gameplay.OnWeaponThrown> onThrown = e => e.Weapon.OnCollision += onCollision;
            global::Game.Code.Patterns.EventManager.Instance.AddListener(onThrown);
            new Tests.Game.Weapons.PersonFlick(0.42f, 0.12f).Throw(host, camera, hand, Tests.Game.Weapons.PersonFlick.Middle(bearer, "Torso"));
            // Taken off once the flick is done, so the handler watches this throw alone.
            global::Game.Code.Patterns.EventManager.Instance.RemoveListener(onThrown);
            if (!blocked) continue;
            host.Step();
            // The weapon touched the monster but did no harm, which does not count as learning to
            // throw.
            Assert.False(hints.Rules.ThrowLearned);
            Assert.Equal(Hint.Throw, hints.Shown);

            global::Game.Code.Patterns.EventManager.Instance.Raise(new global::Game.Code.Gameplay.OnPlayerDeath());
            host.Step();
            Assert.Equal(Hint.None, hints.Shown);
            return;
        }
        // Reached when none of the twelve seeds gave a block; the test fails rather than pass
        // without having checked anything.
        Assert.Fail("no flick at a shield-bearer's middle met its shield");
    }

    [Fact]
    public void A_real_run_shows_the_throw_hint_over_a_hand_in_its_first_fight_and_not_before()
    {
        var run = new DungeonRun();
        var hints = run.World.FindFirst<FirstRunHints>()!;
        run.WalkAtFullSpeed();
        // Walking at full speed means no fight yet, so there must be no hint.
        Assert.Equal(Hint.None, hints.Shown);
        Assert.True(run.Host.RunUntil(() => hints.Shown == Hint.Throw, maxFrames: 60 * 60), "no hint in the first fight");
        Assert.True(hints._root!.ActiveInHierarchy);
        Assert.Equal(FirstRunHints.THROW_TEXT, hints._text!.Content);

        // a pause hides it, and a throw that hits takes it away for good
        run.World.FindFirst<PauseMenu>()!.Open();
        // The shown hint is worked out anew each frame, so a step is needed after the pause opens
        // and after it closes.
        run.Host.Step();
        Assert.Equal(Hint.None, hints.Shown);
        run.World.FindFirst<PauseMenu>()!.Resume();
        run.Host.Step();
        Assert.Equal(Hint.Throw, hints.Shown);
        // Tells the rules of a hit directly instead of playing out a throw.
        hints.Rules.Hit();
        run.Host.Step();
        Assert.Equal(Hint.None, hints.Shown);
        Assert.False(hints._root.ActiveSelf);
    }

    [Fact]
    public void A_run_played_by_the_built_in_player_shows_no_hint_and_learns_nothing()
    {
        var host = GameHost.Create(new WorldOptions { Seed = 4 }, game: new GameOptions { Autoplay = new BuiltInPlayer(AutoplaySkill.Default) });
        host.Start(GameSetup.PRACTICE_SCENE);
        host.StepSeconds(20f);
        // Proves that throws were made; without them the missing key below would say nothing.
        Assert.True(RunStatistics.Of(host.World).Throws > 0);
        Assert.False(host.World.Preferences.HasKey(HintRules.THROW_LEARNED_KEY));
    }

    [Fact]
    public void The_pointer_is_a_hand_over_a_weapon_that_can_be_picked_up_and_the_arrow_elsewhere()
    {
        var run = new DungeonRun();
        var requests = global::Engine.WindowRequests.Of(run.World);
        var hand = run.World.FindAll<global::Game.Code.Gameplay.WeaponThrower>().First(t => !t._isLeft);
        var camera = global::Game.Code.CameraManager.Instance!.Main!;
        // The hand moves with the camera, so its place on screen is worked out anew for each call.
        // The step lets the game answer to the new pointer position.
        void PointAtHand()
        {
            var slot = camera.WorldToScreenPoint(hand._weaponSlot!.Position);
            run.Host.MovePointer(slot.X, slot.Y);
            run.Host.Step();
        }

        run.WalkAtFullSpeed();
        // The pointer is over the hand, but no weapon can be picked up while walking, so it stays
        // an arrow.
        PointAtHand();
        Assert.Equal(global::Engine.PointerShape.Arrow, requests.Pointer);
        // Both are needed for a pick-up: the hand's pointer collider switched on, and a weapon in
        // the hand.
        Assert.True(run.Host.RunUntil(() => hand._pointerCollider!.Enabled && hand.Weapon != null, maxFrames: 60 * 60), "no fight came");
        PointAtHand();
        Assert.Equal(global::Engine.PointerShape.Hand, requests.Pointer);
        // Away from the hand, 5 pixels inside the screen's edge; the fight goes on, so the change
        // of shape comes from the position.
        run.Host.MovePointer(run.World.Screen.Width / 2f, run.World.Screen.Height - 5f);
        run.Host.Step();
        Assert.Equal(global::Engine.PointerShape.Arrow, requests.Pointer);
    }
}
