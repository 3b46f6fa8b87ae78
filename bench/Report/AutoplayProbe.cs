/*
 * Measures how many times faster than real time an autoplay run goes, and turns three such
 * measurements into report rows. Rows drives it: ColdRun starts this program again with Command,
 * Program.Main hands that child to RunChild, and the line RunChild prints is parsed back into a
 * Run. The warm stage then calls Play in this process, and the last stage launches the published
 * executable through PublishProbe. The stages run in that order as the rows are enumerated, and
 * the last row's note reuses the warm stage's cost per frame.
 */
using System.Diagnostics;
using System.Globalization;
using Autoplay;
using Engine.Hosting;
using Engine;
using Game.Code.Gameplay;
using Game.Content;
using Game.Setup;

namespace Bench.Report;

/// <summary>Plays whole headless Classic runs with the built-in player and compares the game time each covered with
/// the wall time it took: the first run of a fresh process of this program (every path still to compile), warm runs
/// in this process (after a warm-up by wall time, so that what ran before does not matter), and the published game in
/// a process of its own per run, start-up included, which is what the goal is about.</summary>
public static class AutoplayProbe
{
    /// <summary>
    /// Program.Main compares its first argument with this and ColdRun passes it to the child, so
    /// both sides follow a change made here.
    /// </summary>
    public const string Command = "autoplay-probe";
    public const int Runs = 11;
    private const double WarmUpSeconds = 4;
    private const int PublishedRuns = 5;
    // five minutes of play: a run the built-in player cannot decide stops there and counts as undecided ("none")
    public const int FrameCap = 60 * 60 * 5;

    public sealed record Run(int Seed, int Frames, double WallSeconds, RunResult Result)
    {
        /// <summary>
        /// The 60 has to match the FrameRate set in Play, and FrameCap counts on it too: 18,000
        /// frames are 300 s of play, which in 1.5 s of wall time is a speedup of 200.
        /// </summary>
        public double GameSeconds => Frames / 60.0;
        public double Speedup => GameSeconds / WallSeconds;
    }

    /// <summary>Plays one run; <paramref name="frame"/>, when given, is called to step each frame instead of stepping directly.</summary>
    public static Run Play(int seed, Action<HeadlessHost, Action>? frame = null)
    {
        // The clock starts before the world exists and stops after Shutdown, so each run's figure
        // carries its own set-up and tear-down.
        var start = Stopwatch.GetTimestamp();
        var host = new HeadlessHost(new WorldOptions { Seed = seed }, options: new HeadlessOptions { FrameRate = 60, ThrowOnHookError = false });
        GameSetup.Configure(host.World, new GameOptions { Autoplay = new BuiltInPlayer(AutoplaySkill.Default) });
        host.Start(GameSetup.CLASSIC_SCENE);
        // PlayUntilDecided counts a frame for each call of the callback, so a given frame delegate
        // must invoke the step action it receives exactly once; otherwise the count and the
        // world's time drift apart. Passing null on keeps the direct host.Step path, with no extra
        // delegate per frame.
        var (frames, result) = HeadlessRuns.PlayUntilDecided(host, FrameCap, frame == null ? null : h => frame(h, () => h.Step()));
        host.Shutdown();
        var wall = (Stopwatch.GetTimestamp() - start) / (double)Stopwatch.Frequency;
        return new Run(seed, frames, wall, result);
    }

