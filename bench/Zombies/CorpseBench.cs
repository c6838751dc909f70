using System.Diagnostics;
using System.Numerics;
using Sectorfall.Bench.Physics;
using Sectorfall.Game.Zombies;
using Sectorfall.Platform.Core;
using Sectorfall.Platform.Physics;

namespace Sectorfall.Bench.Zombies;

/// <summary>
/// How the dead fall and lie under each setting of the physics step, and what the step costs with them: a crowd of
/// zombies on one player's level is shot dead in its first second (chest, head, belly and hips in turn, shot from the
/// player), then the corpses fall, come to rest and freeze. For every setting (substeps, solver and relaxation passes,
/// solve order) it reports per corpse the seconds from its death until all its limbs froze, how far its joints stretched
/// while it fell and as it lies, how far its hips were thrown, the lowest limb centre against the ground it stood on,
/// and the awake bodies and frame time (milliseconds) over the first seconds, while most limbs are awake. Settings run in turn, several rounds, so each
/// sees the same machine load. `rounds=N` (6 at first), `zombies=N` (16), `level=NAME` as for the horde, `setting=TEXT`
/// runs only the settings whose name holds it; `timeline` follows the fall moment by moment instead (<see cref="CorpseTimeline"/>).
/// </summary>
public static class CorpseBench
{
    private const int Players = 1;
    private const float Frame = 1f / 60f;
    private const int FallFrames = 60 * 11;

    /// <summary>The frames timed: the first four seconds, while the dead fall and most limbs are awake.</summary>
    private const int TimedFrames = 60 * 4;

    /// <summary>The parts shot, in turn, with the weapon-type code of the shot.</summary>
    private static readonly (int Part, int Code)[] Shots =
    [
        (BodyIndex.UpperTorso, 44), (BodyIndex.Head, 442), (BodyIndex.Belly, 556), (BodyIndex.Hips, 442),
    ];

    private static readonly (string Name, StepSettings Step)[] Settings =
    [
        ("4 substeps, 6/4 passes", new(4, (6, 4), true, null)),
        ("3 substeps, 6/4 passes", new(3, (6, 4), true, null)),
        ("2 substeps, 6/4 passes", new(2, (6, 4), true, null)),
        ("4 substeps, 4/2 passes", new(4, (4, 2), true, null)),
        ("2 substeps, 8/4 passes", new(2, (8, 4), true, null)),
        ("4 substeps, 6/4, any order", new(4, (6, 4), false, null)),
        ("4 substeps, 6/4, one thread", new(4, (6, 4), true, int.MaxValue)),
        ("4 substeps, 6/4, threads from 0", new(4, (6, 4), true, 0)),
    ];

    public static int Run(string[] args)
    {
        var level = HordeBench.Option(args, "level") ?? "map_survive_0";
        var rounds = int.TryParse(HordeBench.Option(args, "rounds"), out var r) && r > 0 ? r : 6;
        var crowd = int.TryParse(HordeBench.Option(args, "zombies"), out var z) && z > 0 ? z : 16;
        if (args.Contains("timeline"))
        {
            return CorpseTimeline.Run(level, crowd);
        }

        var only = HordeBench.Option(args, "setting");
        var results = Settings.Where(s => only is null || s.Name.Contains(only, StringComparison.Ordinal)).ToDictionary(s => s, _ => new List<Fall>());
        Console.WriteLine($"corpses on {level}: {crowd} zombies shot dead in their first second, {rounds} rounds, load average {HordeBench.LoadAverage()}");
        for (var round = 0; round < rounds; round++)
        {
            foreach (var setting in results.Keys)
            {
                results[setting].Add(Measure(level, crowd, setting));
            }
        }

        foreach (var (setting, falls) in results)
        {
            var corpses = falls.SelectMany(f => f.Corpses).ToList();
            var frozen = corpses.Where(c => c.FrozenAfter is not null).Select(c => c.FrozenAfter!.Value).ToList();
            Console.WriteLine($"{setting.Name}: frame {Range(falls.Select(f => f.FrameMilliseconds))} ms, awake bodies {falls[0].AwakeBodies:0} (means over the first {TimedFrames * Frame:0} s)");
            Console.WriteLine($"  frozen after {Quartiles(frozen)} s ({frozen.Count} of {corpses.Count} corpses frozen by {FallFrames * Frame:0} s)");
            Console.WriteLine($"  joint stretch falling (largest per corpse) {Quartiles(corpses.Select(c => c.StretchFalling * 100f))} cm, lying {Quartiles(corpses.Select(c => c.StretchLying * 100f))} cm");
            Console.WriteLine($"  hips thrown {Quartiles(corpses.Select(c => c.Thrown))} m; lowest limb centre above the ground {Quartiles(corpses.Select(c => c.LowestLimb * 100f))} cm");
        }

        ByAwakeBodies(results.Where(r => r.Key.Step.ThreadedFrom is not null).ToList());
        return 0;
    }

    /// <summary>
    /// The frames of the settings that differ in the worker threads only, by the bodies awake in them: where the
    /// threaded frame gets cheaper than the one-thread frame is where the threads should start to help.
    /// </summary>
    private static void ByAwakeBodies(List<KeyValuePair<(string Name, StepSettings Step), List<Fall>>> settings)
    {
        const int Bucket = 32;
        Console.WriteLine($"frame by awake bodies (median ms of the frames with that many awake, in steps of {Bucket}):");
        var buckets = settings.SelectMany(s => s.Value.SelectMany(f => f.Frames)).Select(f => f.Awake / Bucket).Distinct().Order().ToList();
        foreach (var bucket in buckets)
        {
            var cells = settings.Select(s =>
            {
                var times = s.Value.SelectMany(f => f.Frames).Where(f => f.Awake / Bucket == bucket).Select(f => f.Milliseconds).Order().ToList();
                return times.Count == 0 ? $"{s.Key.Name} -" : $"{s.Key.Name} {times[times.Count / 2]:0.000} ({times.Count} frames)";
            });
            Console.WriteLine($"  {bucket * Bucket}-{(bucket * Bucket) + Bucket - 1}: {string.Join("; ", cells)}");
        }
    }

