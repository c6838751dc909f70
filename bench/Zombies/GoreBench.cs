using System.Diagnostics;
using System.Numerics;
using Sectorfall.Bench.Physics;
using Sectorfall.Bench.Rendering;
using Sectorfall.Game.Player;
using Sectorfall.Game.Zombies;
using Sectorfall.Platform.Animation;
using Sectorfall.Platform.Core;
using Sectorfall.Platform.Desktop;
using Sectorfall.Platform.Desktop.Rendering;
using Jitter2.Collision.Shapes;
using Sectorfall.Platform.Physics;
using Sectorfall.Platform.Rendering;

namespace Sectorfall.Bench.Zombies;

/// <summary>
/// Four players shooting a crowd of 30 zombies to pieces: on the room master, which resolves every player's shots,
/// two players fire automatic rifles (ten rounds a second, code 556) and two fire shotguns (eight pellets a second,
/// code 442) at the nearest zombies' limbs, heads and bellies; the dead are replaced so the crowd stays 30. Headless it
/// times the master's frames (median, p99) over 30 s, the zombies it places and the shots it resolves included, the
/// players' choice of aim not, and reports the allocations and entities before and after; with `window` it
/// reports the frame rate, and `shot=PATH` saves the last frame; `warmup=SECONDS` shoots that long before measuring (60 s
/// at first: the corpses lie some 17 s, so their number grows for the first half minute and memory is only comparable
/// once they come and go at their steady rate); the physics step's settings may be changed as `StepSettings` says.
/// The memory after a full collection is read when the crowd is placed, at the end of the warm-up and at the end, with
/// what each game holds by kind (the dead lying, effects, stains, sounds, instances put aside for reuse) and the zombies
/// removed that something still keeps in memory: the dead lying come and go, so only growth in the rest is growth that
/// stays. Headless it goes on with where the frames go: phases, the physics step's stages, contacts and shape pairs,
/// the costliest parts; then the firing stops until every game's dead are gone, and the memory read then, against the
/// placed crowd's, is what the shooting left behind for good. `level=NAME` as for the horde.
/// In the window it also prints the drawing's stages and what it drew. `view=side` or `view=tps` puts the master's camera
/// in that view; `gore overlay` times the screen blood's fill alone (<see cref="GoreOverlayBench"/>).
/// </summary>
public static class GoreBench
{
    private const int Crowd = 30;
    private const int Players = 4;
    private const int WarmUpSeconds = 60;
    private const int MeasuredFrames = 1800;
    private const int Pellets = 8;

    /// <summary>A frame slower than this, in milliseconds, misses the headless target; the profile says what such frames do.</summary>
    private const double SlowFrame = 2.0;

    /// <summary>The parts the players aim at, in turn.</summary>
    private static readonly int[] Aims =
    [
        BodyIndex.Head, BodyIndex.LeftForearm, BodyIndex.RightUpperArm, BodyIndex.Belly, BodyIndex.LeftLowerLeg, BodyIndex.RightThigh,
        BodyIndex.UpperTorso, BodyIndex.LeftUpperArm, BodyIndex.RightLowerLeg, BodyIndex.Hips, BodyIndex.RightForearm, BodyIndex.LeftThigh,
    ];

