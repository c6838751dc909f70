/*
 * Compares our physics with a bare Jitter2 copy in three configurations, each with a newly built
 * level. The private Run steps both worlds in turn, first with the ragdolls falling, then with
 * them put to sleep, and finally hands our physics to Queries for ray casts and overlaps. Its
 * phases depend on their order, as each goes on from the state the one before left behind. Time
 * measures one call, and Report and Queries reduce the collected times through Median.
 */
using System.Diagnostics;
using System.Numerics;
using Sectorfall.Platform.Core;
using Sectorfall.Platform.Physics;

namespace Sectorfall.Bench.Physics;

/// <summary>
/// Step cost of the measured level (<see cref="BenchLevel"/>) through our physics and through a bare Jitter2 copy
/// of the same bodies, awake and asleep; ray casts and sphere overlaps against it; and what a steady step allocates
/// on the main thread. Prints medians in milliseconds or microseconds.
/// </summary>
internal static class PhysicsBench
{
    private const float Step = 0.02f;
    /// <summary>
    /// These steps run but are not recorded, so compiling and first use of the code stay out of the
    /// figures. With AwakeSteps they make 300 steps, or 6 s of simulated time.
    /// </summary>
    private const int Warmup = 50;
    private const int AwakeSteps = 250;
    private const int AsleepSteps = 150;

    public static void Run()
    {
        // The second and third entries each change one setting of the first, so a difference can
        // be put down to the substeps or to the threads.
        foreach (var (substeps, multiThreaded) in new[] { (4, true), (2, true), (4, false) })
        {
            Console.WriteLine($"== {substeps} substeps, {(multiThreaded ? "with the simulation's worker threads" : "on one thread")}");
            Run(substeps, multiThreaded);
        }
    }

    private static void Run(int substeps, bool multiThreaded)
    {
        using var world = new World();
        var physics = world.Provide(new PhysicsWorld(substeps, multiThreaded));
        BenchLevel.Build(world);
        // Comes before the copy is made, so the copy is taken from a world that has already
        // stepped once.
        world.Step(Step);
        using var bare = new BareJitterCopy(physics, BenchLevel.CharacterBodies);
        Console.WriteLine($"level: {physics.BodyCount} bodies of ours, {physics.Joints.Count} joints ({bare.ConstraintCount} constraints), " +
            $"{physics.Substeps} substeps, {Environment.ProcessorCount} cores");

        // Awake: ragdolls falling and settling, interleaved so both see the same machine load.
        var ours = new List<double>();
        var plain = new List<double>();
        for (var i = 0; i < Warmup + AwakeSteps; i++)
        {
            var a = Time(() => world.Step(Step));
            var b = Time(() => bare.Step(Step, physics.MultiThreaded));
            if (i >= Warmup)
            {
                ours.Add(a);
                plain.Add(b);
            }
        }

        var awake = BenchLevel.RagdollBodies.Count(b => !b.IsSleeping);
        Report("awake step", ours, plain);
        Console.WriteLine($"  trigger pairs now: {physics.TriggerPairCount}");
        Console.WriteLine($"  ragdoll bodies still awake after {(Warmup + AwakeSteps) * Step:0.#} s: {awake} of {BenchLevel.RagdollBodies.Count}");

        // The counter covers the calling thread only; what worker threads allocate doesn't show up
        // in these figures.
        var allocated = GC.GetAllocatedBytesForCurrentThread();
        world.RunFrames(100, Step);
        var oursBytes = GC.GetAllocatedBytesForCurrentThread() - allocated;
        allocated = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 100; i++)
        {
            bare.Step(Step, physics.MultiThreaded);
        }

        Console.WriteLine($"  main-thread allocation over 100 awake steps: ours {oursBytes} bytes, bare {GC.GetAllocatedBytesForCurrentThread() - allocated} bytes");

        // Only the ragdolls are put to sleep. The characters keep walking, so the asleep step
        // still includes their movement and their triggers.
        foreach (var body in BenchLevel.RagdollBodies)
        {
            body.Sleep();
        }

        bare.SleepRagdolls();
        // The lists are reused, so the awake figures must have been reported by now.
        ours.Clear();
        plain.Clear();
        for (var i = 0; i < AsleepSteps; i++)
        {
            ours.Add(Time(() => world.Step(Step)));
            plain.Add(Time(() => bare.Step(Step, physics.MultiThreaded)));
        }

        Report("asleep step", ours, plain);
        Console.WriteLine($"  active simulation bodies: ours {physics.Jitter.RigidBodies.Count(b => b.IsActive)}, bare {bare.World.RigidBodies.Count(b => b.IsActive)}");
        var bareBytes = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 100; i++)
        {
            bare.Step(Step, physics.MultiThreaded);
        }

        Console.WriteLine($"  main-thread allocation over 100 bare asleep steps: {GC.GetAllocatedBytesForCurrentThread() - bareBytes} bytes");
        allocated = GC.GetAllocatedBytesForCurrentThread();
        world.RunFrames(100, Step);
        Console.WriteLine($"  main-thread allocation over 100 asleep steps: {GC.GetAllocatedBytesForCurrentThread() - allocated} bytes");

