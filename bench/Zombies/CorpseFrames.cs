using System.Numerics;
using Sectorfall.Game.Zombies;
using Sectorfall.Platform.Core;

namespace Sectorfall.Bench.Zombies;

/// <summary>
/// What a zombie's death and removal cost the room master: the crowd's zombies are killed one every
/// <see cref="KillEvery"/> frames (the death call and its push, as a fatal torso hit makes them), then the master's frames
/// are stepped until every corpse has gone. Each frame is put down to what happened in it: a death (the frame after the
/// call, which switches the body to a ragdoll and pushes it), the start of sinking (the corpse's bodies leave the
/// simulation), the removal, or nothing; per kind of
/// event the processor time and bytes of its frame above the median of the last quiet frames before it (the cost of a
/// quiet frame changes as the corpses fall and go), and the death call itself; for the deaths also the parts of the
/// frame that cost most above a quiet frame's, from the frame profile. Frames in which two things happened, a zombie was
/// placed or a collection began are left out.
/// </summary>
internal static class CorpseFrames
{
    private const int KillEvery = 10;

    /// <summary>The quiet frames just before an event that it is measured against: the median of this many.</summary>
    private const int QuietAround = 5;

    /// <summary>Frames allowed for the last corpse to go: it lies some 13 s, settles and sinks for 200 physics steps.</summary>
    private const int MostFrames = 60 * 40;

    private enum Happened
    {
        Nothing,
        RagdollSwitch,
        SinkStart,
        Removal,
    }

