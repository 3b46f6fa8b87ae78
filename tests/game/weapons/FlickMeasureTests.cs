/*
 * Compares where pairs of flicks land when only one circumstance differs: frame rate and window
 * size, the approach to the hand, or whether the pointer is still moving at release. Flick plays a
 * PersonFlick on a fresh ThrowRange and returns its outcome, and AssertSameThrow compares two such
 * outcomes by destination.
 */
using System.Numerics;
using Game.Content.Weapons;

namespace Tests.Game.Weapons;

/// <summary>A flick is one hand movement whatever the frame rate, the window's size, the way onto the hand and the
/// moment of letting go: the same path on screen over the same time throws to the same place.</summary>
public class FlickMeasureTests
{
    private static readonly Vector3 Aimed = new(0f, 1f, 4f);

    /// <summary>
    /// A new range for each call keeps one throw from influencing the next. The defaults, 60 FPS in
    /// 1280x720 with no approach, are the reference that the other setups are measured against.
    /// </summary>
    private static PersonFlick.Outcome Flick(PersonFlick flick, bool left = false, int frameRate = 60, int width = 1280, int height = 720,
        Vector2? approach = null)
    {
        var range = new ThrowRange(primary: [WeaponTemplates.Knife], frameRate: frameRate, width: width, height: height);
        range.StartCombat();
        var outcome = flick.Throw(range.Host, range.Camera, left ? range.Left : range.Right, Aimed, approach);
        Assert.True(outcome.Thrown, $"{flick} at {frameRate} FPS in {width}x{height} threw nothing");
        return outcome;
    }

    /// <summary>
    /// The tolerance grows with the throw: destinations may differ by 5% of the expected distance
    /// from start to landing, so a throw of 4 units allows 0.2.
    /// </summary>
    private static void AssertSameThrow(PersonFlick.Outcome expected, PersonFlick.Outcome actual, string what)
    {
        var reach = Vector3.Distance(expected.Start, expected.Destination);
        var off = Vector3.Distance(expected.Destination, actual.Destination);
        Assert.True(off <= 0.05f * reach, $"{what}: lands at {actual.Destination}, {off:0.000} from {expected.Destination} ({off / reach:P1} of the throw)");
    }

    public static TheoryData<int, int, int> Setups => new()
    {
        { 30, 1280, 720 }, { 144, 1280, 720 }, { 60, 1920, 1080 }, { 60, 3840, 2160 }, { 144, 3840, 2160 }, { 30, 1920, 1080 },
    };

    [Theory]
    [MemberData(nameof(Setups))]
    public void The_same_flick_throws_the_same_at_any_frame_rate_and_window_size(int frameRate, int width, int height)
    {
        // A quick long flick and a slower short one are both tried with each hand, so a result
        // that depends on speed or side shows up.
        foreach (var flick in new[] { new PersonFlick(0.45f, 0.15f), new PersonFlick(0.3f, 0.3f) })
            foreach (var left in new[] { true, false })
            {
                var reference = Flick(flick, left);
                AssertSameThrow(reference, Flick(flick, left, frameRate, width, height), $"{flick} from the {(left ? "left" : "right")} hand at {frameRate} FPS in {width}x{height}");
            }
    }

    [Theory]
    [InlineData(0.3f, 0.2f)]   // in from above and to the side
    [InlineData(-0.4f, 0f)]    // across from the other side
    [InlineData(0f, -0.15f)]   // up from below, the way of the flick
    public void A_flick_right_after_a_fast_reach_onto_the_hand_throws_as_one_from_rest(float fromX, float fromY)
    {
        var flick = new PersonFlick(0.45f, 0.15f);
        // Both throws use the same flick at the default setup, so the approach is the only
        // difference between them.
        AssertSameThrow(Flick(flick), Flick(flick, approach: new Vector2(fromX, fromY)), $"after a reach from {fromX}, {fromY}");
    }

    [Theory]
    [InlineData(0.45f, 0.1f, 60)]
    [InlineData(0.45f, 0.2f, 60)]
    [InlineData(0.3f, 0.08f, 30)]
    [InlineData(0.5f, 0.15f, 144)]
    public void Letting_go_in_mid_flick_throws_as_letting_go_just_after_it_stops(float length, float seconds, int frameRate)
    {
        // The pairs share length, duration, hand and frame rate, leaving the release as the only
        // variable. At 30 FPS a flick of 0.08 seconds spans fewer than three frames, which leaves
        // very few pointer samples to measure.
        foreach (var left in new[] { true, false })
        {
            var stopped = Flick(new PersonFlick(length, seconds), left, frameRate);
            var moving = Flick(new PersonFlick(length, seconds, ReleaseMoving: true), left, frameRate);
            AssertSameThrow(stopped, moving, $"released moving, {(left ? "left" : "right")} hand");
        }
    }
}
