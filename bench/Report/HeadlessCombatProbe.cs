using Engine;
using Bench.Combat;
using Engine.Hosting;

namespace Bench.Report;

/// <summary>Plays the benchmark combat headless: a warm-up long enough for every pooled copy to exist and every path
/// to be compiled, then timed frames in which throws, hits and deaths keep happening.</summary>
public static class HeadlessCombatProbe
{
    public const int WarmUpFrames = 3600;
    public const int MeasuredFrames = 1800;
    private const double WarmUpSeconds = 4;

    public sealed record Result(FrameSamples Frames, CombatStats During);

    public static Result Run(CombatContent? content = null)
    {
        var host = new HeadlessHost(new WorldOptions { Seed = 11 }, options: new HeadlessOptions { FrameRate = 60 });
        CombatScene.Register(host.World, content);
        host.Start(CombatScene.Name);
        // long enough in wall time too for tiered compilation to settle, which frame counts alone do not promise
        var warmUp = System.Diagnostics.Stopwatch.StartNew();
        for (var i = 0; i < WarmUpFrames || warmUp.Elapsed.TotalSeconds < WarmUpSeconds; i++) host.Step();
        var stats = host.World.GetService<CombatStats>()!;
        var before = new CombatStats { Throws = stats.Throws, Hits = stats.Hits, Deaths = stats.Deaths, Spawns = stats.Spawns };
        var samples = new FrameSamples(MeasuredFrames);
        Action step = () => host.Step();
        for (var i = 0; i < MeasuredFrames; i++) samples.Measure(step);
        var during = new CombatStats
        {
            Throws = stats.Throws - before.Throws, Hits = stats.Hits - before.Hits,
            Deaths = stats.Deaths - before.Deaths, Spawns = stats.Spawns - before.Spawns,
        };
        host.Shutdown();
        return new Result(samples, during);
    }
}
