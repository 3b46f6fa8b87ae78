/*
 * Runs small behaviour trees on a headless host and checks which tasks started, updated and ended,
 * and in which frame. TreeOn makes an object with a tree and a given root; each Step of the host
 * then ticks it. Probe tasks write label.start, label.update and label.end to a shared journal,
 * and a test can change a probe's result between steps to steer the tree. A finished root restarts
 * by default, so tests that need a single pass turn that off first.
 */
using System.Numerics;
using Engine;
using Engine.BehaviourTrees;
using Engine.Hosting;
using Engine.Tweening;
using Sequence = Engine.Tweening.Sequence;
using Tests;

namespace Tests.Engine.BehaviourTrees;

[Collection(TestCollections.Engine)]
public class BehaviourTreeTests
{
    /// <summary>
    /// Shared by the probes of one test so that their entries appear in the order the calls
    /// happened. xUnit makes a new instance per test, so it starts empty.
    /// </summary>
    private readonly List<string> _journal = new();

    /// <summary>
    /// The root is set on an object that already lives in the started world, and nothing is ticked
    /// yet: the first Step of the caller is the tree's first tick.
    /// </summary>
    private static (HeadlessHost Host, BehaviourTree Tree) TreeOn(BehaviourTask root, int frameRate = 60)
    {
        var host = TestHosts.StartedEmpty(frameRate);
        host.ThrowOnHookError = true;
        var tree = host.World.CreateObject("monster").AddComponent<BehaviourTree>();
        tree.SetRoot(root);
        return (host, tree);
    }

    private ProbeAction Probe(string label, BehaviourStatus result = BehaviourStatus.Success) => new(label, _journal, result);

    /// <summary>
    /// Succeeds in the update that starts it, so its stamp is also the moment the sequence moves
    /// on. One placed on either side of a task measures how long that task took.
    /// </summary>
    private sealed class StampAction(List<(string Label, int Frame, float Time)> stamps, string label) : ActionTask
    {
        public override BehaviourStatus OnUpdate()
        {
            stamps.Add((label, World.Time.FrameCount, World.Time.GameTime));
            return BehaviourStatus.Success;
        }
    }

    [Theory]
    [InlineData(30)]
    [InlineData(60)]
    public void A_one_second_wait_succeeds_on_the_frame_the_game_clock_passes_one_second_after_it_began(int frameRate)
    {
        var stamps = new List<(string Label, int Frame, float Time)>();
        var wait = new WaitSeconds(1f);
        var (host, tree) = TreeOn(new SequenceTask(new StampAction(stamps, "before"), wait, new StampAction(stamps, "after")), frameRate);
        // With a restart, the steps left over would stamp a second round and Single below would
        // throw.
        tree.RestartWhenComplete = false;

        host.Step(frameRate - 1);
        Assert.True(wait.IsRunning);
        host.Step(frameRate + 5);

        var (_, startFrame, startTime) = stamps.Single(s => s.Label == "before");
        var (_, endFrame, endTime) = stamps.Single(s => s.Label == "after");
        // At 60 frames a second, a wait entered in frame n ends in frame n + 60.
        Assert.Equal(frameRate, endFrame - startFrame);
        Assert.Equal(1f, endTime - startTime, 3);
        Assert.Equal(BehaviourStatus.Success, tree.Status);
    }

    [Fact]
    public void A_sequence_stops_at_the_first_failure_and_a_selector_at_the_first_success()
    {
        // a passes and b fails, which ends the sequence before never; c fails as well, and d
        // settles the selector before skipped.
        var (host, tree) = TreeOn(new SelectorTask(
            new SequenceTask(Probe("a"), Probe("b", BehaviourStatus.Failure), Probe("never")),
            Probe("c", BehaviourStatus.Failure),
            Probe("d"),
            Probe("skipped")));
        tree.RestartWhenComplete = false;

        host.Step(3);

        Assert.Equal(new[]
        {
            "a.start", "a.update", "a.end", "b.start", "b.update", "b.end",
            "c.start", "c.update", "c.end", "d.start", "d.update", "d.end",
        }, _journal);
        Assert.Equal(BehaviourStatus.Success, tree.Status);
    }

    [Theory]
    [InlineData(BehaviourStatus.Success, BehaviourStatus.Failure)]
    [InlineData(BehaviourStatus.Failure, BehaviourStatus.Success)]
    [InlineData(BehaviourStatus.Running, BehaviourStatus.Running)]
    public void An_inverter_swaps_success_and_failure_and_passes_running_through(BehaviourStatus child, BehaviourStatus expected)
    {
        var (host, tree) = TreeOn(new Inverter(Probe("child", child)));
        host.Step();
        Assert.Equal(expected, tree.Status);
    }

