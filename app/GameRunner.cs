using Autoplay;
using Engine.Hosting;
using Engine.Logging;
using Engine.Replay;
using Engine.Window;
using Engine;
using Game.Content;
using Game.Setup;

namespace CorridorBlades;

/// <summary>Runs the game for the executable: builds the host the command line asks for, plays, prints the summary.</summary>
public static class GameRunner
{
    /// <summary>Exit code of a bad argument, an unknown scene or an unusable data directory.</summary>
    public const int BadArgumentExitCode = 2;

    /// <summary>Plays the run <paramref name="options"/> asks for; the command line has been parsed and checked
    /// (<see cref="CommandLine.Parse"/>), so what is left to refuse here is what only the run can find out.</summary>
    /// <param name="signals">Stops the run on SIGINT, SIGTERM and SIGHUP; none in tests, which run in the test process.</param>
    /// <param name="settingsDirectory">Where the shipped settings are read from instead of "settings" beside the
    /// executable: tests play the real game on a copy of them. Players have no way to set it.</param>
    public static int Run(CommandLine options, TextWriter output, TextWriter errors, QuitSignals? signals = null,
        string? settingsDirectory = null)
    {
        if (options.Help || options.Version)
        {
            output.WriteLine(options.Help ? options.Usage : BuildVersion.Line);
            return 0;
        }
        if (DataDirectorySession.Open(options.DataDirectory, errors) is not { } data) return BadArgumentExitCode;
        using var dataLock = data;
        var replay = options.Replay is { } replayPath ? RunRecordings.Load(replayPath, errors) : null;
        if (options.Replay != null && replay == null) return BadArgumentExitCode;
        foreach (var warning in options.Warnings) errors.WriteLine(MessageStyle.WarningPrefix + warning);

        using var fileLog = data.ReadOnly ? null : new FileLogSink(Path.Combine(data.Path, "log.txt"));
        var log = fileLog == null ? new Log(new StandardErrorLogSink(LogLevel.Warning)) : new Log(new StandardErrorLogSink(LogLevel.Warning), fileLog);
        log.Info($"{BuildVersion.Line} starting");
        var world = MakeWorld(options, replay, data, settingsDirectory, log);
        var host = MakeHost(options, world, output, errors);
        GameSetup.Configure(world, new GameOptions
        {
            Autoplay = options.Autoplay ? new BuiltInPlayer(AutoplaySkill.Default) : null,
            Mute = options.Mute,
            Demo = replay != null,
        });
        var scene = replay?.Header.Scene ?? options.Scene;
        if (!world.Scenes.Contains(scene))
        {
            errors.WriteLine($"{MessageStyle.ErrorPrefix}unknown scene '{scene}'; known scenes: {string.Join(", ", world.Scenes.Names)}");
            return BadArgumentExitCode;
        }
        if (replay != null && !RunRecordings.Compatible(world, replay, options.Replay!, options.ReplayAnyway, errors)) return BadArgumentExitCode;
        world.Scenes.Load(scene);

        // a replay plays the recorded frames instead of the devices; any other run is recorded as it goes
        var replayer = replay != null ? new Replayer(world, replay) : null;
        var recorder = replay == null ? RunRecordings.Start(world, options, scene, data.Path, errors) : null;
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

    /// <summary>One world for either host; only its clock differs: a headless run steps a virtual one, and a headless
    /// replay reads the dates its run read.</summary>
    private static World MakeWorld(CommandLine options, Recording? replay, DataDirectorySession data, string? settingsDirectory, Log log)
    {
        var clockStart = replay != null ? new DateTime(replay.Header.ClockStartTicks, DateTimeKind.Utc) : options.ClockStart;
        return new World(new WorldOptions
        {
            Seed = replay?.Header.Seed ?? options.Seed ?? Environment.TickCount,
            DataDirectory = data.Path,
            DataDirectoryReadOnly = data.ReadOnly,
            SettingsDirectory = settingsDirectory,
            Log = log,
            Clock = options.Headless ? new VirtualClock(clockStart ?? new SystemClock().UtcNow) : null,
        });
    }

    private static Host MakeHost(CommandLine options, World world, TextWriter output, TextWriter errors) => options.Headless
        ? new HeadlessHost(world, options: new HeadlessOptions { ThrowOnHookError = false })
        : new WindowHost(world, new WindowOptions
        {
            ScreenshotPath = options.Screenshot,
            Errors = errors,
            // a demo plays on when the window loses the focus; so does a run that is to end at its decision, which
            // would otherwise wait for ever on a screen nobody looks at
            PauseOnFocusLoss = !(options.Autoplay || options.Replay != null || options.UntilGameOver),
            // the window's own quit path has run; the process exits right after
            DisplayLost = () => output.WriteLine(RunSummary.Line(world, world.Time.FrameCount)),
        });

    private static bool IsDecided(World world) => GameSetup.Result(world) != RunResult.None;
}
