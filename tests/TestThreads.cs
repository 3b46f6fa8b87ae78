using System.Runtime.CompilerServices;

namespace Tests;

/// <summary>Gives the thread pool enough threads from the start for the tests that run side by side.</summary>
/// <remarks>Many tests wait on a child process or a server, each holding a pool thread while it waits; the pool adds
/// threads only slowly, so without this a game's own work off the main thread (a file read, the analytics stand-ins'
/// deliveries) could queue behind them past the end of a short headless run.</remarks>
internal static class TestThreads
{
    [ModuleInitializer]
    internal static void Reserve()
    {
        ThreadPool.GetMinThreads(out var workers, out var io);
        var wanted = Math.Max(64, Environment.ProcessorCount * 4);
        ThreadPool.SetMinThreads(Math.Max(workers, wanted), Math.Max(io, wanted));
    }
}
