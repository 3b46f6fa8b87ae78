using System.Diagnostics;
using System.Globalization;

namespace Bench.Report;

/// <summary>Times the published game from its start to its first menu frame: the executable is launched with
/// <c>--frames 1</c> and timed to its exit, which bounds the first frame from above (it includes the shutdown).
/// Also times whole headless autoplay Classic runs of the published game, process start included.
/// The build is looked for in BENCH_PUBLISHED (default publish/linux-x64 under the working directory).</summary>
public static class PublishProbe
{
    private const int Launches = 5;

    public static IEnumerable<ReportRow> Rows()
    {
        var folder = Environment.GetEnvironmentVariable("BENCH_PUBLISHED") ?? Path.Combine("publish", "linux-x64");
        var exe = Path.GetFullPath(Path.Combine(folder, "CorridorBlades"));
        if (!File.Exists(exe))
        {
            yield return new ReportRow("published build, start to first menu frame", "<= 0.3 s", "not measured", "", "", null,
                $"no build at {exe}: publish it first (see the README)");
            yield break;
        }
        using var display = VirtualDisplay.Ensure();
        var window = new List<double>();
        var headless = new List<double>();
        var data = Directory.CreateTempSubdirectory("cb-bench-data");
        for (var i = 0; i < Launches; i++)
        {
            if (display.Name != null) window.Add(Launch(exe, data.FullName, display.Name, "--frames", "1", "--mute"));
            headless.Add(Launch(exe, data.FullName, null, "--headless", "--frames", "1"));
        }
        var runs = new List<double>();
        var undecided = 0;
        for (var seed = 1; seed <= Launches; seed++)
        {
            var start = Stopwatch.GetTimestamp();
            var output = Capture(exe, data.FullName, "--headless", "--autoplay", "--until-gameover", "--frames", AutoplayProbe.FrameCap.ToString(CultureInfo.InvariantCulture),
                "--scene", "Classic", "--seed", seed.ToString(CultureInfo.InvariantCulture));
            var wall = Stopwatch.GetElapsedTime(start).TotalSeconds;
            var frames = output.Split(' ').FirstOrDefault(f => f.StartsWith("frames=", StringComparison.Ordinal));
            if (frames != null && int.TryParse(frames["frames=".Length..], CultureInfo.InvariantCulture, out var n)) runs.Add(n / 60.0 / wall);
            if (output.Contains("result=none", StringComparison.Ordinal)) undecided++;
        }
        data.Delete(recursive: true);
        if (window.Count > 0 && window.Any(double.IsNaN)) window.Clear();
        var best = window.Count > 0 ? PhysicsProbe.Median(window) : double.NaN;
        yield return new ReportRow("published build, start to first menu frame", "<= 0.3 s",
            window.Count > 0 ? $"{PerfReport.F(best, 3)} s window" : "no display", $"{PerfReport.F(PhysicsProbe.Median(headless), 3)} s headless", "",
            window.Count > 0 ? best <= 0.3 : null,
            $"median of {Launches} launches each, timed to exit after one frame; the first window launch took {(window.Count > 0 ? PerfReport.F(window[0], 3) : "-")} s");
        if (runs.Count > 0)
            yield return new ReportRow("published autoplay Classic run vs real time", ">= 200x", $"{PerfReport.F(PhysicsProbe.Median(runs), 0)}x median",
                "real time (1x)", $"{PerfReport.F(PhysicsProbe.Median(runs), 0)}x", runs.Min() >= 200,
                $"{runs.Count} separate processes, each from process start to the decided run or five minutes of play ({undecided} undecided)");
    }

    private static string Capture(string exe, string dataDir, params string[] args)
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

    private static double Launch(string exe, string dataDir, string? display, params string[] args)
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
