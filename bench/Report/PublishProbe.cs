using System.Diagnostics;
using System.Globalization;

namespace Bench.Report;

/// <summary>Times the published game from its start to its first menu frame: the executable is launched with
/// <c>--frames 1</c> and timed to its exit, which bounds the first frame from above (it includes the shutdown).
/// The build is looked for in BENCH_PUBLISHED (default publish/linux-x64 under the working directory). Beside each
/// window launch the minimal raylib program of bench/StartAnchor (published the same way, in BENCH_ANCHOR, default
/// publish/start-anchor) opens the same window and draws one frame: the start the game is compared with.</summary>
public static class PublishProbe
{
    // a launch is a fifth of a second, and the load of a shared machine moves one launch by more than a change does
    private const int Launches = 11;

    /// <summary>The published executable, or none (with the path it was looked for at).</summary>
    public static string? Executable(out string lookedAt)
    {
        var folder = Environment.GetEnvironmentVariable("BENCH_PUBLISHED") ?? Path.Combine("publish", "linux-x64");
        lookedAt = Path.GetFullPath(Path.Combine(folder, "CorridorBlades"));
        return File.Exists(lookedAt) ? lookedAt : null;
    }

    public static string MissingBuild(string lookedAt) => $"no build at {lookedAt}: publish it first (see the README)";

    /// <summary>The published minimal raylib program, or none (with the path it was looked for at).</summary>
    public static string? Anchor(out string lookedAt)
    {
        var folder = Environment.GetEnvironmentVariable("BENCH_ANCHOR") ?? Path.Combine("publish", "start-anchor");
        lookedAt = Path.GetFullPath(Path.Combine(folder, "StartAnchor"));
        return File.Exists(lookedAt) ? lookedAt : null;
    }

    public static IEnumerable<ReportRow> Rows()
    {
        if (Executable(out var lookedAt) is not { } exe)
        {
            yield return Targets.WindowStart.NotMeasured(MissingBuild(lookedAt));
            yield break;
        }
        using var display = VirtualDisplay.Ensure();
        var anchor = Anchor(out var anchorLookedAt);
        var window = new List<double>();
        var plain = new List<double>();
        var headless = new List<double>();
        var data = Directory.CreateTempSubdirectory("cb-bench-data");
        for (var i = 0; i < Launches; i++)
        {
            // side by side, so that the load of the machine moves both alike, and each first in every other round: the
            // one launched second finds the display still busy with the first one's window going away
            var anchorFirst = i % 2 == 1;
            if (display.Name != null && anchor != null && anchorFirst) plain.Add(LaunchPlain(anchor, display.Name));
            if (display.Name != null) window.Add(Launch(exe, data.FullName, display.Name, "--frames", "1", "--mute"));
            if (display.Name != null && anchor != null && !anchorFirst) plain.Add(LaunchPlain(anchor, display.Name));
            headless.Add(Launch(exe, data.FullName, null, "--headless", "--frames", "1"));
        }
        data.Delete(recursive: true);
        if (window.Count > 0 && window.Any(double.IsNaN)) window.Clear();
        if (plain.Any(double.IsNaN)) plain.Clear();
        var note = $"median of {Launches} launches each, timed to exit after one frame, range {Range(window)} s; the first window launch took {(window.Count > 0 ? PerfReport.F(window[0], 3) : "-")} s";
        var headlessText = $"{PerfReport.F(PhysicsProbe.Median(headless), 3)} s headless";
        if (window.Count == 0)
        {
            yield return Targets.WindowStart.NotMeasured($"no display; {headlessText}");
            yield return Targets.StartVsRaylib.NotMeasured("no display");
            yield break;
        }
        var game = PhysicsProbe.Median(window);
        yield return Targets.WindowStart.Row(game, note, baseline: headlessText) with { Measured = $"{PerfReport.F(game, 3)} s median ({Range(window)})" };
        if (plain.Count == 0)
        {
            yield return Targets.StartVsRaylib.NotMeasured(anchor == null
                ? $"no minimal raylib program at {anchorLookedAt}: publish bench/StartAnchor as the game is (see docs/performance.md)"
                : "the minimal raylib program failed to start");
            yield break;
        }
        var baseline = PhysicsProbe.Median(plain);
        // each launch of the game against the minimal program's launch beside it: the load moves both alike
        var pairs = window.Zip(plain, (g, p) => g / p).ToList();
        var row = Targets.StartVsRaylib.Row(game / baseline,
            $"{Launches} launches of each, alternating; the game {Range(window)} s, the minimal raylib program {Range(plain)} s, "
            + $"each launch of the game against the one beside it {PerfReport.F(pairs.Min(), 2)}-{PerfReport.F(pairs.Max(), 2)}x",
            $"{PerfReport.F(game, 3)} s median ({Range(window)})", $"{PerfReport.F(baseline, 3)} s minimal raylib ({Range(plain)})");
        yield return row with { Ratio = $"{row.Ratio} ({PerfReport.F(pairs.Min(), 2)}-{PerfReport.F(pairs.Max(), 2)})" };
    }

    private static string Range(List<double> seconds) =>
        seconds.Count == 0 ? "-" : $"{PerfReport.F(seconds.Min(), 3)}-{PerfReport.F(seconds.Max(), 3)}";

    /// <summary>Seconds from launching the minimal raylib program on <paramref name="display"/> to its exit.</summary>
    private static double LaunchPlain(string exe, string display)
    {
        var info = new ProcessStartInfo(exe) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        info.Environment["DISPLAY"] = display;
        var start = Stopwatch.GetTimestamp();
        using var process = Process.Start(info)!;
        process.StandardOutput.ReadToEnd();
        process.StandardError.ReadToEnd();
        process.WaitForExit();
        var seconds = Stopwatch.GetElapsedTime(start).TotalSeconds;
        return process.ExitCode == 0 ? seconds : double.NaN;
    }

    /// <summary>Runs the published executable with <paramref name="args"/> (and a data directory), without a display,
    /// and returns its standard output.</summary>
    internal static string Capture(string exe, string dataDir, params string[] args)
    {
        var info = new ProcessStartInfo(exe) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var arg in args) info.ArgumentList.Add(arg);
        info.ArgumentList.Add("--data-dir");
        info.ArgumentList.Add(dataDir);
        info.Environment.Remove("DISPLAY");
        using var process = Process.Start(info)!;
        var output = process.StandardOutput.ReadToEnd();
        process.StandardError.ReadToEnd();
        process.WaitForExit();
        return output.Trim();
    }

    /// <summary>Seconds from launching the published executable with <paramref name="args"/> to its exit (NaN if it failed).</summary>
    internal static double Launch(string exe, string dataDir, string? display, params string[] args)
    {
        var info = new ProcessStartInfo(exe) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var arg in args) info.ArgumentList.Add(arg);
        info.ArgumentList.Add("--data-dir");
        info.ArgumentList.Add(dataDir);
        if (display != null) info.Environment["DISPLAY"] = display;
        else info.Environment.Remove("DISPLAY");
        var start = Stopwatch.GetTimestamp();
        using var process = Process.Start(info)!;
        process.StandardOutput.ReadToEnd();
        process.StandardError.ReadToEnd();
        process.WaitForExit();
        var seconds = Stopwatch.GetElapsedTime(start).TotalSeconds;
        return process.ExitCode == 0 ? seconds : double.NaN;
    }
}
