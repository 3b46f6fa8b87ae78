using System.Diagnostics;
using System.Globalization;
using Autoplay;
using Bench.Report;
using Engine.Hosting;
using Engine;
using Game.Code.Gameplay.Player;
using Game.Content;
using Game.Setup;

namespace Bench;

/// <summary>Lets the built-in player play every dungeon mode headless over many seeds and prints, per mode, how often it
/// wins, how long a run lasts and how few throws the quickest lost run took, once as a practised player and once as a
/// newcomer: <c>dotnet run -c Release --project bench -- balance [--seeds N] [--mode NAME]</c>.</summary>
/// <remarks>The game keeps process-wide state (the event bus, the scene singletons), so two worlds must never run at
/// once in one process. The runs are therefore shared out among child processes of this program, one per core, each
/// playing the runs it is handed one after another, a world each, as a single process would: the table is the same as
/// on one core.</remarks>
public static class Balance
{
    public const string Command = "balance";

    /// <summary>The child side: reads "mode skill seed" lines on standard input and answers each with one result line.</summary>
    public const string WorkerCommand = "balance-worker";

    private const int FRAME_RATE = 60;

    /// <summary>Game time after which an undecided run is given up, in seconds.</summary>
    private const int LONGEST_RUN = 20 * 60;

    private static readonly (string Name, AutoplaySkill Skill)[] Skills = [("practised", AutoplaySkill.Default), ("newcomer", AutoplaySkill.Newcomer)];

    public static int Run(string[] args)
    {
        if (ParseArguments(args, out var error) is not { } options)
        {
            Console.Error.WriteLine($"balance: {error}");
            return 2;
        }
        var (seeds, modes) = options;

        var tasks = (from mode in modes from skill in Skills from seed in Enumerable.Range(1, seeds) select new RunTask(mode, skill.Name, seed)).ToList();
        var clock = Stopwatch.StartNew();
        var workers = Math.Min(Environment.ProcessorCount, tasks.Count);
        var results = PlayInChildren(tasks, workers);
        if (results == null) return 1;

        Console.WriteLine($"Built-in player, {seeds} seeds per mode (seeds 1 to {seeds}), {FRAME_RATE} frames a second, headless.");
        Console.WriteLine();
        Console.WriteLine("| Mode | Player | Win rate | Wins within 3 tries | Shortest loss | Mean run length | Mean throws | Mean kills | Mean hit points left | Wall time per run |");
        Console.WriteLine("|---|---|---|---|---|---|---|---|---|---|");
        foreach (var mode in modes)
            foreach (var (name, _) in Skills)
            {
                var runs = tasks.Where(t => t.Mode == mode && t.Skill == name).Select(t => results[t]).ToList();
                var winRate = runs.Count(r => r.Result == RunResult.Win) / (double)seeds;
                Console.WriteLine($"| {mode} | {name} | {winRate * 100:0}% | {(1 - Math.Pow(1 - winRate, 3)) * 100:0}% | {ShortestLoss(runs)} " +
                                  $"| {runs.Average(r => r.Seconds):0.0} s | {runs.Average(r => r.Throws):0.0} | {runs.Average(r => r.Kills):0.0} " +
                                  $"| {runs.Average(r => r.HitPoints):0.0} | {runs.Average(r => r.WallMilliseconds):0} ms |");
            }
        Console.WriteLine();
        Console.WriteLine($"{tasks.Count} runs in {clock.Elapsed.TotalSeconds:0.0} s in {workers} process{(workers == 1 ? "" : "es")} side by side " +
                          "(the wall time of a run is measured inside its process).");
        return 0;
    }

    /// <summary>The fewest throws of a lost run, with the first seed that lost that quickly; "none" without a loss.</summary>
    private static string ShortestLoss(IEnumerable<PlayedRun> runs)
    {
        var lost = runs.Where(r => r.Result == RunResult.Lose).OrderBy(r => r.Throws).ThenBy(r => r.Seed).FirstOrDefault();
        return lost == null ? "none" : $"{lost.Throws} throws (seed {lost.Seed})";
    }

    public sealed record RunTask(string Mode, string Skill, int Seed)
    {
        public string Line => $"{Mode} {Skill} {Seed}";
    }

    public sealed record PlayedRun(int Seed, RunResult Result, double Seconds, int Throws, int Kills, int HitPoints, double WallMilliseconds)
    {
        public string Line => FormattableString.Invariant($"{Seed} {Result.ToText()} {Seconds} {Throws} {Kills} {HitPoints} {WallMilliseconds}");

        public static PlayedRun Parse(string line)
        {
            var f = line.Split(' ');
            var c = CultureInfo.InvariantCulture;
            return new PlayedRun(int.Parse(f[0], c), RunResults.Parse(f[1]), double.Parse(f[2], c), int.Parse(f[3], c), int.Parse(f[4], c), int.Parse(f[5], c), double.Parse(f[6], c));
        }
    }

