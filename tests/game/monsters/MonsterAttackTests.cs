/*
 * Checks how failed throws charge the monsters in combat and what the resulting leap costs the
 * player. The constructor builds an arena with a player at the origin and a wall behind the
 * monsters, and tests place monsters through Standing, Fighting or the arena itself. Throw steps
 * the host until the knife makes contact, so charges can be asserted as soon as it returns. A leap
 * unfolds over later frames, which tests step through: the hit point goes about 0.4 s after the
 * charging contact and the monster is home after about 1 s. A body part's layer shows whether a
 * leap is under way.
 */
using System.Numerics;
using Engine;
using Game.Code.Gameplay;
using Game.Code.Gameplay.Player;
using Game.Code.Global;
using Game.Code.Patterns;
using Game.Content.Monsters;
using Game.Content.Weapons;

namespace Tests.Game.Monsters;

public class MonsterAttackTests
{
    /// <summary>
    /// Aimed at the wall, to the left of monsters placed at x = 0 or more: on the straight line
    /// from the throw's start at (0, 1.4, 0.5) the knife is near x = -1.6 when it passes z = 5.
    /// </summary>
    private static readonly Vector3 Miss = new(-4f, 1.5f, 12f);

    /// <summary>
    /// xUnit constructs the class anew for each test case, so charges, health and pooled knives in
    /// this world don't carry over between tests.
    /// </summary>
    private readonly MonsterArena _arena = new();
    private readonly PlayerHealth _health;

    public MonsterAttackTests()
    {
        _health = _arena.AddPlayer();
        // A miss has to strike something: landing a throw fails if there is no contact within a
        // second, and the charge is judged at that contact.
        _arena.Wall();
    }

    /// <summary>Monsters side by side 5 units ahead, all in combat and risen, each with its charges recorded.</summary>
    private (Monster Monster, MonsterAttack Attack, List<int> Charges)[] Fighting(params Prefab[] templates)
    {
        // Recording begins before combat does, so the lists hold the charges from the first one
        // on. The half second afterwards lets the monsters rise before a test reads their
        // positions or throws.
        var fighters = Standing(templates);
        foreach (var (monster, _, _) in fighters) monster.StartCombat();
        _arena.Host.StepSeconds(0.5f);
        return fighters;
    }

    /// <summary>Monsters side by side 5 units ahead, not yet in combat, each with its charges recorded.</summary>
    private (Monster Monster, MonsterAttack Attack, List<int> Charges)[] Standing(params Prefab[] templates)
    {
        var fighters = templates.Select((template, i) =>
        {
            // Index i spaces the monsters 1.4 units apart to the right, so three stand at x = 0,
            // 1.4 and 2.8, and the array keeps the order of the templates.
            var monster = _arena.Spawn(template, new Vector3(1.4f * i, 0f, 5f));
            var attack = monster.GetComponent<MonsterAttack>()!;
            var charges = new List<int>();
            attack.OnChargeChanged += charges.Add;
            // ToArray runs the projection once, here. Left lazy, the monsters would not exist
            // before the step below, and each later enumeration would spawn another set.
            return (monster, attack, charges);
        }).ToArray();
        _arena.Host.Step();
        return fighters;
    }

    /// <summary>
    /// Returns at the first contact, without waiting for a leap that this contact may start.
    /// </summary>
    private void Throw(Vector3 at) => _arena.Land(_arena.Throw(at));

    private static Vector3 PartPosition(Monster monster, string part) => MonsterArena.Part(monster, part).Transform.Position;