    public static int Run(string[] args)
    {
        if (args.Contains("overlay"))
        {
            return GoreOverlayBench.Run();
        }

        var windowed = args.Contains("window");
        var level = HordeBench.Option(args, "level") ?? "map_survive_0";
        var shot = HordeBench.Option(args, "shot");
        var warmUpFrames = 60 * (int.TryParse(HordeBench.Option(args, "warmup"), out var seconds) && seconds >= 0 ? seconds : WarmUpSeconds);
        if (windowed && !BenchWindow.TryOpen("gore bench"))
        {
            return 1;
        }

        try
        {
            using var room = new HordeRoom(level, Players);
            var settings = StepSettings.From(args);
            foreach (var game in room.Games)
            {
                settings.ApplyTo(game.World.Get<PhysicsWorld>());
            }

            var world = room.Master.World;
            using var renderer = windowed ? world.Provide(new DesktopRenderer()) : null;
            if (HordeBench.Option(args, "view") is { } view && Enum.TryParse<CamType>(view, out var camera)
                && room.Master.LocalPlayer!.GetComponent<PlayerMovement>() is { } character && character.camType != camera)
            {
                using (world.Enter())
                {
                    character.SwitchCamera();
                }
            }

            var centre = room.Master.LocalPlayer!.Transform.Position;
            HordeBench.SpawnHorde(world, centre, Crowd);
            var players = new Shooters(world);
            var removed = new RemovedZombies();
            Census? placed = null;
            var frame = 0;
            for (; frame < warmUpFrames; frame++)
            {
                players.Fire(frame);
                HordeBench.StepMaster(world, renderer);
                room.StepOthers();
                Look(removed, room, frame);
                placed ??= Census.Take(room, (frame + 1) / 60.0, removed);
            }

            var before = Census.Take(room, frame / 60.0, removed);
            placed ??= before;
            var collections = (GC.CollectionCount(0), GC.CollectionCount(1), GC.CollectionCount(2));
            var (shotsBefore, killsBefore, placedBefore) = (players.Shots, players.Kills, players.Placed);
            var (placingBefore, shootingBefore, placingTimeBefore) = (players.PlacingBytes, players.ShootingBytes, players.PlacingMilliseconds);
            var times = new List<double>(MeasuredFrames);
            var processorTimes = new List<double>(MeasuredFrames);
            var allocated = 0L;
            var posesBefore = world.Get<AnimationSystem>().PosesWritten;
            var clock = new Stopwatch();
            var dead = new CorpseCensus();
            for (var measured = 0; measured < MeasuredFrames; measured++, frame++)
            {
                players.Aim(frame);
                var allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
                var processorBefore = ThreadClock.Milliseconds();
                clock.Restart();
                players.Resolve();
                HordeBench.StepMaster(world, renderer);
                times.Add(clock.Elapsed.TotalMilliseconds);
                processorTimes.Add(ThreadClock.Milliseconds() - processorBefore);
                allocated += GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;
                room.StepOthers();
                Look(removed, room, frame);
                dead.Look(world, HordeBench.Frame);
            }

            var posesWritten = (world.Get<AnimationSystem>().PosesWritten - posesBefore) / (double)MeasuredFrames;
            var collected = $"{GC.CollectionCount(0) - collections.Item1}/{GC.CollectionCount(1) - collections.Item2}/{GC.CollectionCount(2) - collections.Item3}";
            times.Sort();
            processorTimes.Sort();
            var median = times[times.Count / 2];
            var p99 = times[(int)(times.Count * 0.99)];
            var after = Census.Take(room, frame / 60.0, removed);
            Console.WriteLine($"{(windowed ? "window" : "headless")} on {level}: {players.Shots - shotsBefore} shots, {players.Kills - killsBefore} kills in {MeasuredFrames / 60} s; " +
                $"room master's frame median {median:F3} ms, p99 {p99:F3} ms{(windowed ? $", {1000.0 / median:F0} frames per second at the median, {1000.0 / p99:F0} at p99 (target >= 60 throughout)" : string.Empty)}");
            Console.WriteLine($"  processor time of the master's thread per frame (what a busy machine's waits do not count): median {processorTimes[processorTimes.Count / 2]:F3} ms, " +
                $"p99 {processorTimes[(int)(processorTimes.Count * 0.99)]:F3} ms; load average {HordeBench.LoadAverage()}");
            Console.WriteLine($"  memory {before.Megabytes:F1} MB -> {after.Megabytes:F1} MB; entities {before.Master.Entities} -> {after.Master.Entities}; " +
                $"collections while measured {collected} (generation 0/1/2); the master's frames allocated {allocated / 1e6:F1} MB on the main thread");
            dead.Print("  the master's dead while measured: ");
            Console.WriteLine($"  poses written onto bones per frame in the room master: {posesWritten:F1} of {world.Get<AnimationSystem>().Count} decided");
            Console.WriteLine($"  the other players' entities {string.Join(", ", before.Games.Skip(1).Select(g => g.Entities))} -> {string.Join(", ", after.Games.Skip(1).Select(g => g.Entities))}; physics step: {settings}");
            var zombiesPlaced = Math.Max(1, players.Placed - placedBefore);
            Console.WriteLine($"  of the master's allocations: {(players.PlacingBytes - placingBefore) / 1e6:F1} MB placing {players.Placed - placedBefore} zombies " +
                $"({(players.PlacingBytes - placingBefore) / 1024.0 / zombiesPlaced:F0} KB and {(players.PlacingMilliseconds - placingTimeBefore) * 1000.0 / zombiesPlaced:F0} us of processor time each), {(players.ShootingBytes - shootingBefore) / 1e6:F1} MB resolving the shots " +
                $"({(players.ShootingBytes - shootingBefore) / (double)Math.Max(1, players.Shots - shotsBefore):F0} bytes each)");
            PrintMemory([placed, before, after], before, after);
            var perZombie = (before.Bytes - placed.Bytes) / (double)Math.Max(1, before.Zombies - placed.Zombies);
            Console.WriteLine($"  growth from {before.Seconds:F0} s to the end that the zombies held do not explain: {(after.Bytes - before.Bytes - (perZombie * (after.Zombies - before.Zombies))) / 1e6:F1} MB " +
                $"(at {perZombie / 1024:F0} KB a zombie, as the placed crowd's reading and the warm-up's give it; {after.Zombies - before.Zombies:+0;-0} zombies in all games)");
            frame = Profile(room, players, removed, frame, renderer);
            if (renderer is not null)
            {
                BloodOverlayCost(room, players, frame);
            }
            else
            {
                var cleared = Cleared(room, removed, frame);
                PrintMemory([placed, cleared], cleared);
            }

            if (shot is not null && renderer is not null)
            {
                HordeBench.StepMaster(world, renderer, shot);
                Console.WriteLine($"  screenshot {shot}");
            }

            return 0;
        }
        finally
        {
            if (windowed)
            {
                RenderWindow.Close();
            }
        }
    }

