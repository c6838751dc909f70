using Sectorfall.Bench.Rooms;

namespace Sectorfall.Bench;

/// <summary>Runs the benchmark named by the first argument.</summary>
public static class Program
{
    private static readonly Dictionary<string, Action<string[]>> Benchmarks = new(StringComparer.OrdinalIgnoreCase)
    {
        ["rooms"] = RoomBench.Run,
    };

    public static int Main(string[] args)
    {
        if (args.Length == 0 || !Benchmarks.TryGetValue(args[0], out var run))
        {
            Console.Error.WriteLine($"Usage: bench <{string.Join('|', Benchmarks.Keys)}> [options]");
            return 2;
        }

        run(args[1..]);
        return 0;
    }
}
