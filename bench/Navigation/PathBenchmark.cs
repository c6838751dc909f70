using System.Diagnostics;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Sectorfall.Platform.Core;
using Sectorfall.Platform.Navigation;

namespace Sectorfall.Bench.Navigation;

/// <summary>
/// Path queries on the largest level. "AnyPath" is the mean of 200 random queries across the level; the median
/// and the slowest of them (picked by timing each in the set-up) are measured on their own. The allocation column
/// is the garbage of one query (none is the goal).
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

        // Warm up, then time each query a few times and keep its best time.
        var times = new double[Queries];
        for (var i = 0; i < Queries; i++)
        {
            var best = double.MaxValue;
            for (var repeat = 0; repeat < 5; repeat++)
            {
                var start = Stopwatch.GetTimestamp();
                mesh.CalculatePath(pairs[i].From, pairs[i].To, path);
                best = Math.Min(best, Stopwatch.GetElapsedTime(start).TotalMicroseconds);
            }

            times[i] = best;
        }

        var order = Enumerable.Range(0, Queries).OrderBy(i => times[i]).ToArray();
        median = pairs[order[Queries / 2]];
        worst = pairs[order[^1]];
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
