using Engine;
using Engine.Hosting;
using Engine.Logging;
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

        if (!options.Headless)
        {
            errors.WriteLine("error: the window host is not available in this build yet; run with --headless");
            return 2;
        }
        if (options.Screenshot != null) errors.WriteLine("warning: --screenshot is ignored with --headless (nothing is drawn)");

        using var fileLog = new FileLogSink(Path.Combine(dataDirectory, "log.txt"));
        var log = new Log(new StandardErrorLogSink(LogLevel.Warning), fileLog);
        var host = new HeadlessHost(new HeadlessOptions
        {
            Seed = options.Seed ?? Environment.TickCount,
            DataDirectory = dataDirectory,
            Log = log,
            ThrowOnHookError = false,
        });
        var world = host.World;
        GameSetup.Configure(world);
        if (!world.Scenes.Contains(options.Scene))
        {
            errors.WriteLine($"error: unknown scene '{options.Scene}'; known scenes: {string.Join(", ", world.Scenes.Names)}");
            return 2;
        }
        if (options.Autoplay) GameSetup.EnableAutoplay(world);

        var maxFrames = options.Frames ?? (options.UntilGameOver ? HeadlessFrameCap : HeadlessDefaultFrames);
        world.Scenes.Load(options.Scene);
        var frames = 0;
        while (frames < maxFrames && !world.Application.QuitRequested)
        {
            host.Step();
            frames++;
            if (options.UntilGameOver && GameSetup.Result(world) != RunOutcome.None) break;
        }
        host.Shutdown();

        output.WriteLine($"scene={world.Scenes.ActiveSceneName} frames={frames} result={GameSetup.Result(world)}");
        return 0;
    }
}
