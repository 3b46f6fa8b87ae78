using System.Runtime.CompilerServices;

namespace Tests;

/// <summary>Gives the thread pool enough threads from the start for the tests that run side by side, and the window
/// games the tests start a share of the cores each.</summary>
/// <remarks>Many tests wait on a child process or a server, each holding a pool thread while it waits; the pool adds
/// threads only slowly, so without this a game's own work off the main thread (a file read, the analytics stand-ins'
/// deliveries) could queue behind them past the end of a short headless run.</remarks>
internal static class TestThreads
{
    /// <summary>Drawing threads of Mesa's software renderer per child game. Left to itself each game starts one per
    /// core, so a few games side by side (see <see cref="TestCollections.Windows"/>) run dozens of drawing threads that
    /// crowd out the games' main threads; three games side by side on three each drew about 40 frames a second.</summary>
    public const string DrawingThreads = "3";

    [ModuleInitializer]
    internal static void Reserve()
    {
        ThreadPool.GetMinThreads(out var workers, out var io);
        var wanted = Math.Max(64, Environment.ProcessorCount * 4);
        ThreadPool.SetMinThreads(Math.Max(workers, wanted), Math.Max(io, wanted));
        // every child process inherits this process's environment; a value set by the person running the tests wins
        if (Environment.GetEnvironmentVariable("LP_NUM_THREADS") == null)
            Environment.SetEnvironmentVariable("LP_NUM_THREADS", DrawingThreads);
    }
}
