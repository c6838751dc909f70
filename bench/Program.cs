using Sectorfall.Bench.Animation;

namespace Sectorfall.Bench;

/// <summary>Runs the benchmark named by the first argument.</summary>
public static class Program
{
    private static readonly Dictionary<string, Func<string[], int>> Benchmarks = new(StringComparer.OrdinalIgnoreCase)
    {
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
}
