/*
 * Follows a weapon through its life: held, charged, thrown, first contact, despawn and reuse from
 * the pool. Held supplies a range in combat with the left hand's weapon, and Flick throws it
 * through the pointer as a player would. Recorded builds a weapon whose behaviours write into a
 * shared Journal instead of acting, so the order of the calls can be compared as a list of
 * strings. Other tests use the real Knife and Axe templates where sticking, bouncing, damage or
 * pooling matter. Several tests let the world run on after the event, since a second contact or a
 * late despawn shows only then.
 */
using System.Numerics;
using Engine;
using Engine.Physics;
using Game.Code.Gameplay;
using Game.Code.Global;
using Game.Content.Weapons;

namespace Tests.Game.Weapons;

public class WeaponTests
{
    /// <summary>Records the order in which a weapon's behaviours and listeners ran.</summary>
    private sealed class Journal
    {
        public readonly List<string> Entries = new();
    }

    /// <summary>
    /// Leaves the weapon as it is and notes only that it ran, so what the journal tests see
    /// afterwards comes from Weapon itself.
    /// </summary>
    private sealed class RecordingCollision(Journal journal, string name) : CollisionBehaviour
    {
        public override void Perform(Weapon weapon, ContactPoint contact) => journal.Entries.Add(name);
    }

    private sealed class RecordingHit(Journal journal) : HitBehaviour
    {
        /// <summary>
        /// Stays null until a hit has run, so comparing it with the range's monster also proves
        /// that the hit happened.
        /// </summary>
        public Monster? Struck;

        public override void Perform(Weapon weapon, Monster monster, ContactPoint contact)
        {
            Struck = monster;
            journal.Entries.Add("hit");
        }
    }

    private static Prefab Recorded(Journal journal, RecordingHit hit) => new("Recorded", root =>
    {
        root.Layer = Layer.ThrowingWeapon;
        var body = root.AddComponent<Rigidbody>();
        body.UseGravity = false;
        var box = root.World.CreateObject("Hitbox", root.Transform);
        var collider = box.AddComponent<BoxCollider>();
        collider.Size = new Vector3(0.06f, 0.3f, 0.04f);
        var weapon = root.AddComponent<Weapon>();
        weapon._settings = new WeaponSettings { _baseDamage = 10f, _chargedDamageMultiplier = 2f, _chargedAngularSpeedPercentage = 0.6f, _flightDuration = 0.4f, _spawnInterval = 0.5f };
        weapon._environmentCollision = [new RecordingCollision(journal, "environment")];
        // Two monster behaviours are registered so that their order among themselves shows in the
        // journal, as well as their place before the hit behaviour.
        weapon._monsterCollision = [new RecordingCollision(journal, "monster 1"), new RecordingCollision(journal, "monster 2")];
        weapon._hitBehaviours = [hit];
        weapon._rigidbody = body;
        weapon._collider = collider;
    });

    /// <summary>
    /// Starts the combat before returning, since outside a combat the hands cannot be dragged and
    /// Flick would throw nothing.
    /// </summary>
    private static (ThrowRange Range, Weapon Weapon) Held(Prefab template, Vector3? monsterAt = null)
    {
        var range = new ThrowRange(primary: [template], monsterAt: monsterAt);
        range.StartCombat();
        return (range, range.Left.Weapon!);
    }

    /// <summary>
    /// Presses on the left hand, swipes by the given number of pixels per frame and releases; an
    /// upward swipe needs a positive Y.
    /// </summary>
    private static void Flick(ThrowRange range, Vector2 perFrame)
    {
        var at = range.Press(range.Left);
        range.SwipeAndRelease(at, perFrame);
    }

    private static void Charge(ThrowRange range, Weapon weapon)
    {
        weapon.Rigidbody.AngularVelocity = new Vector3(0f, 0f, 6.9f);
        range.Host.Step();
        Assert.True(weapon.IsCharged);
    }

    [Fact]
    public void A_wall_hit_runs_only_the_environment_behaviours_then_tells_its_listeners_once()
    {
        var journal = new Journal();
        var (range, weapon) = Held(Recorded(journal, new RecordingHit(journal)));
        weapon.OnCollision += (_, _, hitMonster) => journal.Entries.Add($"collision {hitMonster}");
        Flick(range, new Vector2(0f, 14f));
        // The flight takes 0.4 seconds, so 1.5 leave more than a second in which a repeated
        // contact would add unwanted entries.
        range.Host.StepSeconds(1.5f);

        Assert.Equal(["environment", "collision False"], journal.Entries);
        // The first contact moves the hitbox to the Weapon layer while the root keeps its own, so
        // code that asks for a weapon's layer has to ask the right object.
        Assert.Equal(Layer.Weapon, weapon._collider!.GameObject.Layer);
        Assert.Equal(Layer.ThrowingWeapon, weapon.GameObject.Layer);
    }

