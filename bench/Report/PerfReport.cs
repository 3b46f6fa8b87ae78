using System.Globalization;

namespace Bench.Report;

/// <summary>Measures every performance target in one run and prints each beside its figure, its baseline and the
/// ratio. <c>report --only NAME[,NAME]</c> runs some of them (combat, window, physics, autoplay, replay, corridor, publish).</summary>
public static class PerfReport
{
    public const string Command = "report";

    private static readonly string[] AllParts = ["combat", "window", "physics", "autoplay", "replay", "corridor", "publish"];

    public static int Run(string[] args)
    {
        var only = AllParts;
        for (var i = 0; i < args.Length; i++)
            if (args[i] == "--only" && i + 1 < args.Length) only = args[++i].Split(',', StringSplitOptions.RemoveEmptyEntries);
        var rows = new List<ReportRow>();
        foreach (var part in only)
        {
            Console.Error.WriteLine($"measuring {part}...");
            switch (part)
            {
                case "combat": rows.AddRange(CombatRows()); break;
                case "window": rows.AddRange(WindowProbe.Rows()); break;
                case "physics": rows.AddRange(PhysicsProbe.Rows()); break;
                case "autoplay": rows.AddRange(AutoplayProbe.Rows()); break;
                case "replay": rows.AddRange(ReplayProbe.Rows()); break;
                case "corridor": rows.AddRange(CorridorProbe.Rows()); break;
                case "publish": rows.AddRange(PublishProbe.Rows()); break;
                default:
                    Console.Error.WriteLine($"unknown part '{part}' (known: {string.Join(", ", AllParts)})");
                    return 2;
            }
        }
        ReportRow.Print(rows, Console.Out);
        return rows.All(r => r.Met != false) ? 0 : 1;
    }

    private static IEnumerable<ReportRow> CombatRows()
    {
        var result = HeadlessCombatProbe.Run();
        var f = result.Frames;
        var d = result.During;
        var note = $"{f.Count} frames: {d.Throws} throws, {d.Hits} hits, {d.Deaths} deaths; p99 {F(f.Percentile(0.99) / 1000)} ms, max {F(f.MaxMicros / 1000)} ms";
        yield return new ReportRow("headless combat frame, median", "<= 0.5 ms", $"{F(f.MedianMicros / 1000, 3)} ms", "", "",
            f.MedianMicros <= 500, note);
        yield return new ReportRow("headless combat, allocations", "0 B, 0 frames", $"{f.TotalBytes} B, {f.AllocatingFrames} frames", "", "",
            f.AllocatingFrames == 0, "");
    }

    internal static string F(double value, int decimals = 2) => value.ToString("F" + decimals, CultureInfo.InvariantCulture);
}