    /// <summary>Plays every task in <paramref name="workers"/> child processes, each taking the next task as soon as it
    /// has answered the last; none when a child failed.</summary>
    private static Dictionary<RunTask, PlayedRun>? PlayInChildren(IReadOnlyList<RunTask> tasks, int workers)
    {
        var results = new Dictionary<RunTask, PlayedRun>();
        var next = 0;
        var failed = false;
        var gate = new object();

        void Work()
        {
            var info = WindowProbe.SelfCommand();
            info.ArgumentList.Add(WorkerCommand);
            info.RedirectStandardInput = true;
            info.RedirectStandardOutput = true;
            using var child = Process.Start(info)!;
            while (true)
            {
                RunTask task;
                lock (gate)
                {
                    if (failed || next == tasks.Count) break;
                    task = tasks[next++];
                }
                child.StandardInput.WriteLine(task.Line);
                child.StandardInput.Flush();
                var answer = child.StandardOutput.ReadLine();
                lock (gate)
                {
                    if (answer == null)
                    {
                        Console.Error.WriteLine($"balance: the child playing {task.Line} ended without an answer");
                        failed = true;
                        break;
                    }
                    results[task] = PlayedRun.Parse(answer);
                }
            }
            child.StandardInput.Close();
            child.WaitForExit();
        }

        var threads = Enumerable.Range(0, workers).Select(_ => new Thread(Work)).ToList();
        foreach (var thread in threads) thread.Start();
        foreach (var thread in threads) thread.Join();
        return failed ? null : results;
    }

    /// <summary>The child side of <see cref="PlayInChildren"/>: one world after another, never two at once.</summary>
    public static int Worker()
    {
        // a first run, not reported, so that compiling the game's code is not counted in the first run's wall time
        Play(GameSetup.CLASSIC_SCENE, 0, AutoplaySkill.Default);
        while (Console.ReadLine() is { } line)
        {
            var f = line.Split(' ');
            var skill = Skills.Single(s => s.Name == f[1]).Skill;
            Console.WriteLine(Play(f[0], int.Parse(f[2], CultureInfo.InvariantCulture), skill).Line);
            Console.Out.Flush();
        }
        return 0;
    }

    /// <summary>Reads "[--seeds N] [--mode NAME]": 50 seeds and every dungeon mode unless given; none, and a message
    /// naming the bad argument or value, for anything else (a repeated option too, rather than letting the last win).</summary>
    public static (int Seeds, List<string> Modes)? ParseArguments(IReadOnlyList<string> args, out string? error)
    {
        var known = GameSetup.DungeonLevelLengths.Select(m => m.Scene).ToList();
        var (seeds, modes) = (50, known);
        var given = new HashSet<string>();
        error = null;
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            var value = i + 1 < args.Count ? args[i + 1] : null;
            if (arg is "--seeds" or "--mode" && !given.Add(arg)) error = $"{arg} is given more than once";
            else if (arg is "--seeds" or "--mode" && value == null) error = $"{arg} needs a value";
            else if (arg == "--seeds" && !(int.TryParse(value, out seeds) && seeds > 0))
                error = $"--seeds expects a whole number of at least 1, got '{value}'";
            else if (arg == "--mode" && !known.Contains(value!))
                error = $"unknown mode '{value}'; the modes are {string.Join(", ", known)}";
            else if (arg == "--mode") modes = [value!];
            else if (arg != "--seeds") error = $"unexpected argument '{arg}'; use --seeds N and --mode {string.Join("|", known)}";
            if (error != null) return null;
            i++;
        }
        return (seeds, modes);
    }

    /// <summary>One run of <paramref name="scene"/> played by the built-in player until it is decided.</summary>
    public static PlayedRun Play(string scene, int seed, AutoplaySkill skill)
    {
        var clock = Stopwatch.StartNew();
        var host = new HeadlessHost(new WorldOptions { Seed = seed }, options: new HeadlessOptions { FrameRate = FRAME_RATE, ThrowOnHookError = true });
        GameSetup.Configure(host.World, new GameOptions { Autoplay = new BuiltInPlayer(skill) });
        host.World.Scenes.Load(scene);
        var (frames, result) = HeadlessRuns.PlayUntilDecided(host, LONGEST_RUN * FRAME_RATE);
        var stats = RunStatistics.Of(host.World);
        var hitPoints = PlayerController.Instance?.Health.CurrentHealth ?? 0;
        return new PlayedRun(seed, result, (double)frames / FRAME_RATE, stats.Throws, stats.Kills, hitPoints, clock.Elapsed.TotalMilliseconds);
    }
}
