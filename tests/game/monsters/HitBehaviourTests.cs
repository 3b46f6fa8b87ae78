/*
 * Checks the two lasting hit effects, Burn and Freeze, on monsters in an arena. Most tests call
 * Perform directly with a made-up contact and then step the host for a chosen time, while one
 * throws real weapons from the pool. A Freeze object keeps track of the monsters it has frozen, so
 * tests reuse one instance where that record matters and also check that it empties. Pool counts
 * show whether the ice effect was handed back.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;
using Game.Code.Gameplay;
using Game.Content.Monsters;
using Game.Content.Weapons;

namespace Tests.Game.Monsters;

public class HitBehaviourTests
{
    private readonly MonsterArena _arena = new();

    [Fact]
    public void A_burn_ticks_after_each_tick_interval_until_its_duration_is_used_up_and_two_burns_stack()
    {
        var monster = _arena.Spawn(MonsterRoster.Brute, Vector3.Zero);
        var weapon = _arena.Weapon();
        // A burn of 2.5 s with a tick of 1 s hurts three times, at 1, 2 and 3 s: after the second
        // tick 0.5 s is left, which still starts a third.
        var burn = new Burn { _duration = 2.5f, _tick = 1f, _tickDamage = 2f, _vfxBurnTemplate = MonsterBehaviours.FireFlaskBurn._vfxBurnTemplate };
        var ticks = new List<(float Time, float Damage)>();
        monster.OnHit += (_, damage, _) => ticks.Add((_arena.World.Time.GameTime, damage));
        var start = _arena.World.Time.GameTime;

        burn.Perform(weapon, monster, MonsterArena.Contact(weapon, monster));
        _arena.Host.StepSeconds(0.5f);
        // Started half a second later, this burn ticks at about 1.5, 2.5 and 3.5 s, between those
        // of the first. The even entries of the list are therefore the first burn's, and six ticks
        // of 2 cost 12 health.
        burn.Perform(weapon, monster, MonsterArena.Contact(weapon, monster));
        Assert.Equal(2, Fires(monster).Count(p => p.IsEmitting));
        _arena.Host.StepSeconds(5f);

        Assert.Equal(6, ticks.Count);
        var first = ticks.Where((_, i) => i % 2 == 0).Select(t => t.Time - start).ToList();
        // Rounding to tenths absorbs the part of a frame by which a tick may come late.
        Assert.Equal([1f, 2f, 3f], first.Select(t => MathF.Round(t * 10f) / 10f));
        Assert.Equal(MonsterRoster.BRUTE_HEALTH - 12f, monster.CurrentHealth);
        Assert.DoesNotContain(Fires(monster), p => p.IsEmitting);
    }

    /// <summary>A real weapon of <paramref name="template"/> from the pool, thrown from the eyes straight through
    /// <paramref name="target"/>, stepped until its first contact.</summary>
    private Weapon Throw(Prefab template, Vector3 target)
    {
        var start = new Vector3(0f, MonsterArena.EYE_HEIGHT - 0.2f, 0.5f);
        var weapon = _arena.World.Pool.Spawn(template, start, Quaternion.Identity).GetComponent<Weapon>()!;
        // The path runs half as far again beyond the target, so the weapon meets the body in
        // mid-flight and not at the end of its path.
        weapon.Throw([start, start + (target - start) * 1.5f]);
        _arena.Land(weapon);
        return weapon;
    }

    [Fact]
    public void The_fire_flask_sets_what_it_strikes_burning_and_the_ice_shard_freezes_it()
    {
        var burning = _arena.Spawn(MonsterRoster.Brute, new Vector3(-1.5f, 0f, 6f));
        var frozen = _arena.Spawn(MonsterRoster.Brute, new Vector3(3f, 0f, 6f));
        burning.StartCombat();
        frozen.StartCombat();
        // risen out of the floor
        _arena.Host.StepSeconds(0.5f);

        Throw(WeaponTemplates.FireFlask, MonsterArena.Part(burning, "Torso").Transform.Position);
        // Taken right after the impact and before the first tick, so that the burn's damage can be
        // told apart from the flask's own.
        var afterHit = burning.CurrentHealth;
        Assert.True(afterHit < MonsterRoster.BRUTE_HEALTH, "the flask should have hurt the brute");
        Throw(WeaponTemplates.IceShard, MonsterArena.Part(frozen, "Torso").Transform.Position);
        _arena.Host.Step();
        Assert.True(LooksFrozen(frozen));

        // Lasts beyond the burn and also beyond the shard's freeze, so both outcomes can be
        // checked together.
        _arena.Host.StepSeconds(MonsterBehaviours.FireFlaskBurn._duration + 0.5f);
        Assert.Equal(afterHit - 3f * MonsterBehaviours.FireFlaskBurn._tickDamage, burning.CurrentHealth, 3);
        Assert.False(LooksFrozen(frozen));
    }

    /// <summary>The particle effects on the monster apart from its model's own (the eyes' glow).</summary>
    private static IEnumerable<ParticleSystem> Fires(Monster monster) =>
        monster.GameObject.GetComponentsInChildren<ParticleSystem>().Where(p => p.GetComponentInParent<MonsterVisual>() == null);

    [Fact]
    public void A_burn_on_a_monster_that_dies_stops_at_the_next_check()
    {
        var monster = _arena.Grunt();
        var weapon = _arena.Weapon();
        var hits = 0;
        monster.OnHit += (_, _, _) => hits++;
        // No fire template is set: the burn has to work without a visible effect.
        new Burn { _duration = 10f, _tick = 1f, _tickDamage = 1f }.Perform(weapon, monster, MonsterArena.Contact(weapon, monster));
        _arena.Host.StepSeconds(1.5f);

        monster.Damage(100f, Vector3.Zero);
        _arena.Host.StepSeconds(3f);

        // One tick after 1 s and the killing blow make two hits; the burn had more than 8 s left
        // but adds none.
        Assert.Equal(2, hits);
    }

    /// <summary>
    /// Each call makes a new Freeze with an empty record of frozen monsters, so nothing carries
    /// over between tests.
    /// </summary>
    private static Freeze Ice(bool area = false) => new()
    {
        _freezeTime = 2f,
        _freezeInArea = area,
        _massFreezeRadius = 3f,
        _iceMaterial = MonsterLook.Ice,
        _freezeVfx = MonsterBehaviours.IceShardFreeze._freezeVfx,
    };

    /// <summary>
    /// Requires three signs together: a stopped animator, a disabled behaviour tree and the ice
    /// material. A false result proves only that one of them is missing, which is why the thaw
    /// tests also check the signs singly.
    /// </summary>
    private static bool LooksFrozen(Monster monster) =>
        monster.Animator!.Speed == 0f && !monster._behaviourTree!.Enabled && monster._renderers[0].Material == MonsterLook.Ice;

    [Fact]
    public void A_second_freeze_of_a_frozen_monster_gives_it_no_more_time()
    {
        var monster = _arena.Grunt();
        // Combat switches the behaviour tree on, which gives the thaw something to restore.
        monster.StartCombat();
        var weapon = _arena.Weapon();
        var freeze = Ice();

        freeze.Perform(weapon, monster, MonsterArena.Contact(weapon, monster));
        _arena.Host.Step();
        Assert.True(LooksFrozen(monster));
        _arena.Host.StepSeconds(1f);
        // The second freeze comes 1 s into the first. The monster is still frozen at 1.9 s and
        // free at 2.1 s; a renewed freeze would have held it until about 3 s.
        freeze.Perform(weapon, monster, MonsterArena.Contact(weapon, monster));
        _arena.Host.StepSeconds(0.9f);
        Assert.True(LooksFrozen(monster));
        _arena.Host.StepSeconds(0.2f);

        Assert.Equal(1f, monster.Animator!.Speed);
        Assert.True(monster._behaviourTree!.Enabled);
        Assert.Equal(MonsterLook.GruntSkin, monster._renderers[0].Material);
        Assert.Equal(0, freeze.FrozenCountIn(_arena.World));
    }

    [Fact]
    public void A_monster_frozen_before_its_combat_began_thaws_with_its_AI_still_off()
    {
        // Combat is not started, so the tree is off before the freeze. The thaw must put back that
        // state and not simply switch the tree on.
        var monster = _arena.Grunt();
        var weapon = _arena.Weapon();
        Ice().Perform(weapon, monster, MonsterArena.Contact(weapon, monster));

        _arena.Host.StepSeconds(2.5f);

        Assert.Equal(1f, monster.Animator!.Speed);
        Assert.False(monster._behaviourTree!.Enabled);
    }

    [Fact]
    public void An_area_freeze_reaches_every_live_monster_within_its_radius_and_no_farther()
    {
        // With a radius of 3 around the struck monster, the one 2 units away is caught and the one
        // 6 units away is not. The dead one lies only 1.5 units away, so it is death and not
        // distance that spares it.
        var struck = _arena.Grunt(new Vector3(0f, 0f, 10f));
        var near = _arena.Grunt(new Vector3(2f, 0f, 10f));
        var far = _arena.Grunt(new Vector3(6f, 0f, 10f));
        var dead = _arena.Grunt(new Vector3(-1.5f, 0f, 10f));
        dead.Damage(100f, Vector3.Zero);
        var weapon = _arena.Weapon();
        var freeze = Ice(area: true);

        freeze.Perform(weapon, struck, MonsterArena.Contact(weapon, struck));
        _arena.Host.Step();

        Assert.True(LooksFrozen(struck));
        Assert.True(LooksFrozen(near));
        Assert.False(freeze.IsFrozen(far));
        Assert.False(freeze.IsFrozen(dead));
        Assert.Equal(1f, far.Animator!.Speed);
    }

    [Fact]
    public void A_monster_killed_while_frozen_thaws_its_animator_and_leaves_the_asset_free_for_the_next()
    {
        var monster = _arena.Grunt();
        var other = _arena.Grunt(new Vector3(10f, 0f, 0f));
        var weapon = _arena.Weapon();
        var freeze = Ice();
        freeze.Perform(weapon, monster, MonsterArena.Contact(weapon, monster));
        _arena.Host.Step();

        monster.Damage(100f, Vector3.Zero);

        // Checked without a step in between: the thaw belongs to the death itself and does not
        // wait for the 2 s to run out.
        Assert.Equal(1f, monster.Animator!.Speed);
        Assert.Equal(0, freeze.FrozenCountIn(_arena.World));
        // The same Freeze is used again, to show that the dead monster's entry does not block a
        // new one.
        freeze.Perform(weapon, other, MonsterArena.Contact(weapon, other));
        _arena.Host.Step();
        Assert.True(LooksFrozen(other));
    }

    [Fact]
    public void The_ice_effect_of_a_monster_killed_while_frozen_returns_to_the_pool_by_itself()
    {
        var effect = MonsterBehaviours.IceShardFreeze._freezeVfx!;
        var monster = _arena.Grunt();
        var weapon = _arena.Weapon();
        Ice().Perform(weapon, monster, MonsterArena.Contact(weapon, monster));
        _arena.Host.Step();
        // Nothing is parked while the effect is in use, so the count of 1 at the end can only come
        // from its return.
        Assert.Equal(0, _arena.World.Pool.ParkedCount(effect));

        monster.Damage(100f, Vector3.Zero);
        _arena.Host.StepSeconds(MonsterBehaviours.ICE_SHARD_FREEZE_TIME + 4f);

        Assert.Equal(1, _arena.World.Pool.ParkedCount(effect));
    }

    [Fact]
    public void An_ice_effect_handed_back_at_a_thaw_and_taken_by_the_next_freeze_stays_until_that_freeze_ends()
    {
        var effect = MonsterBehaviours.IceShardFreeze._freezeVfx!;
        var monster = _arena.Grunt();
        var weapon = _arena.Weapon();
        var freeze = Ice();
        freeze.Perform(weapon, monster, MonsterArena.Contact(weapon, monster));
        // thawed at 2 s, the effect back 2 s later
        _arena.Host.StepSeconds(4.2f);
        Assert.Equal(1, _arena.World.Pool.ParkedCount(effect));

        freeze.Perform(weapon, monster, MonsterArena.Contact(weapon, monster));
        // The count falls from 1 to 0 because the second freeze takes the parked copy instead of
        // creating another.
        Assert.Equal(0, _arena.World.Pool.ParkedCount(effect));
        // past the end the first spawn set itself: the copy is the second freeze's now
        _arena.Host.StepSeconds(2f);
        Assert.Equal(0, _arena.World.Pool.ParkedCount(effect));
        // Now 4.2 s after the second freeze, the same span as in the first round. A count of 1
        // again means that one copy served both.
        _arena.Host.StepSeconds(2.2f);
        Assert.Equal(1, _arena.World.Pool.ParkedCount(effect));
    }

    [Fact]
    public void Freezes_of_a_scene_that_was_left_are_forgotten_and_never_touched_again()
    {
        var monster = _arena.Grunt();
        var weapon = _arena.Weapon();
        var freeze = Ice();
        freeze.Perform(weapon, monster, MonsterArena.Contact(weapon, monster));
        _arena.Host.Step();

        // The scene change takes effect during the following step, and destroys the monster while
        // its freeze is still running.
        _arena.World.Scenes.Load(MonsterArena.OTHER_SCENE);
        _arena.Host.Step();
        Assert.True(monster.IsDestroyed);
        Assert.Equal(0, freeze.FrozenCountIn(_arena.World));
        // Waits past the moment the old freeze would have ended, so that a leftover thaw would get
        // the chance to touch the destroyed monster.
        _arena.Host.StepSeconds(3f);

        var next = _arena.Grunt();
        var nextWeapon = _arena.Weapon();
        // The same Freeze must work in the new scene with its full time: frozen after a step,
        // thawed 2.1 s later.
        freeze.Perform(nextWeapon, next, MonsterArena.Contact(nextWeapon, next));
        _arena.Host.Step();
        Assert.True(LooksFrozen(next));
        _arena.Host.StepSeconds(2.1f);
        Assert.False(LooksFrozen(next));
        // Covers the whole run, including the scene change and the wait after it.
        Assert.Empty(_arena.World.TakeHookErrors());
    }
}
