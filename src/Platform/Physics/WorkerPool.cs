using SimulationThreads = Jitter2.Parallelization.ThreadPool;

namespace Sectorfall.Platform.Physics;

/// <summary>
/// The simulation's worker threads, one pool for the whole process, sized once before the first threaded step: at most
/// <see cref="MostThreads"/> threads, the stepping one included, and fewer on a machine with fewer cores. Left to itself
/// the pool takes nine tenths of the cores (13 of 15), yet a step has only a handful of groups to share out (each
/// corpse, with what it touches, is solved by one thread), and the idle workers wait by spinning: on the 15-core
/// machine the corpse benchmark's threaded frame (some 180 awake bodies) took a fifth to a third less time with 3 or 4
/// threads than with 13.
/// </summary>
internal static class WorkerPool
{
    public const int MostThreads = 4;

    private static readonly Lock Sizing = new();
    private static bool sized;

    public static void Size()
    {
        lock (Sizing)
        {
            if (sized)
            {
                return;
            }

            sized = true;
            SimulationThreads.Instance.ChangeThreadCount(Math.Min(SimulationThreads.ThreadCountSuggestion, MostThreads));
        }
    }
}
