using System.Numerics;
using Engine.Physics;
using Game.Code.Utilities;

namespace Tests.Game.Utilities;

/// <summary>The plane push: the direction from the centre (raised by the upward part), the strength falling from
/// full at the centre to none at one unit, and the two modes of the smallest plane body.</summary>
public class ExplosionForceTests
{
    private static void Near(Vector2 expected, Vector2 actual) =>
        Assert.True(Vector2.Distance(expected, actual) < 1e-5f, $"expected {expected}, got {actual}");

    public static TheoryData<Vector2, Vector2, float, float, float, Vector2> Pushes => new()
    {
        // body, centre, force, upward part, mass → velocity after an impulse
        // half a unit away: half the strength, along the line
        { new(0.5f, 0), Vector2.Zero, 10, 0, 2, new(2.5f, 0) },
        { new(0, -0.25f), Vector2.Zero, 8, 0, 1, new(0, -6) },
        // the centre elsewhere: only the difference counts
        { new(3.5f, 2), new(3, 2), 10, 0, 1, new(5, 0) },
        // one unit away and beyond: no push at all
        { new(1, 0), Vector2.Zero, 10, 0, 1, Vector2.Zero },
        { new(3, 4), Vector2.Zero, 1000, 0, 1, Vector2.Zero },
        // the upward part raises the line before it is made unit: (0.6, 0) + (0, 0.8) is already unit; the
        // strength still follows the distance before raising (0.6 → 0.4 of the force)
        { new(0.6f, 0), Vector2.Zero, 10, 0.8f, 1, new(2.4f, 3.2f) },
        // at the very centre the upward part alone gives the direction, at full strength
        { Vector2.Zero, Vector2.Zero, 5, 2, 1, new(0, 5) },
        { Vector2.Zero, Vector2.Zero, 5, -0.5f, 1, new(0, -5) },
        // a negative force pulls towards the centre
        { new(0.5f, 0), Vector2.Zero, -4, 0, 1, new(-2, 0) },
    };

    [Theory]
    [MemberData(nameof(Pushes))]
    public void An_impulse_changes_the_velocity_at_once_by_the_formula(Vector2 position, Vector2 centre, float force, float upwards, float mass, Vector2 velocity)
    {
        var body = new Rigidbody2D { Position = position, Mass = mass };

        MyUtils.AddExplosionForce(body, force, centre, explosionRadius: 5, upwards, ForceMode2D.Impulse);

        Near(velocity, body.Velocity);
        Assert.Equal(Vector2.Zero, body.PendingForce);
        Assert.Equal(position, body.Position);
    }

    [Fact]
    public void A_force_is_gathered_and_acts_over_the_next_step_only()
    {
        var body = new Rigidbody2D { Position = new(0.5f, 0), Mass = 2, Velocity = new(0, 1) };

        MyUtils.AddExplosionForce(body, 10, Vector2.Zero, 5, 0, ForceMode2D.Force);
        Near(new(5, 0), body.PendingForce);
        Near(new(0, 1), body.Velocity);

        body.Step(0.5f);
        // velocity += 5 / 2 × 0.5, then position += velocity × 0.5
        Near(new(1.25f, 1), body.Velocity);
        Near(new(0.5f + 0.625f, 0.5f), body.Position);
        Assert.Equal(Vector2.Zero, body.PendingForce);

        body.Step(0.5f);
        Near(new(1.25f, 1), body.Velocity);
    }

    [Theory]
    [InlineData(0.01f)]
    [InlineData(1f)]
    [InlineData(1000f)]
    public void The_radius_is_taken_and_not_used(float radius)
    {
        var body = new Rigidbody2D { Position = new(0.5f, 0) };
        MyUtils.AddExplosionForce(body, 10, Vector2.Zero, radius, 0, ForceMode2D.Impulse);
        Near(new(5, 0), body.Velocity);
    }

    [Fact]
    public void The_mode_defaults_to_a_force_and_the_upward_part_to_none()
    {
        var body = new Rigidbody2D { Position = new(0, 0.5f) };
        MyUtils.AddExplosionForce(body, 10, Vector2.Zero, 1);
        Near(new(0, 5), body.PendingForce);
        Assert.Equal(Vector2.Zero, body.Velocity);
    }

    [Theory]
    // at the centre with no upward part
    [InlineData(0f, 0f, 0f)]
    // the upward part cancels the line exactly
    [InlineData(0f, -0.5f, 0.5f)]
    public void A_push_without_a_direction_is_refused_and_leaves_the_body_as_it_was(float x, float y, float upwards)
    {
        var body = new Rigidbody2D { Position = new(x, y), Velocity = new(1, 2) };

        Assert.Throws<ArgumentException>(() => MyUtils.AddExplosionForce(body, 10, Vector2.Zero, 1, upwards, ForceMode2D.Impulse));

        Assert.Equal(new Vector2(1, 2), body.Velocity);
        Assert.Equal(Vector2.Zero, body.PendingForce);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void A_body_refuses_a_mass_that_is_not_positive_and_finite(float mass)
    {
        var body = new Rigidbody2D();
        Assert.Throws<ArgumentOutOfRangeException>(() => body.Mass = mass);
        Assert.Equal(1f, body.Mass);
    }
}
