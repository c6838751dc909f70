using Sectorfall.Game.Zombies;
using Sectorfall.Platform.Core;
using Sectorfall.Platform.Rooms;

namespace Sectorfall.Bench.Zombies;

/// <summary>
/// What making one zombie costs the room master: zombies placed one at a time, as the spawner replaces the dead, with a
/// crowd of 30 kept by removing the oldest; per zombie the processor time and bytes of placing it (building its tree,
/// adding it to the scene, its creation calls, its animation bound) and the same of the master's next frame minus a
/// frame without a new zombie (its start calls, its first step). Medians (and p10, p90) over the placings that met no
/// collection. `count=N` zombies measured (120), `level=NAME` as for the horde. Then the crowd is killed and removed, and
/// the frames of its deaths and removals are measured (see <see cref="CorpseFrames"/>).
/// </summary>
public static class CreateBench
{
    private const int Crowd = 30;
    private const int WarmUp = 40;
    private const int FramesBetween = 8;

    public static int Run(string[] args)
    {
        var level = HordeBench.Option(args, "level") ?? "map_survive_0";
        var count = int.TryParse(HordeBench.Option(args, "count"), out var n) && n > 0 ? n : 120;
        using var room = new HordeRoom(level, 2);
        var world = room.Master.World;
        var centre = room.Master.LocalPlayer!.Transform.Position;
        var placed = new Queue<Entity>();
        var next = 0;
        var samples = new List<(double PlaceMs, long PlaceBytes, double FrameMs, long FrameBytes)>();
        var met = 0;
        for (var i = 0; i < WarmUp + count; i++)
        {
            if (placed.Count >= Crowd)
            {
                using (world.Enter())
                {
                    world.Get<RoomService>().Destroy(placed.Dequeue());
                }
            }

            for (var frame = 0; frame < FramesBetween; frame++)
            {
                HordeBench.StepMaster(world, null);
                room.StepOthers();
            }

            var (plainMs, plainBytes) = Measure(() => HordeBench.StepMaster(world, null));
            room.StepOthers();
            var collections = GC.CollectionCount(0);
            var known = world.Scenes.Active.FindComponents<ZombieManager>().Select(z => z.Entity).ToHashSet();
            var (placeMs, placeBytes) = Measure(() =>
            {
                using (world.Enter())
                {
                    next = HordeBench.PlaceZombies(world, centre, 1, next);
                }
            });
            var (frameMs, frameBytes) = Measure(() => HordeBench.StepMaster(world, null));
            room.StepOthers();
            placed.Enqueue(world.Scenes.Active.FindComponents<ZombieManager>().Select(z => z.Entity).Single(e => !known.Contains(e)));
            if (i < WarmUp)
            {
                continue;
            }

            if (GC.CollectionCount(0) != collections)
            {
                met++;
                continue;
            }

            samples.Add((placeMs, placeBytes, frameMs - plainMs, frameBytes - plainBytes));
        }

        Console.WriteLine($"making zombies on {level}'s room master, crowd {Crowd}, {samples.Count} placings measured ({met} met a collection and are left out); load average {HordeBench.LoadAverage()}");
        Console.WriteLine($"  placing one: processor time p10 {Percentile(samples.Select(s => s.PlaceMs), 0.1) * 1000:F0} us, median {Median(samples.Select(s => s.PlaceMs)) * 1000:F0} us, p90 {Percentile(samples.Select(s => s.PlaceMs), 0.9) * 1000:F0} us; " +
            $"bytes median {Median(samples.Select(s => (double)s.PlaceBytes)) / 1024:F1} KB");
        Console.WriteLine($"  the next frame's extra: processor time median {Median(samples.Select(s => s.FrameMs)) * 1000:F0} us; " +
            $"bytes median {Median(samples.Select(s => (double)s.FrameBytes)) / 1024:F1} KB");
        CorpseFrames.Run(room);
        return 0;
    }

    /// <summary>The processor time and the bytes of some work on this thread.</summary>
    internal static (double Milliseconds, long Bytes) Measure(Action work)
    {
        var bytes = GC.GetAllocatedBytesForCurrentThread();
        var start = ThreadClock.Milliseconds();
        work();
        return (ThreadClock.Milliseconds() - start, GC.GetAllocatedBytesForCurrentThread() - bytes);
    }

    internal static double Median(IEnumerable<double> values) => Percentile(values, 0.5);

    internal static double Percentile(IEnumerable<double> values, double fraction)
    {
        var sorted = values.Order().ToArray();
        return sorted.Length == 0 ? double.NaN : sorted[Math.Min(sorted.Length - 1, (int)(sorted.Length * fraction))];
    }
}
