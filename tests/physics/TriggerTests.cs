/*
 * Checks when triggers report enter and exit, and to which side. Tests put recorders on the
 * objects involved, step the scene and compare the shared journal, whose entries read receiver,
 * event, other object. Where both sides listen, the one created first is expected first, so the
 * order of creation in the build callbacks matters. Several tests clear the journal partway, so
 * that later comparisons cover only what followed a change.
 */
using System.Numerics;
using Engine;
using Engine.Physics;

namespace Tests.Physics;

[Collection(TestCollections.Physics)]
public class TriggerTests
{
    /// <summary>
    /// The zone reaches 1 from the origin and the visitor covers x = 0.25 to 0.75, so the overlap
    /// exists from the start with no movement. Both objects record, the zone first.
    /// </summary>
    private static PhysicsScene ZoneWithVisitorInside(bool visitorHasBody = false) => new(s =>
    {
        s.Record(s.Box("Zone", Vector3.Zero, new Vector3(2, 2, 2), trigger: true).GameObject);
        var visitor = s.Box("Visitor", new Vector3(0.5f, 0, 0), new Vector3(0.5f, 0.5f, 0.5f));
        s.Record(visitor.GameObject);
        if (visitorHasBody)
        {
            var body = visitor.GameObject.AddComponent<Rigidbody>();
            // With gravity the visitor would fall out of the zone and add an exit to the journal.
            body.UseGravity = false;
        }
    });

    /// <summary>
    /// Searches root objects only and throws when none has the name. Deactivated roots are still
    /// found, which the reactivation test depends on.
    /// </summary>
    private static GameObject Find(PhysicsScene scene, string name) => scene.World.Roots.First(r => r.Name == name);

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_trigger_created_already_overlapping_a_collider_reports_one_enter_on_both_sides(bool visitorHasBody)
    {
        var scene = ZoneWithVisitorInside(visitorHasBody);

        // More steps than the enter needs, so a repeated enter would show up as an extra entry.
        scene.Steps(5);

        Assert.Equal(new[] { "Zone:TriggerEnter:Visitor", "Visitor:TriggerEnter:Zone" }, scene.Journal);
    }

    [Theory]
    [InlineData("Visitor")]
    [InlineData("Zone")]
    public void Deactivating_either_side_while_inside_sends_the_exit_and_reactivating_enters_again(string deactivated)
    {
        var scene = ZoneWithVisitorInside();
        scene.Steps(1);
        scene.Journal.Clear();

        Find(scene, deactivated).SetActive(false);
        // Asked before the next step: overlap queries must drop the object at once, while the exit
        // event is only looked for after stepping.
        Assert.DoesNotContain(scene.Physics.OverlapSphere(Vector3.Zero, 3f), c => c.Name == deactivated);
        scene.Steps(3);
        // the deactivated side's components are disabled, so only the other side hears the exit
        var other = deactivated == "Zone" ? "Visitor" : "Zone";
        Assert.Equal(new[] { $"{other}:TriggerExit:{deactivated}" }, scene.Journal);

        scene.Journal.Clear();
        Find(scene, deactivated).SetActive(true);
        scene.Steps(3);
        Assert.Equal(new[] { "Zone:TriggerEnter:Visitor", "Visitor:TriggerEnter:Zone" }, scene.Journal);
    }

    [Fact]
    public void Disabling_the_collider_or_destroying_its_object_sends_the_exit_once()
    {
        var scene = ZoneWithVisitorInside();
        scene.Steps(1);
        scene.Journal.Clear();

        // Only the collider is switched off, so the visitor's recorder still works and both sides
        // hear the exit.
        Find(scene, "Visitor").GetComponent<BoxCollider>()!.Enabled = false;
        scene.Steps(2);
        Assert.Equal(new[] { "Zone:TriggerExit:Visitor", "Visitor:TriggerExit:Zone" }, scene.Journal);

        scene.Journal.Clear();
        Find(scene, "Visitor").GetComponent<BoxCollider>()!.Enabled = true;
        scene.Steps(1);
        Find(scene, "Visitor").Destroy();
        scene.Steps(2);
        // The destroyed visitor can no longer listen, so the last exit is heard by the zone alone.
        Assert.Equal(new[] { "Zone:TriggerEnter:Visitor", "Visitor:TriggerEnter:Zone", "Zone:TriggerExit:Visitor" }, scene.Journal);
    }

