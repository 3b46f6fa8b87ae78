using Engine;
using Engine.Hosting;
using Engine.Logging;
using Engine.Window;
using Game.Content;

namespace CorridorBlades;

/// <summary>Runs the game for the executable: builds the host the command line asks for, plays, prints the summary.</summary>
public static class GameRunner
{
    /// <summary>Longest headless run with --until-gameover and no --frames: one hour of game time at 60 frames per second.</summary>
    public const int HeadlessFrameCap = 60 * 60 * 60;

    /// <summary>Frames of a headless run that sets neither --frames nor --until-gameover.</summary>
    public const int HeadlessDefaultFrames = 600;

    public static int Run(CommandLine options, TextWriter output, TextWriter errors)
    {
        if (options.Help)
        {
            output.WriteLine(CommandLine.Usage);
            return 0;
        }

        var dataDirectory = options.ResolveDataDirectory();
        try
        {
            Directory.CreateDirectory(dataDirectory);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            errors.WriteLine($"error: cannot use data directory {dataDirectory}: {e.Message}");
            return 2;
        }
        if (options.Headless && options.Screenshot != null)
            errors.WriteLine("warning: --screenshot is ignored with --headless (nothing is drawn)");

        using var fileLog = new FileLogSink(Path.Combine(dataDirectory, "log.txt"));
        var log = new Log(new StandardErrorLogSink(LogLevel.Warning), fileLog);
        var seed = options.Seed ?? Environment.TickCount;
        HeadlessHost? headless = null;
        World world;
        if (options.Headless)
        {
            headless = new HeadlessHost(new HeadlessOptions { Seed = seed, DataDirectory = dataDirectory, Log = log, ThrowOnHookError = false });
            world = headless.World;
        }
        else world = new World(new WorldOptions { Seed = seed, DataDirectory = dataDirectory, Log = log });

        GameSetup.Configure(world);
        if (!world.Scenes.Contains(options.Scene))
        {
            errors.WriteLine($"error: unknown scene '{options.Scene}'; known scenes: {string.Join(", ", world.Scenes.Names)}");
            return 2;
        }
        if (options.Autoplay) GameSetup.EnableAutoplay(world);
        world.Scenes.Load(options.Scene);

        int frames, code = 0;
        if (headless != null) frames = RunHeadless(headless, options);
        else
        {
            code = WindowHost.Run(world, new WindowOptions
            {
                MaxFrames = options.Frames,
                ScreenshotPath = options.Screenshot,
                Errors = errors,
                BeforeFrame = options.UntilGameOver ? QuitOnceDecided : null,
            });
            if (code == WindowHost.NoDisplayExitCode) return code; // nothing ran; the host has said why
            frames = world.Time.FrameCount;
        }

        output.WriteLine($"scene={world.Scenes.ActiveSceneName} frames={frames} result={GameSetup.Result(world)} kills={GameSetup.Kills(world)}");
        return code;
    }

    private static int RunHeadless(HeadlessHost host, CommandLine options)
    {
        var world = host.World;
        var maxFrames = options.Frames ?? (options.UntilGameOver ? HeadlessFrameCap : HeadlessDefaultFrames);
        var frames = 0;
        while (frames < maxFrames && !world.Application.QuitRequested)
        {
            host.Step();
            frames++;
            if (options.UntilGameOver && GameSetup.Result(world) != RunOutcome.None) break;
        }
        host.Shutdown();
        return frames;
    }

    private static void QuitOnceDecided(World world)
    {
        if (GameSetup.Result(world) != RunOutcome.None) world.Application.Quit();
    }
}