    /// <summary>Where the master's frames go while the shooting goes on, by phase and by the costliest parts.</summary>
    /// <returns>The frame count after the profiled frames.</returns>
    private static int Profile(HordeRoom room, Shooters players, RemovedZombies removed, int frame, DesktopRenderer? renderer)
    {
        var world = room.Master.World;
        var profile = world.Profile;
        profile.Enabled = true;
        profile.ByPart = true;
        var physics = world.Get<PhysicsWorld>();
        var jitter = physics.Jitter;
        var stages = new double[(int)Jitter2.World.Timings.Last];
        var (contacts, constraints, steps) = (0L, 0L, 0);
        var worst = new WorstFrames(SlowFrame);
        var clock = new Stopwatch();
        var drawn = new DrawnCounts();
        for (var i = 0; i < 300; i++, frame++)
        {
            players.Aim(frame);
            var (collections, placing, shots, kills) = (GC.CollectionCount(0), players.Missing, players.Shots, players.Kills);
            var parts = WorstFrames.Cumulative(profile);
            clock.Restart();
            players.Resolve();
            var resolved = clock.Elapsed.TotalMilliseconds;
            var before = world.Time.FixedTime;
            world.Step(HordeBench.Frame);
            var milliseconds = clock.Elapsed.TotalMilliseconds;
            worst.Add(milliseconds, resolved, placing, players.Shots - shots, players.Kills - kills, GC.CollectionCount(0) > collections, parts, profile);
            if (world.Time.FixedTime > before)
            {
                var timings = jitter.DebugTimings;
                for (var stage = 0; stage < stages.Length; stage++)
                {
                    stages[stage] += timings[stage];
                }

                contacts += jitter.RawData.ActiveContacts.Length;
                constraints += jitter.RawData.ActiveConstraints.Length + jitter.RawData.ActiveSmallConstraints.Length;
                steps++;
            }

            drawn.Add(world, renderer, milliseconds);
            room.StepOthers();
            Look(removed, room, frame);
        }

        profile.Enabled = false;
        Console.WriteLine($"  bodies simulated: {physics.BodyCount}, awake {physics.AwakeBodyCount}, frozen asleep {physics.FrozenBodyCount}, looked at for a pose set by game code {physics.PoseChecks}; dead zombies lying: {world.Scenes.Active.FindComponents<ZombieManager>().Count(z => z.isDead)}");
        using (world.Enter())
        {
            Console.WriteLine("  awake/frozen bodies: " + players.Bodies.Describe(world));
        }

        Console.WriteLine($"  per physics step (last step's stage times, summed over {steps} steps): {contacts / (double)steps:F0} active contacts, {constraints / (double)steps:F0} active constraints");
        Console.WriteLine("    " + string.Join(", ", Enum.GetValues<Jitter2.World.Timings>().Where(t => t != Jitter2.World.Timings.Last).Select(t => $"{t} {stages[(int)t] / steps:F3}")));
        Console.WriteLine("    awake broad-phase pairs by layer: " + string.Join(", ", AwakePairs(physics).OrderByDescending(p => p.Value).Select(p => $"{p.Key} {p.Value}")));
        foreach (var phase in Enum.GetValues<FramePhase>())
        {
            Console.WriteLine($"    {phase,-20} {profile.MillisecondsPerFrame(phase):F3} ms, {profile.BytesPerFrame(phase):F0} bytes allocated");
        }

        var stepsPerFrame = steps / 300.0;
        string[] stageNames = ["Prepare", "Simulate", "WriteBack", "JointsAndSleep", "Triggers"];
        var physicsStages = profile.PartsPerFrame().Where(p => stageNames.Any(name => p.Part == $"{nameof(PhysicsWorld)}.{name}"));
        Console.WriteLine("    physics step stages, ms per step: " + string.Join(", ", physicsStages.Select(p => $"{p.Part[(nameof(PhysicsWorld).Length + 1)..]} {p.Milliseconds / stepsPerFrame:F3}")));
        foreach (var (part, milliseconds) in profile.PartsPerFrame().Take(8))
        {
            Console.WriteLine($"    {part,-44} {milliseconds:F3} ms");
        }

        if (renderer is not null)
        {
            Console.WriteLine("    drawing, ms per frame (a stage's parts after a dot): " + string.Join(", ", profile.PartsPerFrame()
                .Where(p => IsDrawingStage(p.Part)).Select(p => $"{p.Part} {p.Milliseconds:F3}")));
            Console.WriteLine("    drawn per frame: " + drawn);
        }

        worst.Print();
        return frame;
    }

