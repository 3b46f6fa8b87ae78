/*
 * Holds one finished report line as ready-made text, and prints a list of them as a padded
 * Markdown table followed by the notes that are not empty.
 */
namespace Bench.Report;

/// <summary>One line of the report: a target, the figure measured, the baseline it is compared with and the ratio.</summary>
public sealed record ReportRow(string Target, string Goal, string Measured, string Baseline, string Ratio, bool? Met, string Note)
{
    public static void Print(IReadOnlyList<ReportRow> rows, TextWriter output)
    {
        string[] header = ["target", "goal", "measured", "baseline", "ratio", "met"];
        var cells = rows.Select(r => new[] { r.Target, r.Goal, r.Measured, r.Baseline, r.Ratio, r.Met switch { true => "yes", false => "NO", _ => "-" } }).ToList();
        // A column is as wide as its longest cell or its header; Max would throw on an empty list,
        // hence the check.
        var widths = header.Select((h, i) => Math.Max(h.Length, cells.Count == 0 ? 0 : cells.Max(c => c[i].Length))).ToArray();
        output.WriteLine("| " + string.Join(" | ", header.Select((h, i) => h.PadRight(widths[i]))) + " |");
        // Two extra dashes cover the spaces around a cell.
        output.WriteLine("|" + string.Join("|", widths.Select(w => new string('-', w + 2))) + "|");
        foreach (var c in cells) output.WriteLine("| " + string.Join(" | ", c.Select((v, i) => v.PadRight(widths[i]))) + " |");
        output.WriteLine();
        foreach (var r in rows.Where(r => r.Note.Length > 0)) output.WriteLine($"- {r.Target}: {r.Note}");
    }
}
