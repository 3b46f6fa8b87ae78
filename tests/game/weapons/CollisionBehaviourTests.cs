/*
 * Checks what a weapon does on contact: bounce, stick, break or burst into fire. The bounce tests
 * call the behaviour directly with a hand-built contact, while the others swipe a weapon out of
 * the left hand and step the host until it has struck. Each test builds its own ThrowRange through
 * Range, with a monster only where one is needed, and then reads the weapon's parent, body,
 * collider and active state.
 */
using System.Numerics;
using Engine;
using Engine.Physics;
using Game.Code.Gameplay;
using Bounce = Game.Code.Gameplay.Physics;
using Game.Code.Patterns;
using Game.Content.Weapons;

namespace Tests.Game.Weapons;

public class CollisionBehaviourTests
{
    // standing a little above the floor, as a monster's body does, so assisted throws carry on into it
    private static readonly Vector3 MonsterAt = new(-0.8f, 0.3f, 3f);

    /// <summary>
    /// Combat is started here, so callers get a range whose hands can be pressed straight away.
    /// Without the monster flag, range.Monster must not be relied on.
    /// </summary>
    private static ThrowRange Range(Prefab template, bool monster = false)
    {
        var range = new ThrowRange(primary: [template], monsterAt: monster ? MonsterAt : null, generalTuning: true);
        range.StartCombat();
        return range;
    }

    /// <summary>
    /// The weapon is fetched before the swipe because the hand gives it up when it throws. The
    /// assertion stops a test early if the swipe was too weak to count as a throw, so later
    /// failures concern the collision alone.
    /// </summary>
    private static Weapon ThrowLeft(ThrowRange range, float upward = 10f)
    {
        var weapon = range.Left.Weapon!;
        var at = range.Press(range.Left);
        range.SwipeAndRelease(at, new Vector2(0f, upward));
        Assert.True(weapon.IsThrown);
        return weapon;
    }

    [Fact]
    public void A_bounce_reflects_the_travel_off_the_surface_as_an_impulse()
    {
        var range = Range(WeaponTemplates.Knife);
        var knife = range.Left.Weapon!;
        // Detached from the hand, the knife no longer follows it. The step lets the game take in
        // that position, and the 0.1 shift along +Z afterwards is the travel the bounce finds.
        knife.Transform.SetParent(null);
        range.Host.Step();
        knife.Transform.Position += new Vector3(0f, 0f, 0.1f);

        var wall = range.Wall.GetComponent<Collider>()!;
        new Bounce().Perform(knife, new ContactPoint(knife.Transform.Position, new Vector3(0f, 0f, -1f), knife._collider!, wall, 0f));

        // Travel along +Z against a surface normal of -Z reflects to -Z. The expected speed is 2 /
        // MASS, which is what an impulse of 2 gives a body of that mass, whatever the length of
        // the 0.1 shift.
        Assert.True(Vector3.Distance(new Vector3(0f, 0f, -2f / WeaponTemplates.MASS), knife.Rigidbody.Velocity) < 1e-4f, $"velocity {knife.Rigidbody.Velocity}");
        Assert.True(knife.Rigidbody.UseGravity);
        Assert.True(knife._collider!.Enabled);
    }

    [Fact]
    public void A_bounce_without_travel_only_lets_the_weapon_fall()
    {
        var range = Range(WeaponTemplates.Knife);
        var knife = range.Left.Weapon!;
        range.Host.Step();
        var wall = range.Wall.GetComponent<Collider>()!;
        // The knife has not moved since the step, so there is no direction to reflect: the
        // velocity stays zero and only gravity is switched on.
        new Bounce().Perform(knife, new ContactPoint(knife.Transform.Position, new Vector3(0f, 0f, -1f), knife._collider!, wall, 0f));
        Assert.Equal(Vector3.Zero, knife.Rigidbody.Velocity);
        Assert.True(knife.Rigidbody.UseGravity);
    }

