/*
 * Main looks up its first argument in the Benchmarks table, calls the function found there with
 * the remaining arguments and returns that function's result as the exit code. Done adapts
 * benchmarks that return nothing. A missing or unknown name prints the usage line on standard
 * error and returns 2.
 */
using BenchmarkDotNet.Running;
using Sectorfall.Bench.Animation;
using Sectorfall.Bench.Core;
using Sectorfall.Bench.Hud;
using Sectorfall.Bench.Levels;
using Sectorfall.Bench.Navigation;
using Sectorfall.Bench.Physics;
using Sectorfall.Bench.Rendering;
using Sectorfall.Bench.Rooms;
using Sectorfall.Bench.Weapons;
using Sectorfall.Bench.Zombies;

namespace Sectorfall.Bench;

/// <summary>
/// Runs the benchmark named by the first argument (leading dashes optional); the other arguments go to it.
/// Run one at a time on a quiet machine: `dotnet run -c Release --project bench -- physics`.
/// </summary>
public static class Program
{
    /// <summary>
    /// The keys are also the list of names in the usage text, so a new entry shows up there by
    /// itself. Case is ignored: `--Physics` finds "physics".
    /// </summary>
    private static readonly Dictionary<string, Func<string[], int>> Benchmarks = new(StringComparer.OrdinalIgnoreCase)
    {
        ["core"] = args => BenchmarkRunner.Run<CoreFrameBenchmark>(args: args).HasCriticalValidationErrors ? 1 : 0,
        ["physics"] = _ => Done(PhysicsBench.Run),
        ["animation"] = AnimationBench.Run,
        ["rooms"] = args => Done(() => RoomBench.Run(args)),
        ["hostile"] = HostileBench.Run,
        ["net"] = NetLoadBench.Run,
        ["levels"] = LevelLoadBench.Run,
        ["render"] = RenderBenchmark.Run,
        ["horde"] = HordeBench.Run,
        ["guns"] = GunsBench.Run,
        ["gallery"] = GunsGallery.Run,
        ["gore"] = GoreBench.Run,
        ["create"] = CreateBench.Run,
        ["corpse"] = CorpseBench.Run,
        ["fire"] = FireGallery.Run,
        ["hud"] = HudBench.Run,
        ["navigation"] = args => BenchmarkSwitcher.FromTypes([typeof(PathBenchmark), typeof(CrowdBenchmark)]).Run(args).Any(s => s.HasCriticalValidationErrors) ? 1 : 0,
    };

    public static int Main(string[] args)
    {
        // The length is tested first, so args[0] is read only when there is one.
        if (args.Length == 0 || !Benchmarks.TryGetValue(args[0].TrimStart('-'), out var run))
        {
            Console.Error.WriteLine($"usage: Bench <{string.Join('|', Benchmarks.Keys)}> [options]");
            return 2;
        }

        return run(args[1..]);
    }

    /// <summary>
    /// Gives 0 once the benchmark returns; an exception passes through to the caller.
    /// </summary>
    private static int Done(Action bench)
    {
        bench();
        return 0;
    }
}