    [Fact]
    public void Three_misses_charge_the_monster_to_three_it_leaps_at_the_camera_takes_one_hit_point_and_jumps_back_with_its_charge_emptied()
    {
        var (grunt, attack, charges) = Fighting(MonsterRoster.Grunt)[0];
        // Read after the rise, so it is the place the leap starts from and must return to.
        var home = grunt.Transform.Position;
        var torso = MonsterArena.Part(grunt, "Torso");

        Throw(Miss);
        Throw(Miss);
        Assert.Equal([1, 2], charges);
        Assert.Equal(PlayerHealth.DEFAULT_MAX_HEALTH, _health.CurrentHealth);

        Throw(Miss);
        // The third contact starts the leap, so the times below are measured from here.
        var start = _arena.World.Time.GameTime;
        Assert.Equal([1, 2, 3], charges);
        Assert.Equal(Layer.ThrowingWeapon, torso.Layer);
        Assert.True(grunt.Animator!.GetCurrentAnimatorStateInfo(0).IsName(MonsterVisual.ATTACK_STATE));

        // Tracks the smallest z over both waits, because the nearest point is reached after the
        // hit. With home at (0, 0, 5) the eyes are about 5.25 units away, so the leap should come
        // to z = 5 * 5 / 5.25, about 4.76.
        var closest = float.MaxValue;
        _arena.Host.RunUntil(() =>
        {
            closest = MathF.Min(closest, grunt.Transform.Position.Z);
            return _health.CurrentHealth < PlayerHealth.DEFAULT_MAX_HEALTH;
        }, maxFrames: 60);
        Assert.InRange(_arena.World.Time.GameTime - start, 0.38f, 0.42f);
        Assert.Equal(PlayerHealth.DEFAULT_MAX_HEALTH - 1, _health.CurrentHealth);
        Assert.Equal([1, 2, 3, 0], charges);

        // The return of the torso to the monster layer marks the end of the jump back, about 0.6 s
        // after the hit.
        _arena.Host.RunUntil(() =>
        {
            closest = MathF.Min(closest, grunt.Transform.Position.Z);
            return torso.Layer == Layer.Monster;
        }, maxFrames: 60);
        Assert.InRange(_arena.World.Time.GameTime - start, 0.98f, 1.02f);
        // 5 units from the eyes on the line to the monster
        Assert.Equal(home.Z * 5f / Vector3.Distance(home, new Vector3(0f, MonsterArena.EYE_HEIGHT, 0f)), closest, 2);
        Assert.True(Vector3.Distance(home, grunt.Transform.Position) < 1e-3f, $"the monster ended at {grunt.Transform.Position}, not back home");
        Assert.Equal([1, 2, 3, 0], charges);
        Assert.Equal(0, attack.CurrentCharge);

        // and it watches on: the next three misses make it leap again
        for (var i = 0; i < 3; i++) Throw(Miss);
        // Longer than the whole leap of about 1 s, so the second hit point is gone by now.
        _arena.Host.StepSeconds(1.1f);
        Assert.Equal(PlayerHealth.DEFAULT_MAX_HEALTH - 2, _health.CurrentHealth);
    }

    /// <summary>Where each leap must end: the point 5 units in front of the camera on the line towards the monster, one
    /// unit lower; a monster nearer to the camera than 5 units, for which that point lies behind it, stops halfway.</summary>
    [Theory]
    [InlineData(0f, 7f)]
    [InlineData(3f, 5f)]
    [InlineData(-2.5f, 9f)]
    [InlineData(1f, 4.5f)]
    [InlineData(0f, 3f)]
    public void A_leap_ends_five_units_before_the_camera_on_the_line_to_the_monster_or_halfway_for_a_nearer_monster(float x, float z)
    {
        var grunt = _arena.Spawn(MonsterRoster.Grunt, new Vector3(x, 0f, z));
        grunt.StartCombat();
        _arena.Host.StepSeconds(0.5f);
        var camera = new Vector3(0f, MonsterArena.EYE_HEIGHT, 0f);
        var home = grunt.Transform.Position;
        var distance = Vector3.Distance(camera, home);
        // With home on the floor at z = 7 the eyes are about 7.2 units away and the reach is 5. At
        // z = 3 the distance is 3.4, so the reach is 1.7 and the expected point is (0, -0.2, 1.5)
        // after the drop of one unit.
        var reach = distance >= 5f ? 5f : distance / 2f;
        var expected = camera + Vector3.Normalize(home - camera) * reach - Vector3.UnitY;

        for (var i = 0; i < 3; i++) Throw(Miss);
        var path = new List<Vector3>();
        // The condition is never true, so the run lasts its full 35 frames and is used only to
        // sample the position through the leap and the start of the way back.
        _arena.Host.RunUntil(() =>
        {
            path.Add(grunt.Transform.Position);
            return false;
        }, maxFrames: 35);

        var end = path.MinBy(p => Vector3.Distance(p, expected));
        Assert.True(Vector3.Distance(end, expected) < 0.01f, $"from {home} the leap came to {end} at best, not to {expected}");
        // The nearest sample must be the thirtieth, about half a second in at 60 frames a second.
        // This pins when the leap ends as well as where.
        Assert.Equal(end, path[29]);
    }

