using System.Diagnostics;

namespace Bench.Report;

/// <summary>Steps the corridor-sized physics scene of <see cref="PhysicsStepBenchmark"/> through our adapter and as a
/// raw Jitter2 world, in alternating batches so both see the same machine load; compares the medians.</summary>
public static class PhysicsProbe
{
    // the benchmark's own warm-up leaves tiered compilation unfinished; both sides run this much more first
    private const int WarmUpSteps = 4000;
    private const int Rounds = 30;
    private const int StepsPerRound = 200;

    public static IEnumerable<ReportRow> Rows()
    {
        var bench = new PhysicsStepBenchmark();
        bench.Setup();
        for (var i = 0; i < WarmUpSteps; i++)
        {
            bench.RawStep();
            bench.OurStep();
        }
        var ours = new List<double>();
        var raw = new List<double>();
        for (var r = 0; r < Rounds; r++)
        {
            raw.Add(Time(bench.RawStep));
            ours.Add(Time(bench.OurStep));
        }
        var (o, b) = (Median(ours), Median(raw));
        var ratio = o / b;
        yield return new ReportRow("physics step (220 bodies, 10 triggers)", "<= 1.3x raw", $"{PerfReport.F(o)} us",
            $"{PerfReport.F(b)} us raw Jitter2", $"{PerfReport.F(ratio)}x", ratio <= 1.3, "");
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
