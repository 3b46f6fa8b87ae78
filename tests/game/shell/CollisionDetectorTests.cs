/*
 * Tests the components that report physics contacts filtered by a layer mask: CollisionDetector
 * for entering and CollisionExitDetector for leaving. Trigger contacts are mostly handed straight
 * to OnTriggerEnter, while collisions come from balls falling on a floor under stepped physics.
 * Handlers append a kind and an object name to one shared list, so a single comparison checks what
 * was reported, how often and in which order. The constructor starts an empty scene first, and the
 * helpers then create objects in that host's world.
 */
using System.Numerics;
using Engine;
using Engine.Hosting;
using Engine.Physics;
using Game.Code.Global;
using Project.Scripts.Game.NPC;

namespace Tests.Game.Shell;

public class CollisionDetectorTests
{
    /// <summary>
    /// At 50 frames per second a frame lasts 0.02 s, so StepSeconds(1.5f) covers about 75 frames.
    /// </summary>
    private readonly HeadlessHost _host = GameHost.Create(options: new HeadlessOptions { FrameRate = 50 });
    private readonly List<string> _reports = new();

    public CollisionDetectorTests()
    {
        _host.World.Scenes.Register("Empty", w => w.CreateObject("empty"));
        _host.Start("Empty");
    }

    private World World => _host.World;

    /// <summary>
    /// The object gets no Rigidbody, so it does not fall and can serve as the argument of a direct
    /// OnTriggerEnter call.
    /// </summary>
    private Collider ColliderOn(int layer, string name)
    {
        var go = World.CreateObject(name);
        go.Layer = layer;
        return go.AddComponent<SphereCollider>();
    }

    private CollisionDetector Detector(bool onlyOnce)
    {
        var detector = World.CreateObject("detector").AddComponent<CollisionDetector>();
        // Monster and Player pass the mask, which leaves Weapon as the layer for contacts that
        // must be ignored.
        detector._layerToDetect = Layer.Monster.ToMask() | Layer.Player.ToMask();
        detector._onlyOnce = onlyOnce;
        detector.OnTriggerEnterDetected += c => _reports.Add($"trigger {c.Name}");
        detector.OnCollisionEnterDetected += c => _reports.Add($"collision {c.Name}");
        return detector;
    }

    /// <summary>A ball on <paramref name="layer"/> dropped from <paramref name="height"/> onto the floor.</summary>
    private void DropBall(string name, int layer, float x, float height)
    {
        var ball = World.CreateObject(name);
        ball.Layer = layer;
        ball.Transform.Position = new Vector3(x, height, 0f);
        ball.AddComponent<SphereCollider>().Radius = 0.25f;
        ball.AddComponent<Rigidbody>();
    }

    private CollisionDetector Floor(bool onlyOnce)
    {
        var detector = Detector(onlyOnce);
        // The box is 1 unit high and centred at y = -0.5, so its top lies at y = 0 and drop
        // heights are measured from the surface.
        detector.Transform.Position = new Vector3(0f, -0.5f, 0f);
        detector.GameObject.AddComponent<BoxCollider>().Size = new Vector3(20f, 1f, 20f);
        return detector;
    }

    [Fact]
    public void A_single_use_detector_reports_the_first_contact_on_each_side_once()
    {
        var detector = Floor(onlyOnce: true);
        var (a, b) = (ColliderOn(Layer.Monster, "a"), ColliderOn(Layer.Player, "b"));
        // Both colliders are moved far from the floor, so that the simulation adds no contact of
        // theirs to the reports.
        a.Transform.Position = b.Transform.Position = new Vector3(50f, 50f, 50f);

        detector.OnTriggerEnter(a);
        detector.OnTriggerEnter(b);
        // With radius 0.25 the first ball falls 0.25 units and the second 1.75, so "first" lands
        // first although both are dropped together. The landing of "second" must add nothing, as
        // the collision side is used up by then.
        DropBall("first", Layer.Monster, -2f, 0.5f);
        DropBall("second", Layer.Player, 2f, 2f);
        _host.StepSeconds(1.5f);

        Assert.Equal(["trigger a", "collision first"], _reports);
        // Each side keeps its own single detection. Using up both switches the two inner detectors
        // off but leaves the outer IsActive true.
        Assert.False(detector.TriggerDetector.IsActive);
        Assert.False(detector.CollisionDetect.IsActive);
        Assert.True(detector.IsActive);

        // Activate hands each side one more detection
        detector.Activate();
        // This time b takes the new trigger detection, and a, coming after it, is dropped.
        detector.OnTriggerEnter(b);
        detector.OnTriggerEnter(a);
        Assert.Equal(["trigger a", "collision first", "trigger b"], _reports);
    }