        Queries(physics);
    }

    private static void Queries(PhysicsWorld physics)
    {
        // A fixed seed gives each configuration the same rays and spheres.
        var random = new GameRandom(3);
        var rays = new (Vector3 Origin, Vector3 Direction)[1000];
        for (var i = 0; i < rays.Length; i++)
        {
            var heading = random.Range(0f, MathF.Tau);
            // Starts 1.5 m up, and the slope decides what can be hit: at −0.3 the ray is down at
            // ground level after 5 m, at −0.03 only after 50 m, and flatter or rising rays can
            // meet only what stands in their way.
            rays[i] = (new Vector3(random.Range(-40f, 40f), 1.5f, random.Range(-40f, 40f)),
                new Vector3(MathF.Sin(heading), random.Range(-0.3f, 0.05f), MathF.Cos(heading)));
        }

        var hits = 0;
        var batches = new List<double>();
        for (var round = 0; round < 11; round++)
        {
            // Reset each round, so the printed number is the hits of one pass over the rays and
            // not of eleven.
            hits = 0;
            batches.Add(Time(() =>
            {
                foreach (var (origin, direction) in rays)
                {
                    hits += physics.Raycast(origin, direction, 50f) ? 1 : 0;
                }
            }));
        }

        // A separate pass without the timer, so that the delegates and the list of times don't
        // count as allocations of the ray casts.
        var allocated = GC.GetAllocatedBytesForCurrentThread();
        foreach (var (origin, direction) in rays)
        {
            physics.Raycast(origin, direction, out _, 50f);
        }

        var rayBytes = GC.GetAllocatedBytesForCurrentThread() - allocated;
        // The same median serves for both units: a batch is 1,000 rays, so 2 ms a batch is 2 µs a
        // ray.
        Console.WriteLine($"1,000 ray casts (50 m, {hits} hits): median {Median(batches):0.000} ms, {Median(batches):0.000} µs per ray; {rayBytes} bytes allocated");

        var found = new List<Collider>();
        // ToArray fixes the centres. Left lazy, the sequence would draw new random ones each time
        // it is enumerated, and the rounds would measure different work.
        var spheres = Enumerable.Range(0, 100).Select(_ => new Vector3(random.Range(-45f, 45f), 1f, random.Range(-45f, 45f))).ToArray();
        var touched = 0;
        batches.Clear();
        for (var round = 0; round < 11; round++)
        {
            touched = 0;
            batches.Add(Time(() =>
            {
                foreach (var centre in spheres)
                {
                    touched += physics.OverlapSphere(centre, 2f, found);
                }
            }));
        }

        allocated = GC.GetAllocatedBytesForCurrentThread();
        foreach (var centre in spheres)
        {
            physics.OverlapSphere(centre, 2f, found);
        }

        var overlapBytes = GC.GetAllocatedBytesForCurrentThread() - allocated;
        var candidates = new List<Jitter2.Collision.IDynamicTreeProxy>();
        allocated = GC.GetAllocatedBytesForCurrentThread();
        foreach (var centre in spheres)
        {
            candidates.Clear();
            Jitter2.LinearMath.JVector c = centre;
            // The box that just encloses the 2 m sphere: around (10, 1, 5) it runs from (8, −1, 3)
            // to (12, 3, 7).
            var box = new Jitter2.LinearMath.JBoundingBox(c - new Jitter2.LinearMath.JVector(2f), c + new Jitter2.LinearMath.JVector(2f));
            physics.Jitter.DynamicTree.Query(candidates, box);
        }

        Console.WriteLine($"100 sphere overlaps (2 m, {touched} colliders): median {Median(batches):0.000} ms; " +
            $"{overlapBytes} bytes allocated ({GC.GetAllocatedBytesForCurrentThread() - allocated} of them by the bare tree query)");
    }

    /// <summary>
    /// A ratio above 1 means ours is slower: 3 ms against 2 ms prints 1.50. Both lists must hold at
    /// least one value.
    /// </summary>
    private static void Report(string what, List<double> ours, List<double> plain)
    {
        var a = Median(ours);
        var b = Median(plain);
        Console.WriteLine($"{what}: ours median {a:0.000} ms (worst {ours.Max():0.000}), bare Jitter2 median {b:0.000} ms, ratio {a / b:0.00}");
    }

    /// <summary>
    /// Sorts a copy, so the caller's list keeps its order. An even count takes the upper of the two
    /// middle values, not their mean: 250 values give index 125, the 126th smallest.
    /// </summary>
    private static double Median(List<double> values)
    {
        var sorted = values.Order().ToList();
        return sorted[sorted.Count / 2];
    }

    /// <summary>
    /// Elapsed time, not processor time, so waiting for worker threads and load from other programs
    /// count too.
    /// </summary>
    private static double Time(Action action)
    {
        var start = Stopwatch.GetTimestamp();
        action();
        return Stopwatch.GetElapsedTime(start).TotalMilliseconds;
    }
}
