using Engine;
using System.Diagnostics;
using Engine.Hosting;
using Game.Code.Gameplay;
using Game.Content;
using Game.Content.Autoplay;

namespace Bench.Report;

/// <summary>Plays whole headless Classic runs with the built-in player, many in one process, start-up included, and
/// compares the game time each covered with the wall time it took.</summary>
public static class AutoplayProbe
{
    public const int Runs = 12;
    // five minutes of play: a run the built-in player cannot decide stops there and counts as undecided ("none")
    public const int FrameCap = 60 * 60 * 5;

    public sealed record Run(int Seed, int Frames, double WallSeconds, RunResult Result)
    {
        public double GameSeconds => Frames / 60.0;
        public double Speedup => GameSeconds / WallSeconds;
    }

    /// <summary>Plays one run; <paramref name="frame"/>, when given, is called to step each frame instead of stepping directly.</summary>
    public static Run Play(int seed, Action<HeadlessHost, Action>? frame = null)
    {
        var start = Stopwatch.GetTimestamp();
        var host = new HeadlessHost(new WorldOptions { Seed = seed }, options: new HeadlessOptions { FrameRate = 60, ThrowOnHookError = false });
        GameSetup.Configure(host.World, new GameOptions { Autoplay = AutoplaySkill.Default });
        host.Start(GameSetup.ClassicScene);
        var (frames, result) = RunResults.PlayUntilDecided(host, FrameCap, frame == null ? null : h => frame(h, () => h.Step()));
        host.Shutdown();
        var wall = (Stopwatch.GetTimestamp() - start) / (double)Stopwatch.Frequency;
        return new Run(seed, frames, wall, result);
    }

    public static IEnumerable<ReportRow> Rows()
    {
        var runs = new List<Run>();
        for (var seed = 1; seed <= Runs; seed++) runs.Add(Play(seed));
        var first = runs[0];
        var warm = runs.Skip(1).Select(r => r.Speedup).ToList();
        var median = PhysicsProbe.Median(warm);
        var slowest = warm.Min();
        var results = string.Join(" ", runs.Select(r => r.Result.ToText()));
        var undecided = runs.Count(r => r.Result == RunResult.None);
        yield return new ReportRow("autoplay Classic run vs real time", ">= 200x", $"{PerfReport.F(median, 0)}x median of {warm.Count} warm runs",
            "real time (1x)", $"{PerfReport.F(median, 0)}x", first.Speedup >= 200 && slowest >= 200,
            $"first run in the process (JIT cold) {PerfReport.F(first.Speedup, 0)}x ({PerfReport.F(first.GameSeconds, 0)} s of play in {PerfReport.F(first.WallSeconds, 2)} s); slowest warm {PerfReport.F(slowest, 0)}x; results: {results}{(undecided > 0 ? $" ({undecided} undecided after five minutes of play, timed to there)" : "")}");
    }
}
