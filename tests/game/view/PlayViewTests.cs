/*
 * Checks what the play view reports about a running game: the monster parts in sight, the state of
 * each hand and the curve a flick would take. Tests build an arena or a throwing range, attach the
 * view to its world, and step the host until the scene has reached the wanted state. Parts in
 * sight are worked out once per frame, so a change in the scene shows only after another step. The
 * flick test compares the view's plan with the markers left by a real throw.
 */
using System.Numerics;
using Engine.Physics;
using Game.Code.Gameplay;
using Game.Content.Monsters;
using Game.View;
using Tests.Game.Monsters;
using Tests.Game.Weapons;

namespace Tests.Game.View;

public class PlayViewTests
{
    [Fact]
    public void It_shows_a_shield_bearers_head_and_legs_and_its_shield_as_a_shield_but_not_what_the_shield_hides_and_nothing_while_a_monster_rises()
    {
        var arena = new MonsterArena();
        arena.AddPlayer();
        var view = PlayView.AddTo(arena.World);
        var bearer = arena.Spawn(MonsterRoster.ShieldBearer, new Vector3(0f, 0f, 4f));
        bearer.PauseAI();
        arena.Host.Step();
        bearer.StartCombat();
        // Paused again after combat starts, so that the bearer stays put while it rises and is
        // looked at.
        bearer.PauseAI();
        arena.Host.Step(2);
        // Two frames into combat the bearer is still rising, so no part is reported yet; the 1.5
        // seconds that follow let it finish.
        Assert.Empty(view.PartsInSight);

        arena.Host.StepSeconds(1.5f);
        var seen = view.PartsInSight;
        // ToDictionary throws on a repeated key, so this also demands at most one reported point
        // per body part.
        var parts = seen.ToDictionary(p => PartAt(bearer, p.Point), p => p.Kind);
        Assert.Equal(PartKind.Head, parts.GetValueOrDefault("Head"));
        // Either leg will do, since which one is visible depends on the pose.
        Assert.True(parts.GetValueOrDefault("Leg Left") == PartKind.Body || parts.GetValueOrDefault("Leg Right") == PartKind.Body,
            $"no leg in sight: {string.Join(", ", parts.Keys)}");
        Assert.Equal(PartKind.Shield, parts.GetValueOrDefault("Shield"));
        Assert.DoesNotContain("Torso", parts.Keys);
        Assert.All(seen, p => Assert.InRange(p.Screen.Y, 0f, arena.World.Screen.Height));
        // Single also requires that exactly one monster is listed as fighting.
        Assert.Equal(1f, Assert.Single(view.Fighting).Health);
        Assert.True(view.FoeStanding);
    }

    [Fact]
    public void The_parts_in_sight_are_looked_for_once_a_frame()
    {
        var arena = new MonsterArena();
        arena.AddPlayer();
        var view = PlayView.AddTo(arena.World);
        var grunt = arena.Grunt(new Vector3(0f, 0f, 4f));
        arena.Host.Step();
        grunt.StartCombat();
        grunt.PauseAI();
        arena.Host.StepSeconds(1.5f);

        // The first read in this frame does the look; the second must return the same list object.
        var first = view.PartsInSight;
        Assert.NotEmpty(first);
        Assert.Same(first, view.PartsInSight);
        // Kept as a number before the damage, because comparing the list with itself later would
        // prove nothing.
        var count = first.Count;
        grunt.Damage(1000f, grunt.Transform.Position);
        // the same frame: the same look, however the scene changed since
        Assert.Equal(count, view.PartsInSight.Count);
        // A new frame allows a new look, which no longer finds the dead grunt.
        arena.Host.Step();
        Assert.Empty(view.PartsInSight);
        Assert.False(view.FoeStanding);
    }

    /// <summary>
    /// The same three flicks run without and with a monster, so the plan must match the throw both
    /// with and without the aim help.
    /// </summary>
    [Theory]
    [InlineData(0f, 12f, false)]
    [InlineData(-6f, 10f, false)]
    [InlineData(5f, 18f, false)]
    // the aim help pulls these towards the monster, found among the targets the view gathers for the frame
    [InlineData(0f, 12f, true)]
    [InlineData(-6f, 10f, true)]
    [InlineData(5f, 18f, true)]
    public void The_flick_the_view_plans_is_the_one_the_hand_then_throws(float x, float y, bool monster)
    {
        var range = new ThrowRange(monsterAt: monster ? new Vector3(0.5f, 0f, 3.5f) : null);
        var view = PlayView.AddTo(range.World);
        range.StartCombat();
        // Press returns the pointer's position on the hand's slot, from which the drag is counted
        // on.
        var from = range.Press(range.Left);
        var p = from;
        var weapon = range.Left.Weapon!;
        // Holds the last reading taken before the release, since the plan needs the charge the
        // weapon had while still held.
        var charged = false;
        for (var i = 0; i < 30; i++)
        {
            p += new Vector2(x, y);
            range.Host.MovePointer(p.X, p.Y);
            // the last step comes with the release, which counts it: the average is then the step itself
            if (i == 29) range.Host.ReleasePointer();
            else charged = weapon.IsCharged;
            range.Host.Step();
        }
        // the weapon leaves from where the pointer let go
        var start = range.Left.PointerWorldPosition();
        var hand = view.Hands.Single(h => h.IsLeft);
        // Planned after the throw, but from the same inputs: the release point, the movement per
        // frame and the charge.
        var curve = view.Flick(hand, start, new Vector2(x, y), charged);

        Assert.True(weapon.IsThrown);
        // the markers live under the hand: their world positions come back through its transform, to rounding
        Assert.True(Vector3.Distance(start, range.Left._start!.Position) < 1e-4f);
        // Start, control and end together fix a quadratic curve, so matching all three means the
        // whole path matches.
        Assert.True(Vector3.Distance(curve.Control, range.Left._mid!.Position) < 1e-4f);
        Assert.True(Vector3.Distance(curve.End, range.Left._end!.Position) < 1e-4f, $"planned {curve.End}, thrown {range.Left._end!.Position}");
    }

    [Fact]
    public void A_hand_shows_where_it_is_whether_its_weapon_can_be_picked_up_and_how_the_weapon_glints()
    {
        var range = new ThrowRange();
        var view = PlayView.AddTo(range.World);
        // Fetched once and read throughout: the later checks see its values change, so it reflects
        // the hand's present state rather than a snapshot.
        var left = view.Hands[0];
        Assert.True(left.IsLeft);
        Assert.False(left.CanPickUp);
        range.StartCombat();
        Assert.True(left.CanPickUp);
        Assert.Equal(range.SlotOnScreen(range.Left), left.Screen);
        Assert.False(left.Glints);
        // A weapon at rest has no spin to predict.
        Assert.Equal(0f, left.SpinIn(0f));

        range.Press(range.Left);
        Assert.True(left.Dragging);
        Assert.False(left.CanPickUp);
        // Sets the spin directly, so the check does not depend on how the pointer moved.
        range.Left.Weapon!.Rigidbody.AngularVelocity = new Vector3(0f, 0f, 6.5f);
        Assert.True(left.SpinIn(0f) > 1f);
        // The argument looks ahead in time, and the predicted spin must be smaller further on.
        Assert.True(left.SpinIn(10f) < left.SpinIn(0f), "a spin fades");
    }

    /// <summary>The body part of <paramref name="monster"/> whose collider holds <paramref name="point"/>.</summary>
    private static string PartAt(Monster monster, Vector3 point) =>
        monster.BodyParts.First(p => Vector3.Distance(p.GetComponent<Collider>()!.ClosestPoint(point), point) < 1e-3f).Name;
}
