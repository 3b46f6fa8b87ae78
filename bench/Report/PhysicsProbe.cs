using System.Diagnostics;

namespace Bench.Report;

/// <summary>Steps the corridor-sized physics scene of <see cref="PhysicsStepBenchmark"/> through our adapter and as a
/// raw Jitter2 world, in alternating batches so both see the same machine load; compares the medians.</summary>
public static class PhysicsProbe
{
    // the benchmark's own warm-up leaves tiered compilation unfinished, and a count of steps (4,000 took 0.1 s) ends
    // before it settles: both sides run for this much wall time first, so the verdict does not depend on what ran
    // earlier in the process
    private const double WarmUpSeconds = 2;
    private const int WarmUpBatch = 100;
    private const int Rounds = 30;
    private const int StepsPerRound = 200;

    public static IEnumerable<ReportRow> Rows()
    {
        var bench = new PhysicsStepBenchmark();
        bench.Setup();
        var warmUp = Stopwatch.StartNew();
        var warmUpSteps = 0;
        while (warmUp.Elapsed.TotalSeconds < WarmUpSeconds)
        {
            for (var i = 0; i < WarmUpBatch; i++)
            {
                bench.RawStep();
                bench.OurStep();
            }
            warmUpSteps += WarmUpBatch;
        }
        var ours = new List<double>();
        var raw = new List<double>();
        for (var r = 0; r < Rounds; r++)
        {
            raw.Add(Time(bench.RawStep));
            ours.Add(Time(bench.OurStep));
        }
        var (o, b) = (Median(ours), Median(raw));
        // each round against the raw round beside it, so the range shows how far the load moved the ratio
        var ratios = ours.Select((v, i) => v / raw[i]).ToList();
        yield return Targets.PhysicsStep.Row(o / b, $"after {warmUpSteps} warm-up steps each ({PerfReport.F(WarmUpSeconds, 0)} s); medians of {Rounds} alternating rounds of {StepsPerRound} steps; "
            + $"a round's ratio {PerfReport.F(ratios.Min())}-{PerfReport.F(ratios.Max())}x",
            $"{PerfReport.F(o)} us", $"{PerfReport.F(b)} us raw Jitter2");
    }

    private static double Time(Action step)
    {
        var start = Stopwatch.GetTimestamp();
        for (var i = 0; i < StepsPerRound; i++) step();
        return (Stopwatch.GetTimestamp() - start) * 1e6 / Stopwatch.Frequency / StepsPerRound;
    }

    internal static double Median(List<double> values)
    {
        var sorted = values.ToArray();
        Array.Sort(sorted);
        return sorted[sorted.Length / 2];
    }
}
