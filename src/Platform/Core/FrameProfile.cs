using System.Diagnostics;
using System.Diagnostics.CodeAnalysis;

namespace Sectorfall.Platform.Core;

/// <summary>
/// Where a World's frames spend their time, for benchmarks and diagnostics: per phase of the frame and, with
/// <see cref="ByPart"/>, per component type and callback, routine and system; and the bytes each phase allocates on
/// the World's thread. Off until enabled; when on, every timed piece costs two clock reads.
/// </summary>
[SuppressMessage("ApiDesign", "RS0030:Do not use banned APIs", Justification = "The profiler measures where real time goes: it reads the machine's clock.")]
public sealed class FrameProfile
{
    private static readonly int PhaseCount = Enum.GetValues<FramePhase>().Length;

    private readonly long[] phaseTicks = new long[PhaseCount];
    private readonly long[] phaseBytes = new long[PhaseCount];
    private long phaseStartBytes;
    private readonly Dictionary<(Type Type, string What), long> partTicks = [];
    private readonly Dictionary<(Type Type, string What), long> partBytes = [];

    /// <summary>
    /// The thread's allocated bytes at the start of each part still open, innermost last (parts nest). Read after the
    /// profile's own bookkeeping, so that a part is not charged with the profile's growth.
    /// </summary>
    private readonly List<long> openPartBytes = [];

    public bool Enabled { get; set; }

    /// <summary>Also time each component type's callbacks and routines and each system, not only the phases.</summary>
    public bool ByPart { get; set; }

    /// <summary>Frames counted since the last <see cref="Reset"/>.</summary>
    public int Frames { get; private set; }

    internal bool TimesParts => Enabled && ByPart;

    public void Reset()
    {
        Array.Clear(phaseTicks);
        Array.Clear(phaseBytes);
        partTicks.Clear();
        partBytes.Clear();
        openPartBytes.Clear();
        Frames = 0;
    }

    /// <summary>Milliseconds spent in a phase per counted frame.</summary>
    public double MillisecondsPerFrame(FramePhase phase) => PerFrame(phaseTicks[(int)phase]);

    /// <summary>Bytes allocated on the World's thread in a phase per counted frame.</summary>
    public double BytesPerFrame(FramePhase phase) => Frames == 0 ? 0 : (double)phaseBytes[(int)phase] / Frames;

    /// <summary>Milliseconds per counted frame of every part timed, the costliest first ("Type.What").</summary>
    public IReadOnlyList<(string Part, double Milliseconds)> PartsPerFrame() =>
        partTicks.OrderByDescending(pair => pair.Value)
            .Select(pair => ($"{pair.Key.Type.Name}.{pair.Key.What}", PerFrame(pair.Value)))
            .ToList();

    /// <summary>Bytes allocated on the World's thread per counted frame by every part timed, the most first ("Type.What"); a part's count includes the parts inside it.</summary>
    public IReadOnlyList<(string Part, double Bytes)> PartBytesPerFrame() =>
        partBytes.OrderByDescending(pair => pair.Value)
            .Select(pair => ($"{pair.Key.Type.Name}.{pair.Key.What}", Frames == 0 ? 0 : (double)pair.Value / Frames))
            .ToList();

    /// <summary>Starts timing a phase (phases do not nest).</summary>
    internal long Begin()
    {
        if (!Enabled)
        {
            return 0;
        }

        phaseStartBytes = GC.GetAllocatedBytesForCurrentThread();
        return Stopwatch.GetTimestamp();
    }

    internal long BeginPart()
    {
        if (!TimesParts)
        {
            return 0;
        }

        openPartBytes.Add(0);
        openPartBytes[^1] = GC.GetAllocatedBytesForCurrentThread();
        return Stopwatch.GetTimestamp();
    }

    internal void End(FramePhase phase, long start)
    {
        if (Enabled)
        {
            phaseTicks[(int)phase] += Stopwatch.GetTimestamp() - start;
            phaseBytes[(int)phase] += GC.GetAllocatedBytesForCurrentThread() - phaseStartBytes;
        }
    }

    internal void EndPart(Type type, string what, long start)
    {
        if (TimesParts)
        {
            var ticks = Stopwatch.GetTimestamp() - start;
            var bytes = GC.GetAllocatedBytesForCurrentThread();
            var key = (type, what);
            partTicks[key] = partTicks.GetValueOrDefault(key) + ticks;
            if (openPartBytes.Count > 0)
            {
                partBytes[key] = partBytes.GetValueOrDefault(key) + (bytes - openPartBytes[^1]);
                openPartBytes.RemoveAt(openPartBytes.Count - 1);
            }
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