    [Fact]
    public void A_monster_hit_runs_the_monster_behaviours_then_the_hit_behaviours_then_the_listeners()
    {
        var journal = new Journal();
        var hit = new RecordingHit(journal);
        var (range, weapon) = Held(Recorded(journal, hit), monsterAt: new Vector3(-0.8f, 0f, 3f));
        weapon.OnCollision += (_, _, hitMonster) => journal.Entries.Add($"collision {hitMonster}");
        Flick(range, new Vector2(0f, 10f));
        range.Host.StepSeconds(1f);

        // The exact list also shows what did not run: no environment entry, and no second notice
        // to the listener.
        Assert.Equal(["monster 1", "monster 2", "hit", "collision True"], journal.Entries);
        Assert.Same(range.Monster, hit.Struck);
    }

    [Fact]
    public void A_bouncing_axe_handles_only_its_first_contact()
    {
        var (range, axe) = Held(WeaponTemplates.Axe);
        var collisions = 0;
        axe.OnCollision += (_, _, _) => collisions++;
        Flick(range, new Vector2(0f, 14f));
        // The result of RunUntil is not looked at; running out of frames leaves the counter at 0,
        // and the next assertion fails.
        range.Host.RunUntil(() => collisions > 0, maxFrames: 110);
        Assert.Equal(1, collisions);
        Assert.True(axe.Rigidbody.Velocity.Z < 0f, $"the axe should fly back off the wall, not along {axe.Rigidbody.Velocity}");
        var bounced = axe.Transform.Position;

        // Long enough for the falling axe to touch other things, yet the counter must stay at 1.
        range.Host.StepSeconds(1.5f);
        Assert.Equal(1, collisions);
        Assert.True(axe.Rigidbody.UseGravity);
        Assert.True(axe.Transform.Position.Y < bounced.Y, "the bounced axe falls");
        // By now about 2.1 seconds have passed since the contact, and the axe has been put away
        // without anyone calling Despawn.
        range.Host.StepSeconds(0.6f);
        Assert.False(axe.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_throw_fast_enough_to_cross_the_wall_in_one_step_still_hits_it()
    {
        var (range, knife) = Held(WeaponTemplates.Knife);
        Flick(range, new Vector2(0f, 60f));
        var path = range.Left._end!.Position - range.Left._start!.Position;
        // Guards the premise of the test. Path length over the number of 0.02-second steps is the
        // distance covered per step: a flight of 0.4 seconds has 20 steps, so it would need more
        // than 12 units to pass. A slower throw would hit the wall without trying the fast case.
        Assert.True(path.Length() / (knife.Settings.FlightDuration / 0.02f) > 0.6f, "the flight should cover more than the wall's thickness a step");

        Assert.True(range.Host.RunUntil(() => knife.HasCollided, 60), "the knife never hit anything");
        // Being parented to the wall shows that the knife stuck in it; the next line checks that
        // it did so on the near side.
        Assert.Same(range.Wall.Transform, knife.Transform.Parent);
        Assert.True(knife.Transform.Position.Z < ThrowRange.WALL_DISTANCE, "the knife went through the wall");
    }

    [Fact]
    public void A_held_weapon_pushed_into_a_wall_has_not_hit_anything()
    {
        var journal = new Journal();
        var (range, weapon) = Held(Recorded(journal, new RecordingHit(journal)));
        // Sets the weapon 0.05 behind the wall's face, so the hitbox overlaps the wall while the
        // weapon is still held.
        weapon.Transform.Position = new Vector3(0f, 1.5f, ThrowRange.WALL_DISTANCE + 0.05f);
        range.Host.Step(5);

        Assert.False(weapon.HasCollided);
        Assert.Empty(journal.Entries);

        // The same weapon is then thrown and must record its hit, so the ignored overlap may not
        // use up the one contact a throw handles.
        Flick(range, new Vector2(0f, 14f));
        range.Host.StepSeconds(1.5f);
        Assert.Equal(["environment"], journal.Entries);
    }

    [Theory]
    [InlineData(true, 20f)]
    [InlineData(false, 10f)]
    public void A_charged_throw_keeps_its_doubled_damage_after_the_weapon_discharges(bool charged, float damage)
    {
        // The swipe is written out instead of using Flick because the spin has to be set anew in
        // every frame; the drag itself would otherwise spin the knife and blur the two cases.
        var (range, knife) = Held(WeaponTemplates.Knife);
        var at = range.Press(range.Left);
        var p = at;
        for (var i = 0; i < 30; i++)
        {
            p += new Vector2(0f, 10f);
            range.Host.MovePointer(p.X, p.Y);
            knife.Rigidbody.AngularVelocity = charged ? new Vector3(0f, 0f, 6.9f) : Vector3.Zero;
            range.Host.Step();
        }
        range.Host.ReleasePointer();
        // The first step takes in the release and the second lets the thrown knife discharge. The
        // damage must have been settled at the throw, or the charged case would read 10 here.
        range.Host.Step(2);

        Assert.True(knife.IsThrown);
        Assert.False(knife.IsCharged);
        Assert.Equal(damage, knife.Damage);
    }

    [Fact]
    public void Spinning_above_the_threshold_charges_once_and_slowing_discharges_once()
    {
        var (range, knife) = Held(WeaponTemplates.Knife);
        knife.Rigidbody.AngularDrag = 0f;
        var (charged, discharged) = (0, 0);
        knife.OnCharged += () => charged++;
        knife.OnDischarged += () => discharged++;
        // The threshold is a share of the physics world's greatest angular speed, so it is
        // computed from both settings and moves along when either changes.
        var threshold = PhysicsWorld.Of(range.World).Settings.DefaultMaxAngularVelocity * knife.Settings.ChargedAngularSpeedPercentage;

        // Exactly at the threshold the knife must not charge; only a speed above it counts.
        knife.Rigidbody.AngularVelocity = new Vector3(0f, 0f, threshold);
        range.Host.Step(3);
        Assert.False(knife.IsCharged);

        knife.Rigidbody.AngularVelocity = new Vector3(0f, 0f, threshold + 0.5f);
        // Three steps at the same speed show that the event marks the change of state: raised on
        // every step, the counter would read 3.
        range.Host.Step(3);
        Assert.True(knife.IsCharged);
        knife.Rigidbody.AngularVelocity = new Vector3(0f, 0f, threshold - 0.5f);
        range.Host.Step(3);
        Assert.False(knife.IsCharged);
        Assert.Equal((1, 1), (charged, discharged));
    }

    [Fact]
    public void A_one_point_path_gives_no_spin()
    {
        var (range, knife) = Held(WeaponTemplates.Knife);
        // A single point gives no direction to derive a spin from. The throw still goes through,
        // and the knife leaves its hand's slot.
        knife.Throw([knife.Transform.Position]);
        Assert.Equal(Vector3.Zero, knife.Rigidbody.AngularVelocity);
        Assert.Null(knife.Transform.Parent);
    }

    [Theory]
    [InlineData(0f, 0.5f, -2f)]    // up and back, away from everything
    [InlineData(-3f, 1f, -1f)]     // off to the side
    public void A_weapon_whose_path_ends_with_nothing_in_its_way_stays_where_the_path_ends(float x, float y, float z)
    {
        var (range, knife) = Held(WeaponTemplates.Knife);
        var start = knife.Transform.Position;
        var end = start + new Vector3(x, y, z);
        // Start, midpoint and end lie on one line, so the flight is straight and its end is known
        // exactly.
        knife.Throw([start, Vector3.Lerp(start, end, 0.5f), end]);
        range.Host.StepSeconds(knife.Settings.FlightDuration + 0.1f);
        Assert.False(knife.HasCollided);
        Assert.True(Vector3.Distance(end, knife.Transform.Position) < 0.05f, $"at the path's end {end}: {knife.Transform.Position}");

        range.Host.StepSeconds(1f);
        // the throw's spin goes on and turns the knife about its centre of mass, which swings its origin a little;
        // at the flight's last speed it would have gone on for units
        Assert.True(Vector3.Distance(end, knife.Transform.Position) < 0.25f, $"still near {end} a second later: {knife.Transform.Position}");
        // The velocity has to be exactly zero, which shows that the weapon is stopped at the
        // path's end and not merely slowed by drag.
        Assert.Equal(Vector3.Zero, knife.Rigidbody.Velocity);
    }

    [Fact]
    public void A_respawned_weapon_starts_a_new_life()
    {
        var (range, knife) = Held(WeaponTemplates.Knife);
        var firstId = knife.FollowPathID;
        Flick(range, new Vector2(0f, 14f));
        range.Host.StepSeconds(1f);
        Assert.True(knife.HasCollided);

        knife.Despawn();
        // The pool must hand back the very same object, as Assert.Same checks, or the state
        // compared below would be that of a fresh copy.
        var again = range.World.Pool.Spawn(WeaponTemplates.Knife).GetComponent<Weapon>()!;
        Assert.Same(knife, again);
        // The identifier changes with each life, so work started under the old one can be told
        // apart from the new.
        Assert.NotEqual(firstId, again.FollowPathID);
        Assert.False(again.IsThrown || again.HasCollided || again.IsCharged);
        // The wall hit had moved the hitbox to the Weapon layer; a new life has to start back on
        // ThrowingWeapon.
        Assert.Equal(Layer.ThrowingWeapon, again._collider!.GameObject.Layer);
    }

    [Fact]
    public void A_despawn_scheduled_in_an_earlier_life_leaves_the_next_life_alone()
    {
        var (range, axe) = Held(WeaponTemplates.Axe);
        Flick(range, new Vector2(0f, 14f));
        Assert.True(range.Host.RunUntil(() => axe.HasCollided, 120));

        // The contact has already set the axe's own despawn going. Putting it away early and
        // spawning it at once leaves that despawn to come due in the new life.
        axe.Despawn();
        var again = range.World.Pool.Spawn(WeaponTemplates.Axe).GetComponent<Weapon>()!;
        Assert.Same(axe, again);
        // Outlasts the roughly 2.1 seconds after which a bounced axe is put away, so a leftover
        // despawn would have struck by now.
        range.Host.StepSeconds(2.5f);
        Assert.True(again.GameObject.ActiveSelf);
    }
}
