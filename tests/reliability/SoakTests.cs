/*
 * Plays many whole runs and fails on any fault, in two ways. One test drives a SoakRunner through
 * its runs inside the test process and samples the heap along the way; the other launches the
 * executable in separate processes and judges each by its exit code, its summary line and its
 * error output. Both gather faults in a list and assert only after the last run, so the first
 * failure does not hide the others. Two environment variables scale the load.
 */
using System.Globalization;
using System.Runtime;
using System.Text.RegularExpressions;
using Game.Content;
using Game.Setup;
using Tests.App;
using Tests.Modules;
using Xunit.Abstractions;

namespace Tests.Reliability;

/// <summary>Runs after runs, in one process and in many. The CI form takes a few seconds; the long form is
/// <c>SOAK_RUNS=1200 SOAK_PROCESSES=40 dotnet test --filter Category=Soak</c>.</summary>
public class SoakTests(ITestOutputHelper output)
{
    /// <summary>
    /// An unset, unreadable, zero or negative variable gives the CI value, so a mistyped setting
    /// shortens the soak instead of failing it.
    /// </summary>
    private static int Setting(string name, int ciValue) =>
        int.TryParse(Environment.GetEnvironmentVariable(name), CultureInfo.InvariantCulture, out var n) && n > 0 ? n : ciValue;

    /// <summary>Every mode and every frame rate at least once.</summary>
    private static int Runs => Setting("SOAK_RUNS", 6);

    /// <summary>
    /// The default is one process per entry of ModeScenes; since scenes are picked by index modulo
    /// that count, each is launched once.
    /// </summary>
    private static int Processes => Setting("SOAK_PROCESSES", GameSetup.ModeScenes.Count);

    [Fact]
    [Trait("Category", "Soak")]
    public void Runs_played_back_to_back_in_one_process_end_without_a_fault_and_the_heap_stays_flat()
    {
        var soak = new SoakRunner(seed: 41);
        var heaps = new List<(int Runs, long Bytes)>();
        var faults = new List<string>();
        var results = new Dictionary<RunResult, int>();
        for (var i = 0; i < Runs; i++)
        {
            var run = soak.Play(i);
            faults.AddRange(run.Faults.Select(f => $"run {i} ({run.Scene} at {run.FrameRate} fps, frame {run.Frames}): {f}"));
            results[run.Result] = results.GetValueOrDefault(run.Result) + 1;
            // 1200 runs give twelve samples; the 6 of the CI form give one, too few for the growth
            // check below.
            if ((i + 1) % 100 == 0 || i + 1 == Runs) heaps.Add((i + 1, Heap()));
        }

        output.WriteLine($"{Runs} runs: {string.Join(", ", results.OrderBy(r => r.Key).Select(r => $"{r.Value} {r.Key.ToText()}"))}");
        foreach (var (runs, bytes) in heaps) output.WriteLine($"heap after {runs} runs: {bytes / (1024.0 * 1024.0):F1} MiB");
        Assert.True(faults.Count == 0, $"{faults.Count} faults, the first: {string.Join("\n", faults.Take(5))}");
        // the first hundred runs warm every cache; after that a run must leave nothing behind
        if (heaps.Count >= 3)
        {
            var (first, last) = (heaps[0].Bytes, heaps[^1].Bytes);
            // A quarter plus 8 MiB is tolerated: a first sample of 40 MiB allows up to 58 MiB.
            Assert.True(last <= first * 1.25 + 8 * 1024 * 1024, $"the heap grew from {first} bytes after 100 runs to {last} after {heaps[^1].Runs}");
        }
    }

    [Fact]
    [Trait("Category", "Soak")]
    public async Task Runs_of_the_executable_in_many_processes_exit_cleanly_with_a_summary()
    {
        using var data = new TempDirectory();
        // ToList queues every launch before the first await; left lazy, the processes would run
        // one after another.
        var launches = Enumerable.Range(0, Processes).Select(i =>
        {
            var scene = GameSetup.ModeScenes[i % GameSetup.ModeScenes.Count];
            var arguments = new List<string> { "--headless", "--autoplay", "--seed", (100 + i).ToString(CultureInfo.InvariantCulture), "--scene", scene, "--data-dir", Path.Combine(data.Path, "p" + i) };
            arguments.Add("--until-gameover");
            // Practice gets a frame limit and may end with the result "none", which the undecided
            // check below therefore accepts for this scene alone.
            if (scene == GameSetup.PRACTICE_SCENE) arguments.AddRange(["--frames", (60 * SoakRunner.PracticeSeconds).ToString(CultureInfo.InvariantCulture)]);
            return (Scene: scene, Task: Task.Run(() => AppProcess.Run(arguments)));
        }).ToList();
        var faults = new List<string>();
        foreach (var (scene, task) in launches)
        {
            var (code, printed, errors) = await task;
            var summary = Regex.Match(printed, @"^scene=(\w+) frames=\d+ result=(win|lose|none) ", RegexOptions.Multiline);
            if (code != 0) faults.Add($"{scene}: exit code {code}");
            if (!summary.Success) faults.Add($"{scene}: no summary line in '{printed.Trim()}'");
            else if (scene != GameSetup.PRACTICE_SCENE && summary.Groups[2].Value == "none") faults.Add($"{scene}: undecided");
            // Catches a process that reports an error and still exits with code 0.
            if (errors.Contains("error", StringComparison.OrdinalIgnoreCase) || errors.Contains("exception", StringComparison.OrdinalIgnoreCase))
                faults.Add($"{scene}: {errors.Trim()}");
        }
        output.WriteLine($"{Processes} processes, {faults.Count} faults");
        Assert.True(faults.Count == 0, string.Join("\n", faults.Take(5)));
    }

    /// <summary>The bytes live on the managed heap after a full, compacting collection.</summary>
    private static long Heap()
    {
        // This setting holds for one blocking full collection, so it is set again on each call.
        GCSettings.LargeObjectHeapCompactionMode = GCLargeObjectHeapCompactionMode.CompactOnce;
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
        // Objects with finalizers survive the first collection; once those have run, the second
        // can free them.
        GC.WaitForPendingFinalizers();
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
        return GC.GetTotalMemory(forceFullCollection: false);
    }
}
