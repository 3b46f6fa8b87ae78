/*
 * Checks the flick search against a combat range: Guess gives a first flick, Refine improves it
 * and reports by how far the curve misses, and PathClear tells whether the curve reaches the point
 * unobstructed.
 */
using System.Numerics;
using Autoplay;
using Game.View;
using Tests.Game.Weapons;

namespace Tests.Autoplay;

public class ThrowPlannerTests
{
    [Fact]
    public void The_planner_finds_a_flick_whose_curve_passes_through_a_monster_standing_ahead()
    {
        var range = new ThrowRange(monsterAt: new Vector3(0.5f, 0f, 3.5f));
        var view = PlayView.AddTo(range.World);
        range.StartCombat();
        var hand = view.Hands.Single(h => !h.IsLeft);
        var start = hand.WeaponPosition;
        // Aims one unit above the monster's origin, not at the origin itself.
        var target = range.Monster!.Transform.Position + new Vector3(0f, 1f, 0f);

        var flick = ThrowPlanner.Refine(view, hand, start, target, false, ThrowPlanner.Guess(view, hand, start, target, false), out var miss);

        Assert.True(miss < 0.05f, $"the best curve passes {miss} from the point");
        Assert.True(flick.Y > 0f, "a throw needs an upward flick");
        Assert.True(ThrowPlanner.PathClear(view, hand, start, target, flick, false));
    }

    [Fact]
    public void A_curve_that_meets_a_wall_before_the_point_is_not_clear()
    {
        var range = new ThrowRange();
        var view = PlayView.AddTo(range.World);
        range.StartCombat();
        var hand = view.Hands.Single(h => !h.IsLeft);
        var start = hand.WeaponPosition;
        // The point lies 1.5 units beyond the wall. The miss is discarded below, because the test
        // asks only about the obstacle and not how near the curve comes.
        var behindTheWall = new Vector3(0f, 1f, ThrowRange.WALL_DISTANCE + 1.5f);

        var flick = ThrowPlanner.Refine(view, hand, start, behindTheWall, false, ThrowPlanner.Guess(view, hand, start, behindTheWall, false), out _);

        Assert.False(ThrowPlanner.PathClear(view, hand, start, behindTheWall, flick, false));
    }
}
