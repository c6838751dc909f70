using Sectorfall.Bench.Physics;

// Each measured area has its own switch; run one at a time on a quiet machine.
var benches = new Dictionary<string, Action>
{
    ["--physics"] = PhysicsBench.Run,
};

if (args.Length == 1 && benches.TryGetValue(args[0], out var bench))
{
    bench();
    return 0;
}

Console.WriteLine($"usage: Sectorfall.Bench {string.Join(" | ", benches.Keys)}");
return 1;
