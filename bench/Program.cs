using BenchmarkDotNet.Running;

namespace Bench;

/// <summary>Runs the benchmarks picked on the command line, or asks.</summary>
/// <remarks>All: <c>dotnet run -c Release --project bench -- --filter '*'</c>; one subject: <c>--filter '*EngineFrame*'</c>;
/// the built-in player's win rates: <c>-- balance</c>.</remarks>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args is [Balance.Command, .. var rest]) return Balance.Run(rest);
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        return 0;
    }
}
