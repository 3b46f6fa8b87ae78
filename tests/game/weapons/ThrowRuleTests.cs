using System.Numerics;
using Engine.Maths;
using Game.Code.Gameplay;
using Game.Code.Utilities;

namespace Tests.Game.Weapons;

/// <summary>The throw rule on its own: a release and a hand's tuning in, the curve out, with the scene played by a
/// stand-in that knows one target and one floor.</summary>
public class ThrowRuleTests
{
    /// <summary>A scene with, at most, one target point every destination is pulled to, and a floor plane at height 0.</summary>
    private sealed class Surroundings(Vector3? target = null) : IThrowSurroundings
    {
        public int TargetQueries { get; private set; }

        public bool TryGetClosestTarget(Vector3 destination, in ThrowRelease release, Vector3 control, out Vector3 found)
        {
            TargetQueries++;
            found = target ?? destination;
            return target != null;
        }

        public bool TryFindFloor(Vector3 from, Vector3 direction, out Vector3 point)
        {
            point = default;
            if (direction.Y >= 0f) return false;
            point = from + direction * (-from.Y / direction.Y);
            return true;
        }
    }

    private static readonly ThrowSettings General = new();
    private static readonly Vector3 Start = new(0.5f, 1.2f, 1f);

    [Theory]
    [InlineData(0f, 10f, true)]     // brisk and upward
    [InlineData(0f, -10f, false)]   // downward
    [InlineData(10f, 0f, false)]    // sideways: the dot is 0
    [InlineData(10f, 2f, false)]    // mostly sideways: the dot is below 0.2
    [InlineData(10f, 3f, true)]     // just steep enough
    [InlineData(0f, 1.8f, false)]   // upward but weak: force 0.9
    [InlineData(0f, 2.2f, true)]    // upward and just over the force threshold: 1.1
    [InlineData(0f, 0f, false)]     // a still pointer has no direction
    public void A_release_throws_only_a_brisk_enough_upward_flick(float x, float y, bool throws) =>
        Assert.Equal(throws, ThrowRule.Throws(new Vector2(x, y), General));

    [Theory]
    // yaw of the hand, whether charged, the point clicked on the floor (x, z)
    [InlineData(0f, false, 0.5f, 6f)]     // straight ahead
    [InlineData(0f, false, 3f, 8f)]       // ahead and aside
    [InlineData(0f, false, -1f, 4f)]      // near and to the other side
    [InlineData(0f, true, 1.5f, 7f)]      // a charged throw curves: the flick allows for it
    [InlineData(25f, false, 4f, 6f)]      // a hand turned aside
    [InlineData(0f, false, 0.5f, 14f)]    // far down the corridor
    public void A_click_on_the_floor_throws_there_by_the_hand_s_own_rule(float yaw, bool charged, float x, float z)
    {
        var hand = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * MathF.PI / 180f);
        var release = new ThrowRelease(Start, Vector2.Zero, charged, hand);
        var point = new Vector3(x, 0f, z);

        var flick = ThrowRule.FlickToward(release, point, General);
        var path = ThrowRule.Plan(release with { Flick = flick }, General, new Surroundings());