    /// <summary>
    /// The room's half extents are 2, 1 and 2. In the corner row the ball's centre is 0.35 past the
    /// corner on each axis, about 0.61 away and more than its radius of 0.5, although the bounding
    /// boxes overlap. Across a face the ball reaches back to x = 1.6, inside the room.
    /// </summary>
    [Theory]
    [InlineData("whole inside", 0f, 0f, 0f, true)]
    [InlineData("across a face", 2.1f, 0f, 0f, true)]
    [InlineData("off a corner, its bounds overlapping the room's", 2.35f, 1.35f, 2.35f, false)]
    [InlineData("outside", 3f, 0f, 0f, false)]
    public void A_box_trigger_along_the_axes_reports_a_sphere_only_when_the_two_really_overlap(string where, float x, float y, float z, bool inside)
    {
        var scene = new PhysicsScene(s =>
        {
            // a room of 4 x 2 x 4 around the origin, and a ball of radius 0.5
            s.Record(s.Box("Room", Vector3.Zero, new Vector3(4, 2, 4), trigger: true).GameObject);
            var ball = s.Ball("Ball", new Vector3(x, y, z));
            // A kinematic body is not pulled by gravity, so the ball stays exactly where the row
            // puts it.
            ball.IsKinematic = true;
        });

        scene.Steps(2);

        Assert.True(inside == scene.Journal.Contains("Room:TriggerEnter:Ball"), where);
    }

    [Fact]
    public void A_body_moving_through_a_trigger_enters_then_exits_and_never_collides_with_it()
    {
        Rigidbody ball = null!;
        var scene = new PhysicsScene(s =>
        {
            s.Record(s.Box("Zone", new Vector3(0, 0, 3), new Vector3(2, 2, 1), trigger: true).GameObject);
            ball = s.Ball("Ball", Vector3.Zero);
            ball.UseGravity = false;
            // Moves 0.1 a step. The ball touches the zone while its centre is between z = 2 and z
            // = 4, roughly steps 20 to 40, so 100 steps cover both the enter and the exit.
            ball.Velocity = new Vector3(0, 0, 5);
        });

        scene.Steps(100);

        Assert.True(ball.Position.Z > 6f);
        // An unchanged speed shows that the zone never pushed back.
        Assert.Equal(5f, ball.Velocity.Z, 1);
        Assert.Equal(new[] { "Zone:TriggerEnter:Ball", "Ball:TriggerEnter:Zone", "Zone:TriggerExit:Ball", "Ball:TriggerExit:Zone" }, scene.Journal);
    }

    [Theory]
    [InlineData("teleport out")]
    [InlineData("layer change")]
    [InlineData("collider added")]
    public void A_body_resting_asleep_in_a_trigger_stays_inside_until_it_is_moved_changed_or_joined(string change)
    {
        Rigidbody ball = null!;
        var scene = new PhysicsScene(s =>
        {
            s.Floor();
            s.Record(s.Box("Zone", new Vector3(0, 1, 0), new Vector3(3, 2, 3), trigger: true).GameObject);
            ball = s.Ball("Ball", new Vector3(0, 0.5f, 0));
        });
        scene.Steps(200);
        // The rest of the test needs a sleeping body, so this is checked before anything is
        // changed.
        Assert.True(ball.IsSleeping);
        // Filtered to the zone's entries because the ball has a recorder too and also logs its
        // landing on the floor.
        Assert.Equal(["Zone:TriggerEnter:Ball"], scene.Journal.Where(e => e.StartsWith("Zone")));
        scene.Journal.Clear();
        scene.Steps(30);
        // Sleep must not be mistaken for leaving: 30 more steps may add neither an exit nor a
        // second enter.
        Assert.Empty(scene.Journal);

        switch (change)
        {
            case "teleport out": ball.Transform.Position = new Vector3(6, 0.5f, 0); break;
            // The zone is on layer 0, so the pair now excludes it. The floor is on layer 0 as
            // well, but two steps of falling are far too short to leave the zone, so the exit
            // comes from the layer.
            case "layer change": ball.GameObject.Layer = 9; scene.Physics.Settings.LayerCollisions.SetCollides(0, 9, false); break;
            case "collider added":
                var limb = scene.World.CreateObject("Limb", ball.Transform);
                // Beside the ball but well within the zone, which extends to x = 1.5.
                limb.Transform.LocalPosition = new Vector3(0.6f, 0, 0);
                limb.AddComponent<SphereCollider>().Radius = 0.2f;
                break;
        }
        scene.Steps(2);

        // A new collider on the body enters under its own object's name, and the ball, which never
        // left, reports nothing.
        string[] expected = change == "collider added" ? ["Zone:TriggerEnter:Limb"] : ["Zone:TriggerExit:Ball"];
        Assert.Equal(expected, scene.Journal.Where(e => e.StartsWith("Zone")));
    }
}
