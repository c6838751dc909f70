using System.Diagnostics;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Sectorfall.Platform.Core;
using Sectorfall.Platform.Navigation;

namespace Sectorfall.Bench.Navigation;

/// <summary>
/// Path queries on the largest level. "AnyPath" is the mean of 200 random queries across the level, each after a
/// different one; the median and the slowest of them (picked by timing one pass in the set-up, printed too) are
/// then measured on their own, repeated, so with their data in the cache. The allocation column is the garbage of
/// one query (none is the goal).
/// </summary>
[MemoryDiagnoser]
public class PathBenchmark
{
    private const int Queries = 200;
    private readonly NavPath path = new();
    private NavMesh mesh = null!;
    private (Vector3 From, Vector3 To)[] pairs = [];
    private (Vector3 From, Vector3 To) median;
    private (Vector3 From, Vector3 To) worst;

    [GlobalSetup]
    public void Setup()
    {
        var clock = Stopwatch.StartNew();
        mesh = BenchLevel.Build();
        Console.WriteLine($"// Level built in {clock.Elapsed.TotalMilliseconds:0} ms: {mesh.CellCount} ground cells, {mesh.RegionCount} regions.");
        var random = new GameRandom(99);
        pairs = new (Vector3, Vector3)[Queries];
        for (var i = 0; i < Queries; i++)
        {
            pairs[i] = (BenchLevel.RandomGround(mesh, random), BenchLevel.RandomGround(mesh, random));
        }

        // Passes to warm up (the code reaches its optimised form), then one timed pass in which each query follows
        // a different one, as in a game.
        var times = new double[Queries];
        for (var pass = 0; pass < 10; pass++)
        {
            for (var i = 0; i < Queries; i++)
            {
                var start = Stopwatch.GetTimestamp();
                mesh.CalculatePath(pairs[i].From, pairs[i].To, path);
                times[i] = Stopwatch.GetElapsedTime(start).TotalMicroseconds;
            }
        }

        var order = Enumerable.Range(0, Queries).OrderBy(i => times[i]).ToArray();
        median = pairs[order[Queries / 2]];
        worst = pairs[order[^1]];
        Console.WriteLine($"// One pass over the queries: median {times[order[Queries / 2]]:0} us, 90th percentile {times[order[Queries * 9 / 10]]:0} us, slowest {times[order[^1]]:0} us.");
        mesh.CalculatePath(worst.From, worst.To, path);
        Console.WriteLine($"// Slowest query: {Vector3.Distance(worst.From, worst.To):0} m apart, {path.Length:0} m path, {path.Corners.Count} corners.");
    }

    [Benchmark(OperationsPerInvoke = Queries)]
    public void AnyPath()
    {
        foreach (var (from, to) in pairs)
        {
            mesh.CalculatePath(from, to, path);
        }
    }

    [Benchmark]
    public NavPathStatus MedianPath() => mesh.CalculatePath(median.From, median.To, path);

    [Benchmark]
    public NavPathStatus SlowestPath() => mesh.CalculatePath(worst.From, worst.To, path);
}
