using Engine;
using Engine.Hosting;
using Engine.Logging;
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
            output.WriteLine(options.Usage);
            return 0;
        }

        var dataDirectory = DataDirectory.Resolve(options.DataDirectory, Environment.GetEnvironmentVariable, out var problem);
        if (dataDirectory == null)
        {
            errors.WriteLine($"error: {problem}");
            return BadArgumentExitCode;
        }
        if (options.Headless && options.Screenshot != null)
            errors.WriteLine("warning: --screenshot is ignored with --headless (nothing is drawn)");
        else if (options.Screenshot is { } shot && (Directory.Exists(shot) || Path.EndsInDirectorySeparator(shot)))
        {
            errors.WriteLine($"error: --screenshot expects a file, but '{Path.GetFullPath(shot)}' is a directory");
            return BadArgumentExitCode;
        }

        using var fileLog = new FileLogSink(Path.Combine(dataDirectory, "log.txt"));
        var log = new Log(new StandardErrorLogSink(LogLevel.Warning), fileLog);
        var seed = options.Seed ?? Environment.TickCount;
        Host host = options.Headless
            ? new HeadlessHost(new HeadlessOptions
            {
                Seed = seed, DataDirectory = dataDirectory, SettingsDirectory = settingsDirectory, Log = log, ThrowOnHookError = false,
            })
            : new WindowHost(new World(new WorldOptions { Seed = seed, DataDirectory = dataDirectory, SettingsDirectory = settingsDirectory, Log = log }),
                new WindowOptions { ScreenshotPath = options.Screenshot, Errors = errors });
        var world = host.World;

        GameSetup.Configure(world);
        if (!world.Scenes.Contains(options.Scene))
        {
            errors.WriteLine($"error: unknown scene '{options.Scene}'; known scenes: {string.Join(", ", world.Scenes.Names)}");
            return BadArgumentExitCode;
        }
        if (options.Autoplay) GameSetup.EnableAutoplay(world);
        if (options.Mute) GameAudio.Configure(world, forceMute: true);
        world.Scenes.Load(options.Scene);

        signals?.Attach(host);
        var run = host.Run(new HostRunOptions
        {
            MaxFrames = options.Frames,
            StopWhen = options.UntilGameOver ? IsDecided : null,
        });
        if (!run.Started) return run.ExitCode; // nothing ran; the host has said why

        output.WriteLine(RunSummary.Line(world, run.Frames));
        return signals?.ExitCode ?? run.ExitCode;
    }

    private static bool IsDecided(World world) => GameSetup.Result(world) != RunOutcome.None;
}
