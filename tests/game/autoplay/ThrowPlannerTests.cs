/*
 * Checks that planned throws agree with real ones. ThrowRange supplies the hands, a wall and, if
 * asked, a monster. The first test flicks with the pointer and compares PlanThrow's curve with the
 * markers the hand leaves; the others let ThrowPlanner guess a flick, refine it towards a point
 * and judge whether the way there is clear.
 */
using System.Numerics;
using Game.Code.Gameplay;
using Game.Content.Autoplay;
using GameTests.Weapons;

namespace GameTests.Autoplay;

public class ThrowPlannerTests
{
    [Theory]
    [InlineData(0f, 12f)]
    [InlineData(-6f, 10f)]
    [InlineData(5f, 18f)]
    public void The_planned_curve_of_a_flick_is_the_one_the_hand_then_throws(float x, float y)
    {
        var range = new ThrowRange();
        range.StartCombat();
        var from = range.Press(range.Left);
        // Each frame moves the pointer by the same step, so the averaged flick equals (x, y),
        // which is what PlanThrow is given below.
        var p = from;
        var weapon = range.Left.Weapon!;
        // Last read before the release, so the plan gets the charge of the weapon while it was
        // still held.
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
        var (control, end) = range.Left.PlanThrow(start, new Vector2(x, y), charged);

        // The markers are worth comparing only if the hand really threw.
        Assert.True(weapon.IsThrown);
        // the markers live under the hand: their world positions come back through its transform, to rounding
        Assert.True(Vector3.Distance(start, range.Left._start!.Position) < 1e-4f);
        Assert.True(Vector3.Distance(control, range.Left._mid!.Position) < 1e-4f);
        Assert.True(Vector3.Distance(end, range.Left._end!.Position) < 1e-4f, $"planned {end}, thrown {range.Left._end!.Position}");
    }

    [Fact]
    public void The_planner_finds_a_flick_whose_curve_passes_through_a_monster_standing_ahead()
    {
        var range = new ThrowRange(monsterAt: new Vector3(0.5f, 0f, 3.5f));
        range.StartCombat();
        var hand = range.Right;
        var start = hand.Weapon!.Transform.Position;
        var target = range.Monster!.Transform.Position + new Vector3(0f, 1f, 0f);

        // Guess supplies the starting flick, Refine improves it and reports how far its curve
        // still passes from the target.
        var flick = ThrowPlanner.Refine(hand, start, target, false, ThrowPlanner.Guess(hand, start, target, false), out var miss);

        Assert.True(miss < 0.05f, $"the best curve passes {miss} from the point");
        Assert.True(flick.Y > 0f, "a throw needs an upward flick");
        Assert.True(ThrowPlanner.PathClear(hand, start, target, flick, false));
    }

    [Fact]
    public void A_curve_that_meets_a_wall_before_the_point_is_not_clear()
    {
        var range = new ThrowRange();
        range.StartCombat();
        var hand = range.Right;
        var start = hand.Weapon!.Transform.Position;
        // The point lies 1.5 units beyond the wall, so a curve that reaches it has to cross the
        // wall first.
        var behindTheWall = new Vector3(0f, 1f, ThrowRange.WALL_DISTANCE + 1.5f);

        // The miss is dropped, since only the obstacle matters here.
        var flick = ThrowPlanner.Refine(hand, start, behindTheWall, false, ThrowPlanner.Guess(hand, start, behindTheWall, false), out _);

        Assert.False(ThrowPlanner.PathClear(hand, start, behindTheWall, flick, false));
    }
}
