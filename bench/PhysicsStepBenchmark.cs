/*
 * Times the same physics scene in two worlds, the engine's and a bare Jitter one. Setup builds
 * both from the shared position functions and warms them up by calling the benchmark methods
 * themselves. Each step method advances its own counter, sends the movers to their next point on a
 * circle and steps its world once. A change to the bodies in BuildOurs needs the same change in
 * BuildRaw, or the two times no longer compare.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;
using Engine.Physics;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JWorld = Jitter2.World;
using World = Engine.World;

namespace Bench;

/// <summary>One physics step of a corridor-sized scene (200 static boxes, 20 dynamic bodies, 4 path-driven
/// kinematic movers, 10 triggers) through our adapter, against a raw Jitter world holding the same bodies.</summary>
/// <remarks>One mover's circle runs through a ring of posts, so collision enters and exits keep coming (with no one
/// listening) and their bookkeeping shows in the allocations column.</remarks>
/// <remarks>The raw world has no triggers (Jitter has none), so their overlap pass is part of our cost. Both worlds
/// step single-threaded with the deterministic solver after the same warm-up.</remarks>
[MemoryDiagnoser]
public class PhysicsStepBenchmark
{
    private const float Dt = 0.02f;
    /// <summary>
    /// At 0.02 radians a step this takes a mover through 6 radians, just short of a full circle
    /// (about 314 steps).
    /// </summary>
    private const int WarmUpSteps = 300;
    private const int Posts = 8;

    private World _world = null!;
    private PhysicsWorld _physics = null!;
    /// <summary>
    /// Filled in mover order, because the list index is passed to MoverTarget as the mover's
    /// number; the raw list keeps the same rule.
    /// </summary>
    private readonly List<Rigidbody> _movers = new();
    private JWorld _raw = null!;
    private readonly List<RigidBody> _rawMovers = new();
    /// <summary>
    /// Counted apart from the raw steps, as the two benchmarks need not run equally often. Step 0
    /// is the position the movers are built at, so the counter goes up before the first target is
    /// taken.
    /// </summary>
    private int _ourStep;
    private int _rawStep;

    [GlobalSetup]
    public void Setup()
    {
        BuildOurs();
        BuildRaw();
        for (var i = 0; i < WarmUpSteps; i++)
        {
            OurStep();
            RawStep();
        }
    }

    /// <summary>
    /// The integer divisions lay the boxes out in layers of 50, ten along x and five along z. Box
    /// 137 has column 7, layer 2 and row 3, which gives (6, 3, 18). No two indices share a
    /// position.
    /// </summary>
    private static Vector3 StaticBoxPosition(int i) => new((i % 10) * 3f - 15f, (i / 50) * 2f - 1f, (i / 10 % 5) * 6f);

    /// <summary>
    /// i / 5 is a whole-number division made before the multiplication, so five bodies share each
    /// height: body 13 lands at (2.5, 4.4, 5).
    /// </summary>
    private static Vector3 DynamicPosition(int i) => new((i % 5) * 2.5f - 5f, 2f + i / 5 * 1.2f, 4f + i % 3);

    /// <summary>
    /// Spaces the posts 45 degrees apart on a circle of radius 2. Its centre must match that of
    /// mover 0 in MoverTarget, or that mover no longer runs into them.
    /// </summary>
    private static Vector3 PostPosition(int i)
    {
        var angle = i * MathF.Tau / Posts;
        return new Vector3(-9f, 6f, 20f) + new Vector3(MathF.Cos(angle), 0, MathF.Sin(angle)) * 2f;
    }

    /// <summary>
    /// Each mover circles its own centre, 6 apart along x, and starts one radian further on than
    /// the one before. Mover 0 shares the posts' ring and comes to a new post about every 39 steps;
    /// the others circle too far away to touch it.
    /// </summary>
    private static Vector3 MoverTarget(int mover, int step)
    {
        var t = step * Dt + mover;
        return new Vector3(mover * 6f - 9f, 6f, 20f) + new Vector3(MathF.Cos(t), 0, MathF.Sin(t)) * 2f;
    }

    private void BuildOurs()
    {
        _world = new World(new WorldOptions { Seed = 1 });
        _physics = PhysicsWorld.Of(_world);
        _world.Build(() =>
        {
            var floor = _world.CreateObject("Floor").AddComponent<BoxCollider>();
            floor.Size = new Vector3(60, 1, 60);
            floor.Transform.Position = new Vector3(0, -2.5f, 10);
            for (var c = 0; c < 10; c++)
            {
                // corridors hold their boxes as children, as the level generator does
                var corridor = _world.CreateObject($"Corridor{c}");
                // The cap at 199 leaves the last corridor with 19 boxes, so that the floor makes
                // the static count 200. BuildRaw loops to the same 199.
                for (var i = c * 20; i < c * 20 + 20 && i < 199; i++)
                {
                    var box = _world.CreateObject($"Box{i}", corridor.Transform).AddComponent<BoxCollider>();
                    box.Transform.Position = StaticBoxPosition(i);
                    box.Size = new Vector3(1, 1, 1);
                }
            }
            for (var i = 0; i < 20; i++)
            {
                var go = _world.CreateObject($"Body{i}");
                go.Transform.Position = DynamicPosition(i);
                if (i % 2 == 0) go.AddComponent<BoxCollider>().Size = new Vector3(0.5f, 0.5f, 0.5f);
                else go.AddComponent<SphereCollider>().Radius = 0.3f;
                go.AddComponent<Rigidbody>();
            }
            for (var m = 0; m < 4; m++)
            {
                var go = _world.CreateObject($"Mover{m}");
                go.Transform.Position = MoverTarget(m, 0);
                go.AddComponent<BoxCollider>().Size = new Vector3(0.2f, 0.2f, 0.8f);
                var body = go.AddComponent<Rigidbody>();
                body.IsKinematic = true;
                _movers.Add(body);
            }
            for (var p = 0; p < Posts; p++)
            {
                var post = _world.CreateObject($"Post{p}").AddComponent<BoxCollider>();
                post.Transform.Position = PostPosition(p);
                post.Size = new Vector3(0.3f, 0.3f, 0.3f);
            }
            for (var t = 0; t < 10; t++)
            {
                var trigger = _world.CreateObject($"Trigger{t}").AddComponent<BoxCollider>();
                trigger.IsTrigger = true;
                trigger.Size = new Vector3(3, 3, 3);
                trigger.Transform.Position = new Vector3(t * 3f - 15f, 0.5f, 12f);
            }
        });
    }

    private void BuildRaw()
    {
        _raw = new JWorld { SolveMode = SolveMode.Deterministic };
        AddRawStatic(new JVector(0, -2.5f, 10), new BoxShape(60, 1, 60));
        for (var i = 0; i < 199; i++) AddRawStatic(StaticBoxPosition(i), new BoxShape(1));
        for (var p = 0; p < Posts; p++) AddRawStatic(PostPosition(p), new BoxShape(0.3f));
        for (var i = 0; i < 20; i++)
        {
            var body = _raw.CreateRigidBody();
            body.Position = DynamicPosition(i);
            body.AddShape(i % 2 == 0 ? new BoxShape(0.5f) : new SphereShape(0.3f), MassInertiaUpdateMode.Update);
            // The pair is linear damping, then angular: none on movement and a little on spin, in
            // place of Jitter's defaults.
            body.Damping = (0f, 0.001f);
        }
        for (var m = 0; m < 4; m++)
        {
            var body = _raw.CreateRigidBody();
            body.Position = MoverTarget(m, 0);
            body.AddShape(new BoxShape(0.2f, 0.2f, 0.8f), MassInertiaUpdateMode.Update);
            body.MotionType = MotionType.Kinematic;
            _rawMovers.Add(body);
        }
    }

    private void AddRawStatic(JVector position, RigidBodyShape shape)
    {
        var body = _raw.CreateRigidBody();
        body.Position = position;
        // Preserve skips working out mass and inertia from the shape, which a static body has no
        // use for.
        body.AddShape(shape, MassInertiaUpdateMode.Preserve);
        body.MotionType = MotionType.Static;
    }

    [Benchmark(Baseline = true, Description = "raw Jitter2 step")]
    public void RawStep()
    {
        _rawStep++;
        for (var m = 0; m < _rawMovers.Count; m++)
        {
            var body = _rawMovers[m];
            // Picks the speed that covers the remaining distance in exactly one step. It starts
            // from the body's real position, so small errors are corrected on the next step
            // instead of adding up. A step of about 0.04 units over 0.02 seconds gives a speed of
            // about 2.
            body.Velocity = ((JVector)MoverTarget(m, _rawStep) - body.Position) * (1f / Dt);
        }
        _raw.Step(Dt, multiThread: false);
    }

    [Benchmark(Description = "Engine.Physics step")]
    public void OurStep()
    {
        _ourStep++;
        // Targets are set before the step, so that this step carries the movers there.
        for (var m = 0; m < _movers.Count; m++) _movers[m].MovePosition(MoverTarget(m, _ourStep));
        _physics.Step(Dt);
    }
}
