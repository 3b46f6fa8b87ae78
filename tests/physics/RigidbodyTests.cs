/*
 * Checks how rigid bodies move: falling and resting, nesting under parents, fast motion, forces
 * and the limit on spin. Each test builds its scene, keeps the body the build callback assigned,
 * and acts on it before or between steps of 0.02 s. Expected values follow from that step length,
 * the ball radius of 0.5 and the floor's top at y = 0. Ranges and rounding are used after
 * stepping, because the solver and drag shift results slightly.
 */
using System.Numerics;
using Engine.Physics;

namespace Tests.Physics;

[Collection(TestCollections.Physics)]
public class RigidbodyTests
{
    [Fact]
    public void A_dynamic_ball_falls_onto_the_floor_comes_to_rest_on_it_and_reports_one_contact_with_an_upward_normal()
    {
        Rigidbody ball = null!;
        var scene = new PhysicsScene(s =>
        {
            s.Record(s.Floor().GameObject);
            ball = s.Ball("Ball", new Vector3(0, 2, 0));
        });

        scene.Steps(150);

        Assert.InRange(ball.Position.Y, 0.47f, 0.53f);
        Assert.InRange(ball.Velocity.Length(), 0f, 0.05f);
        // the floor was made first, so its side hears first
        Assert.Equal(new[] { "Floor:CollisionEnter:Ball", "Ball:CollisionEnter:Floor" }, scene.Journal);
        // Contact data is given from the side of the recorder that received it, so the ball is
        // ThisCollider and the normal points up, from the floor towards the ball.
        var contact = ball.GetComponent<ContactRecorder>()!.Enters[0].GetContact(0);
        Assert.True(contact.Normal.Y > 0.99f, $"normal {contact.Normal}");
        Assert.Equal("Ball", contact.ThisCollider.Name);
        Assert.Equal("Floor", contact.OtherCollider.Name);
        Assert.InRange(contact.Point.Y, -0.1f, 0.1f);
        // A small value of either sign is accepted, since a resting body may sit slightly in or
        // above the surface.
        Assert.InRange(contact.Separation, -0.1f, 0.05f);
    }

    [Fact]
    public void A_dynamic_body_under_a_parent_is_simulated_in_world_space()
    {
        Rigidbody ball = null!;
        var scene = new PhysicsScene(s =>
        {
            s.Floor();
            // An offset and turned parent makes local and world coordinates differ: the ball's
            // local position is (0, 2, 0). A simulation that took local values for world ones
            // would put it at x = 0, not 3.
            var parent = s.Object("Parent", new Vector3(3, 1, 0));
            parent.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 1f);
            ball = s.Ball("Ball", new Vector3(3, 3, 0));
            ball.Transform.SetParent(parent.Transform, worldPositionStays: true);
        });

        scene.Steps(150);

        Assert.Equal(3f, ball.Position.X, 2);
        Assert.InRange(ball.Position.Y, 0.47f, 0.53f);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Continuous_collision_detection_keeps_a_fast_body_from_passing_through_a_thin_pane(bool continuous)
    {
        Rigidbody ball = null!;
        var scene = new PhysicsScene(s =>
        {
            // Spans z = 4.95 to 5.05. At 150 units a second the bullet moves 3 a step, so its
            // centre goes from 3 to 6 and, with a radius of 0.1, never overlaps the pane at the
            // end of a step.
            s.Box("Pane", new Vector3(0, 0, 5), new Vector3(4, 4, 0.1f));
            var go = s.Object("Bullet", Vector3.Zero);
            go.AddComponent<SphereCollider>().Radius = 0.1f;
            s.Record(go);
            ball = go.AddComponent<Rigidbody>();
            ball.UseGravity = false;
            ball.ContinuousCollisionDetection = continuous;
            ball.Velocity = new Vector3(0, 0, 150);
        });

        scene.Steps(10);

        // Both rows assert something definite: without the continuous check the bullet must really
        // get through, which proves that the setting makes the difference.
        Assert.Equal(continuous, ball.Position.Z < 5f);
        Assert.Equal(continuous, scene.Journal.Contains("Bullet:CollisionEnter:Pane"));
    }

