/*
 * Tests the throw from the pointer's side: which swipes throw, where a throw ends, how charge and
 * aim help bend it, and how the hand is refilled, switched and emptied. KnifeRange builds a range
 * in combat, by default with the general tuning, so expected positions can be worked out from
 * round numbers. Tests then press on a hand, swipe and release through the host, or raise an
 * event, and read the thrower's start, middle and end points. EndOfThrow and EndWithMonster repeat
 * one swipe on a fresh range each time, so two results differ only by the condition under test.
 * ThrowRule's sampling and floor extension are called directly.
 */
using System.Numerics;
using Engine.Input;
using Engine.Maths;
using Engine.Physics;
using Game.Code.Utilities;
using Game.Code.Gameplay;
using Game.Code.Patterns;
using Game.Content.Weapons;

namespace Tests.Game.Weapons;

public class WeaponThrowerTests
{
    /// <summary>The hands with the thrower's general defaults, the numbers the throw rule is stated with, unless
    /// <paramref name="handsTuning"/>.</summary>
    private static ThrowRange KnifeRange(Vector3? monsterAt = null, bool floor = true, bool handsTuning = false)
    {
        // The left and right hands start on knives, and Ice Shard fills the second set, so the
        // weapon's name tells which set a hand was filled from.
        var range = new ThrowRange(primary: [WeaponTemplates.Knife], secondary: [WeaponTemplates.IceShard], floor: floor, monsterAt: monsterAt,
            generalTuning: !handsTuning);
        range.StartCombat();
        return range;
    }

    /// <summary>
    /// Two limits are at work under the general tuning. Force is pixels per frame times 0.5 and
    /// must pass 1: 1.8 gives 0.9 and 2.2 gives 1.1. The upward share of the swipe's direction must
    /// pass 0.2: (10, 2) gives 2 / 10.2, about 0.196, and (10, 3) gives 3 / 10.44, about 0.287.
    /// </summary>
    [Theory]
    [InlineData(0f, 10f, true)]     // brisk and upward
    [InlineData(0f, -10f, false)]   // downward
    [InlineData(10f, 0f, false)]    // sideways: the dot is 0
    [InlineData(10f, 2f, false)]    // mostly sideways: the dot is below 0.2
    [InlineData(10f, 3f, true)]     // just steep enough
    [InlineData(0f, 1.8f, false)]   // upward but weak: force 0.9
    [InlineData(0f, 2.2f, true)]    // upward and just over the force threshold: 1.1
    public void A_release_throws_only_a_brisk_enough_upward_swipe(float x, float y, bool throws)
    {
        var range = KnifeRange();
        var knife = range.Left.Weapon!;
        var at = range.Press(range.Left);
        range.SwipeAndRelease(at, new Vector2(x, y));

        // The drag ends with the release whether or not the swipe was good enough to throw.
        Assert.False(range.Left.IsDragging);
        Assert.Equal(throws, knife.IsThrown);
        if (throws) Assert.Null(range.Left.Weapon);
        else
        {
            // A refused swipe puts the knife back exactly in its slot and clears the motion it
            // gained from the drag, so nothing carries over into the next try.
            Assert.Same(knife, range.Left.Weapon);
            Assert.Equal(range.Left._weaponSlot!.Position, knife.Transform.Position);
            Assert.Equal(Vector3.Zero, knife.Rigidbody.Velocity);
            Assert.Equal(Vector3.Zero, knife.Rigidbody.AngularVelocity);
        }
    }

