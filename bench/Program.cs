using BenchmarkDotNet.Running;

// Run all benchmarks:  dotnet run -c Release --project bench -- --filter '*'
// Run one subject:     dotnet run -c Release --project bench -- --filter '*EngineFrame*'
BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
