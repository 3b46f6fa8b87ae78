/*
 * Checks that layer pairs decide which colliders touch, and that the settings carrying those pairs
 * load properly. The simulation tests switch a pair off inside the scene's build callback, step
 * the world at 50 steps a second, then read positions and the journal that the recorders share.
 * The settings tests run no steps: one applies a data object directly, the other writes a JSON
 * file before the host is made and reads the result from its world.
 */
using System.Numerics;
using Engine;
using Engine.Hosting;
using Engine.Physics;

namespace Tests.Physics;

[Collection(TestCollections.Physics)]
public class LayerTests
{
    private const int Ghost = 8;
    private const int Ground = 9;

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_layer_matrix_decides_whether_a_ball_lands_on_the_floor(bool collide)
    {
        Rigidbody ball = null!;
        var scene = new PhysicsScene(s =>
        {
            s.Physics.Settings.LayerCollisions.SetCollides(Ghost, Ground, collide);
            s.Floor(Ground);
            ball = s.Ball("Ball", new Vector3(0, 1, 0), Ghost);
        });

        // One and a half simulated seconds: enough to land from y = 1, or to fall well below -2
        // when nothing stops the ball.
        scene.Steps(75);

        // The floor's top is at y = 0 and the ball's radius is 0.5, so its resting centre is near
        // 0.5.
        if (collide) Assert.InRange(ball.Position.Y, 0.45f, 0.55f);
        else Assert.True(ball.Position.Y < -2f, $"ball at {ball.Position}");
        Assert.Equal(collide ? 1 : 0, scene.Journal.Count(e => e == "Ball:CollisionEnter:Floor"));
    }

    [Fact]
    public void Moving_a_resting_body_to_a_layer_that_ignores_the_floor_ends_the_contact_and_lets_it_fall()
    {
        Rigidbody ball = null!;
        var scene = new PhysicsScene(s =>
        {
            // The pair is off from the start but has no effect yet, because the ball begins on
            // layer 0.
            s.Physics.Settings.LayerCollisions.SetCollides(Ghost, Ground, false);
            s.Floor(Ground);
            ball = s.Ball("Ball", new Vector3(0, 0.6f, 0));
        });
        scene.Steps(50);
        Assert.InRange(ball.Position.Y, 0.45f, 0.55f);

        // No position or velocity is touched, so the layer change alone must end the resting
        // contact.
        ball.GameObject.Layer = Ghost;
        scene.Steps(50);

        Assert.True(ball.Position.Y < -1f, $"ball at {ball.Position}");
        Assert.Equal(new[] { "Ball:CollisionEnter:Floor", "Ball:CollisionExit:Floor" }, scene.Journal);
    }

    [Fact]
    public void A_layer_change_applies_to_triggers_on_the_next_step()
    {
        var scene = new PhysicsScene(s =>
        {
            s.Physics.Settings.LayerCollisions.SetCollides(Ghost, Ground, false);
            // Both boxes are centred on the origin and overlap from the first step, so only the
            // layer pair can keep the journal empty. Only the zone has a recorder, hence one entry
            // later rather than two.
            s.Record(s.Box("Zone", Vector3.Zero, new Vector3(2, 2, 2), Ground, trigger: true).GameObject);
            s.Box("Crate", Vector3.Zero, Vector3.One, Ghost);
        });
        scene.Steps(2);
        Assert.Empty(scene.Journal);

        scene.World.Roots.First(r => r.Name == "Crate").Layer = 0;
        scene.Steps(1);

        Assert.Equal(new[] { "Zone:TriggerEnter:Crate" }, scene.Journal);
    }

    [Fact]
    public void Settings_data_sets_the_matrix_from_layer_names()
    {
        var layers = new LayerTable();
        layers.SetName(20, "TestWeapon");
        layers.SetName(21, "TestPointer");
        var settings = new PhysicsSettings(layers);

        settings.Apply(new PhysicsSettingsData
        {
            DefaultMaxAngularVelocity = 30f,
            IgnoredLayerPairs = [["TestWeapon", "TestPointer"]],
        });

        // The pair was listed once, in one order, yet must read as ignored both ways round, while
        // a layer named in it still collides with itself.
        Assert.False(settings.LayerCollisions.Collides(20, 21));
        Assert.False(settings.LayerCollisions.Collides(21, 20));
        Assert.True(settings.LayerCollisions.Collides(20, 20));
        Assert.Equal(30f, settings.DefaultMaxAngularVelocity);
        var error = Assert.Throws<ArgumentException>(() => settings.Apply(new PhysicsSettingsData { IgnoredLayerPairs = [["TestWeapon", "Nowhere"]] }));
        Assert.Contains("Nowhere", error.Message);
        // The failed call must leave the pair ignored by the earlier one in force.
        Assert.False(settings.LayerCollisions.Collides(20, 21));
    }

    [Fact]
    public void A_world_reads_its_physics_settings_file_when_there_is_one()
    {
        // A fresh name for each run keeps leftovers or a parallel run from supplying the wrong
        // file.
        var directory = Path.Combine(Path.GetTempPath(), "physics-settings-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(directory, "Physics"));
        try
        {
            File.WriteAllText(Path.Combine(directory, "Physics", "Settings.json"),
                """{ "Gravity": [0, -20, 0], "DefaultMaxAngularVelocity": 25, "IgnoredLayerPairs": [["Default", "Default"]] }""");
            var host = new HeadlessHost(new WorldOptions { SettingsDirectory = directory });

            var settings = PhysicsWorld.Of(host.World).Settings;

            Assert.Equal(new Vector3(0, -20, 0), settings.Gravity);
            Assert.Equal(25f, settings.DefaultMaxAngularVelocity);
            Assert.False(settings.LayerCollisions.Collides(0, 0));
        }
        finally
        {
            // Runs even when an assertion fails, so no temporary directory is left behind.
            Directory.Delete(directory, recursive: true);
        }
    }
}