    [Fact]
    public void An_uncharged_throw_lands_its_force_away_along_the_view_lifted_by_the_swipe()
    {
        var range = KnifeRange();
        var thrower = range.Left;
        var at = range.Press(thrower);
        range.SwipeAndRelease(at, new Vector2(0f, 10f));

        var start = thrower._start!.Position;
        // The swipe's direction is (0, 1), and the general pointer influence scales its Y by 0.2,
        // so the throw leaves along the view tilted up by 0.2 per unit forward.
        var u = Vec.Normalized(thrower.Transform.TransformDirection(new Vector3(0f, 0.2f, 0f)) + thrower.Transform.Forward);
        // The distance is the force: 10 pixels per frame times the multiplier 0.5 gives 5 units.
        var t = start + u * 5f;
        // The destination keeps its X and Z but is set down on the floor at height 0.
        AssertNear(new Vector3(t.X, 0f, t.Z), thrower._end!.Position);
        var control = thrower._mid!.Position;
        // The control point lies over the middle of the throw. Its height is the mean of the
        // start's height and the floor's, plus 5 times the height multiplier of 0.5, which adds
        // 2.5.
        AssertNear(new Vector3((start.X + t.X) / 2f, start.Y / 2f + 5f * thrower.Settings.HeightMultiplier, (start.Z + t.Z) / 2f), control);
    }

    [Theory]
    [InlineData(6f, -1f)]   // swiped to the right: curves to the left
    [InlineData(-6f, 1f)]   // and the other way
    [InlineData(0f, 0f)]    // straight up: no curve
    public void A_charged_throw_curves_to_the_side_opposite_the_swipe(float swipeX, float side)
    {
        // The same swipe is thrown twice, so force, direction and arc cancel out in the difference
        // and what is left is the curve that the charge adds.
        var plain = EndOfThrow(charged: false, new Vector2(swipeX, 10f));
        var charged = EndOfThrow(charged: true, new Vector2(swipeX, 10f));
        // a spinning weapon turns about its centre of mass, which moves its origin, the throw's start, a little
        var startMoved = charged.Start - plain.Start;
        // Only X and Z of the moved start are taken off, because both ends lie on the floor
        // whatever height the throw began at.
        var shift = charged.End - plain.End - new Vector3(startMoved.X, 0f, startMoved.Z);
        AssertNear(plain.Right * side * plain.CurveInfluence, shift);
    }

    private static (Vector3 Start, Vector3 End, Vector3 Right, float CurveInfluence) EndOfThrow(bool charged, Vector2 swipe)
    {
        // the hands' own spin: the general one would charge the plain throw's knife with the swipe itself
        var range = KnifeRange(handsTuning: true);
        var thrower = range.Left;
        var knife = thrower.Weapon!;
        var at = range.Press(thrower);
        var p = at;
        for (var i = 0; i < 30; i++)
        {
            p += swipe;
            range.Host.MovePointer(p.X, p.Y);
            // the spin is set by hand here so both throws see the very same swipe
            knife.Rigidbody.AngularVelocity = charged ? new Vector3(0f, 0f, 6.9f) : Vector3.Zero;
            range.Host.Step();
        }
        // Confirms the spin did its work before the release; otherwise two plain throws would be
        // compared and the straight-up row would pass for the wrong reason.
        Assert.Equal(charged, knife.IsCharged);
        range.Host.ReleasePointer();
        range.Host.Step();
        Assert.True(knife.IsThrown);
        return (thrower._start!.Position, thrower._end!.Position, thrower.Transform.Right, thrower.Settings.CurveInfluence);
    }

    [Fact]
    public void Target_assistance_pulls_the_destination_halfway_to_a_monster_within_reach()
    {
        // The first throw finds the unassisted destination, and the monster is then placed
        // relative to it, so the test keeps working when the general force changes.
        var free = EndWithMonster(monsterAt: null, precision: false);
        var monsterAt = free + new Vector3(2f, 0f, 1f);
        var assisted = EndWithMonster(monsterAt, precision: false, out var range);
        var closest = range.Monster!.GetComponentInChildren<Collider>()!.ClosestPoint(free);
        // The help of 0.5 on each axis moves the destination half of the way to the nearest point
        // of the monster's collider: a point 1.5 to the side shifts it by 0.75.
        AssertNear(Vector3.Lerp(free, closest, 0.5f), assisted);
    }

