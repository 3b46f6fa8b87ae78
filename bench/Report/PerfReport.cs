/*
 * Parses the report's command line, runs the requested parts in the order given and prints their
 * rows together at the end. Run returns 2 for a bad argument before anything is measured, 1 when a
 * row missed its target and 0 otherwise.
 */
using System.Globalization;
using Bench.Combat;

namespace Bench.Report;

/// <summary>Measures every performance target in one run and prints each beside its figure, its baseline and the
/// ratio. <c>report --only NAME[,NAME]</c> runs some of them (combat, window, physics, autoplay, replay, corridor, publish);
/// <c>--monsters N[,N]</c> and <c>--throws PER_SECOND</c> size the combat part's fights.</summary>
public static class PerfReport
{
    public const string Command = "report";

    /// <summary>
    /// Each name needs a matching case in Run's switch; without one it would pass the check, be
    /// announced and add no rows.
    /// </summary>
    private static readonly string[] AllParts = ["combat", "window", "physics", "autoplay", "replay", "corridor", "publish"];

    public static int Run(string[] args)
    {
        var only = AllParts;
        IReadOnlyList<int> monsters = CombatReport.DefaultCounts;
        var throwsPerSecond = CombatSetup.DefaultThrowsPerSecond;
        for (var i = 0; i < args.Length; i++)
        {
            // Null for the last argument, so an option without its value fails its when clause and
            // ends in the default branch.
            var value = i + 1 < args.Length ? args[i + 1] : null;
            switch (args[i])
            {
                case "--only" when value != null:
                    only = value.Split(',', StringSplitOptions.RemoveEmptyEntries);
                    break;
                case "--monsters" when value != null && TryCounts(value, out var counts):
                    monsters = counts;
                    break;
                case "--throws" when value != null && float.TryParse(value, CultureInfo.InvariantCulture, out var rate) && rate > 0:
                    throwsPerSecond = rate;
                    break;
                default:
                    Console.Error.WriteLine($"unknown or malformed argument '{args[i]}' (report [--only PARTS] [--monsters N[,N]] [--throws PER_SECOND])");
                    return 2;
            }
            // Steps over the value just used; the loop's own increment then reaches the next
            // option.
            i++;
        }
        // a misspelt part is told before minutes of measuring, not after
        if (only.FirstOrDefault(p => !AllParts.Contains(p)) is { } unknown)
        {
            Console.Error.WriteLine($"unknown part '{unknown}' (known: {string.Join(", ", AllParts)})");
            return 2;
        }
        var rows = new List<ReportRow>();
        foreach (var part in only)
        {
            Console.Error.WriteLine($"measuring {part}...");
            // Rows methods such as CombatReport's are iterators, so the measuring happens while
            // AddRange enumerates them.
            switch (part)
            {
                case "combat": rows.AddRange(CombatReport.Rows(monsters, throwsPerSecond)); break;
                case "window": rows.AddRange(WindowProbe.Rows()); break;
                case "physics": rows.AddRange(PhysicsProbe.Rows()); break;
                case "autoplay": rows.AddRange(AutoplayProbe.Rows()); break;
                case "replay": rows.AddRange(ReplayProbe.Rows()); break;
                case "corridor": rows.AddRange(CorridorProbe.Rows()); break;
                case "publish": rows.AddRange(PublishProbe.Rows()); break;
            }
        }
        ReportRow.Print(rows, Console.Out);
        // A Met of null, a row without a verdict, does not fail the report.
        return rows.All(r => r.Met != false) ? 0 : 1;
    }

    private static bool TryCounts(string text, out List<int> counts)
    {
        counts = new List<int>();
        foreach (var part in text.Split(',', StringSplitOptions.RemoveEmptyEntries))
        {
            // One bad entry rejects the whole list, so "5,0" is refused; duplicates pass and are
            // removed in CombatReport.Rows.
            if (!int.TryParse(part, CultureInfo.InvariantCulture, out var n) || n < 1) return false;
            counts.Add(n);
        }
        return counts.Count > 0;
    }

    internal static string F(double value, int decimals = 2) => value.ToString("F" + decimals, CultureInfo.InvariantCulture);
}
