using Autoplay;
using Engine.Hosting;
using Engine.Logging;
using Engine.Replay;
using Engine.Window;
using Engine;
using Game.Content;
using Game.Desktop.Watch;
using Game.Desktop;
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
        // a replay reads the dates its run read
        var world = MakeWorld(options, replay?.Header.Seed ?? options.Seed ?? Environment.TickCount,
            replay != null ? new DateTime(replay.Header.ClockStartTicks, DateTimeKind.Utc) : options.ClockStart,
            replaying: replay != null, data, settingsDirectory, log);
        var host = MakeHost(options, world, output, errors, demo: replay != null);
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
        if (replay != null) PlayWithRecordedSettings(world, replay);
        world.Scenes.Load(scene);

        // a replay plays the recorded frames instead of the devices; any other run is recorded as it goes
        var replayer = replay != null ? new Replayer(world, replay) : null;
        var recorder = replay == null ? RunRecordings.Start(world, options, scene, data.Path, errors) : null;
        if (replay == null && recorder == null) return BadArgumentExitCode;
        // each run of the session is also taken as a clip of its own, for the records to keep
        if (recorder != null) world.SetService(recorder);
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

        // WATCH ended the world to play a kept run in one of its own; the summary speaks of the last world played
        var last = WatchKeptRuns(options, data, settingsDirectory, log, output, errors, signals, new(world, run.Frames, run.ExitCode, true));
        if (!last.Started) return last.ExitCode; // the host has said why
        output.WriteLine(RunSummary.Line(last.World, last.Frames));
        replayer?.Finish();
        if (replayer != null) RunRecordings.Report(replayer, errors);
        return signals?.ExitCode ?? last.ExitCode;
    }

    /// <summary>Frames a watched run goes on after its recording ends.</summary>
    public const int WatchEndFrames = 90;

    /// <summary>While the world just played asks to watch a kept run, plays it in a demo world of its own and then
    /// the menu again in a fresh one. Returns the last world played, or one whose host could not start.</summary>
    private static Played WatchKeptRuns(CommandLine options, DataDirectorySession data, string? settingsDirectory,
        Log log, TextWriter output, TextWriter errors, QuitSignals? signals, Played played)
    {
        var (current, frames, exitCode, _) = played;
        while (signals?.ExitCode == null && exitCode == 0 && WatchRequest.Of(current) is { } request
               && RunRecordings.Load(request.File, errors) is { } watched)
        {
            var watch = MakeWorld(options, watched.Header.Seed, new DateTime(watched.Header.ClockStartTicks, DateTimeKind.Utc),
                replaying: true, data, settingsDirectory, log);
            GameSetup.Configure(watch, new GameOptions { Mute = options.Mute, Demo = true });
            PlayWithRecordedSettings(watch, watched);
            watch.Scenes.Load(watched.Header.Scene);
            var host = MakeHost(options, watch, output, errors, demo: true);
            host.FrameTap = new Replayer(watch, watched);
            signals?.Attach(host);
            log.Info($"watching '{request.File}' ({watched.Header.Scene}, {watched.FrameCount} frames)");
            // a moment past the end, for the run's last blow to land before the menu returns
            var shown = host.Run(new HostRunOptions { MaxFrames = watched.FrameCount + WatchEndFrames });
            if (!shown.Started) return new(watch, shown.Frames, shown.ExitCode, false);
            var left = host is WindowHost { LeftReplay: true };
            log.Info(left ? $"left the watch after {shown.Frames} frames" : $"watched {shown.Frames} frames");
            (current, frames, exitCode) = (watch, shown.Frames, shown.ExitCode);
            // the end of the recording or Escape comes back to the menu; closing the window ends the game
            var ended = shown.Frames >= watched.FrameCount + WatchEndFrames || left;
            if (signals?.ExitCode != null || exitCode != 0 || !ended) break;

            var menu = MakeWorld(options, Environment.TickCount, null, replaying: false, data, settingsDirectory, log);
            GameSetup.Configure(menu, new GameOptions { Mute = options.Mute });
            if (request.BackToRecords) menu.SetService(new BackFromWatching { File = request.File });
            menu.Scenes.Load(GameSetup.MAIN_MENU_SCENE);
            host = MakeHost(options, menu, output, errors);
            // the --record file holds the launch's session; the sessions after a watch are kept in runs/ alone
            var menuRecorder = RunRecordings.Start(menu, options with { Record = null }, GameSetup.MAIN_MENU_SCENE, data.Path, errors);
            if (menuRecorder != null) menu.SetService(menuRecorder);
            host.FrameTap = menuRecorder;
            signals?.Attach(host);
            var again = host.Run(new HostRunOptions { StopWhen = options.UntilGameOver ? IsDecided : null });
            if (!again.Started)
            {
                menuRecorder?.Abandon();
                return new(menu, again.Frames, again.ExitCode, false);
            }
            menuRecorder?.Finish();
            (current, frames, exitCode) = (menu, again.Frames, again.ExitCode);
        }
        return new(current, frames, exitCode, true);
    }

    /// <summary>A world the launch played, with its frames and exit code; not started when its host could not open.</summary>
    private readonly record struct Played(World World, int Frames, int ExitCode, bool Started);

    /// <summary>A recording plays with the settings that change what its input does.</summary>
    private static void PlayWithRecordedSettings(World world, Recording recording)
    {
        DesktopSettings.Of(world).PlayWithReducedMotion(recording.Header.ReducedMotion);
        Game.Code.KeyBindings.Of(world).PlayWith(recording.Header.Keys);
        DesktopSettings.Of(world).PlayWithClickToThrow(recording.Header.ClickToThrow);
    }

    /// <summary>One world for either host; only its clock differs: a headless run steps a virtual one from
    /// <paramref name="clockStart"/> (default now), and a window replays a recording on the machine's clock moved back
    /// to the recording's start.</summary>
    private static World MakeWorld(CommandLine options, int seed, DateTime? clockStart, bool replaying, DataDirectorySession data,
        string? settingsDirectory, Log log) => new(new WorldOptions
        {
            Seed = seed,
            DataDirectory = data.Path,
            DataDirectoryReadOnly = data.ReadOnly,
            SettingsDirectory = settingsDirectory,
            Log = log,
            Clock = options.Headless ? new VirtualClock(clockStart ?? new SystemClock().UtcNow)
            : replaying && clockStart is { } recorded ? new ReplayClock(recorded) : null,
        });

    private static Host MakeHost(CommandLine options, World world, TextWriter output, TextWriter errors, bool demo = false) => options.Headless
        ? new HeadlessHost(world, options: new HeadlessOptions { ThrowOnHookError = false })
        : new WindowHost(world, new WindowOptions
        {
            ScreenshotPath = options.Screenshot,
            Errors = errors,
            // a demo plays on when the window loses the focus; so does a run that is to end at its decision, which
            // would otherwise wait for ever on a screen nobody looks at
            PauseOnFocusLoss = !(demo || options.Autoplay || options.UntilGameOver),
            // the window's own quit path has run; the process exits right after
            DisplayLost = () => output.WriteLine(RunSummary.Line(world, world.Time.FrameCount)),
        });

    private static bool IsDecided(World world) => GameSetup.Result(world) != RunResult.None;
}