    /// <summary>
    /// The firing stops and every game is stepped on until no dead zombie has lain on any of them for a second (a
    /// minute at most): what the shooting leaves behind once its dead are gone (stains, pools filled, caches),
    /// comparable with what the level held when the crowd was placed. The second lets go of what a game holds only
    /// until its next frames, so that a removed zombie still in memory then is one that something keeps.
    /// </summary>
    private static Census Cleared(HordeRoom room, RemovedZombies removed, int frame)
    {
        var world = room.Master.World;
        var clearFor = 0;
        for (var limit = frame + (60 * 60); frame < limit && clearFor < 60; frame++)
        {
            HordeBench.StepMaster(world, null);
            room.StepOthers();
            Look(removed, room, frame);
            clearFor = room.Games.Any(g => Zombies(g.World).Dead > 0) ? 0 : clearFor + 1;
        }

        return Census.Take(room, frame / 60.0, removed);
    }

    /// <summary>Twice a second, between frames, notes the zombies each game holds.</summary>
    private static void Look(RemovedZombies removed, HordeRoom room, int frame)
    {
        if (frame % 30 == 0)
        {
            removed.Look(room.Games);
        }
    }

    /// <summary>The zombies a game holds, living and lying dead.</summary>
    private static (int Living, int Dead) Zombies(World world)
    {
        using (world.Enter())
        {
            var zombies = world.Scenes.Active.FindComponents<ZombieManager>();
            var dead = zombies.Count(z => z.isDead);
            return (zombies.Count - dead, dead);
        }
    }

