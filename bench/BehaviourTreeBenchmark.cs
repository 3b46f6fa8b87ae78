using BenchmarkDotNet.Attributes;
using Engine;
using Engine.BehaviourTrees;
using Engine.Hosting;

namespace Bench;

/// <summary>One frame of 20 behaviour trees of 10 tasks each: waits, conditions that flip every so often and abort the
/// running branch, an inverter and actions. A steady-state frame should allocate nothing.</summary>
[MemoryDiagnoser]
public class BehaviourTreeBenchmark
{
    private HeadlessHost _host = null!;
    private readonly List<Count> _counts = new();

    /// <summary>True for a stretch of frames, then false for as long, offset per tree so that aborts fall on different frames.</summary>
    private sealed class Phase(int period, int offset) : ConditionTask
    {
        public override BehaviourStatus OnUpdate() =>
            (World.Time.FrameCount + offset) / period % 2 == 0 ? BehaviourStatus.Success : BehaviourStatus.Failure;
    }

    private sealed class Count : ActionTask
    {
        public int Runs;

        public override BehaviourStatus OnUpdate()
        {
            Runs++;
            return BehaviourStatus.Success;
        }
    }

    private BehaviourTask BuildTree(int index)
    {
        var count = new Count();
        _counts.Add(count);
        return new SelectorTask(
            new SequenceTask(AbortType.Both, new Phase(37, index * 5), new WaitSeconds(0.5f), count),
            new SequenceTask(
                new Phase(11, index),
                new Inverter(new Phase(23, index * 3)),
                new WaitSeconds(0.25f, 0.75f)));
    }

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(options: new HeadlessOptions { FrameRate = 60 });
        _host.World.Scenes.Register("Bench", w =>
        {
            for (var i = 0; i < 20; i++) w.CreateObject($"monster {i}").AddComponent<BehaviourTree>().SetRoot(BuildTree(i));
        });
        _host.Start("Bench");
        _host.Step(600);
        if (_counts.TrueForAll(static c => c.Runs == 0)) throw new InvalidOperationException("the trees did not run");
    }

    [Benchmark]
    public void TickTwentyTrees() => _host.Step();
}