    [Fact]
    public void A_parallel_succeeds_once_every_child_has_and_fails_at_once_when_one_fails_ending_the_others()
    {
        var slow = Probe("slow", BehaviourStatus.Running);
        var (host, tree) = TreeOn(new ParallelTask(Probe("quick"), slow));
        tree.RestartWhenComplete = false;
        host.Step(3);
        Assert.Equal(BehaviourStatus.Running, tree.Status);
        // the finished child is not run again while its sibling runs
        Assert.Single(_journal, "quick.update");

        slow.Result = BehaviourStatus.Success;
        host.Step();
        Assert.Equal(BehaviourStatus.Success, tree.Status);

        _journal.Clear();
        var failing = Probe("failing", BehaviourStatus.Running);
        var running = Probe("running", BehaviourStatus.Running);
        var (host2, tree2) = TreeOn(new ParallelTask(failing, running));
        host2.Step(2);
        failing.Result = BehaviourStatus.Failure;
        host2.Step();
        Assert.Equal(BehaviourStatus.Failure, tree2.Status);
        // The failing child comes first, so its failure ends the parallel before the other child
        // gets an update in that frame: running.end follows with no running.update between.
        Assert.Equal(new[] { "failing.update", "failing.end", "running.end" }, _journal.Skip(_journal.Count - 3));
        Assert.False(running.IsRunning);
    }

    [Fact]
    public void A_repeater_runs_its_child_once_a_frame_for_its_count_and_can_stop_on_a_failure()
    {
        var child = Probe("child");
        var (host, tree) = TreeOn(new Repeater(child, count: 3));
        tree.RestartWhenComplete = false;
        // Each frame holds one pass, so two frames leave the count of 3 open and the third
        // completes it. The further steps show that no fourth pass begins.
        host.Step(2);
        Assert.Equal(BehaviourStatus.Running, tree.Status);
        host.Step(5);
        Assert.Equal(3, _journal.Count(e => e == "child.start"));
        Assert.Equal(BehaviourStatus.Success, tree.Status);

        var flaky = Probe("flaky");
        var (host2, tree2) = TreeOn(new Repeater(flaky, endOnFailure: true));
        host2.Step(10);
        Assert.Equal(BehaviourStatus.Running, tree2.Status);
        flaky.Result = BehaviourStatus.Failure;
        host2.Step();
        Assert.Equal(BehaviourStatus.Failure, tree2.Status);
    }

    [Fact]
    public void A_finished_root_starts_again_on_the_next_frame()
    {
        var (host, _) = TreeOn(new SequenceTask(Probe("a")));
        host.Step(3);
        Assert.Equal(3, _journal.Count(e => e == "a.start"));
    }

    /// <summary>Flies its object along a kept sequence and runs while the sequence plays.</summary>
    private sealed class Mover : ActionTask
    {
        public Sequence? Flight;
        public int Ends;

        public override void OnStart()
        {
            // The sequence is kept alive after it finishes, so a restart has to kill the previous
            // one itself; otherwise an old flight still playing would go on moving the object
            // beside the new one.
            Flight?.Kill();
            Flight = World.Tweens.Sequence();
            // Paused while it is put together, and played only when the move has been added.
            // Without auto-kill, it can still be asked whether it plays after it has ended.
            Flight.Pause().SetAutoKill(false);
            Flight.Append(Transform.TweenMove(new Vector3(10, 0, 0), 1f).SetEase(Ease.Linear));
            Flight.Play();
        }

        public override BehaviourStatus OnUpdate() => Flight!.IsPlaying ? BehaviourStatus.Running : BehaviourStatus.Success;
        public override void OnEnd() => Ends++;
    }

    [Fact]
    public void An_action_runs_while_its_kept_sequence_plays_and_succeeds_once_it_has_finished()
    {
        var mover = new Mover();
        var (host, tree) = TreeOn(new SequenceTask(mover), frameRate: 10);
        tree.RestartWhenComplete = false;
        // The flight takes 1 s, ten frames here. After ten steps the task still reports running,
        // and the eleventh finds the sequence finished.
        host.Step(10);
        Assert.Equal(BehaviourStatus.Running, tree.Status);
        host.Step();
        Assert.Equal(BehaviourStatus.Success, tree.Status);
        Assert.Equal(new Vector3(10, 0, 0), tree.Transform.Position);
        Assert.True(mover.Flight!.IsActive);
    }

    [Fact]
    public void Disabling_the_tree_ends_the_running_task_and_leaves_its_tween_playing_and_enabling_it_starts_over_from_the_root()
    {
        var mover = new Mover();
        var (host, tree) = TreeOn(new SequenceTask(Probe("first"), mover));
        host.Step(10);
        var flight = mover.Flight!;

        // OnEnd is called during this assignment, not in the next frame. Mover's OnEnd leaves the
        // sequence alone, which is why the flight goes on.
        tree.Enabled = false;
        Assert.Equal(1, mover.Ends);
        Assert.False(mover.IsRunning);
        host.Step(10);
        Assert.True(flight.IsPlaying);
        // Twenty frames at 60 a second are a third of the 10 unit flight, about 3.3; the range
        // leaves room for a frame more or less.
        Assert.InRange(tree.Transform.Position.X, 3f, 4f);
        // nothing ticks while disabled
        Assert.Single(_journal, "first.start");

        tree.Enabled = true;
        host.Step();
        Assert.Equal(2, _journal.Count(e => e == "first.start"));
        // the task's new start began a new flight (and released the old one itself)
        Assert.NotSame(flight, mover.Flight);
        Assert.True(mover.Flight!.IsPlaying);
    }