    [Fact]
    public void With_precision_aim_the_throw_ends_on_the_monster_and_carries_on_to_the_floor_behind_it()
    {
        var free = EndWithMonster(monsterAt: null, precision: false);
        // a monster standing on a step: the point of it nearest the destination is above the floor
        var assisted = EndWithMonster(free + new Vector3(0f, 0.5f, 1.5f), precision: true, out var range);
        var closest = range.Monster!.GetComponentInChildren<Collider>()!.ClosestPoint(free);
        // Guards the setup: with the nearest point on the floor already, the throw could end on
        // the monster and the two checks below would show no extension.
        Assert.True(closest.Y > 0f);
        Assert.Equal(0f, assisted.Y, 0.01f);
        Assert.True(assisted.Z > closest.Z, "the extended end lies behind the monster's near face");
    }

    [Fact]
    public void A_monster_out_of_reach_leaves_the_destination_alone()
    {
        var free = EndWithMonster(monsterAt: null, precision: false);
        // Precision is on, so the help is at full strength and only the 12 units of distance can
        // keep the destination where it was.
        var far = EndWithMonster(free + new Vector3(12f, 0f, 0f), precision: true, out _);
        AssertNear(free, far);
    }

    private static Vector3 EndWithMonster(Vector3? monsterAt, bool precision) => EndWithMonster(monsterAt, precision, out _);

    private static Vector3 EndWithMonster(Vector3? monsterAt, bool precision, out ThrowRange range)
    {
        // A new range for every call keeps an earlier throw or an earlier precision toggle from
        // reaching this one.
        range = KnifeRange(monsterAt);
        if (precision) range.Host.TapKey(Key.B);
        Assert.Equal(precision, range.Left.PrecisionAim);
        var at = range.Press(range.Left);
        range.SwipeAndRelease(at, new Vector2(0f, 8f));
        // A swipe that did not throw would leave _end without a result of this throw, so the throw
        // is checked before it is read.
        Assert.True(range.Left.Weapon == null, "the knife was not thrown");
        return range.Left._end!.Position;
    }

    [Fact]
    public void Toggling_precision_twice_restores_the_authored_assistance()
    {
        var range = KnifeRange();
        range.Host.TapKey(Key.B);
        // One key switches both hands, and precision means full help on every axis.
        Assert.Equal(Vector3.One, range.Left.Help);
        Assert.Equal(Vector3.One, range.Right.Help);
        range.Host.TapKey(Key.B);
        // The help must come back to the authored 0.5, so the value that precision replaces may
        // not be lost while it is on.
        Assert.Equal(new Vector3(0.5f), range.Left.Help);
    }

    [Fact]
    public void A_floor_extension_that_finds_no_floor_ends_where_the_curve_meets_the_ground_plane()
    {
        var range = KnifeRange(floor: false);
        var start = new Vector3(0f, 1.5f, 1f);
        var control = new Vector3(0f, 3f, 3f);
        var end = new Vector3(0f, 1f, 5f);
        // From control to end the curve falls 2 while going 2 forward, so at its end it drops
        // about one unit per unit of Z. Starting from height 1 at Z 5 it meets height 0 near Z 6.
        var extended = ThrowRule.ExtendToFloor(start, control, end, range.Left.AimHelp);

        Assert.Equal(0f, extended.Y, 1e-4f);
        // The last hundredth of the curve stands in for its direction at the end, which is close
        // enough for the 0.999 asked below.
        var direction = Vector3.Normalize(end - Bezier.GetPoint(start, control, end, 0.99f));
        Assert.True(Vector3.Dot(Vector3.Normalize(extended - end), direction) > 0.999f, "the end carries on along the curve's last direction");
    }