    /// <summary>The child side: plays one run in this fresh process and prints its figures.</summary>
    public static int RunChild()
    {
        var run = Play(1);
        // ColdRun splits this line on spaces and each piece at its first equals sign, so the names
        // and the invariant number format must stay in step with its parsing.
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"frames={run.Frames} wall={run.WallSeconds:R} result={run.Result.ToText()}"));
        return 0;
    }

    private static Run? ColdRun()
    {
        var info = WindowProbe.SelfCommand();
        info.ArgumentList.Add(Command);
        info.RedirectStandardOutput = true;
        info.RedirectStandardError = true;
        using var process = Process.Start(info)!;
        // Standard error is drained in the background while standard output is read to its end;
        // reading them one after the other could leave the child blocked on a full pipe.
        var errors = process.StandardError.ReadToEndAsync();
        var output = process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        // Pieces without an equals sign are dropped, but a name printed twice would make
        // ToDictionary throw.
        var fields = output.Trim().Split(' ').Select(f => f.Split('=', 2)).Where(f => f.Length == 2).ToDictionary(f => f[0], f => f[1]);
        if (process.ExitCode != 0 || !fields.TryGetValue("frames", out var frames) || !fields.TryGetValue("wall", out var wall))
        {
            Console.Error.WriteLine($"cold autoplay run failed (exit {process.ExitCode}): {errors.Result}{output}");
            return null;
        }
        // The seed is not printed by the child, so this 1 repeats the one RunChild plays. A
        // missing result is read as undecided, while missing frames or wall time have already
        // failed the run above.
        return new Run(1, int.Parse(frames, CultureInfo.InvariantCulture), double.Parse(wall, CultureInfo.InvariantCulture), RunResults.Parse(fields.GetValueOrDefault("result", "none")));
    }

    /// <summary>
    /// A lazy iterator: each stage is measured only when the caller asks for its row, so a slow
    /// consumer does not fall inside a timed stretch.
    /// </summary>
    public static IEnumerable<ReportRow> Rows()
    {
        if (ColdRun() is { } first)
            yield return new ReportRow("autoplay Classic run, first in a fresh process (JIT cold)", "", $"{PerfReport.F(first.Speedup, 0)}x real time", "", "", null,
                $"{PerfReport.F(first.GameSeconds, 0)} s of play in {PerfReport.F(first.WallSeconds, 2)} s from the world's creation, result {first.Result.ToText()}");
        else yield return new ReportRow("autoplay Classic run, first in a fresh process (JIT cold)", "", "not measured", "", "", false, "the child process failed (see above)");

        var warmUp = Stopwatch.StartNew();
        var warmUpRuns = 0;
        // The limit is checked between runs, so the last warm-up run is finished even when it
        // passes the four seconds. Seeds from 100 up keep the warm-up apart from the measured
        // seeds 1 to 11.
        for (; warmUp.Elapsed.TotalSeconds < WarmUpSeconds; warmUpRuns++) Play(100 + warmUpRuns);
        var warm = new List<Run>();
        for (var seed = 1; seed <= Runs; seed++) warm.Add(Play(seed));
        var warmMedian = PhysicsProbe.Median(warm.Select(r => r.Speedup).ToList());
        // Total time over total frames, so long runs weigh more than short ones; each run's set-up
        // and shutdown is spread over its frames.
        var warmFrameMicros = warm.Sum(r => r.WallSeconds) / warm.Sum(r => r.Frames) * 1e6;
        yield return new ReportRow("autoplay Classic run, warm, in one process", "", $"{PerfReport.F(warmMedian, 0)}x real time median", "", "", null,
            $"{warm.Count} runs after {warmUpRuns} warm-up runs ({PerfReport.F(WarmUpSeconds, 0)} s), slowest {PerfReport.F(warm.Min(r => r.Speedup), 0)}x; {PerfReport.F(warmFrameMicros, 0)} us a frame; results: {string.Join(" ", warm.Select(r => r.Result.ToText()))}{Undecided(warm)}");

        // The rows already yielded stand without a published build; just this last target is
        // reported as not measured.
        if (PublishProbe.Executable(out var lookedAt) is not { } exe)
        {
            yield return Targets.PublishedAutoplay.NotMeasured(PublishProbe.MissingBuild(lookedAt));
            yield break;
        }
        var data = Directory.CreateTempSubdirectory("cb-bench-data");
        // the fixed cost of a process: start, settings, the first frame, shutdown
        var startUps = new List<double>();
        var published = new List<(double Speedup, double Wall, int Frames, bool Undecided)>();
        for (var seed = 1; seed <= PublishedRuns; seed++)
        {
            // A one-frame launch beside each full run samples the fixed cost of a process under
            // about the same machine load.
            startUps.Add(PublishProbe.Launch(exe, data.FullName, null, "--headless", "--frames", "1"));
            var start = Stopwatch.GetTimestamp();
            var output = PublishProbe.Capture(exe, data.FullName, "--headless", "--autoplay", "--until-gameover",
                "--frames", FrameCap.ToString(CultureInfo.InvariantCulture), "--scene", "Classic", "--seed", seed.ToString(CultureInfo.InvariantCulture));
            var wall = Stopwatch.GetElapsedTime(start).TotalSeconds;
            var field = output.Split(' ').FirstOrDefault(f => f.StartsWith("frames=", StringComparison.Ordinal));
            // A run without a readable frames field is left out, so the count in the row can be
            // lower than PublishedRuns. An undecided run stays in, timed up to the frame cap.
            if (field != null && int.TryParse(field["frames=".Length..], CultureInfo.InvariantCulture, out var frames))
                published.Add((frames / 60.0 / wall, wall, frames, output.Contains("result=none", StringComparison.Ordinal)));
        }
        // Deleted before the rows below are yielded, so a caller that stops enumerating there
        // leaves no directory behind.
        data.Delete(recursive: true);
        if (published.Count == 0)
        {
            yield return Targets.PublishedAutoplay.NotMeasured("no published run printed its summary line", failed: true);
            yield break;
        }
        var median = PhysicsProbe.Median(published.Select(p => p.Speedup).ToList());
        var startUp = PhysicsProbe.Median(startUps);
        var meanWall = published.Average(p => p.Wall);
        var meanFrames = published.Average(p => p.Frames);
        // Takes the fixed cost out of the mean run: with 0.5 s of wall time, 0.2 s of start-up and
        // 6,000 frames, 0.3 s remain, which is 50 us a frame, and the line below gives 100 s of
        // play / 0.3 s, about 333x.
        var playMicros = (meanWall - startUp) / meanFrames * 1e6;
        var withoutStartUp = meanFrames / 60.0 / (meanWall - startUp);
        yield return Targets.PublishedAutoplay.Row(median,
            $"{published.Count} processes, slowest {PerfReport.F(published.Min(p => p.Speedup), 0)}x{(published.Any(p => p.Undecided) ? ", some undecided after five minutes of play" : "")}. "
            + $"What limits it: a run of {PerfReport.F(meanFrames / 60.0, 0)} s of play takes {PerfReport.F(meanWall, 2)} s, of which {PerfReport.F(startUp, 3)} s is the process's fixed cost "
            + $"(start to exit after one headless frame) and the rest {PerfReport.F(playMicros, 0)} us a frame, against {PerfReport.F(warmFrameMicros, 0)} us a warm in-process frame; "
            + $"without the fixed cost it would be {PerfReport.F(withoutStartUp, 0)}x; 200x needs {PerfReport.F(1e6 / 60 / 200, 0)} us a frame, start-up included",
            $"{PerfReport.F(median, 0)}x median", "real time (1x)");
    }

    private static string Undecided(List<Run> runs)
    {
        var undecided = runs.Count(r => r.Result == RunResult.None);
        return undecided > 0 ? $" ({undecided} undecided after five minutes of play, timed to there)" : "";
    }
}
