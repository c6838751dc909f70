using Sectorfall.Bench.Zombies;
using Sectorfall.Platform.Physics;

namespace Sectorfall.Bench.Physics;

/// <summary>
/// A physics step setting a benchmark may try in place of the game's own, from its options: `substeps=N`,
/// `passes=SOLVER,RELAXATION`, `order=any` (contacts solved in the order found, not repeatably), `threads=N` (awake
/// bodies from which the worker threads help; 0 always, a large number never). Options left out keep the game's value.
/// </summary>
internal sealed record StepSettings(int? Substeps, (int Solver, int Relaxation)? Passes, bool? Deterministic, int? ThreadedFrom)
{
    public static StepSettings From(string[] args)
    {
        int? Number(string name) => HordeBench.Option(args, name) is { } text && int.TryParse(text, out var n) && n >= 0 ? n : null;
        var passes = HordeBench.Option(args, "passes")?.Split(',');
        return new StepSettings(
            Number("substeps"),
            passes is [var solver, var relaxation] ? (int.Parse(solver), int.Parse(relaxation)) : null,
            HordeBench.Option(args, "order") is { } order ? order != "any" : null,
            Number("threads"));
    }

    public void ApplyTo(PhysicsWorld physics)
    {
        physics.Substeps = Substeps ?? physics.Substeps;
        physics.SolverIterations = Passes ?? physics.SolverIterations;
        physics.Deterministic = Deterministic ?? physics.Deterministic;
        physics.ThreadedFromAwake = ThreadedFrom ?? physics.ThreadedFromAwake;
    }

    public override string ToString() => $"{Substeps?.ToString() ?? "game's"} substeps, passes {Passes?.ToString() ?? "game's"}, " +
        $"{(Deterministic is false ? "any order" : "repeatable order")}, threads from {ThreadedFrom?.ToString() ?? "game's"} awake";
}