    [Fact]
    public void A_knife_sticks_into_the_monster_part_it_hit_and_goes_two_seconds_after_the_monster_dies()
    {
        var range = Range(WeaponTemplates.Knife, monster: true);
        // precision aim, so that both hands' throws end on the monster
        range.Host.TapKey(global::Engine.Input.Key.B);
        var first = ThrowLeft(range);
        var second = range.Right.Weapon!;
        var at = range.Press(range.Right);
        range.SwipeAndRelease(at, new Vector2(0f, 10f));
        range.Host.StepSeconds(1f);

        var part = range.Monster!.GetComponentInChildren<Collider>()!;
        // Both knives are checked because the second strikes a monster that already carries the
        // first. Being a child of the part, kinematic and without an active collider, a stuck
        // knife can neither fall nor be hit.
        foreach (var knife in new[] { first, second })
        {
            Assert.Same(part.Transform, knife.Transform.Parent);
            Assert.True(knife.Rigidbody.IsKinematic);
            Assert.False(knife._collider!.Enabled);
            var gap = Vector3.Distance(knife.Transform.Position, part.ClosestPoint(knife.Transform.Position));
            // 0.3 outside the contact towards the part's centre, so at most that far from the part
            Assert.InRange(gap, 0.01f, Stick.OUTSIDE_DISTANCE + 0.01f);
            // the blade points into the part
            Assert.True(Vector3.Dot(knife.Transform.Up, Vector3.Normalize(part.Transform.Position - knife.Transform.Position)) > 0.7f);
        }

        // stuck knives ride along with the part
        var before = first.Transform.Position;
        range.Monster.Transform.Position += new Vector3(0.5f, 0f, 0f);
        Assert.Equal(before + new Vector3(0.5f, 0f, 0f), first.Transform.Position);

        // The damage is large enough to kill outright. The waits of 1.9 and then 0.2 seconds
        // bracket the two-second delay: still active at 1.9, gone by 2.1.
        range.Monster.Damage(float.MaxValue, range.Monster.Transform.Position);
        range.Host.StepSeconds(1.9f);
        Assert.True(first.GameObject.ActiveSelf && second.GameObject.ActiveSelf);
        range.Host.StepSeconds(0.2f);
        Assert.False(first.GameObject.ActiveSelf);
        Assert.False(second.GameObject.ActiveSelf);
    }

    [Fact]
    public void Another_monsters_death_leaves_a_stuck_knife_in_place()
    {
        var range = Range(WeaponTemplates.Knife, monster: true);
        var knife = ThrowLeft(range);
        range.Host.StepSeconds(1f);
        // This monster shares the world but not the knife, so its death must not start the knife's
        // removal. Waiting 2.5 seconds goes past the two-second delay that would apply if it did.
        var other = range.World.CreateObject("Other").AddComponent<Monster>();
        other.Damage(float.MaxValue, other.Transform.Position);
        range.Host.StepSeconds(2.5f);
        Assert.True(knife.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_shard_breaks_on_the_frame_after_its_collision_once_every_listener_has_run()
    {
        var range = Range(WeaponTemplates.IceShard);
        var shard = ThrowLeft(range, upward: 14f);
        var activeWhenTold = false;
        // The listener records whether the shard is still active while the collision is being
        // reported. RunUntil then stops on the frame of the hit, so the single step after it
        // separates that frame from the one in which the shard disappears.
        shard.OnCollision += (w, _, _) => activeWhenTold = w.GameObject.ActiveSelf;
        Assert.True(range.Host.RunUntil(() => shard.HasCollided, 120));

        Assert.True(activeWhenTold);
        Assert.True(shard.GameObject.ActiveSelf);
        range.Host.Step();
        Assert.False(shard.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_flask_that_hits_a_monster_bursts_into_fire_where_it_struck()
    {
        var range = Range(WeaponTemplates.FireFlask, monster: true);
        var flask = ThrowLeft(range);
        var struck = Vector3.Zero;
        // Only a contact with a monster overwrites the zero vector, so the NotEqual check below
        // also proves that the flask struck the monster and not the floor or wall.
        flask.OnCollision += (_, contact, hitMonster) => struck = hitMonster ? contact.Point : struck;
        Assert.True(range.Host.RunUntil(() => flask.HasCollided, 120));

        Assert.NotEqual(Vector3.Zero, struck);
        // No burst may be parked in the pool, since the one spawned by the hit should still be in
        // use. It is then looked up by object name and must sit exactly on the contact point.
        Assert.True(range.World.Pool.ParkedCount(WeaponTemplates.FireBurst) == 0);
        var burst = range.World.FindAll<global::Engine.Rendering.ParticleSystem>().Find(p => p.GameObject.Name == "Fire Burst");
        Assert.NotNull(burst);
        Assert.Equal(struck, burst!.Transform.Position);
    }
}