    [Fact]
    public void A_hit_that_damages_any_monster_charges_none_while_a_blocked_hit_and_a_miss_charge_every_monster_in_combat()
    {
        var fighters = Fighting(MonsterRoster.Grunt, MonsterRoster.ShieldBearer);
        var (grunt, shielded) = (fighters[0].Monster, fighters[1].Monster);
        // Never enters combat, so it must stay at zero while the same misses charge the other two.
        var idle = _arena.Grunt(new Vector3(4f, 0f, 7f)).GetComponent<MonsterAttack>()!;
        _arena.Host.Step();

        Throw(PartPosition(grunt, "Torso"));
        Assert.True(grunt.CurrentHealth < MonsterRoster.GRUNT_HEALTH, "the knife should have hurt the grunt");
        Assert.All(fighters, f => Assert.Empty(f.Charges));

        // The shield takes the knife and health stays whole, so this contact counts as a failed
        // throw and charges the unhurt grunt as well.
        Throw(PartPosition(shielded, "Shield"));
        Assert.Equal(MonsterRoster.SHIELD_BEARER_HEALTH, shielded.CurrentHealth);
        Assert.All(fighters, f => Assert.Equal([1], f.Charges));

        Throw(Miss);
        Assert.All(fighters, f => Assert.Equal([1, 2], f.Charges));
        Assert.Equal(0, idle.CurrentCharge);
    }

    [Fact]
    public void Every_monster_of_the_combat_is_charged_by_the_third_miss_and_they_leap_in_turns_each_costing_one_hit_point_on_its_own()
    {
        // Five hit points survive three leaps, which gives the expected counts of 4 after the
        // first and 2 after the last. Reset brings current health up to the new maximum.
        _health._maxHealth = 5;
        _health.Reset();
        var fighters = Fighting(MonsterRoster.Grunt, MonsterRoster.Brute, MonsterRoster.PracticeDummy);
        var losses = new List<float>();
        _health.OnChanged += (_, change) =>
        {
            // Only falls in health are timed, so a rise would not be taken for a leap's hit.
            if (change < 0) losses.Add(_arena.World.Time.GameTime);
        };

        for (var i = 0; i < 3; i++) Throw(Miss);
        Assert.All(fighters, f => Assert.Equal([1, 2, 3], f.Charges));
        var torsos = fighters.Select(f => MonsterArena.Part(f.Monster, "Torso")).ToArray();
        // the first leaps at once; the others wait their turns, still on the monster layer and still charged
        Assert.Equal([Layer.ThrowingWeapon, Layer.Monster, Layer.Monster], torsos.Select(t => t.Layer));
        Assert.Equal([false, true, true], fighters.Select(f => f.Attack.IsWaitingToLeap));
        // Long enough for the first leap to finish but too short for the second to hit, so exactly
        // one hit point is gone.
        _arena.Host.StepSeconds(1.1f);
        Assert.Equal(4, _health.CurrentHealth);

        _arena.Host.StepSeconds(2.5f);
        Assert.Equal(2, _health.CurrentHealth);
        Assert.All(fighters, f => Assert.Equal([1, 2, 3, 0], f.Charges));
        // A leap hits at a fixed delay after it starts, so the gaps between losses equal the gaps
        // between turns. The tolerance of 0.02 s is little more than one frame.
        Assert.Equal(3, losses.Count);
        for (var i = 1; i < losses.Count; i++)
            Assert.InRange(losses[i] - losses[i - 1], MonsterAttack.LEAP_SPACING - 0.02f, MonsterAttack.LEAP_SPACING + 0.02f);
    }

