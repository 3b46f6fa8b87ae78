/*
 * Checks which contacts are reported for kinematic bodies when they meet kinematic, static and
 * dynamic ones. The bodies are driven in three ways: by a tween that calls MovePosition in the
 * physics step, by setting Position, and by setting a transform before each step.
 * ThrowAcrossHeadIntoWall builds the flight that the first two tests view from the weapon's and
 * the monster's side. Results come from the scene's Journal, whose entries read
 * "receiver:Kind:other", and from the collisions a ContactRecorder keeps.
 */
using System.Numerics;
using Engine;
using Engine.Physics;
using Engine.Scheduling;
using Engine.Tweening;

namespace Tests.Physics;

[Collection(TestCollections.Physics)]
public class KinematicContactTests
{
    private sealed class Setup
    {
        /// <summary>
        /// Filled inside the scene callback, so the fields hold null until the PhysicsScene has
        /// been constructed.
        /// </summary>
        public Rigidbody Weapon = null!;
        public BoxCollider Blade = null!;
        public SphereCollider Head = null!;
        public BoxCollider Torso = null!;
        public ContactRecorder WeaponLog = null!;
    }

    /// <summary>A kinematic weapon flies a path (tweened in physics steps through MovePosition) across a kinematic
    /// monster's head, then into a static wall.</summary>
    private static (PhysicsScene Scene, Setup Parts) ThrowAcrossHeadIntoWall()
    {
        var parts = new Setup();
        var scene = new PhysicsScene(s =>
        {
            var monster = s.Object("Monster", new Vector3(0, 0, 5));
            var monsterBody = monster.AddComponent<Rigidbody>();
            monsterBody.IsKinematic = true;
            s.Record(monster);
            // The torso's top is at 0.7 and the blade's underside at 1.15, so the flight at height
            // 1.2 passes over the torso and through the head, which spans 0.9 to 1.5.
            parts.Torso = s.Box("Torso", new Vector3(0, 0, 5), new Vector3(1, 1.4f, 0.6f), parent: monster.Transform);
            parts.Head = s.Object("Head", new Vector3(0, 1.2f, 5), monster.Transform).AddComponent<SphereCollider>();
            parts.Head.Radius = 0.3f;

            s.Record(s.Box("Wall", new Vector3(0, 1.2f, 10), new Vector3(4, 4, 0.5f)).GameObject);

            var weapon = s.Object("Weapon", new Vector3(0, 1.2f, 0));
            parts.Blade = weapon.AddComponent<BoxCollider>();
            parts.Blade.Size = new Vector3(0.1f, 0.1f, 0.4f);
            parts.Weapon = weapon.AddComponent<Rigidbody>();
            parts.Weapon.IsKinematic = true;
            parts.WeaponLog = s.Record(weapon);
        });
        // Twelve units in 1.2 seconds is 10 units a second, or 0.2 a step at 0.02 seconds a step.
        // The flight thus takes 60 steps, and the 80 that the tests run leave room to spare.
        var points = new[] { new Vector3(0, 1.2f, 0), new Vector3(0, 1.2f, 12) };
        scene.World.Tweens.Path(p => parts.Weapon.MovePosition(p), points, 1.2f)
            .SetEase(Ease.Linear).SetUpdate(UpdateSegment.PhysicsStep);
        return (scene, parts);
    }

    [Fact]
    public void A_path_driven_kinematic_weapon_reports_the_head_it_crosses_and_the_wall_once_each()
    {
        var (scene, parts) = ThrowAcrossHeadIntoWall();

        scene.Steps(80);

        var weaponEnters = scene.Journal.Where(e => e.StartsWith("Weapon:CollisionEnter")).ToArray();
        // Compared in full and in order: head first, wall second, with no repeat while the blade
        // stays inside either.
        Assert.Equal(new[] { "Weapon:CollisionEnter:Head", "Weapon:CollisionEnter:Wall" }, weaponEnters);
        Assert.Equal(1, scene.Journal.Count(e => e == "Monster:CollisionEnter:Weapon"));
        Assert.Equal(1, scene.Journal.Count(e => e == "Wall:CollisionEnter:Weapon"));
        Assert.DoesNotContain(scene.Journal, e => e.Contains("Torso"));

        var head = parts.WeaponLog.Enters[0].GetContact(0);
        Assert.Same(parts.Blade, head.ThisCollider);
        Assert.Same(parts.Head, head.OtherCollider);
        Assert.Same(parts.Head.GetComponentInParent<Rigidbody>(), parts.WeaponLog.Enters[0].Rigidbody);
        Assert.InRange(head.Point.Z, 4.4f, 5.4f);
        // The normal points from the other collider back to the receiver: the weapon flies along
        // +z, so it gets a normal towards -z.
        Assert.True(head.Normal.Z < -0.5f, $"normal {head.Normal}");
        Assert.True(head.Separation <= 0f);

        var wall = parts.WeaponLog.Enters[1].GetContact(0);
        Assert.Null(parts.WeaponLog.Enters[1].Rigidbody);
        Assert.InRange(wall.Point.Z, 9.3f, 10f);
        Assert.True(wall.Normal.Z < -0.9f, $"normal {wall.Normal}");
    }