    [Fact]
    public void A_floor_extension_with_a_floor_ends_on_it()
    {
        var range = KnifeRange();
        var extended = ThrowRule.ExtendToFloor(new Vector3(0f, 1.5f, 1f), new Vector3(0f, 3f, 2f), new Vector3(0f, 1f, 3f), range.Left.AimHelp);
        Assert.Equal(0f, extended.Y, 1e-3f);
        // The curve ends at Z 3 falling 2 per unit forward from height 1, so the floor is met near
        // Z 3.5, behind the end and well before the wall.
        Assert.InRange(extended.Z, 3f, ThrowRange.WALL_DISTANCE);
    }

    /// <summary>
    /// The step along the curve is interval divided by points, and the end is added as the last
    /// sample. 0.2 / 10 is 0.02, so 50 steps make 51 points; 2 / 3 fits once before 1 and gives 0,
    /// 2/3 and 1; 0.001 / 100 is 0.00001 and gives 100,001.
    /// </summary>
    [Theory]
    [InlineData(10, 0.2f, new[] { 0f, 0.02f, 0.5f, 0.98f, 1f }, 51)]
    [InlineData(3, 2f, new[] { 0f, 2f / 3f, 1f }, 3)]
    [InlineData(100, 0.001f, new[] { 0f, 0.00001f, 1f }, 100_001)]
    public void Path_sampling_steps_through_the_curve_and_ends_once_on_its_end(int points, float interval, float[] some, int count)
    {
        var settings = new ThrowSettings { _points = points, _interval = interval };
        var (start, control, end) = (Vector3.Zero, new Vector3(0f, 2f, 2f), new Vector3(0f, 0f, 4f));
        var sampled = new List<Vector3>();
        // The samples go into the list that the caller passes in, which starts empty here so that
        // its count is the path's.
        ThrowRule.Sample(new ThrowPath(start, control, end), settings, sampled);
        var path = sampled.ToArray();

        Assert.Equal(count, path.Length);
        Assert.Equal(end, path[^1]);
        // Adding up small float steps may land just short of 1; the end must still not appear
        // twice, because two equal last points would give no direction between them.
        Assert.NotEqual(end, path[^2]);
        foreach (var t in some)
            Assert.Contains(path, p => Vector3.Distance(p, Bezier.GetPoint(start, control, end, t)) < 1e-5f);
    }

    [Fact]
    public void The_hands_follow_leaves_the_dragged_weapon_trailing_the_pointer()
    {
        var range = KnifeRange(handsTuning: true);
        // This is the share of the gap closed in one physics step: the hands' 20 gives 0.4,
        // whereas the general 50 would give 1 and put the weapon right on the pointer.
        Assert.InRange(range.Left.Settings.FollowSpeed * 0.02f, 0.1f, 0.9f);

        var knife = range.Left.Weapon!;
        var at = range.Press(range.Left);
        range.Host.MovePointer(at.X + 60f, at.Y + 20f);
        range.Host.Step();
        var pointer = range.Left.PointerWorldPosition();
        Assert.True(Vector3.Distance(knife.Transform.Position, pointer) > 0.01f, "the weapon sits on the pointer");
        // With 0.4 closed per physics step, 0.6 of the gap remains after each, and ten steps leave
        // about 0.006 of it, so the weapon has caught up well within this time.
        range.Host.Step(30);
        Assert.True(Vector3.Distance(knife.Transform.Position, pointer) < 0.01f, "the weapon never catches up");
    }