    [Fact]
    public void A_monster_waiting_for_its_turn_to_leap_ignores_throws_and_killed_before_its_turn_never_leaps()
    {
        var fighters = Fighting(MonsterRoster.Grunt, MonsterRoster.Grunt);
        for (var i = 0; i < 3; i++) Throw(Miss);
        var waiting = fighters[1];
        Assert.True(waiting.Attack.IsWaitingToLeap);

        // The waiting monster already has its full charge, so this fourth miss must neither raise
        // nor restart it.
        Throw(Miss);
        Assert.Equal([1, 2, 3], waiting.Charges);
        waiting.Monster.Damage(1000f, waiting.Monster.Transform.Position);
        _arena.Host.StepSeconds(3f);

        // Only the first monster's leap took a hit point. The dead one's turn passes without
        // effect, even after 3 s.
        Assert.Equal(PlayerHealth.DEFAULT_MAX_HEALTH - 1, _health.CurrentHealth);
        Assert.Equal([1, 2, 3, 0], fighters[0].Charges);
    }

    [Fact]
    public void A_miss_during_a_leap_charges_only_the_monsters_not_leaping()
    {
        var fighters = Standing(MonsterRoster.Grunt, MonsterRoster.Grunt);
        var (leaper, other) = (fighters[0], fighters[1]);
        // Combat starts one miss apart, so the charges run 1 and 0, then 2 and 1, then 3 and 2. At
        // the fourth miss the first monster is leaping and only the second can still gain.
        leaper.Monster.StartCombat();
        Throw(Miss);
        other.Monster.StartCombat();
        Throw(Miss);
        Throw(Miss);
        Assert.Equal([1, 2, 3], leaper.Charges);
        Assert.Equal([1, 2], other.Charges);

        Throw(Miss);
        Assert.Equal([1, 2, 3], other.Charges);
        // Covers a full wait for the next turn plus a whole leap, so the second monster is
        // finished too.
        _arena.Host.StepSeconds(1.1f + MonsterAttack.LEAP_SPACING);
        Assert.Equal([1, 2, 3, 0], leaper.Charges);
        Assert.Equal([1, 2, 3, 0], other.Charges);
        Assert.Equal(PlayerHealth.DEFAULT_MAX_HEALTH - 2, _health.CurrentHealth);
    }

    [Fact]
    public void With_two_charge_per_failed_throw_the_charge_goes_two_then_four_and_the_leap_starts_at_four()
    {
        var (grunt, attack, charges) = Fighting(MonsterRoster.Grunt)[0];
        // Steps of two jump over three: a charge of 2 starts no leap, and 4 starts one without
        // being cut down to three.
        attack._chargePerFail = 2;

        Throw(Miss);
        Assert.Equal([2], charges);
        Assert.Equal(Layer.Monster, MonsterArena.Part(grunt, "Torso").Layer);
        Throw(Miss);
        Assert.Equal([2, 4], charges);
        Assert.Equal(Layer.ThrowingWeapon, MonsterArena.Part(grunt, "Torso").Layer);
        _arena.Host.StepSeconds(1.1f);
        Assert.Equal([2, 4, 0], charges);
        Assert.Equal(PlayerHealth.DEFAULT_MAX_HEALTH - 1, _health.CurrentHealth);
    }

    [Fact]
    public void A_monster_whose_combat_has_not_started_ignores_every_throw()
    {
        var grunt = _arena.Grunt(new Vector3(0f, 0f, 5f));
        var attack = grunt.GetComponent<MonsterAttack>()!;
        _arena.Host.Step();

        // One throw more than it takes to make a fighting monster leap.
        for (var i = 0; i < 4; i++) Throw(Miss);

        Assert.Equal(0, attack.CurrentCharge);
        Assert.Equal(PlayerHealth.DEFAULT_MAX_HEALTH, _health.CurrentHealth);
    }

