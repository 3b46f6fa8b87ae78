/*
 * Checks how a monster takes damage, dies, spawns and is assembled, and how its model moves
 * between animation states. Watched subscribes to a monster's events and swaps in a recording
 * death behaviour; together with the listener on the event bus these write to one shared journal,
 * so the order of its entries is the order of the notifications. The bus is reached through a
 * static instance, which is why the listener is added in the constructor and removed in Dispose.
 * The damage and spawn tests act on the monster directly, while the visual tests step the host
 * because animation needs game time.
 */
using System.Numerics;
using Engine.Logging;
using Engine.Physics;
using Game.Code.Gameplay;
using Game.Code.Gameplay.Behaviour.Hit;
using Game.Code.Global;
using Game.Code.Patterns;
using Game.Content.Monsters;

namespace Tests.Game.Monsters;

public class MonsterTests : IDisposable
{
    private readonly MonsterArena _arena = new();
    private readonly List<string> _journal = new();

    /// <summary>
    /// Writes down the monster's state at the moment the death behaviours run, which can't be read
    /// afterwards because the combat flag has changed by the time Damage returns.
    /// </summary>
    private sealed class RecordingDeath(List<string> journal, Monster watched) : DeathBehaviour
    {
        public override void Perform(Monster monster) =>
            journal.Add($"death behaviour (alive {monster.IsAlive}, in combat {monster.IsInCombat}, layer {watched.Transform.GetChild(0).GameObject.Layer})");
    }

    public MonsterTests() => EventManager.Instance.AddListener<OnMonsterDeath>(OnMonsterDeath);

    /// <summary>
    /// The test framework makes a new instance per test, so without this the static bus would go on
    /// calling into finished tests.
    /// </summary>
    public void Dispose() => EventManager.Instance.RemoveListener<OnMonsterDeath>(OnMonsterDeath);

    private void OnMonsterDeath(OnMonsterDeath e) => _journal.Add($"OnMonsterDeath {e.Monster.Name}");

    private Monster Watched(float maxHealth = 10f)
    {
        var monster = _arena.Grunt();
        monster._settings._maxHealth = maxHealth;
        // Spawning after the maximum is set makes the monster start with the new value, which the
        // journal's "hit points 10" relies on.
        monster.OnSpawn();
        // Replaces the whole list, so the recorder is the one death behaviour that runs.
        monster._deathBehaviours = [new RecordingDeath(_journal, monster)];
        monster.OnHit += (m, damage, _) => _journal.Add($"OnHit {damage} (hit points {m.CurrentHealth})");
        monster.OnDeath += m => _journal.Add("OnDeath");
        return monster;
    }

