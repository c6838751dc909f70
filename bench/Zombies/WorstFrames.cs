using Sectorfall.Platform.Core;

namespace Sectorfall.Bench.Zombies;

/// <summary>
/// The frames slower than a limit while the profile is on, and what they did: how many placed zombies or met a
/// collection, the time of the players' shots and placings, and the costliest phases and parts of those frames.
/// </summary>
internal sealed class WorstFrames(double limit)
{
    private readonly Dictionary<string, double> parts = [];
    private readonly List<double> times = [];
    private int collecting;
    private int placing;
    private int placed;
    private int shots;
    private double resolving;

    /// <summary>Milliseconds spent so far in each phase and part, as "phase NAME" and "Type.What".</summary>
    public static Dictionary<string, double> Cumulative(FrameProfile profile)
    {
        var spent = new Dictionary<string, double>();
        foreach (var phase in Enum.GetValues<FramePhase>())
        {
            spent[$"phase {phase}"] = profile.MillisecondsPerFrame(phase) * profile.Frames;
        }

        foreach (var (part, milliseconds) in profile.PartsPerFrame())
        {
            spent[part] = milliseconds * profile.Frames;
        }

        return spent;
    }

    /// <summary>Counts the frame if it took longer than the limit; <paramref name="before"/> is the profile taken before it.</summary>
    public void Add(double milliseconds, double resolved, int zombiesPlaced, int shotsFired, bool collected, Dictionary<string, double> before, FrameProfile profile)
    {
        if (milliseconds <= limit)
        {
            return;
        }

        times.Add(milliseconds);
        resolving += resolved;
        collecting += collected ? 1 : 0;
        placing += zombiesPlaced > 0 ? 1 : 0;
        placed += zombiesPlaced;
        shots += shotsFired;
        foreach (var (part, spent) in Cumulative(profile))
        {
            parts[part] = parts.GetValueOrDefault(part) + spent - before.GetValueOrDefault(part);
        }
    }

    public void Print(int frames)
    {
        if (times.Count == 0)
        {
            Console.WriteLine($"  no frame over {limit} ms among {frames}");
            return;
        }

        times.Sort();
        var count = times.Count;
        Console.WriteLine($"  frames over {limit} ms: {count} of {frames} (median {times[count / 2]:F2} ms, worst {times[^1]:F2} ms); " +
            $"{collecting} met a collection, {placing} placed zombies ({placed} in all); per such frame {shots / (double)count:F1} shots, " +
            $"{resolving / count:F3} ms placing and shooting");
        foreach (var (part, spent) in parts.OrderByDescending(p => p.Value).Take(10))
        {
            Console.WriteLine($"    {part,-44} {spent / count:F3} ms per slow frame");
        }
    }
}