    private static Fall Measure(string level, int crowd, (string Name, StepSettings Step) setting)
    {
        using var room = new HordeRoom(level, Players);
        var world = room.Master.World;
        var physics = world.Get<PhysicsWorld>();
        setting.Step.ApplyTo(physics);
        var player = room.Master.LocalPlayer!.Transform.Position;
        HordeBench.SpawnHorde(world, player, crowd);
        world.RunFor(2f);
        var watched = new List<Corpse>();
        var living = world.Scenes.Active.FindComponents<ZombieManager>();
        var clock = new Stopwatch();
        var awake = 0L;
        var frames = new List<(int Awake, double Milliseconds)>();
        for (var frame = 0; frame < FallFrames; frame++)
        {
            if (frame % 4 == 0 && frame / 4 < living.Count)
            {
                watched.Add(Kill(world, living[frame / 4], player, frame / 4));
            }

            if (frame < TimedFrames)
            {
                var before = clock.Elapsed.TotalMilliseconds;
                clock.Start();
                world.Step(Frame);
                clock.Stop();
                awake += physics.AwakeBodyCount;
                frames.Add((physics.AwakeBodyCount, clock.Elapsed.TotalMilliseconds - before));
            }
            else
            {
                world.Step(Frame);
            }

            using (world.Enter())
            {
                foreach (var corpse in watched)
                {
                    corpse.Look(frame);
                }
            }
        }

        return new Fall(watched, clock.Elapsed.TotalMilliseconds / TimedFrames, awake / (double)TimedFrames, frames);
    }

    /// <summary>Shoots a zombie in its part of the turn until it is dead.</summary>
    internal static Corpse Kill(World world, ZombieManager zombie, Vector3 player, int turn)
    {
        var (part, code) = Shots[turn % Shots.Length];
        using (world.Enter())
        {
            var corpse = new Corpse(zombie, turn * 4);
            var eye = player + new Vector3(0f, 1.5f, 0f);
            for (var shot = 0; shot < 20 && !zombie.isDead; shot++)
            {
                var target = zombie.bodies[part].Entity;
                var at = target.Transform.Position;
                zombie.BulletImpact(eye, at, target, code, Vector3.Normalize(eye - at));
            }

            return corpse;
        }
    }

    /// <summary>The least and the median of the rounds' values: the least is the one a busy machine spoilt least.</summary>
    private static string Range(IEnumerable<double> values)
    {
        var list = values.Order().ToList();
        return list.Count == 0 ? "-" : $"least {list[0]:0.000}, median {list[list.Count / 2]:0.000}";
    }

    internal static string Quartiles(IEnumerable<float> values)
    {
        var sorted = values.OrderBy(v => v).ToList();
        if (sorted.Count == 0)
        {
            return "-";
        }

        float At(double q) => sorted[(int)Math.Round(q * (sorted.Count - 1))];
        return $"median {At(0.5):0.00} (quartiles {At(0.25):0.00}-{At(0.75):0.00}, most {sorted[^1]:0.00})";
    }

    private sealed record Fall(List<Corpse> Corpses, double FrameMilliseconds, double AwakeBodies, List<(int Awake, double Milliseconds)> Frames);

    /// <summary>One dead zombie watched from its death: when it froze, its joints' stretch, where it lies.</summary>
    internal sealed class Corpse
    {
        private readonly ZombieManager zombie;
        private readonly int diedAt;
        private readonly Vector3 hipsAtDeath;
        private readonly float ground;
        private readonly List<Joint> joints;

        public Corpse(ZombieManager zombie, int diedAt)
        {
            this.zombie = zombie;
            this.diedAt = diedAt;
            hipsAtDeath = zombie.bodies[BodyIndex.Hips].Transform.Position;
            ground = zombie.Transform.Position.Y;
            joints = zombie.Entity.GetComponentsInChildren<Joint>();
        }

        /// <summary>Seconds from death until every limb was frozen; none while any still moves.</summary>
        public float? FrozenAfter { get; private set; }

        public float StretchFalling { get; private set; }

        public float StretchLying { get; private set; }

        public float Thrown { get; private set; }

        public float LowestLimb { get; private set; }

        public void Look(int frame)
        {
            if (zombie.IsDestroyed)
            {
                return;
            }

            var stretch = 0f;
            foreach (var joint in joints)
            {
                if (!joint.IsDestroyed && joint.IsConnected)
                {
                    stretch = MathF.Max(stretch, joint.Stretch);
                }
            }

            StretchFalling = MathF.Max(StretchFalling, stretch);
            StretchLying = stretch;
            var frozen = zombie.bodies.All(b => !b.IsActiveAndEnabled || b.IsFrozen);
            if (frozen && FrozenAfter is null)
            {
                FrozenAfter = (frame - diedAt) * Frame;
            }
            else if (!frozen)
            {
                FrozenAfter = null;
            }

            var hips = zombie.bodies[BodyIndex.Hips].Transform.Position;
            Thrown = Vector2.Distance(new Vector2(hips.X, hips.Z), new Vector2(hipsAtDeath.X, hipsAtDeath.Z));
            LowestLimb = zombie.bodies.Where(b => !b.IsDestroyed).Min(b => b.Transform.Position.Y) - ground;
        }
    }
}