    [Fact]
    public void A_weapon_back_from_the_pool_after_falling_rests_in_the_hand()
    {
        // the axe bounces off the wall and falls; its copy comes back from the pool for the third throw
        var range = new ThrowRange(primary: [WeaponTemplates.Axe]);
        range.StartCombat();
        var copies = new HashSet<Weapon>();
        for (var round = 0; round < 3; round++)
        {
            var axe = range.Left.Weapon!;
            copies.Add(axe);
            // Holding the axe for three seconds gives any fall speed or gravity left over from its
            // last life time to pull it out of the slot.
            range.Host.StepSeconds(3f);
            Assert.Equal(Vector3.Zero, axe.Rigidbody.Velocity);
            Assert.True(Vector3.Distance(range.Left._weaponSlot!.Position, axe.Transform.Position) < 1e-3f,
                $"the held axe sank to {range.Left._weaponSlot.InverseTransformPoint(axe.Transform.Position)} under its slot");
            var at = range.Press(range.Left);
            range.SwipeAndRelease(at, new Vector2(0f, 10f));
            Assert.True(axe.IsThrown);
            // Long enough both for the hand to be refilled and for the thrown axe to be put away,
            // which leaves a used copy in the pool for a later round.
            range.Host.StepSeconds(2.5f);
        }
        // Three throws from two copies prove that one came back from the pool; with three fresh
        // axes the loop would not have tested reuse.
        Assert.Equal(2, copies.Count);
    }

    [Fact]
    public void A_pointer_off_every_drag_area_leaves_the_weapon_at_the_last_point_on_one()
    {
        var range = KnifeRange();
        var knife = range.Left.Weapon!;
        var at = range.Press(range.Left);
        range.MoveTo(at, at + new Vector2(0f, 60f), 5);
        // Lets the weapon catch up with the pointer, so the position noted next is a settled one.
        range.Host.Step(20);
        var lastOnArea = knife.Transform.Position;

        // the top of the view has no drag area: the ray hits nothing there
        range.MoveTo(at + new Vector2(0f, 60f), new Vector2(at.X, 715f), 5);
        range.Host.Step(20);
        // Leaving the drag areas does not end the drag; the weapon just stops getting new points
        // to follow.
        Assert.True(range.Left.IsDragging);
        // Some slack is needed because the pointer still crosses the rest of the area on its way
        // up before the ray misses.
        Assert.True(Vector3.Distance(lastOnArea, knife.Transform.Position) < 0.3f, $"the weapon went to {knife.Transform.Position}");
        Assert.True(knife.Transform.Position.Length() > 1f, "the weapon dived to the world origin");
    }

    [Fact]
    public void Releasing_one_hands_drag_leaves_the_other_hands_weapon_in_its_hand()
    {
        var range = KnifeRange();
        var right = range.Right.Weapon!;
        var at = range.Press(range.Left);
        range.SwipeAndRelease(at, new Vector2(0f, 10f));

        Assert.Null(range.Left.Weapon);
        // The release and the flick belong to the hand that was dragged; the right knife must be
        // untouched and still assigned.
        Assert.False(right.IsThrown);
        Assert.Same(right, range.Right.Weapon);
    }

    [Fact]
    public void A_swipe_that_did_not_start_on_a_hand_throws_nothing()
    {
        var range = KnifeRange();
        var (left, right) = (range.Left.Weapon!, range.Right.Weapon!);
        var at = new Vector2(640f, 600f);
        range.Host.MovePointer(at.X, at.Y);
        range.Host.PressPointer();
        range.Host.Step();
        range.SwipeAndRelease(at, new Vector2(0f, -10f), frames: 5);
        // Ten pixels per frame straight up is the swipe that throws in other tests, so speed and
        // direction are not what keeps the weapons in the hands.
        range.SwipeAndRelease(at, new Vector2(0f, 10f));

        Assert.False(left.IsThrown);
        Assert.False(right.IsThrown);
    }

    [Fact]
    public void Outside_a_combat_the_hands_cannot_be_dragged()
    {
        // Built without KnifeRange, which would start the combat; the pointer collider is then
        // still disabled and the press finds nothing to grab.
        var range = new ThrowRange(primary: [WeaponTemplates.Knife]);
        range.Press(range.Left);
        Assert.False(range.Left.IsDragging);
        Assert.False(range.Left._pointerCollider!.Enabled);
    }

