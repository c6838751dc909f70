/*
 * Turns four Stopwatch timestamps per frame into three adjoining durations, and sorts them only
 * when the text is asked for.
 */
using System.Diagnostics;

namespace Sectorfall.Bench.Zombies;

/// <summary>Median milliseconds of the three pieces of a drawn frame: the World's step, drawing, and presenting.</summary>
internal sealed class FrameSplit
{
    private readonly List<double> steps = [];
    private readonly List<double> draws = [];
    private readonly List<double> presents = [];

    /// <summary>
    /// Each timestamp ends one piece and starts the next, so they must come in the order taken.
    /// </summary>
    public void Add(long start, long stepped, long drawn, long presented)
    {
        steps.Add(Stopwatch.GetElapsedTime(start, stepped).TotalMilliseconds);
        draws.Add(Stopwatch.GetElapsedTime(stepped, drawn).TotalMilliseconds);
        presents.Add(Stopwatch.GetElapsedTime(drawn, presented).TotalMilliseconds);
    }

    public override string ToString() =>
        $"median step {Median(steps):F2} ms, draw {Median(draws):F2} ms, present {Median(presents):F2} ms";

    private static double Median(List<double> values)
    {
        var sorted = values.Order().ToList();
        // An even count gives the upper middle value: 1, 2, 3, 4 yields index 2, so 3.
        return sorted.Count == 0 ? 0 : sorted[sorted.Count / 2];
    }
}
