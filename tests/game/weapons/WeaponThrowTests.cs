/*
 * Plays one whole throw with the real pointer input: a circular drag charges the knife, an upward
 * flick releases it, and the flight is recorded until it sticks in the wall. The recorded
 * positions are held against the Bezier curve through the thrower's start, middle and end points,
 * and against the straight line between its ends, to show that the knife follows the curve and
 * really arcs.
 */
using System.Numerics;
using Game.Code.Gameplay;
using Game.Code.Utilities;
using Game.Content.Weapons;
using Xunit.Abstractions;

namespace Tests.Game.Weapons;

public class WeaponThrowTests(ITestOutputHelper output)
{
    private static float DistanceToCurve(Vector3 p, Vector3 start, Vector3 control, Vector3 end)
    {
        var best = float.MaxValue;
        // Takes the nearest of 401 points on the curve. The result can only be a little larger
        // than the true distance, so sampling never hides a stray position.
        for (var i = 0; i <= 400; i++) best = MathF.Min(best, Vector3.Distance(p, Bezier.GetPoint(start, control, end, i / 400f)));
        return best;
    }

    private static float HeightOnChord(Vector3 p, Vector3 start, Vector3 end)
    {
        var flat = new Vector2(end.X - start.X, end.Z - start.Z);
        // The share of the way covered, seen from above: halfway between a start at height 1 and
        // an end at 0 it is 0.5, and the line's height there is 0.5. Start and end must differ in
        // X or Z, or this divides by zero.
        var along = Vector2.Dot(new Vector2(p.X - start.X, p.Z - start.Z), flat) / flat.LengthSquared();
        return start.Y + (end.Y - start.Y) * along;
    }

    [Fact]
    public void A_knife_spun_until_charged_and_flicked_up_flies_its_curve_and_sticks_in_the_wall()
    {
        var range = new ThrowRange(primary: [WeaponTemplates.Knife]);
        range.StartCombat();
        var knife = range.Left.Weapon!;
        var at = range.Press(range.Left);
        Assert.True(range.Left.IsDragging);

        var frames = 0;
        // The condition doubles as a frame counter for the output, and the circle's last pointer
        // position is kept so that the flick goes on from there without a jump.
        at = range.Circle(at, radius: 80f, turnsPerSecond: 2f, frames: 120, until: () => { frames++; return knife.IsCharged; });
        output.WriteLine($"charged after {frames} frames, spin {knife.Rigidbody.AngularVelocity}");
        Assert.True(knife.IsCharged, "a brisk circular drag should charge the knife within two seconds");
        Assert.True(knife.GetComponentInChildren<WeaponVisual>()!._rotationVisual!.GameObject.ActiveSelf, "the charged glint shows");

        range.SwipeAndRelease(at, new Vector2(0f, 35f), frames: 10);
        Assert.True(knife.IsThrown);
        var (start, control, end) = (range.Left._start!.Position, range.Left._mid!.Position, range.Left._end!.Position);
        output.WriteLine($"start {start} control {control} end {end}");

        var flight = new List<Vector3>();
        for (var i = 0; i < 90 && !knife.HasCollided; i++)
        {
            // Recorded before the step, so the pose the knife takes on when it sticks is not held
            // against the curve.
            flight.Add(knife.Transform.Position);
            range.Host.Step();
        }
        Assert.True(knife.HasCollided, "the knife never reached the wall");
        foreach (var p in flight) Assert.True(DistanceToCurve(p, start, control, end) < 0.05f, $"{p} is off the throw's curve");
        var chordHeight = flight.Max(p => p.Y - HeightOnChord(p, start, end));
        Assert.True(chordHeight > 0.25f, $"the flight should arc above the straight line to its end, not {chordHeight}");

        Assert.Equal(range.Wall.Transform, knife.Transform.Parent);
        Assert.True(knife.Rigidbody.IsKinematic);
        var wallFace = ThrowRange.WALL_DISTANCE;
        Assert.InRange(knife.Transform.Position.Z, wallFace - Stick.WALL_OUTSIDE_DISTANCE - 0.05f, wallFace);
        // the blade points into the wall
        Assert.True(knife.Transform.Up.Z > 0.5f, $"the blade points along {knife.Transform.Up}");
    }
}