    [Fact]
    public void After_a_throw_the_hand_gets_its_next_weapon_after_the_spawn_interval()
    {
        var range = KnifeRange();
        var thrower = range.Left;
        var at = range.Press(thrower);
        range.SwipeAndRelease(at, new Vector2(0f, 10f));
        Assert.Null(thrower.Weapon);
        Assert.True(thrower.RespawnPending);

        // The two waits bracket the spawn interval: the hand is still empty after 0.45 seconds and
        // filled after 0.55.
        range.Host.StepSeconds(0.45f);
        Assert.Null(thrower.Weapon);
        range.Host.StepSeconds(0.1f);
        Assert.NotNull(thrower.Weapon);
        Assert.Equal("Knife", thrower.Weapon!.Name);
        Assert.False(thrower.Weapon.IsThrown);
    }

    [Fact]
    public void A_combat_end_closes_the_drag_areas_and_refills_an_empty_hand()
    {
        var range = KnifeRange();
        var at = range.Press(range.Left);
        range.SwipeAndRelease(at, new Vector2(0f, 10f));
        // Raised right after the throw, long before the spawn interval is over, so the weapon
        // found below was given by the end of the combat and not by the timed respawn.
        EventManager.Instance.Raise(new OnCombatEnded(range.World.FindFirst<Monster>()!));

        Assert.False(range.Left._pointerCollider!.Enabled);
        Assert.False(range.Right._pointerCollider!.Enabled);
        Assert.NotNull(range.Left.Weapon);
    }

    [Fact]
    public void Dying_while_dragging_a_qualifying_flick_throws_the_weapon_with_no_death_push()
    {
        var range = KnifeRange();
        var knife = range.Left.Weapon!;
        var resting = range.Right.Weapon!;
        // Both pushes are made large on purpose; at their default of zero, a thrown knife would
        // look the same whether or not they were applied.
        range.Left._deathForce = new Vector3(0f, 0f, 50f);
        range.Left._deathTorque = new Vector3(5f, 0f, 0f);
        var at = range.Press(range.Left);
        var p = at;
        // The swipe is written out without a release, so the drag is still open and the pointer
        // still moving when the death event arrives.
        for (var i = 0; i < 30; i++)
        {
            p += new Vector2(0f, 10f);
            range.Host.MovePointer(p.X, p.Y);
            range.Host.Step();
        }
        EventManager.Instance.Raise(new OnPlayerDeath());

        Assert.False(range.Left.Enabled);
        Assert.False(range.Left.IsDragging);
        // Death ends the drag as a release would: 10 pixels per frame upward gives a force of 5,
        // over the minimum of 1, so the knife is thrown.
        Assert.True(knife.IsThrown);
        Assert.Null(range.Left.Weapon);
        // The right weapon was not being dragged, so it is not thrown along with the left one.
        Assert.False(resting.IsThrown);
        // no push: the physics of a dropped weapon stay off, and it flies its path
        Assert.False(knife.Rigidbody.UseGravity);
        var before = knife.Transform.Position;
        range.Host.StepSeconds(knife.Settings.FlightDuration + 0.2f);
        Assert.True(knife.HasCollided, "the knife flew its path into the wall ahead");
        Assert.True(knife.Transform.Position.Z > before.Z + 2f, $"from {before} to {knife.Transform.Position}");
    }