    [Fact]
    public void A_contact_outside_the_mask_neither_reports_nor_uses_up_the_single_detection()
    {
        var detector = Floor(onlyOnce: true);

        // The weapon comes first on both sides: if a contact outside the mask used up the
        // detection, the monster and the imp after it would go unreported.
        detector.OnTriggerEnter(ColliderOn(Layer.Weapon, "weapon"));
        detector.OnTriggerEnter(ColliderOn(Layer.Monster, "monster"));
        DropBall("blade", Layer.Weapon, -2f, 0.5f);
        DropBall("imp", Layer.Monster, 2f, 2f);
        _host.StepSeconds(1.5f);

        Assert.Equal(["trigger monster", "collision imp"], _reports);
    }

    [Fact]
    public void Without_subscribers_a_detection_still_counts()
    {
        // _onlyOnce is left at its default and no handler is attached. The trigger side still
        // turns inactive after one contact, so its state does not depend on anyone listening, and
        // the collision side is untouched.
        var detector = World.CreateObject("quiet").AddComponent<CollisionDetector>();
        detector._layerToDetect = Layer.Monster.ToMask();

        detector.OnTriggerEnter(ColliderOn(Layer.Monster, "monster"));

        Assert.False(detector.TriggerDetector.IsActive);
        Assert.True(detector.CollisionDetect.IsActive);
    }

    [Fact]
    public void A_repeating_detector_reports_every_contact_until_deactivated_and_again_after_activate()
    {
        var detector = Detector(onlyOnce: false);
        var monster = ColliderOn(Layer.Monster, "m");

        // Two contacts before Deactivate and one after Activate make three reports. The one in
        // between is lost, not delivered later.
        detector.OnTriggerEnter(monster);
        detector.OnTriggerEnter(monster);
        detector.Deactivate();
        detector.OnTriggerEnter(monster);
        Assert.False(detector.IsActive);
        detector.Activate();
        detector.OnTriggerEnter(monster);

        Assert.Equal(["trigger m", "trigger m", "trigger m"], _reports);
        Assert.True(detector.IsActive);
    }

    [Fact]
    public void Override_layer_after_deactivate_leaves_both_detectors_active_while_is_active_reads_false()
    {
        var detector = Detector(onlyOnce: true);
        detector.Deactivate();

        // OverrideLayer replaces the mask and wakes both inner detectors, but does not restore the
        // outer flag. IsActive reading false is therefore no sign that reports have stopped: the
        // weapon is reported here while it is false.
        detector.OverrideLayer(Layer.Weapon.ToMask());
        detector.OnTriggerEnter(ColliderOn(Layer.Monster, "monster"));
        detector.OnTriggerEnter(ColliderOn(Layer.Weapon, "weapon"));

        Assert.False(detector.IsActive);
        Assert.True(detector.CollisionDetect.IsActive);
        Assert.Equal(["trigger weapon"], _reports);
    }

    [Fact]
    public void A_body_passing_through_a_trigger_is_reported_entering_and_leaving()
    {
        var gate = World.CreateObject("gate");
        gate.AddComponent<BoxCollider>().IsTrigger = true;
        var enter = gate.AddComponent<CollisionDetector>();
        enter._layerToDetect = Layer.Player.ToMask();
        enter.OnTriggerEnterDetected += c => _reports.Add($"enter {c.Name}");
        var exit = gate.AddComponent<CollisionExitDetector>();
        exit._layerToDetect = Layer.Player.ToMask();
        exit.OnTriggerExitDetected += c => _reports.Add($"exit {c.Name}");

        var player = World.CreateObject("player");
        player.Layer = Layer.Player;
        // Starting at z = -3 with 5 units per second and no gravity, the player gets to about z =
        // 7 in 2 seconds, so it has time to enter the gate and leave it again.
        player.Transform.Position = new Vector3(0f, 0f, -3f);
        player.AddComponent<SphereCollider>().Radius = 0.25f;
        var body = player.AddComponent<Rigidbody>();
        body.UseGravity = false;
        body.Velocity = new Vector3(0f, 0f, 5f);

        _host.StepSeconds(2f);

        Assert.Equal(["enter player", "exit player"], _reports);
    }

    [Fact]
    public void The_end_of_a_collision_contact_is_reported_by_the_exit_detector()
    {
        var floor = World.CreateObject("floor");
        floor.Transform.Position = new Vector3(0f, -0.5f, 0f);
        floor.AddComponent<BoxCollider>().Size = new Vector3(20f, 1f, 20f);
        var exit = floor.AddComponent<CollisionExitDetector>();
        exit._layerToDetect = Layer.Monster.ToMask();
        exit.OnCollisionExitDetected += c => _reports.Add($"left {c.Name}");
        DropBall("imp", Layer.Monster, 0f, 0.5f);
        _host.StepSeconds(1f);
        // The ball has landed and rests on the floor by now, and neither landing nor resting may
        // count as an exit.
        Assert.Empty(_reports);

        // The ball carries the one Rigidbody in this world, so Single() finds it. Deactivating its
        // object ends the contact without the ball moving away.
        World.FindAll<Rigidbody>().Single().GameObject.SetActive(false);
        _host.StepSeconds(0.2f);

        Assert.Equal(["left imp"], _reports);
    }
}
