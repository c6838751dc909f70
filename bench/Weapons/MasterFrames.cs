using System.Diagnostics;
using Sectorfall.Bench.Zombies;
using Sectorfall.Platform.Core;
using Sectorfall.Platform.Physics;

namespace Sectorfall.Bench.Weapons;

/// <summary>
/// The room master's frames of one kind (quiet or firing) over all blocks: the wall-clock time of each, the processor
/// time the thread used in it, and what the World's own profile saw of the same frames (its phases summed over the
/// blocks), with the collections that fell inside them and the state of the scene they ran on. What the wall clock
/// holds beyond the phases is time outside them (or spent waiting for a processor).
/// </summary>
internal sealed class MasterFrames
{
    private static readonly FramePhase[] Phases = Enum.GetValues<FramePhase>();

    private readonly List<double> times = [];
    private readonly List<double> processorTimes = [];
    private readonly List<double> blockPhysics = [];
    private readonly double[] phaseMilliseconds = new double[Phases.Length];
    private double bytes;
    private readonly Stopwatch clock = new();
    private long collections;
    private long awakeBodies;
    private long corpses;
    private long roots;
    private int profiledFrames;

    public int Frames => times.Count;

    public double Median => Percentile(times, 0.5);

    public double P95 => Percentile(times, 0.95);

    public double Mean => times.Count == 0 ? 0 : times.Average();

    public double ProcessorMedian => Percentile(processorTimes, 0.5);

    /// <summary>Mean milliseconds per frame of the physics phase in each block run, in order.</summary>
    public IReadOnlyList<double> BlockPhysics => blockPhysics;

    /// <summary>Mean milliseconds per frame in each phase, as the World's profile timed them.</summary>
    public double PhaseMean(FramePhase phase) => profiledFrames == 0 ? 0 : phaseMilliseconds[(int)phase] / profiledFrames;

    public double PhasesMean => Phases.Sum(PhaseMean);

    /// <summary>Bytes the master's frames allocated on its thread, per frame.</summary>
    public double BytesMean => profiledFrames == 0 ? 0 : bytes / profiledFrames;

    /// <summary>Garbage collections (any generation counts once) begun inside these frames, on any thread of the process.</summary>
    public long Collections => collections;

    public double AwakeBodiesMean => Frames == 0 ? 0 : (double)awakeBodies / Frames;

    public double CorpsesMean => Frames == 0 ? 0 : (double)corpses / Frames;

    /// <summary>Entities at the root of the scene, the spawned effects and sounds among them, per frame.</summary>
    public double RootsMean => Frames == 0 ? 0 : (double)roots / Frames;

    /// <summary>
    /// Runs <paramref name="frames"/> frames with the World's phases profiled (two clock reads per phase, no parts):
    /// <paramref name="beforeMaster"/> untimed, the master's step timed, <paramref name="afterMaster"/> untimed;
    /// <paramref name="corpseCount"/> counts the dead zombies after each.
    /// </summary>
    public void Run(World world, int frames, Action beforeMaster, Action stepMaster, Action afterMaster, Func<int> corpseCount)
    {
        var profile = world.Profile;
        profile.Reset();
        profile.ByPart = false;
        profile.Enabled = true;
        var physics = world.Get<PhysicsWorld>();
        for (var i = 0; i < frames; i++)
        {
            beforeMaster();
            var collected = GC.CollectionCount(0);
            var processor = ThreadClock.Milliseconds();
            clock.Restart();
            stepMaster();
            times.Add(clock.Elapsed.TotalMilliseconds);
            processorTimes.Add(ThreadClock.Milliseconds() - processor);
            collections += GC.CollectionCount(0) - collected;
            awakeBodies += physics.AwakeBodyCount;
            corpses += corpseCount();
            roots += world.Scenes.Active.Roots.Count;
            afterMaster();
        }

        profile.Enabled = false;
        blockPhysics.Add(profile.MillisecondsPerFrame(FramePhase.PhysicsSystems));
        foreach (var phase in Phases)
        {
            phaseMilliseconds[(int)phase] += profile.MillisecondsPerFrame(phase) * profile.Frames;
            bytes += profile.BytesPerFrame(phase) * profile.Frames;
        }

        profiledFrames += profile.Frames;
    }

    /// <summary>Each phase's mean per frame here beside <paramref name="quiet"/>'s, with what it adds.</summary>
    public string PhasesBeside(MasterFrames quiet) =>
        string.Join(", ", Phases.Where(phase => quiet.PhaseMean(phase) + PhaseMean(phase) >= 0.0005).Select(phase => $"{phase} {quiet.PhaseMean(phase):F3} -> {PhaseMean(phase):F3}"));

    private static double Percentile(List<double> values, double at)
    {
        if (values.Count == 0)
        {
            return 0;
        }

        var sorted = values.Order().ToList();
        return sorted[Math.Min(sorted.Count - 1, (int)(sorted.Count * at))];
    }
}