    [Fact]
    public void Dying_while_dragging_a_still_pointer_throws_nothing_and_drops_the_weapon_with_the_death_push()
    {
        var range = KnifeRange();
        var knife = range.Left.Weapon!;
        range.Left._deathForce = new Vector3(0f, 0f, 50f);
        var at = range.Press(range.Left);
        // The pointer moves down and then rests, so neither the direction nor the speed could pass
        // as a throw.
        range.MoveTo(at, at + new Vector2(0f, -60f), 10);
        // held still long enough that the flick's measure has nothing left of the movement
        range.Host.Step(60);
        EventManager.Instance.Raise(new OnPlayerDeath());
        var before = knife.Transform.Position;
        range.Host.Step(10);

        Assert.False(range.Left.IsDragging);
        Assert.False(knife.IsThrown);
        // Without a throw the weapon is let go: it leaves the slot, gravity takes it, and the
        // death force drives it along Z.
        Assert.Null(knife.Transform.Parent);
        Assert.True(knife.Rigidbody.UseGravity);
        Assert.True(knife.Transform.Position.Y < before.Y, "the dropped weapon falls");
        Assert.True(knife.Transform.Position.Z > before.Z + 0.1f, "the death force pushes it");

        // a released hand takes no weapon any more
        EventManager.Instance.Raise(new OnCombatEnded(range.World.FindFirst<Monster>()!));
        Assert.Same(knife, range.Left.Weapon);
    }

    [Fact]
    public void Two_quick_weapon_set_presses_flip_the_set_twice_and_leave_the_slot_where_it_rests()
    {
        var range = KnifeRange();
        var slot = range.Left._weaponSlot!;
        var rest = slot.LocalPosition;
        var spawns = 0;
        // The counter takes in only spawns announced for the left thrower, and it is added after
        // the range is built, so the first knives are not counted.
        range.World.CreateObject("Spawn Counter").AddComponent<SpawnCounter>().Counted = e => spawns += e.Thrower == range.Left ? 1 : 0;

        range.Host.TapKey(Key.C);
        Assert.True(range.Left.SecondarySet);
        // The second press comes while the slot is still moving from the first, which is when a
        // rest position read anew would be wrong.
        range.Host.TapKey(Key.C);
        Assert.False(range.Left.SecondarySet);
        range.Host.StepSeconds(0.5f);

        // Compared for exact equality: the slot has to end on its stored rest position, not on one
        // close to it.
        Assert.Equal(rest, slot.LocalPosition);
        // One spawn for each press, Ice Shard and then Knife, even though the presses overlap.
        Assert.Equal(2, spawns);
        Assert.Equal("Knife", range.Left.Weapon!.Name);
        Assert.Equal(slot.Position, range.Left.Weapon.Transform.Position);
        // the right hand has its own key
        Assert.False(range.Right.SecondarySet);
    }

    [Fact]
    public void The_weapon_set_key_fills_the_hand_from_the_other_set()
    {
        var range = KnifeRange();
        // V belongs to the right hand and C to the left, so the left must still hold its knife.
        range.Host.TapKey(Key.V);
        range.Host.StepSeconds(0.3f);
        Assert.Equal("Ice Shard", range.Right.Weapon!.Name);
        Assert.Equal("Knife", range.Left.Weapon!.Name);
    }

    [Fact]
    public void The_weapon_set_key_on_an_empty_hand_spawns_from_the_new_set_once_the_slot_is_back()
    {
        var range = KnifeRange();
        var at = range.Press(range.Left);
        range.SwipeAndRelease(at, new Vector2(0f, 10f));
        range.Host.TapKey(Key.C);
        Assert.Null(range.Left.Weapon);
        // A quarter of a second is shorter than the knife's spawn interval, so the weapon comes
        // from the set switch and not from the respawn that the throw had scheduled.
        range.Host.StepSeconds(0.25f);
        Assert.Equal("Ice Shard", range.Left.Weapon!.Name);
    }

    private static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    /// <summary>Counts the spawn announcements of the bus.</summary>
    private sealed class SpawnCounter : global::Engine.Component
    {
        public Action<OnWeaponSpawned>? Counted;

        /// <summary>
        /// The handler looks Counted up when an event arrives, so it can be assigned after the
        /// component was added; until then events are dropped.
        /// </summary>
        protected internal override void Awake() => this.ListenWhileEnabled<OnWeaponSpawned>(e => Counted?.Invoke(e));
    }
}
