using System.Diagnostics;
using System.Diagnostics.CodeAnalysis;

namespace Sectorfall.Platform.Core;

/// <summary>
/// Where a World's frames spend their time, for benchmarks and diagnostics: per phase of the frame and, with
/// <see cref="ByPart"/>, per component type and callback, routine and system. Off until enabled; when on, every
/// timed piece costs two clock reads.
/// </summary>
[SuppressMessage("ApiDesign", "RS0030:Do not use banned APIs", Justification = "The profiler measures where real time goes: it reads the machine's clock.")]
public sealed class FrameProfile
{
    private static readonly int PhaseCount = Enum.GetValues<FramePhase>().Length;

    private readonly long[] phaseTicks = new long[PhaseCount];
    private readonly Dictionary<(Type Type, string What), long> partTicks = [];

    public bool Enabled { get; set; }

    /// <summary>Also time each component type's callbacks and routines and each system, not only the phases.</summary>
    public bool ByPart { get; set; }

    /// <summary>Frames counted since the last <see cref="Reset"/>.</summary>
    public int Frames { get; private set; }

    internal bool TimesParts => Enabled && ByPart;

    public void Reset()
    {
        Array.Clear(phaseTicks);
        partTicks.Clear();
        Frames = 0;
    }

    /// <summary>Milliseconds spent in a phase per counted frame.</summary>
    public double MillisecondsPerFrame(FramePhase phase) => PerFrame(phaseTicks[(int)phase]);

    /// <summary>Milliseconds per counted frame of every part timed, the costliest first ("Type.What").</summary>
    public IReadOnlyList<(string Part, double Milliseconds)> PartsPerFrame() =>
        partTicks.OrderByDescending(pair => pair.Value)
            .Select(pair => ($"{pair.Key.Type.Name}.{pair.Key.What}", PerFrame(pair.Value)))
            .ToList();

    internal long Begin() => Enabled ? Stopwatch.GetTimestamp() : 0;

    internal long BeginPart() => TimesParts ? Stopwatch.GetTimestamp() : 0;

    internal void End(FramePhase phase, long start)
    {
        if (Enabled)
        {
            phaseTicks[(int)phase] += Stopwatch.GetTimestamp() - start;
        }
    }

    internal void EndPart(Type type, string what, long start)
    {
        if (TimesParts)
        {
            var key = (type, what);
            partTicks[key] = partTicks.GetValueOrDefault(key) + (Stopwatch.GetTimestamp() - start);
        }
    }

    internal void CountFrame()
    {
        if (Enabled)
        {
            Frames++;
        }
    }

    private double PerFrame(long ticks) => Frames == 0 ? 0 : ticks * 1000.0 / Stopwatch.Frequency / Frames;
}
