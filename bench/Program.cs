using BenchmarkDotNet.Running;
using Bench.Report;

namespace Bench;

/// <summary>Runs the benchmarks picked on the command line, the performance report, or the balance table.</summary>
/// <remarks>All: <c>dotnet run -c Release --project bench -- --filter '*'</c>; one subject: <c>--filter '*EngineFrame*'</c>;
/// the report of every target: <c>dotnet run -c Release --project bench -- report</c>; the built-in player's win
/// rates: <c>-- balance</c>.</remarks>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] == PerfReport.Command) return PerfReport.Run(args[1..]);
        if (args.Length > 0 && args[0] == WindowProbe.Command) return WindowProbe.Run(args[1..]);
        if (args.Length > 0 && args[0] == AutoplayProbe.Command) return AutoplayProbe.RunChild();
        if (args.Length > 0 && args[0] == Balance.Command) return Balance.Run(args[1..]);
        if (args.Length > 0 && args[0] == Balance.WorkerCommand) return Balance.Worker();
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        return 0;
    }
}
