using BenchmarkDotNet.Running;
using Sectorfall.Bench.Animation;
using Sectorfall.Bench.Core;

namespace Sectorfall.Bench;

/// <summary>Runs the benchmark named by the first argument; the rest of the arguments go to it.</summary>
public static class Program
{
    private static readonly Dictionary<string, Func<string[], int>> Benchmarks = new(StringComparer.OrdinalIgnoreCase)
    {
        ["core"] = args => RunBenchmarkDotNet<CoreFrameBenchmark>(args),
        ["animation"] = AnimationBench.Run,
    };

    public static int Main(string[] args)
    {
        if (args.Length == 0 || !Benchmarks.TryGetValue(args[0], out var run))
        {
            Console.Error.WriteLine($"usage: Bench <{string.Join('|', Benchmarks.Keys)}> [options]");
            return 2;
        }

        return run(args[1..]);
    }

    private static int RunBenchmarkDotNet<T>(string[] args)
    {
        var summary = BenchmarkRunner.Run<T>(args: args);
        return summary.HasCriticalValidationErrors ? 1 : 0;
    }
}