    /// <summary>The memory after a full collection at the readings given, and what each game held at the <paramref name="detailed"/> ones.</summary>
    private static void PrintMemory(Census[] readings, params Census[] detailed)
    {
        Console.WriteLine("  memory after a full collection (the server and every game): " + string.Join("; ", readings.Select(r => r.Summary())));
        foreach (var reading in detailed)
        {
            Console.WriteLine($"    at {reading.Seconds:F0} s, the master: {reading.Master.Describe()}");
            foreach (var other in reading.Games.Skip(1).Select(g => g.Describe()).Distinct())
            {
                Console.WriteLine($"      {reading.Games.Skip(1).Count(g => g.Describe() == other)} of the other players: {other}");
            }
        }
    }

    /// <summary>
    /// What the hurt player's screen blood costs the window's frame: blocks with it held at half strength alternate
    /// with blocks without any, and the medians of both are printed.
    /// </summary>
    private static void BloodOverlayCost(HordeRoom room, Shooters players, int frame)
    {
        const int blocks = 8;
        const int blockFrames = 40;
        var world = room.Master.World;
        var blood = RenderWorld.Of(world).ScreenBlood;
        var (held, left) = (new List<double>(), new List<double>());
        var clock = new Stopwatch();
        for (var block = 0; block < blocks; block++)
        {
            var holding = block % 2 == 0;
            for (var i = 0; i < blockFrames; i++, frame++)
            {
                blood.Current = holding ? 0.5f : 0f;
                players.Aim(frame);
                clock.Restart();
                players.Resolve();
                world.Step(HordeBench.Frame);
                (holding ? held : left).Add(clock.Elapsed.TotalMilliseconds);
                room.StepOthers();
            }
        }

        blood.Current = 0f;
        held.Sort();
        left.Sort();
        Console.WriteLine($"  screen blood at half strength in alternating blocks: frame median {held[held.Count / 2]:F2} ms with it, {left[left.Count / 2]:F2} ms without; " +
            $"p95 {held[held.Count * 95 / 100]:F2} / {left[left.Count * 95 / 100]:F2} ms; load average {HordeBench.LoadAverage()}");
    }

    /// <summary>Whether a profiled part is a stage of the window's drawing: the renderer's and the frame host's own, not their World hooks.</summary>
    private static bool IsDrawingStage(string part) =>
        (part.StartsWith(nameof(DesktopRenderer) + ".", StringComparison.Ordinal) || part.StartsWith(nameof(DesktopFrameHost) + ".", StringComparison.Ordinal))
        && !part.Contains(".On", StringComparison.Ordinal);

    /// <summary>
    /// The shape pairs near enough for the simulation to test (one side awake), by the layers of their colliders ("level"
    /// for static ones), and whether both are of one zombie: what the narrow phase has to go through each step.
    /// </summary>
    private static Dictionary<string, int> AwakePairs(PhysicsWorld physics)
    {
        var pairs = new Dictionary<string, int>();
        string Kind(Collider? collider) =>
            collider is null ? "?" : collider.AttachedBody is null ? "level" : physics.Layers.LayerToName(collider.Layer) is { Length: > 0 } name ? name : $"{collider.Layer}";
        physics.Jitter.DynamicTree.EnumerateOverlaps((a, b) =>
        {
            if (a is not RigidBodyShape shapeA || b is not RigidBodyShape shapeB || !(shapeA.RigidBody.IsActive || shapeB.RigidBody.IsActive))
            {
                return;
            }

            var (colliderA, colliderB) = (physics.ColliderOf(a), physics.ColliderOf(b));
            var zombie = colliderA?.Entity.GetComponentInParent<ZombieManager>();
            var kinds = string.Join('-', new[] { Kind(colliderA), Kind(colliderB) }.Order(StringComparer.Ordinal));
            var key = zombie is not null && zombie == colliderB?.Entity.GetComponentInParent<ZombieManager>() ? kinds + " of one zombie" : kinds;
            pairs[key] = pairs.GetValueOrDefault(key) + 1;
        }, multiThread: false);
        return pairs;
    }

    /// <summary>
    /// The four players' guns as the master resolves them: rays from each player's eyes, hits to the struck zombie. Where
    /// the players aim is chosen before the frame's clock starts (a player's mouse, not the master's work); the dead
    /// are replaced and the shots resolved inside it.
    /// </summary>
    private sealed class Shooters(World world)
    {
        private readonly Random random = new(5);
        private readonly List<(Vector3 Eye, Vector3 At, int Code)> aimed = [];
        private int aim;
        private int nextPlace = 1000;
        private int missing;
        private Vector3 centre;

