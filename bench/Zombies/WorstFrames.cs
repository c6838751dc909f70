using Sectorfall.Platform.Core;

namespace Sectorfall.Bench.Zombies;

/// <summary>
/// What the slow frames did while the profile was on: for the frames over a limit and for the worst few (those that
/// make the p99), how many placed zombies or met a collection, the shots and deaths in them against those of an average
/// frame, the time of the players' shots and placings, and the costliest phases and parts of those frames.
/// </summary>
internal sealed class WorstFrames(double limit)
{
    private const string PhasePrefix = "phase ";

    private readonly List<Frame> frames = [];

    /// <summary>Milliseconds spent so far in each phase and part, as "phase NAME" and "Type.What".</summary>
    public static Dictionary<string, double> Cumulative(FrameProfile profile)
    {
        var spent = new Dictionary<string, double>();
        foreach (var phase in Enum.GetValues<FramePhase>())
        {
            spent[PhasePrefix + phase] = profile.MillisecondsPerFrame(phase) * profile.Frames;
        }

        foreach (var (part, milliseconds) in profile.PartsPerFrame())
        {
            spent[part] = milliseconds * profile.Frames;
        }

        return spent;
    }

    /// <summary>Keeps one frame's figures; <paramref name="before"/> is the profile taken before it.</summary>
    public void Add(double milliseconds, double resolved, int zombiesPlaced, int shotsFired, int deaths, bool collected, Dictionary<string, double> before, FrameProfile profile)
    {
        var parts = new Dictionary<string, double>();
        foreach (var (part, spent) in Cumulative(profile))
        {
            parts[part] = spent - before.GetValueOrDefault(part);
        }

        frames.Add(new Frame(milliseconds, resolved, zombiesPlaced, shotsFired, deaths, collected, parts));
    }

    public void Print()
    {
        var slowest = frames.OrderByDescending(f => f.Milliseconds).ToList();
        Describe($"frames over {limit} ms", slowest.TakeWhile(f => f.Milliseconds > limit).ToList());
        Describe("the worst 3 %", slowest.Take(Math.Max(1, frames.Count * 3 / 100)).ToList());
    }

    private void Describe(string which, List<Frame> slow)
    {
        if (slow.Count == 0)
        {
            Console.WriteLine($"  {which}: none of {frames.Count}");
            return;
        }

        var count = slow.Count;
        Console.WriteLine($"  {which}: {count} of {frames.Count} ({slow[^1].Milliseconds:F2} to {slow[0].Milliseconds:F2} ms); " +
            $"{slow.Count(f => f.Collected)} met a collection, {slow.Count(f => f.Placed > 0)} placed zombies ({slow.Sum(f => f.Placed)} in all); " +
            $"per frame {slow.Average(f => f.Shots):F1} shots (all frames {frames.Average(f => f.Shots):F1}), {slow.Average(f => f.Deaths):F2} deaths (all frames {frames.Average(f => f.Deaths):F2}; " +
            $"{slow.Count(f => f.Deaths > 0)} of these with a death, {slow.Count(f => f.Deaths > 1)} with more than one), {slow.Average(f => f.Resolved):F3} ms placing and shooting, then:");
        var spent = slow.SelectMany(f => f.Parts).GroupBy(p => p.Key).Select(g => (Part: g.Key, Milliseconds: g.Sum(p => p.Value) / count)).ToList();
        var phases = spent.Where(p => p.Part.StartsWith(PhasePrefix, StringComparison.Ordinal)).OrderByDescending(p => p.Milliseconds);
        Console.WriteLine("    phases: " + string.Join(", ", phases.Select(p => $"{p.Part[PhasePrefix.Length..]} {p.Milliseconds:F3}")));
        foreach (var (part, milliseconds) in spent.Where(p => !p.Part.StartsWith(PhasePrefix, StringComparison.Ordinal)).OrderByDescending(p => p.Milliseconds).Take(10))
        {
            Console.WriteLine($"    {part,-44} {milliseconds:F3} ms");
        }
    }

    private sealed record Frame(double Milliseconds, double Resolved, int Placed, int Shots, int Deaths, bool Collected, Dictionary<string, double> Parts);
}