    [Fact]
    public void Disabling_the_tree_from_inside_a_running_task_ends_the_tasks_once()
    {
        var host = TestHosts.StartedEmpty();
        host.ThrowOnHookError = true;
        var tree = host.World.CreateObject("monster").AddComponent<BehaviourTree>();
        var stopper = new Stopper();
        var outer = Probe("outer", BehaviourStatus.Running);
        tree.SetRoot(new ParallelTask(stopper, outer));
        host.Step();
        // One, not two: the disabling ends the task, and the Running it returns afterwards must
        // not lead to another end.
        Assert.Equal(1, stopper.Ends);
        Assert.False(tree.Enabled);
        // the tree stopped mid-tick: the sibling after the stopper is not entered
        Assert.Empty(_journal);
    }

    private sealed class Stopper : ActionTask
    {
        public int Ends;

        public override BehaviourStatus OnUpdate()
        {
            Tree.Enabled = false;
            return BehaviourStatus.Running;
        }

        public override void OnEnd() => Ends++;
    }

    [Fact]
    public void A_self_aborting_sequence_ends_its_running_branch_when_its_condition_turns_false()
    {
        var alive = new FlagCondition(true);
        var attack = Probe("attack", BehaviourStatus.Running);
        var (host, _) = TreeOn(new SelectorTask(new SequenceTask(AbortType.Self, alive, attack), Probe("idle", BehaviourStatus.Running)));
        host.Step(3);
        Assert.True(attack.IsRunning);
        // One evaluation to enter the branch and one in each of the two frames after it.
        Assert.Equal(3, alive.Evaluations);

        alive.Value = false;
        host.Step();

        Assert.False(attack.IsRunning);
        // The condition is looked at before the running task: attack gets no further update, and
        // the fallback is entered in the same frame.
        Assert.Equal(new[] { "attack.end", "idle.start", "idle.update" }, _journal.Skip(_journal.Count - 3));
    }

    [Fact]
    public void Without_an_abort_type_a_passed_condition_is_not_evaluated_again_while_the_branch_runs()
    {
        var alive = new FlagCondition(true);
        var attack = Probe("attack", BehaviourStatus.Running);
        var (host, _) = TreeOn(new SequenceTask(alive, attack));
        host.Step(3);
        alive.Value = false;
        host.Step(3);
        Assert.Equal(1, alive.Evaluations);
        Assert.True(attack.IsRunning);
    }

    [Fact]
    public void A_lower_priority_abort_interrupts_the_running_fallback_when_the_higher_branch_condition_turns_true()
    {
        var inCombat = new FlagCondition(false);
        var fight = Probe("fight", BehaviourStatus.Running);
        var wander = Probe("wander", BehaviourStatus.Running);
        // The false condition fails the sequence, so the selector falls back to wander; the
        // sequence's condition keeps being watched although its branch is not the one running.
        var (host, _) = TreeOn(new SelectorTask(new SequenceTask(AbortType.LowerPriority, inCombat, fight), wander));
        host.Step(3);
        Assert.True(wander.IsRunning);

        inCombat.Value = true;
        host.Step();

        Assert.False(wander.IsRunning);
        Assert.True(fight.IsRunning);
        Assert.Equal(new[] { "wander.end", "fight.start", "fight.update" }, _journal.Skip(_journal.Count - 3));
    }

    private sealed class Body : Component;

    private sealed class Finder : ActionTask
    {
        public Body? FoundOnAwake;
        public int Awakes;

        public override void OnAwake()
        {
            Awakes++;
            FoundOnAwake = GetComponent<Body>();
        }

        public override BehaviourStatus OnUpdate() => BehaviourStatus.Success;
    }

    [Fact]
    public void Tasks_are_built_once_when_the_object_wakes_and_find_the_components_of_the_tree_object()
    {
        var host = TestHosts.StartedEmpty();
        var finder = new Finder();
        Body? body = null;
        host.World.Build(() =>
        {
            var go = host.World.CreateObject("monster");
            // the tree is set up before the component it looks for is added, as content may do
            go.AddComponent<BehaviourTree>().SetRoot(new SequenceTask(finder));
            body = go.AddComponent<Body>();
        });
        var tree = finder.Tree;
        // Switching off and on restarts the tree but must not wake its tasks again, so Awakes
        // stays at 1.
        tree.Enabled = false;
        tree.Enabled = true;
        host.Step(3);

        // Body is added after the root is set, so this holds only if the tasks wake once the whole
        // build callback has run.
        Assert.Same(body, finder.FoundOnAwake);
        Assert.Same(tree.GameObject, finder.GameObject);
        Assert.Equal(1, finder.Awakes);
    }
}