    [Fact]
    public void The_monster_side_hears_which_of_its_parts_was_struck()
    {
        var (scene, parts) = ThrowAcrossHeadIntoWall();

        scene.Steps(80);

        // The recorder is on the monster's root, above the head. For this receiver the roles swap:
        // ThisCollider is its own head, Collider is the blade, and the normal turns to +z.
        var monsterLog = parts.Head.GetComponentInParent<ContactRecorder>()!;
        var hit = Assert.Single(monsterLog.Enters);
        Assert.Same(parts.Head, hit.GetContact(0).ThisCollider);
        Assert.Same(parts.Blade, hit.Collider);
        Assert.True(hit.GetContact(0).Normal.Z > 0.5f);
    }

    [Fact]
    public void A_kinematic_body_moved_by_move_position_lands_exactly_on_its_target_and_pushes_dynamic_bodies()
    {
        Rigidbody pusher = null!, ball = null!;
        var scene = new PhysicsScene(s =>
        {
            s.Floor();
            var go = s.Object("Pusher", new Vector3(-2, 0.5f, 0));
            go.AddComponent<BoxCollider>();
            pusher = go.AddComponent<Rigidbody>();
            pusher.IsKinematic = true;
            ball = s.Ball("Ball", new Vector3(0, 0.5f, 0));
        });
        var target = new Vector3(1.5f, 0.5f, 0);
        // The path starts at the pusher's own position so that it does not jump on the first step.
        // It covers 3.5 units in 1 second, or 50 steps, so it has ended when 60 have run.
        scene.World.Tweens.Path(p => pusher.MovePosition(p), new[] { pusher.Position, target }, 1f)
            .SetEase(Ease.Linear).SetUpdate(UpdateSegment.PhysicsStep);

        scene.Steps(60);

        Assert.Equal(target, pusher.Position);
        Assert.True(ball.Position.X > 1.9f, $"ball at {ball.Position}");
        Assert.Contains("Ball:CollisionEnter:Pusher", scene.Journal);
    }

    [Fact]
    public void A_resting_body_made_kinematic_and_moved_away_reports_the_exit()
    {
        Rigidbody ball = null!;
        var scene = new PhysicsScene(s =>
        {
            s.Floor();
            ball = s.Ball("Ball", new Vector3(0, 0.6f, 0));
        });
        scene.Steps(50);

        // Turning kinematic while touching must neither end the contact nor report a second enter;
        // the exit comes from the move to y = 3. The journal is compared whole, so either slip
        // would show.
        ball.IsKinematic = true;
        scene.Steps(2);
        ball.Position = new Vector3(0, 3, 0);
        scene.Steps(2);

        Assert.Equal(new[] { "Ball:CollisionEnter:Floor", "Ball:CollisionExit:Floor" }, scene.Journal);
    }

