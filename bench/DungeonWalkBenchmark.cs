using BenchmarkDotNet.Attributes;
using Engine.Hosting;
using Engine;
using Game.Code.Gameplay;
using Game.Content;
using Game.Setup;

namespace Bench;

/// <summary>Frames of a Classic run while the player walks at full speed: the walk, the corridor activation, the
/// progress bar, the bob and the physics of the active rooms. Walking should allocate nothing per frame.</summary>
[MemoryDiagnoser]
public class DungeonWalkBenchmark
{
    private const int FRAMES = 300;

    private HeadlessHost _host = null!;

    [IterationSetup]
    public void StartWalking()
    {
        _host = new HeadlessHost(new WorldOptions { Seed = 3 }, options: new HeadlessOptions { FrameRate = 60 });
        GameSetup.Configure(_host.World);
        _host.Start(GameSetup.CLASSIC_SCENE);
        var mover = _host.World.FindFirst<PlayerCorridorMover>()!;
        _host.RunUntil(() => mover.AccelerationValue >= 1f);
    }

    [Benchmark(OperationsPerInvoke = FRAMES)]
    [InvocationCount(1)]
    public void WalkingFrame() => _host.Step(FRAMES);
}
