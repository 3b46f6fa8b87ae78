using Engine;
using System.Diagnostics;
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
    private const int QuietFrames = 600;
    private const double MaxWarmUpSeconds = 8;

    /// <summary>The frames measured, what happened during them, and which of them saw a monster die or a new one
    /// come or start (the game builds a fresh copy for every monster and never reuses one; a copy built in one frame
    /// runs its start-up and enters the physics world in the next, so that frame belongs to the building too).</summary>
    public sealed record Result(CombatSetup Setup, FrameSamples Frames, CombatStats During, bool[] EventFrames, int WarmUpFrames, double WarmUpSeconds)
    {
        public double MedianMs => Frames.MedianMicros / 1000;

        /// <summary>Bytes allocated in the frames in which no monster died, came or started.</summary>
        public long SteadyBytes => Frames.BytesWhere(i => !EventFrames[i]);

        public int SteadyAllocatingFrames => Frames.AllocatingFramesWhere(i => !EventFrames[i]);
        public int EventFrameCount => EventFrames.Count(e => e);
        public long EventBytes => Frames.TotalBytes - SteadyBytes;
    }

    public static Result Run(CombatContent? content = null, CombatSetup? setup = null)
    {
        setup ??= new CombatSetup();
        var host = new HeadlessHost(new WorldOptions { Seed = 11 }, new HeadlessOptions { FrameRate = 60 });
        CombatScene.Register(host.World, content, setup);
        host.Start(CombatScene.Name);
        // long enough in wall time too for tiered compilation to settle, which frame counts alone do not promise; then
        // on until the pools (ours and Jitter's) have reached their high-water marks, seen as a stretch of frames
        // that allocate nothing, within a bound
        var stats = host.World.GetService<CombatStats>()!;
        var warmUp = Stopwatch.StartNew();
        var frames = 0;
        // whether the last frame stepped brought a new monster, whose start-up then runs in the next
        var startingUp = false;
        for (var quiet = 0; ; frames++)
        {
            var bytes = GC.GetAllocatedBytesForCurrentThread();
            var spawnsBefore = stats.Spawns;
            host.Step();
            startingUp = stats.Spawns != spawnsBefore;
            quiet = GC.GetAllocatedBytesForCurrentThread() == bytes ? quiet + 1 : 0;
            var seconds = warmUp.Elapsed.TotalSeconds;
            if (frames < WarmUpFrames || seconds < WarmUpSeconds) continue;
            if (quiet >= QuietFrames || seconds >= MaxWarmUpSeconds) break;
        }
        var warmedFor = warmUp.Elapsed.TotalSeconds;
        var before = new CombatStats { Throws = stats.Throws, Hits = stats.Hits, Deaths = stats.Deaths, Spawns = stats.Spawns };
        var samples = new FrameSamples(MeasuredFrames);
        var events = new bool[MeasuredFrames];
        Action step = () => host.Step();
        for (var i = 0; i < MeasuredFrames; i++)
        {
            var (deaths, seen, spawns) = (stats.Deaths, stats.DeathsSeen, stats.Spawns);
            samples.Measure(step);
            var spawned = stats.Spawns != spawns;
            events[i] = spawned || stats.Deaths != deaths || stats.DeathsSeen != seen || startingUp;
            startingUp = spawned;
        }
        var during = new CombatStats
        {
            Throws = stats.Throws - before.Throws, Hits = stats.Hits - before.Hits,
            Deaths = stats.Deaths - before.Deaths, Spawns = stats.Spawns - before.Spawns,
        };
        host.Shutdown();
        return new Result(setup, samples, during, events, frames, warmedFor);
    }
}
