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

    /// <param name="signals">Stops the run on SIGINT, SIGTERM and SIGHUP; none in tests, which run in the test process.</param>
    /// <param name="settingsDirectory">Where the shipped settings are read from instead of "settings" beside the
    /// executable: tests play the real game on a copy of them. Players have no way to set it.</param>
    public static int Run(CommandLine options, TextWriter output, TextWriter errors, QuitSignals? signals = null,
        string? settingsDirectory = null)
    {
        if (options.Help)
        {
            output.WriteLine(options.Usage);
            return 0;
        }
        if (options.Version)
        {
            output.WriteLine(BuildVersion.Line);
            return 0;
        }

        var dataDirectory = DataDirectory.Resolve(options.DataDirectory, Environment.GetEnvironmentVariable, out var problem);
        if (dataDirectory == null)
        {
            errors.WriteLine($"error: {problem}");
            return BadArgumentExitCode;
        }
        using var dataLock = LockDataDirectory(dataDirectory, errors, out var lockProblem);
        if (lockProblem) return BadArgumentExitCode;
        // a directory the game may read but not write still gives the player's stored choices; the one line here
        // stands for every save that would otherwise fail and say so
        var writeProblem = DataDirectory.WriteProblem(dataDirectory);
        var readOnly = writeProblem != null;
        if (readOnly)
            errors.WriteLine($"warning: cannot write to the data directory '{dataDirectory}' ({writeProblem}): nothing will be kept this session; pass --data-dir DIR to keep preferences and logs");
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

        using var fileLog = readOnly ? null : new FileLogSink(Path.Combine(dataDirectory, "log.txt"));
        var log = fileLog == null ? new Log(new StandardErrorLogSink(LogLevel.Warning)) : new Log(new StandardErrorLogSink(LogLevel.Warning), fileLog);
        log.Info($"{BuildVersion.Line} starting");
        var seed = replay?.Header.Seed ?? options.Seed ?? Environment.TickCount;
        var scene = replay?.Header.Scene ?? options.Scene;
        // a headless replay reads the dates its run read
        var clockStart = replay != null ? new DateTime(replay.Header.ClockStartTicks, DateTimeKind.Utc) : options.ClockStart;
        // one world for either host; only its clock differs: a headless run steps a virtual one
        var world = new World(new WorldOptions
        {
            Seed = seed, DataDirectory = dataDirectory, DataDirectoryReadOnly = readOnly, SettingsDirectory = settingsDirectory, Log = log,
            Clock = options.Headless ? new VirtualClock(clockStart ?? new SystemClock().UtcNow) : replay != null ? new ReplayClock(clockStart!.Value) : null,
        });
        // the world the summary speaks of: the last one played (a watch and the menu after it are worlds of their own)
        var current = world;
        Host NewHost(World w) => options.Headless
            ? new HeadlessHost(w, options: new HeadlessOptions { ThrowOnHookError = false })
            : new WindowHost(w, new WindowOptions
            {
                ScreenshotPath = options.Screenshot, Errors = errors,
                // the window's own quit path has run; the process exits right after
                DisplayLost = () => output.WriteLine(RunSummary.Line(current, current.Time.FrameCount)),
            });
        var host = NewHost(world);

        GameSetup.Configure(world, new GameOptions
        {
            Autoplay = options.Autoplay ? new BuiltInPlayer(AutoplaySkill.Default) : null, Mute = options.Mute, Demo = replay != null,
        });
        if (!world.Scenes.Contains(scene))
        {
            errors.WriteLine($"error: unknown scene '{scene}'; known scenes: {string.Join(", ", world.Scenes.Names)}");
            return BadArgumentExitCode;
        }
        if (replay != null && !RunRecordings.Compatible(world, replay, options.ReplayAnyway, errors)) return BadArgumentExitCode;
        if (replay != null)
        {
            DesktopSettings.Of(world).PlayWithReducedMotion(replay.Header.ReducedMotion);
            Game.Code.KeyBindings.Of(world).PlayWith(replay.Header.Keys);
        }
        world.Scenes.Load(scene);

        // a replay plays the recorded frames instead of the devices; any other run is recorded as it goes
        var replayer = replay != null ? new Replayer(world, replay) : null;
        var recorder = replay == null ? RunRecordings.Start(world, options, scene, dataDirectory, errors) : null;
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
        var frames = run.Frames;
        var exitCode = run.ExitCode;

        // WATCH ended the world to play a kept run in one of its own; the menu comes back after it
        while (signals?.ExitCode == null && exitCode == 0 && WatchRequest.Of(current) is { } request
               && RunRecordings.Load(request.File, errors) is { } watched)
        {
            var watch = new World(new WorldOptions
            {
                Seed = watched.Header.Seed, DataDirectory = dataDirectory, DataDirectoryReadOnly = readOnly, SettingsDirectory = settingsDirectory,
                Log = log, Clock = Clock(options, new DateTime(watched.Header.ClockStartTicks, DateTimeKind.Utc)),
            });
            GameSetup.Configure(watch, new GameOptions { Mute = options.Mute, Demo = true });
            DesktopSettings.Of(watch).PlayWithReducedMotion(watched.Header.ReducedMotion);
            Game.Code.KeyBindings.Of(watch).PlayWith(watched.Header.Keys);
            watch.Scenes.Load(watched.Header.Scene);
            (current, host) = (watch, NewHost(watch));
            host.FrameTap = new Replayer(watch, watched);
            signals?.Attach(host);
            // a moment past the end, for the run's last blow to land before the menu returns
            log.Info($"watching '{request.File}' ({watched.Header.Scene}, {watched.FrameCount} frames)");
            var shown = host.Run(new HostRunOptions { MaxFrames = watched.FrameCount + WatchEndFrames });
            if (!shown.Started) return shown.ExitCode;
            var left = host is WindowHost { LeftReplay: true };
            log.Info(left ? $"left the watch after {shown.Frames} frames" : $"watched {shown.Frames} frames");
            (frames, exitCode) = (shown.Frames, shown.ExitCode);
            // the end of the recording or Escape comes back to the menu; closing the window ends the game
            var ended = shown.Frames >= watched.FrameCount + WatchEndFrames || left;
            if (signals?.ExitCode != null || exitCode != 0 || !ended) break;

            var menu = new World(new WorldOptions
            {
                Seed = Environment.TickCount, DataDirectory = dataDirectory, DataDirectoryReadOnly = readOnly, SettingsDirectory = settingsDirectory,
                Log = log, Clock = Clock(options, null),
            });
            GameSetup.Configure(menu, new GameOptions { Mute = options.Mute });
            if (request.BackToRecords) menu.SetService(new BackFromWatching());
            menu.Scenes.Load(GameSetup.MainMenuScene);
            (current, host) = (menu, NewHost(menu));
            // the --record file holds the launch's session; the sessions after a watch are kept in runs/ alone
            var menuRecorder = RunRecordings.Start(menu, options with { Record = null }, GameSetup.MainMenuScene, dataDirectory, errors);
            if (menuRecorder != null) menu.SetService(menuRecorder);
            host.FrameTap = menuRecorder;
            signals?.Attach(host);
            var again = host.Run(new HostRunOptions { StopWhen = options.UntilGameOver ? IsDecided : null });
            if (!again.Started)
            {
                menuRecorder?.Abandon();
                return again.ExitCode;
            }
            menuRecorder?.Finish();
            (frames, exitCode) = (again.Frames, again.ExitCode);
        }

        output.WriteLine(RunSummary.Line(current, frames));
        replayer?.Finish();
        if (replayer != null) RunRecordings.Report(replayer, errors);
        return signals?.ExitCode ?? exitCode;
    }

    /// <summary>Frames a watched run goes on after its recording ends.</summary>
    public const int WatchEndFrames = 90;

    private static IClock? Clock(CommandLine options, DateTime? start) => options.Headless
        ? new VirtualClock(start ?? new SystemClock().UtcNow)
        : start is { } recorded ? new ReplayClock(recorded) : null;

    /// <summary>The data directory's lock, or none when nothing can be written there (no lock is needed then); a
    /// directory another game holds, or one that cannot be locked, is reported in one line as a problem.</summary>
    private static DataDirectoryLock? LockDataDirectory(string dataDirectory, TextWriter errors, out bool problem)
    {
        problem = false;
        try
        {
            switch (DataDirectoryLock.TryAcquire(dataDirectory, out var held))
            {
                case DataDirectoryLock.Outcome.Held:
                    return held;
                case DataDirectoryLock.Outcome.Busy:
                    errors.WriteLine($"error: another game is running on the data directory '{dataDirectory}'; close it first, or pass --data-dir DIR");
                    problem = true;
                    return null;
                default:
                    return null;
            }
        }
        catch (IOException e)
        {
            errors.WriteLine($"error: cannot use data directory '{dataDirectory}': {e.Message}; pass --data-dir DIR");
            problem = true;
            return null;
        }
    }

    private static bool IsDecided(World world) => GameSetup.Result(world) != RunResult.None;
}