    [Fact]
    public void A_weapon_thrown_before_its_monster_died_lands_after_the_death_without_charging_the_corpse()
    {
        var (grunt, attack, charges) = Fighting(MonsterRoster.Grunt)[0];
        Throw(Miss);
        Throw(Miss);
        Assert.Equal([1, 2], charges);

        var torso = MonsterArena.Part(grunt, "Torso");
        // Already in the air when the monster dies. The charge stands at 2, so counting this miss
        // would bring it to three and start a leap.
        var late = _arena.Throw(Miss);
        grunt.Damage(1000f, grunt.Transform.Position);
        _arena.Land(late);
        _arena.Host.StepSeconds(1.1f);

        Assert.Equal([1, 2], charges);
        Assert.Equal(Layer.Default, torso.Layer);
        Assert.Equal(PlayerHealth.DEFAULT_MAX_HEALTH, _health.CurrentHealth);
    }

    [Fact]
    public void A_monster_killed_during_its_leap_stays_off_the_monster_layer_and_its_leap_still_costs_the_hit_point()
    {
        var (grunt, _, _) = Fighting(MonsterRoster.Grunt)[0];
        var head = MonsterArena.Part(grunt, "Head");
        for (var i = 0; i < 3; i++) Throw(Miss);
        // Halfway to the hit at about 0.4 s, so the monster dies before the player has lost
        // anything.
        _arena.Host.StepSeconds(0.2f);

        grunt.Damage(1000f, grunt.Transform.Position);
        // Brings the total to 1.1 s, past the moment when a living monster's parts would go back
        // to the monster layer.
        _arena.Host.StepSeconds(0.9f);

        Assert.Equal(PlayerHealth.DEFAULT_MAX_HEALTH - 1, _health.CurrentHealth);
        Assert.Equal(Layer.Default, head.Layer);
    }

    [Fact]
    public void A_weapon_announced_as_thrown_again_before_it_ever_landed_is_judged_once()
    {
        var (_, _, charges) = Fighting(MonsterRoster.Grunt)[0];
        var knife = _arena.World.Pool.Spawn(WeaponTemplates.Knife).GetComponent<Weapon>()!;
        // an earlier life of the pooled copy was thrown and never struck anything
        EventManager.Instance.Raise(new OnWeaponThrown(knife));
        _arena.World.Pool.Despawn(knife.GameObject);

        var again = _arena.Throw(Miss);
        // Guards the premise: the pool must hand out the same copy, or the repeated announcement
        // would not be tested.
        Assert.Same(knife, again);
        _arena.Land(again);

        Assert.Equal([1], charges);
    }

    [Fact]
    public void However_many_monsters_fight_they_follow_the_throws_through_one_listener_and_one_miss_charges_them_all()
    {
        // Counted before the monsters exist, so a listener added by any of them would show up as a
        // difference.
        var before = EventManager.Instance.ListenerCount<OnWeaponThrown>();
        var fighters = Fighting(Enumerable.Repeat(MonsterRoster.Grunt, 5).ToArray());
        // a listener per monster made every throw cost a subscription per monster, each copying all the others: the
        // weapons' one watch tells the monsters' judges instead, and needs no listener of its own
        Assert.Equal(before, EventManager.Instance.ListenerCount<OnWeaponThrown>());
        var judges = ThrowJudges.Of(fighters[0].Monster.World);
        Assert.Equal(5, judges.WatcherCount);

        Throw(Miss);
        Assert.All(fighters, f => Assert.Equal([1], f.Charges));

        fighters[0].Monster.Damage(1000f, fighters[0].Monster.Transform.Position);
        Throw(Miss);
        Assert.Equal([1], fighters[0].Charges);
        Assert.All(fighters[1..], f => Assert.Equal([1, 2], f.Charges));
        // the weapons thrown listen too, while they are out
        var listening = EventManager.Instance.ListenerCount<OnWeaponThrown>();
        // The dead leave the judges' watchers, down to zero, while the listener count stays as it
        // was just before these deaths.
        foreach (var (monster, _, _) in fighters[1..]) monster.Damage(1000f, monster.Transform.Position);
        Assert.Equal(listening, EventManager.Instance.ListenerCount<OnWeaponThrown>());
        Assert.Equal(0, judges.WatcherCount);
    }
}