    [Fact]
    public void A_kinematic_weapon_fast_enough_to_skip_a_thin_wall_between_steps_still_reports_it_once()
    {
        Rigidbody weapon = null!;
        var scene = new PhysicsScene(s =>
        {
            s.Record(s.Box("Pane", new Vector3(0, 0, 5), new Vector3(3, 3, 0.1f)).GameObject);
            var go = s.Object("Weapon", Vector3.Zero);
            go.AddComponent<SphereCollider>().Radius = 0.1f;
            s.Record(go);
            weapon = go.AddComponent<Rigidbody>();
            weapon.IsKinematic = true;
        });
        // 1.5 units a step against a pane 0.1 thick
        scene.World.Tweens.Path(p => weapon.MovePosition(p), new[] { Vector3.Zero, new Vector3(0, 0, 15) }, 0.2f)
            .SetEase(Ease.Linear).SetUpdate(UpdateSegment.PhysicsStep);

        // At 1.5 a step the sphere stands at 4.5 and then at 6, while the pane fills 4.95 to 5.05
        // and the radius is 0.1, so no step ends in an overlap. The contact must be found along
        // the way between them.
        scene.Steps(20);

        Assert.Equal(1, scene.Journal.Count(e => e == "Weapon:CollisionEnter:Pane"));
        Assert.Equal(1, scene.Journal.Count(e => e == "Pane:CollisionEnter:Weapon"));
        var contact = weapon.GetComponent<ContactRecorder>()!.Enters[0].GetContact(0);
        Assert.InRange(contact.Point.Z, 4.8f, 5.1f);
        Assert.True(contact.Normal.Z < -0.9f, $"normal {contact.Normal}");
    }
    /// <summary>A monster's part as the animator drives it: a kinematic body under a kinematic root whose transform is
    /// set every step, swinging down through a ball lying on the floor and back up.</summary>
    [Fact]
    public void An_animated_part_set_by_its_transform_each_step_strikes_a_resting_ball_and_leaves_it()
    {
        Rigidbody ball = null!;
        Transform arm = null!;
        var scene = new PhysicsScene(s =>
        {
            s.Floor();
            ball = s.Ball("Ball", new Vector3(0, 0.5f, 0));
            var root = s.Object("Monster", Vector3.Zero);
            root.AddComponent<Rigidbody>().IsKinematic = true;
            var part = s.Object("Arm", new Vector3(0, 2.5f, 0), root.Transform);
            part.AddComponent<BoxCollider>().Size = new Vector3(0.3f, 0.3f, 1.2f);
            part.AddComponent<Rigidbody>().IsKinematic = true;
            s.Record(part);
            arm = part.Transform;
        });
        scene.Steps(30);
        for (var i = 1; i <= 40; i++)
        {
            // down to the ball over twenty steps, then back up
            var height = 2.5f - 2f * (i <= 20 ? i : 40 - i) / 20f;
            // The height is 2.4 at i = 1, 0.5 at i = 20, 1.5 at i = 30 and 2.5 again at i = 40.
            // The root stands at the origin, so local and world positions agree.
            arm.LocalPosition = new Vector3(0, height, 0);
            scene.Steps(1);
        }

        Assert.Equal(1, scene.Journal.Count(e => e == "Arm:CollisionEnter:Ball"));
        Assert.Equal(1, scene.Journal.Count(e => e == "Ball:CollisionEnter:Arm"));
        Assert.Equal(1, scene.Journal.Count(e => e == "Arm:CollisionExit:Ball"));
        // At its lowest the arm's underside is at 0.5 - 0.15 = 0.35, clear of the floor, so no
        // floor contact is due.
        Assert.Equal(0, scene.Journal.Count(e => e.StartsWith("Arm:CollisionEnter:Floor", StringComparison.Ordinal)));
    }

    /// <summary>Two non-dynamic bodies keep no broad-phase pair: a part lying on the floor that falls apart (turns
    /// dynamic, as a dead monster's parts do) must still find the floor under it.</summary>
    [Fact]
    public void A_kinematic_part_on_the_floor_that_turns_dynamic_rests_on_the_floor()
    {
        Rigidbody part = null!;
        var scene = new PhysicsScene(s =>
        {
            s.Floor();
            var go = s.Object("Part", new Vector3(0, 0.2f, 0));
            go.AddComponent<BoxCollider>().Size = new Vector3(0.4f, 0.4f, 0.4f);
            s.Record(go);
            part = go.AddComponent<Rigidbody>();
            part.IsKinematic = true;
        });
        // Half the box's height of 0.4 equals its starting height of 0.2, so it just touches the
        // floor. It stays kinematic for 100 steps, so the later landing cannot lean on a pair made
        // at the start.
        scene.Steps(100);
        part.IsKinematic = false;
        scene.Steps(100);

        Assert.InRange(part.Position.Y, 0.15f, 0.25f);
        // The last entry alone is compared, so earlier ones are allowed, but an empty journal
        // would throw.
        Assert.Equal("Part:CollisionEnter:Floor", scene.Journal[^1]);
    }
}
