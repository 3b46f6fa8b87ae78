using Engine;
using Engine.Hosting;
using Engine.Logging;
using Engine.Replay;
using Engine.Window;
using Game.Content;
using Game.Content.Audio;

namespace CorridorBlades;

/// <summary>Runs the game for the executable: builds the host the command line asks for, plays, prints the summary.</summary>
public static class GameRunner
{
    /// <summary>Exit code of a bad argument, an unknown scene or an unusable data directory.</summary>
    public const int BadArgumentExitCode = 2;

    /// <param name="signals">Stops the run on SIGINT and SIGTERM; none in tests, which run in the test process.</param>
    /// <param name="settingsDirectory">Where the shipped settings are read from instead of "settings" beside the
    /// executable: tests play the real game on a copy of them. Players have no way to set it.</param>
    public static int Run(CommandLine options, TextWriter output, TextWriter errors, QuitSignals? signals = null,
        string? settingsDirectory = null)
    {
        if (options.Help)
        {
            output.WriteLine(CommandLine.Usage);
            return 0;
        }

        var dataDirectory = DataDirectory.Resolve(options.DataDirectory, Environment.GetEnvironmentVariable, out var problem);
        if (dataDirectory == null)
        {
            errors.WriteLine($"error: {problem}");
            return BadArgumentExitCode;
        }
        var replay = options.Replay is { } replayPath ? RunRecordings.Load(replayPath, errors) : null;
        if (options.Replay != null && replay == null) return BadArgumentExitCode;
        if (!options.Headless && options.ClockStart != null)
            errors.WriteLine("warning: --clock-start is ignored without --headless (a window runs on the real clock)");
        if (options.Headless && options.Screenshot != null)
            errors.WriteLine("warning: --screenshot is ignored with --headless (nothing is drawn)");
        else if (options.Screenshot is { } shot && (Directory.Exists(shot) || Path.EndsInDirectorySeparator(shot)))
        {
            errors.WriteLine($"error: --screenshot expects a file, but '{Path.GetFullPath(shot)}' is a directory");
            return BadArgumentExitCode;
        }
        if (options.Record is { } record && (Directory.Exists(record) || Path.EndsInDirectorySeparator(record)))
        {
            errors.WriteLine($"error: --record expects a file, but '{Path.GetFullPath(record)}' is a directory");
            return BadArgumentExitCode;
        }

        using var fileLog = new FileLogSink(Path.Combine(dataDirectory, "log.txt"));
        var log = new Log(new StandardErrorLogSink(LogLevel.Warning), fileLog);
        var seed = replay?.Header.Seed ?? options.Seed ?? Environment.TickCount;
        var scene = replay?.Header.Scene ?? options.Scene;
        // a headless replay reads the dates its run read
        var clockStart = replay != null ? new DateTime(replay.Header.ClockStartTicks, DateTimeKind.Utc) : options.ClockStart;
        Host host = options.Headless
            ? new HeadlessHost(new HeadlessOptions
            {
                Seed = seed, StartTime = clockStart, DataDirectory = dataDirectory, SettingsDirectory = settingsDirectory, Log = log,
                ThrowOnHookError = false,
            })
            : new WindowHost(new World(new WorldOptions { Seed = seed, DataDirectory = dataDirectory, SettingsDirectory = settingsDirectory, Log = log }),
                new WindowOptions { ScreenshotPath = options.Screenshot, Errors = errors });
        var world = host.World;

        GameSetup.Configure(world);
        if (!world.Scenes.Contains(scene))
        {
            errors.WriteLine($"error: unknown scene '{scene}'; known scenes: {string.Join(", ", world.Scenes.Names)}");
            return BadArgumentExitCode;
        }
        if (replay != null && !RunRecordings.Compatible(world, replay, options.ReplayAnyway, errors)) return BadArgumentExitCode;
        if (options.Autoplay) GameSetup.EnableAutoplay(world);
        if (options.Mute) GameAudio.Configure(world, forceMute: true);
        world.Scenes.Load(scene);

        // a replay plays the recorded frames instead of the devices; any other run is recorded as it goes
        var replayer = replay != null ? new Replayer(world, replay) : null;
        var recorder = replay == null ? RunRecordings.Start(world, options, scene, dataDirectory, errors) : null;
        if (replay == null && recorder == null) return BadArgumentExitCode;
        host.FrameTap = (IFrameTap?)replayer ?? recorder;

        signals?.Attach(host);
        var run = host.Run(new HostRunOptions
        {
            MaxFrames = replay != null ? Math.Min(options.Frames ?? int.MaxValue, replay.FrameCount) : options.Frames,
            StopWhen = options.UntilGameOver ? IsDecided : null,
        });
        if (!run.Started)
        {
            recorder?.Abandon();
            return run.ExitCode; // nothing ran; the host has said why
        }
        recorder?.Finish();

        output.WriteLine(RunSummary.Line(world, run.Frames));
        replayer?.Finish();
        if (replayer != null) RunRecordings.Report(replayer, errors);
        return signals?.ExitCode ?? run.ExitCode;
    }

    private static bool IsDecided(World world) => GameSetup.Result(world) != RunOutcome.None;
}
