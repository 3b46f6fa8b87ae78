namespace Bench.Report;

/// <summary>A performance goal: what is measured, the limit and which side of it passes. One number decides the
/// verdict, and the goal column and the figure are printed from the same limit and unit.</summary>
public sealed record Target(string Name, double Limit, bool AtMost, string Unit, int Decimals = 2)
{
    public static Target Max(string name, double limit, string unit, int decimals = 2) => new(name, limit, true, unit, decimals);

    public static Target Min(string name, double limit, string unit, int decimals = 2) => new(name, limit, false, unit, decimals);

    /// <summary>A target on a ratio: its figure goes in the ratio column.</summary>
    public bool IsRatio => Unit == "x";

    public string Goal => $"{(AtMost ? "<=" : ">=")} {Format(Limit, Decimals == 0 || Limit == Math.Floor(Limit) ? 0 : Decimals)}{Suffix}";

    private string Suffix => Unit.Length == 0 || Unit == "x" ? Unit : " " + Unit;

    public bool Met(double value) => double.IsFinite(value) && (AtMost ? value <= Limit : value >= Limit);

    public string Figure(double value) => double.IsFinite(value) ? Format(value, Decimals) + Suffix : "not measured";

    /// <summary>The target's row for <paramref name="value"/>. A ratio target shows <paramref name="measured"/> (the
    /// figure the ratio was taken of) beside its baseline, and the ratio itself.</summary>
    public ReportRow Row(double value, string note = "", string measured = "", string baseline = "") =>
        IsRatio
            ? new ReportRow(Name, Goal, measured, baseline, Figure(value), Met(value), note)
            : new ReportRow(Name, Goal, Figure(value), baseline, "", Met(value), note);

    /// <summary>The row of a target that could not be measured here, saying why; <paramref name="failed"/> when that
    /// is itself a failure (a probe that broke) rather than a missing prerequisite.</summary>
    public ReportRow NotMeasured(string why, bool failed = false) => new(Name, Goal, "not measured", "", "", failed ? false : null, why);

    private static string Format(double value, int decimals) => PerfReport.F(value, decimals);
}

/// <summary>Every target of the report, each written once.</summary>
public static class Targets
{
    public static readonly Target CombatFrame = Target.Max("headless combat frame, median (game's monsters, 50)", 0.25, "ms", 3);
    public static readonly Target CombatAllocations = Target.Max("headless combat, steady-state allocations (game's monsters, 50)", 0, "B", 0);
    public static readonly Target CrowdAllocations = Target.Max("headless combat, steady-state bytes a frame (game's monsters, 100)", 100, "B", 0);
    public static readonly Target EngineCombatFrame = Target.Max("headless combat frame, median (stand-ins, 50)", 0.25, "ms", 3);
    public static readonly Target EngineCombatAllocations = Target.Max("headless combat, allocations (stand-ins, 50)", 0, "B", 0);
    public static readonly Target MonsterScaling = Target.Max("cost per monster at 100 vs at 20 (game's monsters)", 1.2, "x");
    public static readonly Target EngineMonsterScaling = Target.Max("cost per monster at 100 vs at 20 (stand-ins)", 1.2, "x");
    public static readonly Target WindowFps = Target.Min("window combat FPS (1280x720, llvmpipe)", 120, "FPS", 0);
    public static readonly Target WindowCost = Target.Max("window combat frame cost vs plain raylib", 1.25, "x");
    public static readonly Target PhysicsStep = Target.Max("physics step (220 bodies, 10 triggers) vs raw Jitter2", 1.3, "x");
    public static readonly Target PublishedAutoplay = Target.Min("published autoplay Classic run, own process, vs real time", 200, "x", 0);
    public static readonly Target CorridorFrame = Target.Max("corridor (de)activation frame, max", 2, "ms", 3);
    // the download is compiled ahead of time (scripts/release), which sets the bar at 0.2 s rather than 0.3 s
    public static readonly Target WindowStart = Target.Max("published build, start to first menu frame", 0.2, "s", 3);
    public static readonly Target StartVsRaylib = Target.Max("published build's start vs a minimal raylib program", 1.2, "x");
}