        Assert.True(ThrowRule.Throws(flick, General), $"the flick {flick} would not throw");
        Assert.True(Vector3.Distance(point, path.End) < 0.01f, $"landed at {path.End}, not {point}");
    }

    [Fact]
    public void A_click_on_a_monster_gets_the_aim_help_a_flick_gets_and_a_point_out_of_reach_still_throws()
    {
        var monster = new Vector3(1f, 1.1f, 7f);
        var release = new ThrowRelease(Start, Vector2.Zero, false, Quaternion.Identity);
        var helped = ThrowRule.Plan(release with { Flick = ThrowRule.FlickToward(release, monster, General) }, General,
            new Surroundings(monster));
        // aimed at the point under the monster, the help lifts the end towards it and the curve comes down just past it,
        // as for a flick that lands there
        Assert.True(Vector2.Distance(new Vector2(monster.X, monster.Z), new Vector2(helped.End.X, helped.End.Z)) < 1f, $"landed at {helped.End}");

        // behind the hand: no flick reaches it, and the click still throws, as near to it as the hand can
        var behind = ThrowRule.FlickToward(release, new Vector3(0.5f, 0f, -6f), General);
        Assert.True(ThrowRule.Throws(behind, General));
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(90f)]
    [InlineData(-35f)]
    public void An_uncharged_free_throw_lands_its_force_away_along_the_hand_s_forward_lifted_by_the_flick(float yaw)
    {
        var hand = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * MathF.PI / 180f);
        var path = ThrowRule.Plan(new ThrowRelease(Start, new Vector2(0f, 10f), false, hand), General, new Surroundings());

        var u = Vec.Normalized(Vector3.Transform(new Vector3(0f, 0.2f, 0f), hand) + Vector3.Transform(Vector3.UnitZ, hand));
        var t = Start + u * 5f;
        AssertNear(new Vector3(t.X, 0f, t.Z), path.End);
        AssertNear(new Vector3((Start.X + t.X) / 2f, Start.Y / 2f + 5f * 0.5f, (Start.Z + t.Z) / 2f), path.Control);
        Assert.Equal(Start, path.Start);
    }

    [Theory]
    [InlineData(6f, -1f)]   // flicked to the right: curves to the left
    [InlineData(-6f, 1f)]   // and the other way
    [InlineData(0f, 0f)]    // straight up: no curve
    public void A_charged_throw_moves_its_end_aside_opposite_the_flick_and_keeps_its_control_point(float flickX, float side)
    {
        var flick = new Vector2(flickX, 10f);
        var plain = ThrowRule.Plan(new ThrowRelease(Start, flick, false, Quaternion.Identity), General, new Surroundings());
        var charged = ThrowRule.Plan(new ThrowRelease(Start, flick, true, Quaternion.Identity), General, new Surroundings());
        AssertNear(Vector3.UnitX * side * General.CurveInfluence, charged.End - plain.End);
        Assert.Equal(plain.Control, charged.Control);
    }

    [Theory]
    [InlineData(false, 0.5f)]
    [InlineData(true, 1f)]
    public void The_aim_help_pulls_the_end_its_share_per_axis_towards_the_target_all_the_way_with_precision(bool precise, float share)
    {
        var flick = new Vector2(0f, 10f);
        var free = ThrowRule.Plan(new ThrowRelease(Start, flick, false, Quaternion.Identity), General, new Surroundings()).End;
        // a target on the floor, so that no floor extension follows
        var target = free + new Vector3(2f, 0f, 1f);
        var helped = ThrowRule.Plan(new ThrowRelease(Start, flick, false, Quaternion.Identity, precise), General, new Surroundings(target)).End;
        AssertNear(Vector3.Lerp(free, target, share), helped);

        var uneven = General with { _helpOnX = 1f, _helpOnY = 0f, _helpOnZ = 0.25f };
        var partly = ThrowRule.Plan(new ThrowRelease(Start, flick, false, Quaternion.Identity), uneven, new Surroundings(target)).End;
        AssertNear(new Vector3(target.X, 0f, free.Z + 0.25f), partly);
    }

    [Fact]
    public void An_end_raised_onto_a_target_carries_on_along_the_curve_to_the_floor_behind_it()
    {
        var flick = new Vector2(0f, 10f);
        var target = new Vector3(0.5f, 1f, 5f);
        var path = ThrowRule.Plan(new ThrowRelease(Start, flick, false, Quaternion.Identity, Precise: true), General, new Surroundings(target));

        Assert.Equal(0f, path.End.Y, 1e-4f);
        var along = Vec.Normalized(Bezier.GetPoint(Start, path.Control, target, 1f) - Bezier.GetPoint(Start, path.Control, target, 0.99f));
        Assert.True(Vector3.Dot(Vec.Normalized(path.End - target), along) > 0.999f, "the end carries on along the curve's last direction");
    }

    [Fact]
    public void A_raised_end_with_no_floor_ahead_comes_down_straight_below_it()
    {
        // a curve still rising at its end finds no floor ahead
        var end = ThrowRule.ExtendToFloor(Vector3.Zero, new Vector3(0f, 1f, 1f), new Vector3(0f, 2f, 2f), new Surroundings());
        Assert.Equal(new Vector3(0f, 0f, 2f), end);
    }

    [Fact]
    public void The_same_release_plans_the_same_curve_and_asks_the_scene_once()
    {
        var release = new ThrowRelease(Start, new Vector2(3f, 9f), true, Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.3f));
        var scene = new Surroundings(new Vector3(1f, 0f, 6f));
        var first = ThrowRule.Plan(release, General, scene);
        Assert.Equal(first, ThrowRule.Plan(release, General, scene));
        Assert.Equal(2, scene.TargetQueries);
    }

    [Fact]
    public void The_sampled_path_starts_at_the_release_and_ends_on_the_curve_s_end()
    {
        var path = ThrowRule.Plan(new ThrowRelease(Start, new Vector2(0f, 10f), false, Quaternion.Identity), General, new Surroundings());
        var points = new List<Vector3> { Vector3.One };
        ThrowRule.Sample(path, General, points);
        Assert.Equal(51, points.Count);
        Assert.Equal(Start, points[0]);
        Assert.Equal(path.End, points[^1]);
    }

    [Theory]
    [InlineData(1.55f)]   // a head, above the start
    [InlineData(1f)]      // a body
    [InlineData(0.3f)]    // legs
    public void The_aim_help_s_point_behind_a_part_ends_a_curve_that_passes_through_the_part_on_its_way_down(float height)
    {
        var start = new Vector3(-0.8f, 1.4f, 1.3f);
        var control = new Vector3(-0.5f, 2.4f, 4f);
        var aimed = new Vector3(0.2f, height, 6f);
        var end = ThrowAimHelp.OnTheFloorBehind(start, control, aimed);

        Assert.Equal(0f, end.Y);
        Assert.True(end.Z > aimed.Z, $"the curve comes down behind the part: {end}");
        var closest = Enumerable.Range(0, 1001).Select(i => Bezier.GetPoint(start, control, end, i / 1000f)).Min(p => Vector3.Distance(p, aimed));
        Assert.True(closest < 0.01f, $"the curve passes {closest:0.000} from the aimed point");
    }

    [Fact]
    public void A_curve_too_low_for_the_aimed_height_passes_under_it()
    {
        var start = new Vector3(0f, 1.4f, 1.3f);
        var control = new Vector3(0f, 1.5f, 3f);
        var aimed = new Vector3(0f, 1.6f, 6f);
        var end = ThrowAimHelp.OnTheFloorBehind(start, control, aimed);
        var points = Enumerable.Range(0, 1001).Select(i => Bezier.GetPoint(start, control, end, i / 1000f)).ToList();
        Assert.True(points.Max(p => p.Y) < aimed.Y, "a soft flick cannot rise to it");
        var under = points.MinBy(p => MathF.Abs(p.Z - aimed.Z));
        Assert.True(MathF.Abs(under.Z - aimed.Z) < 0.02f && under.Y < aimed.Y, $"it passes under the aimed point: {under}");
    }

    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
}
