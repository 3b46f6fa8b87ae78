using Bench.Combat;

namespace Bench.Report;

/// <summary>The headless combat part: the game's own monsters and weapons at several monster counts (a scaling row
/// each), the cost each monster adds, and the stand-in content as the engine's baseline.</summary>
public static class CombatReport
{
    public static readonly int[] DefaultCounts = [5, 20, 50, 100];
    public const int HeadlineMonsters = 50;

    public static IEnumerable<ReportRow> Rows(IReadOnlyList<int> counts, float throwsPerSecond)
    {
        // one monster's fight is the base the others' added cost is taken from
        var single = HeadlessCombatProbe.Run(new GameCombatContent(), new CombatSetup(1, throwsPerSecond));
        var game = counts.Distinct().Order().ToDictionary(n => n, n => HeadlessCombatProbe.Run(new GameCombatContent(), new CombatSetup(n, throwsPerSecond)));
        var engine = HeadlessCombatProbe.Run(new PlaceholderCombatContent(), new CombatSetup(HeadlineMonsters, throwsPerSecond));

        double PerMonster(HeadlessCombatProbe.Result r) => (r.Frames.MedianMicros - single.Frames.MedianMicros) / (r.Setup.Monsters - 1);

        foreach (var (n, r) in game)
            yield return new ReportRow($"headless combat, {n} monsters (game's)", "", $"{PerfReport.F(r.MedianMs, 3)} ms median",
                n > 1 ? $"{PerfReport.F(PerMonster(r), 2)} us per added monster" : "", "", null, Describe(r));

        if (game.TryGetValue(HeadlineMonsters, out var headline))
        {
            yield return Targets.CombatFrame.Row(headline.MedianMs, $"p99 {PerfReport.F(headline.Frames.Percentile(0.99) / 1000, 3)} ms");
            yield return Targets.CombatAllocations.Row(headline.SteadyBytes, AllocationNote(headline));
        }
        else
        {
            yield return Targets.CombatFrame.NotMeasured($"no {HeadlineMonsters}-monster run asked for");
            yield return Targets.CombatAllocations.NotMeasured($"no {HeadlineMonsters}-monster run asked for");
        }

        if (game.TryGetValue(20, out var twenty) && game.TryGetValue(100, out var hundred))
        {
            var (at20, at100) = (PerMonster(twenty), PerMonster(hundred));
            yield return Targets.MonsterScaling.Row(at100 / at20, $"added cost per monster over a one-monster fight ({PerfReport.F(single.MedianMs, 3)} ms median)",
                $"{PerfReport.F(at100, 2)} us at 100", $"{PerfReport.F(at20, 2)} us at 20");
        }
        else yield return Targets.MonsterScaling.NotMeasured("needs the 20- and the 100-monster runs");

        yield return Targets.EngineCombatFrame.Row(engine.MedianMs, Describe(engine));
        yield return Targets.EngineCombatAllocations.Row(engine.Frames.TotalBytes, $"{engine.Frames.AllocatingFrames} allocating frames of {engine.Frames.Count}, deaths and comebacks included (stand-ins come back from the pool)");
    }

    private static string Describe(HeadlessCombatProbe.Result r)
    {
        var (f, d) = (r.Frames, r.During);
        return $"{f.Count} frames after {r.WarmUpFrames} of warm-up ({PerfReport.F(r.WarmUpSeconds, 1)} s), {PerfReport.F(r.Setup.ThrowsPerSecond, 0)} throws/s: {d.Throws} throws, {d.Hits} hits, {d.Deaths} deaths, {d.Spawns} new monsters; "
            + $"p99 {PerfReport.F(f.Percentile(0.99) / 1000, 3)} ms, max {PerfReport.F(f.MaxMicros / 1000, 3)} ms; "
            + $"{r.SteadyBytes} B in the {f.Count - r.EventFrameCount} frames without a death or a new monster, {f.TotalBytes - r.SteadyBytes} B in the {r.EventFrameCount} with one";
    }

    private static string AllocationNote(HeadlessCombatProbe.Result r) =>
        $"{r.SteadyAllocatingFrames} allocating frames among the {r.Frames.Count - r.EventFrameCount} without a death or a new monster; "
        + $"the {r.EventFrameCount} frames with one allocated {r.Frames.TotalBytes - r.SteadyBytes} B (the game builds every monster afresh)";
}
