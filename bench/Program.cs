using BenchmarkDotNet.Running;

// Runs the benchmarks named on the command line, e.g. `dotnet run -c Release --project bench -- --filter *CoreFrame*`.
BenchmarkSwitcher.FromAssembly(typeof(Sectorfall.Bench.Core.CoreFrameBenchmark).Assembly).Run(args);
