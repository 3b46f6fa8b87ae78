using Bench.Combat;
using Bench.Combat.Placeholder;

namespace Bench.Report;

/// <summary>The headless combat part: the game's own monsters and weapons at several monster counts (a scaling row
/// each), the cost each monster adds, and the stand-in content as the engine's baseline.</summary>
public static class CombatReport
{
    /// <summary>
    /// The targets depend on these sizes: ScalingTarget needs 20 and 100, the headline rows 50 and
    /// the crowd row 100. Leaving one out of the counts turns its targets into "not measured".
    /// </summary>
    public static readonly int[] DefaultCounts = [5, 20, 50, 100];
    public const int HeadlineMonsters = 50;
    public const int CrowdMonsters = 100;

    /// <summary>The measured frames are cut into this many rounds, and each median figure is printed with the range of
    /// the rounds' medians.</summary>
    public const int Rounds = 6;

    public static IEnumerable<ReportRow> Rows(IReadOnlyList<int> counts, float throwsPerSecond)
    {
        // Duplicates have to go, because Scaling keys its dictionary by size and ToDictionary
        // throws on a repeated key.
        var sizes = counts.Distinct().Order().ToList();
        // Both sets of fights are played before the first row is yielded, so the caller waits here
        // for all the measuring. The factory builds new content for each fight.
        var game = Scaling(() => new GameCombatContent(), sizes, throwsPerSecond);
        // the stand-ins are the engine's baseline: the same fights without the game's own code
        var engine = Scaling(() => new PlaceholderCombatContent(), sizes, throwsPerSecond);

        foreach (var row in ScalingRows("game's", game)) yield return row;
        if (game.Runs.TryGetValue(HeadlineMonsters, out var headline))
        {
            yield return Targets.CombatFrame.Row(headline.MedianMs, $"{Range(headline)}; p99 {PerfReport.F(headline.Frames.Percentile(0.99) / 1000, 3)} ms");
            yield return Targets.CombatAllocations.Row(headline.SteadyBytes, AllocationNote(headline));
            // Follows the allocation row directly because AllocationNote tells the reader that the
            // cost of building monsters is counted below.
            yield return SpawnCost(headline);
        }
        else
        {
            yield return Targets.CombatFrame.NotMeasured($"no {HeadlineMonsters}-monster run asked for");
            yield return Targets.CombatAllocations.NotMeasured($"no {HeadlineMonsters}-monster run asked for");
        }
        // Bytes per steady frame: 3,600 B in 1,800 frames of which 300 are event frames gives
        // 3,600 / 1,500 = 2.4 B. Should every frame hold an event, the divisor of 1 makes the
        // figure 0 instead of dividing zero by zero.
        yield return game.Runs.TryGetValue(CrowdMonsters, out var crowd)
            ? Targets.CrowdAllocations.Row(crowd.SteadyBytes / (double)Math.Max(1, crowd.Frames.Count - crowd.EventFrameCount),
                $"{crowd.SteadyBytes} B in the {crowd.Frames.Count - crowd.EventFrameCount} frames without a death, a new monster or its start-up (the frame after it came), {crowd.SteadyAllocatingFrames} of them allocating")
            : Targets.CrowdAllocations.NotMeasured($"no {CrowdMonsters}-monster run asked for");
        yield return ScalingTarget(Targets.MonsterScaling, game);

        foreach (var row in ScalingRows("stand-ins", engine)) yield return row;
        if (engine.Runs.TryGetValue(HeadlineMonsters, out var baseline))
        {
            yield return Targets.EngineCombatFrame.Row(baseline.MedianMs, $"{Range(baseline)}; p99 {PerfReport.F(baseline.Frames.Percentile(0.99) / 1000, 3)} ms");
            yield return Targets.EngineCombatAllocations.Row(baseline.Frames.TotalBytes,
                $"{baseline.Frames.AllocatingFrames} allocating frames of {baseline.Frames.Count}, deaths and comebacks included (stand-ins come back from the pool)");
        }
        yield return ScalingTarget(Targets.EngineMonsterScaling, engine);
    }

    /// <summary>A one-monster fight, the base the others' added cost is taken from, and a fight of each size.</summary>
    private sealed record ScalingRuns(HeadlessCombatProbe.Result Single, Dictionary<int, HeadlessCombatProbe.Result> Runs)
    {
        /// <summary>
        /// Spreads the extra median time over the monsters beyond the first: 100 us alone and 290
        /// us with 20 gives 190 / 19 = 10 us. A fight of one monster would divide by zero, so
        /// callers must ask for larger ones.
        /// </summary>
        public double PerMonster(HeadlessCombatProbe.Result r) => (r.Frames.MedianMicros - Single.Frames.MedianMicros) / (r.Setup.Monsters - 1);
    }

