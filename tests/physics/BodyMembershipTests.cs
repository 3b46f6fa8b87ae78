/*
 * Checks when colliders and bodies join, leave or move within the simulation. A test builds a
 * PhysicsScene through a callback, advances it with Steps, in several cases changes a transform,
 * component or active state between steps, and reads the outcome from positions, BodyCount, ray
 * hits or the scene's Journal. Expected resting heights rely on the floor's top being at y = 0.
 */
using System.Numerics;
using Engine.Physics;

namespace Tests.Physics;

[Collection(TestCollections.Physics)]
public class BodyMembershipTests
{
    [Fact]
    public void Colliders_under_one_body_move_together_as_one_compound_and_report_their_own_parts()
    {
        Rigidbody body = null!;
        var scene = new PhysicsScene(s =>
        {
            s.Floor();
            var root = s.Object("Dumbbell", new Vector3(0, 2, 0));
            s.Record(root);
            s.Object("Left", new Vector3(-1, 2, 0), root.Transform).AddComponent<SphereCollider>().Radius = 0.4f;
            s.Object("Right", new Vector3(1, 2, 0), root.Transform).AddComponent<SphereCollider>().Radius = 0.4f;
            // The body is added to the root after its children, and must take both spheres as its
            // own parts. With radius 0.4 it comes to rest at a height of 0.4.
            body = root.AddComponent<Rigidbody>();
        });

        scene.Steps(150);

        Assert.InRange(body.Position.Y, 0.35f, 0.45f);
        var left = body.Transform.Find("Left")!;
        Assert.Equal(2f, Vector3.Distance(left.Position, body.Transform.Find("Right")!.Position), 3);
        // The recorder sits on the root, yet ThisCollider names the child that touched. The names
        // are sorted because either sphere may land first.
        var parts = body.GetComponent<ContactRecorder>()!.Enters.Select(c => c.GetContact(0).ThisCollider.Name).Order();
        Assert.Equal(new[] { "Left", "Right" }, parts);
    }

    [Fact]
    public void New_bodies_come_with_room_for_their_first_contacts()
    {
        // the room is reached inside Jitter by name: a Jitter that names it otherwise would silently cost allocations
        // in the middle of fights again, so this Jitter must allow it
        var scene = new PhysicsScene(s =>
        {
            s.Floor();
            for (var i = 0; i < 4; i++) s.Ball($"Ball {i}", new Vector3(i * 0.3f, 1 + i, 0));
        });
        scene.Steps(60);
        Assert.True(scene.Physics.GivesContactRoom);
        // Four balls and the static floor: static objects count as bodies too.
        Assert.Equal(5, scene.Physics.BodyCount);
    }

    [Fact]
    public void A_collider_whose_object_gains_a_body_later_stops_being_static()
    {
        SphereCollider sphere = null!;
        var scene = new PhysicsScene(s => sphere = s.Object("Ball", new Vector3(0, 3, 0)).AddComponent<SphereCollider>());
        scene.Steps(5);
        Assert.Null(sphere.AttachedRigidbody);
        Assert.Equal(3f, sphere.Transform.Position.Y);

        // Until now the sphere hung at exactly 3 as a static shape; the new body must claim the
        // existing collider and fall more than 0.5 in 20 steps.
        var body = sphere.GameObject.AddComponent<Rigidbody>();
        scene.Steps(20);

        Assert.Same(body, sphere.AttachedRigidbody);
        Assert.True(sphere.Transform.Position.Y < 2.5f);
    }

    [Fact]
    public void A_deactivated_body_leaves_physics_and_comes_back_at_rest_where_its_transform_is()
    {
        Rigidbody ball = null!;
        var scene = new PhysicsScene(s =>
        {
            ball = s.Ball("Ball", new Vector3(0, 5, 0));
            ball.UseGravity = false;
            ball.Velocity = new Vector3(1, 0, 0);
        });
        scene.Steps(10);
        var count = scene.Physics.BodyCount;

        ball.GameObject.SetActive(false);
        scene.Steps(1);
        Assert.Equal(count - 1, scene.Physics.BodyCount);
        ball.Transform.Position = new Vector3(0, 8, 0);
        // Gravity is still off, so a leftover velocity would give itself away: at 1 along x the
        // ball could not be at exactly (0, 8, 0) ten steps later.
        ball.GameObject.SetActive(true);
        scene.Steps(10);

        Assert.Equal(count, scene.Physics.BodyCount);
        Assert.Equal(new Vector3(0, 8, 0), ball.Position);
        Assert.Equal(Vector3.Zero, ball.Velocity);
    }

    [Fact]
    public void Moving_the_transform_of_a_static_collider_moves_it_for_the_next_step()
    {
        var scene = new PhysicsScene(s => s.Box("Crate", Vector3.Zero, Vector3.One));
        var crate = scene.World.Roots.First(r => r.Name == "Crate");

        crate.Transform.Position = new Vector3(0, 0, 5);
        // Cast before a step, the ray still meets the old place: the near face at -0.5 is 4.5 from
        // the start at -5. After the step the face is at 4.5, hence 9.5.
        Assert.True(scene.Physics.Raycast(new Vector3(0, 0, -5), Vector3.UnitZ, out var before));
        scene.Steps(1);
        Assert.True(scene.Physics.Raycast(new Vector3(0, 0, -5), Vector3.UnitZ, out var after));

        Assert.Equal(4.5f, before.Distance, 3);
        Assert.Equal(9.5f, after.Distance, 3);
    }

    [Theory]
    [InlineData(0.5f)]
    [InlineData(1.5f)]
    public void A_body_brought_back_from_deactivation_lands_on_its_current_radius_and_reports_the_landing_again(float radius)
    {
        Rigidbody ball = null!;
        var scene = new PhysicsScene(s =>
        {
            s.Floor();
            ball = s.Ball("Ball", new Vector3(0, 3, 0));
        });
        scene.Steps(120);
        ball.GameObject.SetActive(false);
        scene.Steps(1);
        // The radius changes while the body is out of the simulation, so the returning body must
        // take up the new one: with 1.5 it must rest near 1.5, not at the old height.
        ball.GetComponent<SphereCollider>()!.Radius = radius;
        ball.Transform.Position = new Vector3(0, 4, 0);
        ball.GameObject.SetActive(true);
        scene.Steps(150);

        Assert.InRange(ball.Position.Y, radius - 0.05f, radius + 0.05f);
        // the exit of its first landing comes while it is inactive, so it is told to no one
        Assert.Equal(["Ball:CollisionEnter:Floor", "Ball:CollisionEnter:Floor"], scene.Journal);
    }
}
