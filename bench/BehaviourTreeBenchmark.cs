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

    private static BehaviourTask BuildTree(int index) =>
        new SelectorTask(
            new SequenceTask(AbortType.Both, new Phase(37, index * 5), new WaitSeconds(0.5f), new Count()),
            new SequenceTask(
                new Phase(11, index),
                new Inverter(new Phase(23, index * 3)),
                new WaitSeconds(0.25f, 0.75f)));

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(new HeadlessOptions { FrameRate = 60 });
        _host.World.Scenes.Register("Bench", w =>
        {
            for (var i = 0; i < 20; i++) w.CreateObject($"monster {i}").AddComponent<BehaviourTree>().SetRoot(BuildTree(i));
        });
        _host.Start("Bench");
        _host.Step(600);
    }

    [Benchmark]
    public void TickTwentyTrees() => _host.Step();
}