    /// <summary>
    /// The one-monster base is played first, whatever the sizes are; a requested size of 1 is
    /// played again as a fight of its own and gets its own row.
    /// </summary>
    private static ScalingRuns Scaling(Func<CombatContent> content, List<int> sizes, float throwsPerSecond) =>
        new(HeadlessCombatProbe.Run(content(), new CombatSetup(1, throwsPerSecond)),
            sizes.ToDictionary(n => n, n => HeadlessCombatProbe.Run(content(), new CombatSetup(n, throwsPerSecond))));

    private static IEnumerable<ReportRow> ScalingRows(string kind, ScalingRuns scaling)
    {
        // The added cost is left blank for a single monster, which has nothing to be compared with
        // and would make PerMonster divide by zero.
        foreach (var (n, r) in scaling.Runs)
            yield return new ReportRow($"headless combat, {n} monsters ({kind})", "", $"{PerfReport.F(r.MedianMs, 3)} ms median ({RangeFigure(r)})",
                n > 1 ? $"{PerfReport.F(scaling.PerMonster(r), 2)} us per added monster" : "", "", null, Describe(r));
    }

    private static string RangeFigure(HeadlessCombatProbe.Result r)
    {
        // MedianRange cuts the frames in order, so 1,800 frames in 6 rounds are 300 each, and a
        // load that came and went shows as a wide range. Its figures are in microseconds, hence
        // the division.
        var (low, high) = r.Frames.MedianRange(Rounds);
        return $"{PerfReport.F(low / 1000, 3)}-{PerfReport.F(high / 1000, 3)}";
    }

    private static string Range(HeadlessCombatProbe.Result r) =>
        $"medians of {Rounds} rounds of {r.Frames.Count / Rounds} frames {RangeFigure(r)} ms";

    private static ReportRow ScalingTarget(Target target, ScalingRuns scaling)
    {
        if (!scaling.Runs.TryGetValue(20, out var twenty) || !scaling.Runs.TryGetValue(100, out var hundred))
            return target.NotMeasured("needs the 20- and the 100-monster runs");
        // Compares the added cost at two sizes: 10 us at 20 monsters and 12 us at 100 gives 1.2. A
        // ratio of 1 means the cost grows linearly with the count; above 1, each monster costs
        // more in a crowd.
        var (at20, at100) = (scaling.PerMonster(twenty), scaling.PerMonster(hundred));
        return target.Row(at100 / at20, $"added cost per monster over a one-monster fight ({PerfReport.F(scaling.Single.MedianMs, 3)} ms median)",
            $"{PerfReport.F(at100, 2)} us at 100", $"{PerfReport.F(at20, 2)} us at 20");
    }

    private static string Describe(HeadlessCombatProbe.Result r)
    {
        // The counts in During cover the measured frames alone, as the probe subtracts what
        // happened in the warm-up. The steady and event bytes printed at the end add up to the
        // total of those frames.
        var (f, d) = (r.Frames, r.During);
        return $"{f.Count} frames after {r.WarmUpFrames} of warm-up ({PerfReport.F(r.WarmUpSeconds, 1)} s), {PerfReport.F(r.Setup.ThrowsPerSecond, 0)} throws/s: {d.Throws} throws, {d.Hits} hits, {d.Deaths} deaths, {d.Spawns} new monsters; "
            + $"p99 {PerfReport.F(f.Percentile(0.99) / 1000, 3)} ms, max {PerfReport.F(f.MaxMicros / 1000, 3)} ms; "
            + $"{r.SteadyBytes} B in the {f.Count - r.EventFrameCount} frames without a death or a new monster, {r.EventBytes} B in the {r.EventFrameCount} with one or with a new one's start-up";
    }

    private static string AllocationNote(HeadlessCombatProbe.Result r) =>
        $"{r.SteadyAllocatingFrames} allocating frames among the {r.Frames.Count - r.EventFrameCount} without a death, a new monster or its start-up "
        + "(the frame after it came); those are counted below as the cost of building monsters";

    /// <summary>What the deaths and the monsters built afresh cost, apart from the steady frames.</summary>
    private static ReportRow SpawnCost(HeadlessCombatProbe.Result r) =>
        new($"headless combat, deaths and new monsters (game's monsters, {r.Setup.Monsters})", "",
            $"{r.EventBytes} B", r.During.Spawns > 0 ? $"{r.EventBytes / r.During.Spawns} B per new monster" : "", "", null,
            $"{r.EventFrameCount} frames with a death, a new monster (built afresh: the game never reuses one) or its start-up (the frame after it came); "
            + $"{r.During.Deaths} deaths, {r.During.Spawns} new monsters");
}
