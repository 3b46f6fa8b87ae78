using System.Diagnostics;
using Engine.Hosting;
using Game.Code.Gameplay.Player;
using Game.Content;
using Game.Content.Autoplay;

namespace Bench;

/// <summary>Lets the built-in player play every dungeon mode headless over many seeds and prints, per mode, how often it
/// wins and how long a run lasts, once as a practised player and once as a newcomer:
/// <c>dotnet run -c Release --project bench -- balance [--seeds N] [--mode NAME]</c>.</summary>
public static class Balance
{
    public const string Command = "balance";
    private const int FRAME_RATE = 60;

    /// <summary>Game time after which an undecided run is given up, in seconds.</summary>
    private const int LONGEST_RUN = 20 * 60;

    public static int Run(string[] args)
    {
        if (ParseArguments(args, out var error) is not { } options)
        {
            Console.Error.WriteLine($"balance: {error}");
            return 2;
        }
        var (seeds, modes) = options;

        Console.WriteLine($"Built-in player, {seeds} seeds per mode (seeds 1 to {seeds}), {FRAME_RATE} frames a second, headless.");
        Console.WriteLine();
        Console.WriteLine("| Mode | Player | Win rate | Wins within 3 tries | Mean run length | Mean throws | Mean kills | Mean hit points left | Wall time per run |");
        Console.WriteLine("|---|---|---|---|---|---|---|---|---|");
        foreach (var mode in modes)
        foreach (var (name, skill) in new[] { ("practised", AutoplaySkill.Default), ("newcomer", AutoplaySkill.Newcomer) })
        {
            var runs = Enumerable.Range(1, seeds).Select(seed => Play(mode, seed, skill)).ToList();
            var winRate = runs.Count(r => r.Result == RunOutcome.Win) / (double)seeds;
            Console.WriteLine($"| {mode} | {name} | {winRate * 100:0}% | {(1 - Math.Pow(1 - winRate, 3)) * 100:0}% | {runs.Average(r => r.Seconds):0.0} s " +
                              $"| {runs.Average(r => r.Throws):0.0} | {runs.Average(r => r.Kills):0.0} | {runs.Average(r => r.HitPoints):0.0} " +
                              $"| {runs.Average(r => r.WallMilliseconds):0} ms |");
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

    public sealed record RunResult(string Result, double Seconds, int Throws, int Kills, int HitPoints, double WallMilliseconds);

    /// <summary>One run of <paramref name="scene"/> played by the built-in player until it is decided.</summary>
    public static RunResult Play(string scene, int seed, AutoplaySkill skill)
    {
        var clock = Stopwatch.StartNew();
        var host = new HeadlessHost(new HeadlessOptions { FrameRate = FRAME_RATE, Seed = seed, ThrowOnHookError = true });
        GameSetup.Configure(host.World);
        GameSetup.EnableAutoplay(host.World, skill);
        host.World.Scenes.Load(scene);
        var frames = 0;
        while (GameSetup.Result(host.World) == RunOutcome.None && frames < LONGEST_RUN * FRAME_RATE)
        {
            host.Step();
            frames++;
        }
        var stats = RunStatistics.Of(host.World);
        var hitPoints = PlayerController.Instance?.Health.CurrentHealth ?? 0;
        return new RunResult(GameSetup.Result(host.World), (double)frames / FRAME_RATE, stats.Throws, stats.Kills, hitPoints, clock.Elapsed.TotalMilliseconds);
    }
}