    [Fact]
    public void A_killing_hit_is_announced_first_then_the_death_behaviours_then_OnDeath_then_the_bus()
    {
        var monster = Watched(maxHealth: 10f);
        monster.StartCombat();

        monster.Damage(10f, Vector3.Zero);

        // The hit is announced before health is taken off, hence 10 points left on a hit of 10.
        // When the death behaviours run, the monster already counts as dead and its first child is
        // on the default layer, yet combat is still on; it has ended by the time Damage returns.
        Assert.Equal(
        [
            "OnHit 10 (hit points 10)",
            $"death behaviour (alive False, in combat True, layer {Layer.Default})",
            "OnDeath",
            "OnMonsterDeath Grunt",
        ], _journal);
        Assert.False(monster.IsInCombat);
        Assert.False(monster.IsAlive);
        Assert.False(monster._behaviourTree!.Enabled);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-5f)]
    public void Zero_and_negative_hits_are_announced_and_change_nothing(float damage)
    {
        var monster = Watched(maxHealth: 10f);

        monster.Damage(damage, Vector3.Zero);

        // A hit of -5 is reported as -5 and leaves health at 10, so negative damage doesn't heal.
        Assert.Equal([$"OnHit {damage} (hit points 10)"], _journal);
        Assert.Equal(10f, monster.CurrentHealth);
    }

    [Fact]
    public void A_hit_after_the_killing_one_raises_nothing()
    {
        var monster = Watched(maxHealth: 10f);
        monster.Damage(12f, Vector3.Zero);
        // Drops the entries of the killing hit, so whatever is in the journal afterwards comes
        // from the second one.
        _journal.Clear();

        monster.Damage(5f, Vector3.Zero);

        Assert.Empty(_journal);
        Assert.False(monster.IsInCombat);
    }

    [Fact]
    public void A_spawn_places_the_combat_trigger_ahead_and_leaves_the_AI_off_until_the_combat_starts()
    {
        var monster = _arena.Grunt(new Vector3(2f, 0f, 6f));
        monster.OnSpawn();

        // The trigger stands GRUNT_DISTANCE along the monster's forward direction. X and Z are
        // compared to four decimals; height is left open.
        var expected = monster.Transform.Position + monster.Transform.Forward * MonsterRoster.GRUNT_DISTANCE;
        Assert.Equal(expected.X, monster._combatTrigger!.Transform.Position.X, 4);
        Assert.Equal(expected.Z, monster._combatTrigger.Transform.Position.Z, 4);
        Assert.False(monster._behaviourTree!.Enabled);
        Assert.All(monster.GameObject.GetComponentsInChildren<Collider>(), c => Assert.Equal(Layer.Monster, c.GameObject.Layer));
        Assert.Equal(MonsterRoster.GRUNT_HEALTH, monster.CurrentHealth);

        monster.StartCombat();
        Assert.True(monster._behaviourTree.Enabled);
        Assert.True(monster.IsInCombat);
    }

    [Fact]
    public void A_body_part_enabled_again_is_back_at_its_pose_with_physics_off_and_the_animator_on()
    {
        var monster = _arena.Grunt();
        var arm = MonsterArena.Part(monster, "Arm Left");
        var rest = arm.Transform.LocalPosition;
        var part = arm.GetComponent<MonsterBodyPart>()!;
        part.EnablePhysics();
        Assert.False(monster.Animator!.Enabled);
        // Moves and shrinks the arm as a severed part might be, so that the checks below can't
        // pass merely because nothing had changed.
        arm.Transform.LocalPosition += new Vector3(1f, 2f, 3f);
        arm.Transform.LocalScale = new Vector3(0.01f);

        // Switching the object off and on is the whole reset: it restores pose and scale, makes
        // the body kinematic and turns the animator, which EnablePhysics had stopped, back on.
        arm.SetActive(false);
        arm.SetActive(true);

        Assert.Equal(rest, arm.Transform.LocalPosition);
        Assert.Equal(Vector3.One, arm.Transform.LocalScale);
        Assert.True(part.Rigidbody!.IsKinematic);
        Assert.True(monster.Animator.Enabled);
    }

    /// <summary>
    /// With a base damage of 10 the torso counts once (10 x 1 = 10) and the head one and a half
    /// times (10 x 1.5 = 15).
    /// </summary>
    [Theory]
    [InlineData("Torso", 10f)]
    [InlineData("Head", 15f)]
    public void A_hit_deals_the_weapons_damage_times_the_struck_parts_multiplier(string part, float expected)
    {
        var monster = _arena.Grunt();
        var weapon = _arena.Weapon(baseDamage: 10f);

        MonsterBehaviours.Damage.Perform(weapon, monster, MonsterArena.Contact(weapon, monster, part));

        Assert.Equal(MonsterRoster.GRUNT_HEALTH - expected, monster.CurrentHealth);
        // The same figure must come from the calculation alone, given just the weapon and the
        // struck collider.
        Assert.Equal(expected, Damage.Calculate(weapon, MonsterArena.Part(monster, part).GetComponent<Collider>()!));
    }

    [Fact]
    public void A_shield_blocks_the_hit_the_monster_hears_of_it_with_zero_damage()
    {
        var monster = _arena.Spawn(MonsterRoster.ShieldBearer, Vector3.Zero);
        var weapon = _arena.Weapon(baseDamage: 10f);
        var hits = new List<float>();
        monster.OnHit += (_, damage, _) => hits.Add(damage);

        MonsterBehaviours.Damage.Perform(weapon, monster, MonsterArena.Contact(weapon, monster, "Shield"));

        // One entry of zero: the blocked hit still raises OnHit, so listeners can react to it
        // although health stays full.
        Assert.Equal([0f], hits);
        Assert.Equal(MonsterRoster.SHIELD_BEARER_HEALTH, monster.CurrentHealth);
    }

    [Fact]
    public void Every_template_builds_a_monster_with_the_four_states_the_charge_parameter_parts_on_the_monster_layer_an_attack_eyes_and_a_health_bar()
    {
        foreach (var template in MonsterRoster.All)
        {
            var monster = _arena.Spawn(template, new Vector3(0f, 0f, 10f));
            foreach (var state in new[] { "Idle", "Entrance", "Hit", "Attack" }) Assert.True(monster.Animator!.HasState(state), $"{template.Name} lacks {state}");
            // No value is read back; the call merely has to go through for this template's
            // animator.
            monster.Animator!.SetFloat(MonsterClips.CHARGE_PARAMETER, 2f);
            Assert.NotEmpty(monster.BodyParts);
            Assert.All(monster.BodyParts, p => Assert.Equal(Layer.Monster, p.GameObject.Layer));
            var visual = monster.GetComponentInChildren<MonsterVisual>()!;
            Assert.NotNull(monster.GetComponent<MonsterAttack>());
            Assert.All(new object?[] { visual._eyes, visual._whiteEyes, visual._yellowEyes, visual._redEyes, visual._vfxEyes, visual._vfxDeath }, Assert.NotNull);
        }
        // each bar has left its monster for a holder of its own
        Assert.Equal(MonsterRoster.All.Count, _arena.World.FindAll<MonsterHealthUI>().Count);
        // Lets all the templates run side by side for a second, so that trouble showing up only
        // while they update reaches the log.
        _arena.Host.StepSeconds(1f);
        Assert.DoesNotContain(_arena.Host.LogSink.Entries, e => e.Level >= LogLevel.Warning);
    }
}