        public int Shots { get; private set; }

        public int Kills { get; private set; }

        /// <summary>When each zombie died, for the census of awake bodies.</summary>
        public AwakeBodies Bodies { get; } = new();

        /// <summary>Zombies placed in all, and the bytes their placing and the shots allocated.</summary>
        public int Placed { get; private set; }

        public long PlacingBytes { get; private set; }

        /// <summary>The processor time the placing took, in milliseconds.</summary>
        public double PlacingMilliseconds { get; private set; }

        public long ShootingBytes { get; private set; }

        /// <summary>The zombies the next <see cref="Resolve"/> places, as the spawner would replace the dead.</summary>
        public int Missing => missing;

        /// <summary>Fires this frame's shots.</summary>
        public void Fire(int frame)
        {
            Aim(frame);
            Resolve();
        }

        /// <summary>Picks this frame's shots: each player in turn at one of the four zombies nearest to it, at the next part.</summary>
        public void Aim(int frame)
        {
            aimed.Clear();
            using (world.Enter())
            {
                Bodies.Look(world);
                var scene = world.Scenes.Active;
                var living = scene.FindComponents<ZombieManager>().Where(z => !z.isDead).ToList();
                var characters = scene.FindAllWithTag("Player");
                missing = characters.Count > 0 ? Crowd - living.Count : 0;
                centre = characters.Count > 0 ? characters[0].Transform.Position : Vector3.Zero;
                for (var player = 0; player < characters.Count && living.Count > 0; player++)
                {
                    var shotgun = player % 2 == 1;
                    if (frame % (shotgun ? 60 : 6) != player)
                    {
                        continue;
                    }

                    var eye = characters[player].Transform.Position + new Vector3(0f, 1.5f, 0f);
                    var target = living.OrderBy(z => Vector3.DistanceSquared(z.Transform.Position, eye)).ElementAt(random.Next(Math.Min(4, living.Count)));
                    var part = target.bodies[Aims[aim++ % Aims.Length]].Transform.Position;
                    for (var pellet = 0; pellet < (shotgun ? Pellets : 1); pellet++)
                    {
                        var spread = shotgun ? new Vector3(Jitter(), Jitter(), Jitter()) * 0.15f : Vector3.Zero;
                        aimed.Add((eye, part + spread, shotgun ? 442 : 556));
                    }
                }
            }
        }

        /// <summary>The master's part: the dead replaced (as its spawner would), then the aimed shots cast and dispatched.</summary>
        public void Resolve()
        {
            using (world.Enter())
            {
                var before = GC.GetAllocatedBytesForCurrentThread();
                if (missing > 0)
                {
                    var processorBefore = ThreadClock.Milliseconds();
                    nextPlace = HordeBench.PlaceZombies(world, centre, missing, nextPlace);
                    PlacingMilliseconds += ThreadClock.Milliseconds() - processorBefore;
                    Placed += missing;
                }

                var placed = GC.GetAllocatedBytesForCurrentThread();
                foreach (var (eye, at, code) in aimed)
                {
                    Shoot(eye, at, code);
                }

                PlacingBytes += placed - before;
                ShootingBytes += GC.GetAllocatedBytesForCurrentThread() - placed;
            }
        }

        private void Shoot(Vector3 eye, Vector3 at, int code)
        {
            var physics = world.Get<PhysicsWorld>();
            Shots++;
            if (!physics.Raycast(eye, at - eye, out var hit, 100f, HordeBench.ShotLayers) || hit.Entity.Tag != "Enemy"
                || hit.Entity.GetComponentInParent<ZombieManager>() is not { } zombie)
            {
                return;
            }

            var wasDead = zombie.isDead;
            zombie.BulletImpact(eye, hit.Point, hit.Entity, code, hit.Normal);
            Kills += !wasDead && zombie.isDead ? 1 : 0;
        }

        private float Jitter() => (float)((random.NextDouble() * 2.0) - 1.0);
    }
}
