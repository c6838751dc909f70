using BenchmarkDotNet.Running;

// Runs the benchmarks named on the command line, e.g. `dotnet run -c Release --project bench -- --filter *Path*`.
BenchmarkSwitcher.FromAssembly(typeof(Sectorfall.Bench.Navigation.PathBenchmark).Assembly).Run(args);