public class MonsterVisualTests
{
    private readonly MonsterArena _arena = new();

    [Fact]
    public void The_model_waits_below_the_floor_rises_within_0_4_s_of_the_combat_flinches_on_a_hit_and_settles_back_to_idle()
    {
        var monster = _arena.Grunt(new Vector3(0f, 0f, 5f));
        var model = monster.GetComponentInChildren<MonsterVisual>()!.Transform;
        // One step before combat shows that the model is held 5 units below its place until the
        // fight starts.
        _arena.Host.Step();
        Assert.Equal(-5f, model.LocalPosition.Y);

        monster.StartCombat();
        // Just past the 0.4 s rise: the model is exactly in place while the entrance clip is still
        // playing. One more second sees that clip out.
        _arena.Host.StepSeconds(0.42f);
        Assert.Equal(Vector3.Zero, model.LocalPosition);
        Assert.True(monster.Animator!.GetCurrentAnimatorStateInfo(0).IsName(MonsterVisual.ENTRANCE_STATE));
        _arena.Host.StepSeconds(1f);
        Assert.True(monster.Animator.GetCurrentAnimatorStateInfo(0).IsName(MonsterVisual.IDLE_STATE));

        var torso = MonsterArena.Part(monster, "Torso").Transform;
        var rest = torso.LocalPosition;
        // Zero damage is enough for a flinch, because the hit is announced regardless, and it
        // keeps health out of the test.
        monster.Damage(0f, Vector3.Zero);
        // Samples the hit clip partway, when the torso must be more than 0.05 behind its resting
        // Z; half a second later the clip has given way to idle.
        _arena.Host.StepSeconds(0.17f);
        Assert.True(monster.Animator.GetCurrentAnimatorStateInfo(0).IsName(MonsterVisual.HIT_STATE));
        Assert.True(torso.LocalPosition.Z < rest.Z - 0.05f, "the torso did not flinch back");
        _arena.Host.StepSeconds(0.5f);
        Assert.True(monster.Animator.GetCurrentAnimatorStateInfo(0).IsName(MonsterVisual.IDLE_STATE));
    }
}