    [Fact]
    public void A_body_nested_under_another_body_keeps_its_own_simulated_pose()
    {
        Rigidbody child = null!, parent = null!;
        var scene = new PhysicsScene(s =>
        {
            s.Floor();
            // the child's body comes first, so the parent's write-back lands after it
            child = s.Ball("Child", new Vector3(3, 1, 0));
            parent = s.Ball("Parent", new Vector3(0, 3, 0));
            child.Transform.SetParent(parent.Transform, worldPositionStays: true);
        });

        scene.Steps(150);

        Assert.InRange(parent.Position.Y, 0.47f, 0.53f);
        // The parent drops 2.5 on its way to rest; a child carried along with it would end far
        // below the floor instead of on it.
        Assert.InRange(child.Position.Y, 0.47f, 0.53f);
        Assert.Equal(3f, child.Position.X, 1);
    }

    /// <summary>
    /// An impulse is divided by the mass, 4 / 2 = 2, while a velocity change ignores the mass and
    /// gives 4.
    /// </summary>
    [Theory]
    [InlineData(ForceMode.Impulse, 2f)]
    [InlineData(ForceMode.VelocityChange, 4f)]
    public void Instant_force_modes_change_the_velocity_at_once(ForceMode mode, float expectedSpeed)
    {
        Rigidbody ball = null!;
        var scene = new PhysicsScene(s =>
        {
            ball = s.Ball("Ball", new Vector3(0, 5, 0));
            ball.UseGravity = false;
            ball.Mass = 2f;
        });

        ball.AddForce(new Vector3(4, 0, 0), mode);

        // Read before any step, so the call itself must have changed the velocity; the later check
        // is looser to allow for small losses while stepping.
        Assert.Equal(expectedSpeed, ball.Velocity.X, 4);
        scene.Steps(10);
        Assert.Equal(expectedSpeed, ball.Velocity.X, 1);
    }

    [Fact]
    public void A_continuous_force_acts_over_the_next_step_and_stop_zeroes_both_velocities()
    {
        Rigidbody ball = null!;
        var scene = new PhysicsScene(s =>
        {
            ball = s.Ball("Ball", new Vector3(0, 5, 0));
            ball.UseGravity = false;
        });

        ball.AddForce(new Vector3(50, 0, 0));
        // Without a mode the force is only stored, so the velocity stays zero until the step
        // applies it.
        Assert.Equal(0f, ball.Velocity.X);
        scene.Steps(1);
        Assert.Equal(1f, ball.Velocity.X, 2); // 50 N on 1 kg for 0.02 s

        ball.AngularVelocity = new Vector3(0, 3, 0);
        ball.Stop();
        Assert.Equal(Vector3.Zero, ball.Velocity);
        Assert.Equal(Vector3.Zero, ball.AngularVelocity);
    }

    /// <summary>
    /// Null leaves the body's own limit unset, so the default of 7 applies. The other rows show
    /// that a body's own limit may lie above or below that default.
    /// </summary>
    [Theory]
    [InlineData(null, 7f)]
    [InlineData(20f, 20f)]
    [InlineData(2f, 2f)]
    public void Angular_speed_is_clamped_to_the_body_maximum_or_the_project_default(float? ownMaximum, float expected)
    {
        Rigidbody ball = null!;
        var scene = new PhysicsScene(s =>
        {
            ball = s.Ball("Ball", new Vector3(0, 5, 0));
            ball.UseGravity = false;
        });
        if (ownMaximum is { } max) ball.MaxAngularVelocity = max;

        ball.AddTorque(new Vector3(0, 0, 1000), ForceMode.Impulse);
        // Exact to three places because no step has run: the clamp must happen within the
        // AddTorque call.
        Assert.Equal(expected, ball.AngularVelocity.Length(), 3);
        for (var i = 0; i < 3; i++)
        {
            // This torque acts during the step rather than at once, so the loop covers the other
            // route by which spin could pass the limit.
            ball.AddTorque(new Vector3(0, 0, 1000));
            scene.Steps(1);
        }

        // clamped before the step; the step's angular drag may only take a sliver off
        Assert.InRange(ball.AngularVelocity.Length(), expected * 0.99f, expected + 1e-3f);
    }

    [Fact]
    public void The_project_default_maximum_angular_speed_is_a_setting()
    {
        Rigidbody ball = null!;
        var scene = new PhysicsScene(s =>
        {
            ball = s.Ball("Ball", new Vector3(0, 5, 0));
            ball.UseGravity = false;
        });
        // Set after the ball exists, so the body must look the default up when it is needed rather
        // than keep the value from its creation.
        scene.Physics.Settings.DefaultMaxAngularVelocity = 12f;

        ball.AngularVelocity = new Vector3(100, 0, 0);
        scene.Steps(1);

        Assert.Equal(12f, ball.MaxAngularVelocity);
        Assert.InRange(ball.AngularVelocity.Length(), 12f * 0.99f, 12f + 1e-3f);
    }
}
