using BenchmarkDotNet.Running;

namespace Bench;

/// <summary>Runs the benchmarks picked on the command line, or asks.</summary>
/// <remarks>All: <c>dotnet run -c Release --project bench -- --filter '*'</c>; one subject: <c>--filter '*EngineFrame*'</c>.</remarks>
public static class Program
{
    public static void Main(string[] args) => BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
}