    public static void Run(HordeRoom room)
    {
        var world = room.Master.World;
        var zombies = world.Scenes.Active.FindComponents<ZombieManager>().ToList();
        var stages = zombies.ToDictionary(z => z, z => z.ragdollControl?.Stage ?? CorpseStage.Animated);
        var samples = new Dictionary<Happened, List<(double Ms, long Bytes)>>();
        var quiet = new List<(double Ms, long Bytes)>();
        var recentQuiet = new Queue<(double Ms, long Bytes)>();
        var death = new List<(double Ms, long Bytes)>();
        var left = 0;
        world.Profile.Enabled = true;
        world.Profile.ByPart = true;
        var deathParts = new Dictionary<string, double>();
        var quietParts = new Dictionary<string, double>();
        for (var frame = 0; frame < MostFrames && stages.Values.Any(s => s != CorpseStage.Removed); frame++)
        {
            var events = new List<Happened>();
            var killed = frame % KillEvery == 0 ? zombies.FirstOrDefault(z => !z.isDead && !z.Entity.IsDestroyed) : null;
            if (killed is not null)
            {
                death.Add(CreateBench.Measure(() => Kill(world, killed)));
            }

            var collections = GC.CollectionCount(0);
            var known = world.Scenes.Active.FindComponents<ZombieManager>().Count;
            var partsBefore = WorstFrames.Cumulative(world.Profile);
            var (ms, bytes) = CreateBench.Measure(() => HordeBench.StepMaster(world, null));
            var partsSpent = WorstFrames.Cumulative(world.Profile);
            room.StepOthers();
            foreach (var zombie in zombies)
            {
                var now = zombie.Entity.IsDestroyed ? CorpseStage.Removed : zombie.ragdollControl?.Stage ?? CorpseStage.Animated;
                if (now != stages[zombie])
                {
                    events.Add(now switch
                    {
                        CorpseStage.Ragdoll => Happened.RagdollSwitch,
                        CorpseStage.Sinking => Happened.SinkStart,
                        CorpseStage.Removed => Happened.Removal,
                        _ => Happened.Nothing,
                    });
                    stages[zombie] = now;
                }
            }

            events.RemoveAll(e => e == Happened.Nothing);
            var placed = world.Scenes.Active.FindComponents<ZombieManager>().Count > known;
            if (events.Count > 1 || placed || GC.CollectionCount(0) != collections)
            {
                left++;
                continue;
            }

            if (events.Count == 0 || events[0] == Happened.RagdollSwitch)
            {
                Sum(events.Count == 0 ? quietParts : deathParts, partsBefore, partsSpent);
            }

            if (events.Count == 0)
            {
                recentQuiet.Enqueue((ms, bytes));
                if (recentQuiet.Count > QuietAround)
                {
                    recentQuiet.Dequeue();
                }

                quiet.Add((ms, bytes));
                continue;
            }

            if (recentQuiet.Count == QuietAround)
            {
                var (aroundMs, aroundBytes) = (CreateBench.Median(recentQuiet.Select(q => q.Ms)), CreateBench.Median(recentQuiet.Select(q => (double)q.Bytes)));
                (samples.TryGetValue(events[0], out var list) ? list : samples[events[0]] = []).Add((ms - aroundMs, bytes - (long)aroundBytes));
            }
        }

        Console.WriteLine($"killing and removing {zombies.Count} zombies, one every {KillEvery} frames; {left} frames left out (two at once, a placing or a collection); load average {HordeBench.LoadAverage()}");
        Console.WriteLine($"  the death call itself: processor time median {CreateBench.Median(death.Select(s => s.Ms)) * 1000:F0} us, bytes median {CreateBench.Median(death.Select(s => (double)s.Bytes)) / 1024:F1} KB");
        Console.WriteLine($"  a frame in which nothing of it happened: processor time median {CreateBench.Median(quiet.Select(s => s.Ms)) * 1000:F0} us, bytes median {CreateBench.Median(quiet.Select(s => (double)s.Bytes)) / 1024:F1} KB ({quiet.Count} frames)");
        foreach (var kind in new[] { Happened.RagdollSwitch, Happened.SinkStart, Happened.Removal })
        {
            var list = samples.GetValueOrDefault(kind) ?? [];
            Console.WriteLine($"  the frame of a {Describe(kind)}, above the frames before it: processor time median {CreateBench.Median(list.Select(s => s.Ms)) * 1000:F0} us, " +
                $"p90 {CreateBench.Percentile(list.Select(s => s.Ms), 0.9) * 1000:F0} us; bytes median {CreateBench.Median(list.Select(s => (double)s.Bytes)) / 1024:F1} KB ({list.Count} frames)");
        }

        var deaths = Math.Max(1, samples.GetValueOrDefault(Happened.RagdollSwitch)?.Count ?? 0);
        var quietFrames = Math.Max(1, quiet.Count);
        var above = deathParts.Where(p => !p.Key.StartsWith("phase ", StringComparison.Ordinal))
            .Select(p => (Part: p.Key, Us: ((p.Value / deaths) - (quietParts.GetValueOrDefault(p.Key) / quietFrames)) * 1000))
            .OrderByDescending(p => p.Us).Take(8);
        Console.WriteLine("  a death's frame by part, above a quiet frame's (wall time of the profile): " + string.Join(", ", above.Select(p => $"{p.Part} {p.Us:F0} us")));
    }

    /// <summary>Adds what each part spent between two readings of the profile.</summary>
    private static void Sum(Dictionary<string, double> into, Dictionary<string, double> before, Dictionary<string, double> after)
    {
        foreach (var (part, spent) in after)
        {
            into[part] = into.GetValueOrDefault(part) + spent - before.GetValueOrDefault(part);
        }
    }

    /// <summary>A fatal torso hit's death: the death call, then the push on the upper torso and the hips.</summary>
    private static void Kill(World world, ZombieManager zombie)
    {
        using (world.Enter())
        {
            var torso = zombie.bodies[BodyIndex.UpperTorso];
            var point = torso.Entity.Transform.Position;
            zombie.SetDead();
            zombie.AddForceToLimb3(new Vector3(0f, 1.2f, 1f) * 40f, point, point - Vector3.UnitZ, torso.Entity, 0f, true);
        }
    }

    private static string Describe(Happened kind) => kind switch
    {
        Happened.RagdollSwitch => "death (the switch to the ragdoll, the push)",
        Happened.SinkStart => "start of sinking",
        _ => "removal",
    };
}
