/*
 * Runs behaviour tree tasks in a headless arena and checks where the object ends up and at what
 * game time a task is reached. The flight tests get a monster with child waypoints from Flyer,
 * give its tree a sequence, and start combat before they step the host. Marker tasks placed around
 * the task under test write game times into lists owned by the test, so a list's length and values
 * show how far the sequence has got and when.
 */
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.BehaviourTrees;
using Game.Code.Gameplay;
using Game.Code.Gameplay.AI;

namespace Tests.Game.Monsters;

public class MonsterTaskTests
{
    private readonly MonsterArena _arena = new();

    /// <summary>Notes the game time each time the tree reaches it.</summary>
    private sealed class Mark(List<float> times) : ActionTask
    {
        public override void OnStart() => times.Add(World.Time.GameTime);

        /// <summary>
        /// Staying Running holds the sequence on this task, so a sequence that reaches it leaves
        /// one entry instead of one per frame.
        /// </summary>
        public override BehaviourStatus OnUpdate() => BehaviourStatus.Running;
    }

    /// <summary>
    /// Waypoints are given as offsets from the flyer, since they are made as its children: a flyer
    /// at (0, 0, 5) with the offset (1, 1, 0) has that waypoint at (1, 1, 5) in the world.
    /// </summary>
    private (Monster Monster, Transform[] Waypoints) Flyer(Vector3 at, params Vector3[] waypoints)
    {
        Monster? monster = null;
        Transform[] points = [];
        _arena.World.Build(() =>
        {
            var root = _arena.World.CreateObject("Flyer");
            root.Transform.Position = at;
            monster = root.AddComponent<Monster>();
            monster._behaviourTree = root.AddComponent<BehaviourTree>();
            points = waypoints.Select(w =>
            {
                var point = _arena.World.CreateObject("Waypoint", root.Transform);
                point.Transform.LocalPosition = w;
                return point.Transform;
            }).ToArray();
        });
        return (monster!, points);
    }

    [Fact]
    public void A_flight_through_two_waypoints_with_half_second_rests_and_the_way_back_takes_four_seconds()
    {
        var (monster, waypoints) = Flyer(Vector3.Zero, new Vector3(2f, 0f, 0f), new Vector3(2f, 0f, 2f));
        var started = new List<float>();
        var finished = new List<float>();
        // Equal minimum and maximum delays pin the rest to 0.5 s. The flight then runs: w1 at 1 s,
        // off again at 1.5 s, w2 at 2.5 s, off at 3 s, home at 4 s.
        monster._behaviourTree!.SetRoot(new SequenceTask(
            new MarkOnce(started),
            new FlyAround { _targets = waypoints, _movementDuration = 1f, _minimumDelay = 0.5f, _maxiumDelay = 0.5f, _returnToOriginalPosition = true },
            new Mark(finished)));
        monster.StartCombat();
        _arena.Host.Step();
        var start = Assert.Single(started);
        var w1 = new Vector3(2f, 0f, 0f);
        var w2 = new Vector3(2f, 0f, 2f);

        void At(float seconds, Vector3 expected)
        {
            // Stops on the first frame at or past the wanted time, which can be slightly late; the
            // 0.05 distance absorbs that.
            _arena.Host.RunUntil(() => _arena.World.Time.GameTime >= start + seconds);
            Assert.InRange(Vector3.Distance(monster.Transform.Position, expected), 0f, 0.05f);
        }

        // The pairs 1.02/1.48 and 2.52/2.98 sit just inside the two rests, so a rest that starts
        // late or ends early fails.
        At(1.02f, w1);
        At(1.48f, w1);
        At(2.52f, w2);
        At(2.98f, w2);
        Assert.Empty(finished);
        _arena.Host.RunUntil(() => _arena.World.Time.GameTime >= start + 3.5f);
        // w2 lies about 2.83 from the origin, so this range excludes both ends of the way back and
        // proves that the monster is between them.
        Assert.InRange(monster.Transform.Position.Length(), 0.5f, 2.5f);
        Assert.Empty(finished);
        At(4.05f, Vector3.Zero);
        var done = Assert.Single(finished);
        Assert.InRange(done - start, 4f - 0.02f, 4f + 0.05f);
    }

    /// <summary>Notes the time once and succeeds at once.</summary>
    private sealed class MarkOnce(List<float> times) : ActionTask
    {
        public override BehaviourStatus OnUpdate()
        {
            times.Add(World.Time.GameTime);
            return BehaviourStatus.Success;
        }
    }

    [Fact]
    public void A_monster_killed_in_flight_flies_on_to_the_end_and_takes_its_waypoints_back()
    {
        var (monster, waypoints) = Flyer(new Vector3(0f, 0f, 5f), new Vector3(0f, 1f, 0f), new Vector3(1f, 1f, 0f));
        // The long wait keeps the sequence occupied after the flight, so nothing else moves the
        // monster before the final checks.
        monster._behaviourTree!.SetRoot(new SequenceTask(
            new FlyAround { _targets = waypoints, _movementDuration = 0.5f, _returnToOriginalPosition = false },
            new WaitSeconds(100f)));
        monster.StartCombat();
        _arena.Host.StepSeconds(0.3f);
        // While flying, the waypoints have no parent; as children they would travel along with the
        // monster that is heading for them.
        Assert.All(waypoints, w => Assert.Null(w.Parent));

        monster.Damage(1000f, Vector3.Zero);
        // Two legs of 0.5 s need 1 s in all. The kill comes at 0.3 s, and another 1 s leaves time
        // for the rest of the flight.
        _arena.Host.StepSeconds(1f);

        Assert.InRange(Vector3.Distance(monster.Transform.Position, new Vector3(1f, 1f, 5f)), 0f, 0.01f);
        Assert.All(waypoints, w => Assert.Same(monster.Transform, w.Parent));
    }

    [Theory]
    [InlineData("Idle", 1)]
    [InlineData("Dance", 0)]
    public void HasState_succeeds_only_for_a_state_of_the_animators_first_layer(string state, int reached)
    {
        var times = new List<float>();
        _arena.World.Build(() =>
        {
            var root = _arena.World.CreateObject("Thing");
            var model = _arena.World.CreateObject("Model", root.Transform);
            // The animator sits on a child of the object that carries the tree, so the task has to
            // look below its own object.
            model.AddComponent<Animator>().AddState("Idle", new AnimationClip(1f, true, (_, _, _) => { }));
            // The repeater runs the sequence again on the next step, so three steps give three
            // marks for "Idle" and none for "Dance", where HasState stops the sequence before the
            // mark.
            root.AddComponent<BehaviourTree>().SetRoot(new Repeater(new SequenceTask(new HasState { _stateName = state }, new MarkOnce(times))));
        });

        _arena.Host.Step(3);

        Assert.Equal(reached * 3, times.Count);
    }
}
