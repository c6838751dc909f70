using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using Sectorfall.Bench.Rendering;
using Sectorfall.Game.Content.Levels;
using Sectorfall.Game.GameData;
using Sectorfall.Game.Rooms;
using Sectorfall.Game.Content.Zombies;
using Sectorfall.Game.Zombies;
using Sectorfall.Platform.Animation;
using Sectorfall.Platform.Audio;
using Sectorfall.Platform.Core;
using Sectorfall.Platform.Desktop;
using Sectorfall.Platform.Desktop.Rendering;
using Sectorfall.Platform.Navigation;
using Sectorfall.Platform.Physics;
using Sectorfall.Platform.Rooms;

namespace Sectorfall.Bench.Zombies;

/// <summary>
/// A horde: four players in one room on a loopback room server and 30 living zombies closing in on them. Headless it
/// times the room master's frame (the game logic: where a frame goes, per zombie), the whole loop of the server and the
/// four games stepped together against real time, the bytes each game allocates per frame and the process's resident
/// memory; our physics against a plain physics world stepping the same bodies, and our shot rays against the same rays
/// in that world. Each figure is printed beside its yardstick or target. With `window` it draws the master's frame
/// with the whole crowd on screen and the display over it, beside the floor of the same visible triangles
/// (<see cref="HordeWindow"/>). `level=NAME` picks the level (the survival arena at first), `shot=PATH` saves a
/// screenshot of the window at the end, `zombies=N` sets the horde's size; `zombies=30,100,200` measures each size
/// headless. All sizes, and the same game without zombies, are kept in rooms of their own and take turns of a second
/// each, `rounds=N` rounds of them (30 at first; the machine's speed drifts within minutes, so sizes measured one
/// after another would compare the drift too), and each figure is the median of the rounds. Every crowd walks the
/// same trips (<see cref="HordeTreadmill"/>), and what it did while timed is printed beside its cost
/// (<see cref="CrowdActivity"/>). The level's own spawners are switched off and no player kicks, so the horde keeps
/// its size (the count at the end is printed). The warm-up is twenty seconds long: the first seconds of a run still
/// compile.
/// </summary>
public static class HordeBench
{
    private const int Zombies = 30;
    internal const int Players = 4;
    private const int WarmUpFrames = 1200;
    private const int MeasuredFrames = 1800;
    private const int ProfiledFrames = 300;
    private const int ShotRays = 1000;
    private const int Rounds = 30;
    private const int TurnFrames = 60;
    internal const float Frame = 1f / 60f;

    // The targets the benchmark prints its figures beside.
    private const double MasterFrameTarget = 0.8;
    private const double LoopSpeedTarget = 20;
    private const double ResidentTarget = 400;
    private const double FlatnessTarget = 1.5;

    // A shot passes through its own shooter.
    internal const int ShotLayers = LayerTable.DefaultRaycastLayers & ~(1 << GameLayers.Player);

    public static int Run(string[] args)
    {
        var windowed = args.Contains("window");
        var level = Option(args, "level") ?? "map_survive_0";
        var shot = Option(args, "shot");
        var sizes = Sizes(Option(args, "zombies"));
        if (sizes is null)
        {
            Console.Error.WriteLine("zombies= takes counts of 0 or more separated by commas, e.g. zombies=30,100,200");
            return 2;
        }

        if (windowed)
        {
            return HordeWindow.Run(level, shot, sizes[0], WarmUpFrames);
        }

        var roundCount = int.TryParse(Option(args, "rounds"), out var asked) && asked > 0 ? asked : Rounds;

        // First each crowd in a room alone, the size the memory target names first: the runtime keeps some of the
        // memory of the rooms gone before, so only the first room's reading is the process's own.
        var first = true;
        foreach (var zombies in sizes.Where(z => z > 0).OrderBy(z => z == 100 ? 0 : 1))
        {
            PrintDetails(level, zombies, first);
            first = false;
        }

        // The same game without zombies is measured too: what the four players cost is not a zombie's.
        var crowds = new List<HordeCrowd>();
        try
        {
            foreach (var zombies in sizes.Prepend(0).Distinct())
            {
                crowds.Add(new HordeCrowd(level, zombies));
            }

            // Every crowd gets its turn of a second, round after round, in the other order every other round: the
            // machine's speed drifts within minutes, and crowds measured one after another would compare the drift.
            for (var turn = 0; turn < WarmUpFrames / TurnFrames; turn++)
            {
                crowds.ForEach(crowd => crowd.Step(TurnFrames));
            }

            crowds.ForEach(crowd => crowd.StartCounting());

            using (var sampler = new AllocationSampler { On = true })
            {
                for (var round = 0; round < roundCount; round++)
                {
                    foreach (var crowd in round % 2 == 0 ? crowds : Enumerable.Reverse(crowds))
                    {
                        crowd.Measure(TurnFrames);
                    }
                }

                sampler.On = false;
                PrintRounds(crowds, roundCount);
                Console.WriteLine($"  allocation samples by type over the rounds, all games and servers: {sampler.Top(8)}");
            }

        }
        finally
        {
            crowds.ForEach(crowd => crowd.Dispose());
        }


        var alone = sizes.Select(zombies => MeasureOffline(level, zombies)).ToList();
        if (alone.Count > 1)
        {
            Console.WriteLine($"cost per zombie offline (one game on this thread, each size once after the rounds): {string.Join(", ", alone.Select(a => $"{a.Zombies} zombies {a.Microseconds:F1} µs"))}; highest/lowest {alone.Max(a => a.Microseconds) / alone.Min(a => a.Microseconds):F2}×");
        }

        return 0;
    }

    /// <summary>
    /// Each crowd's figures over the rounds beside their targets, each the median of the rounds: what the crowd did,
    /// the master's frame, the whole loop, the bytes allocated; then the cost per zombie read with and without the
    /// empty game's frame taken off, and its spread from the smallest crowd to the biggest, round by round.
    /// </summary>
    private static void PrintRounds(List<HordeCrowd> crowds, int roundCount)
    {
        Console.WriteLine($"headless, {roundCount} rounds, each crowd stepping {TurnFrames} frames in turn (the order reversed every other round); medians of the rounds (load average {LoadAverage()}):");
        foreach (var crowd in crowds)
        {
            var turns = crowd.Turns;
            Console.WriteLine($"  {crowd.Zombies,3} zombies placed, {crowd.Living} living: room master's frame {MedianOf(turns.Select(t => t.Median)):F3} ms (rounds {turns.Min(t => t.Median):F3}-{turns.Max(t => t.Median):F3}), p95 {MedianOf(turns.Select(t => t.P95)):F3} ms, its thread's processor time {MedianOf(turns.Select(t => t.ProcessorMedian)):F3} ms; whole loop {1000.0 * Frame / MedianOf(turns.Select(t => t.LoopMedian)):F1}× real time");
            Console.WriteLine($"      the crowd: {crowd.Shares}");
            Console.WriteLine($"      allocated per steady frame: room master {turns.Average(t => t.MasterBytes):F0} bytes, each other client {turns.Average(t => t.ClientBytes):F0} bytes (target 0 for both); the server's polls, same thread, {turns.Average(t => t.ServerBytes):F0} bytes");
        }

        if (crowds.Find(c => c.Zombies == 100) is { } hundred)
        {
            Console.WriteLine($"  room master's frame with 100 zombies: {MedianOf(hundred.Turns.Select(t => t.Median)):F3} ms (target ≤ {MasterFrameTarget} ms)");
        }

        if (crowds.Find(c => c.Zombies == Zombies) is { } thirty)
        {
            Console.WriteLine($"  whole loop with {Zombies} zombies: {1000.0 * Frame / MedianOf(thirty.Turns.Select(t => t.LoopMedian)):F1}× real time (target ≥ {LoopSpeedTarget}×)");
        }

        var sized = crowds.Where(c => c.Zombies > 0).ToList();
        if (sized.Count < 2)
        {
            return;
        }

        var empty = crowds[0];
        PrintPerZombie("(frame − the same game's frame without zombies) / living zombies, the figure the target reads", sized, roundCount, (crowd, round) => (crowd.Turns[round].Median - empty.Turns[round].Median) / Math.Max(1, crowd.Living));
        PrintPerZombie("frame / living zombies (the four players' own cost included, which falls on fewer zombies in a small crowd)", sized, roundCount, (crowd, round) => crowd.Turns[round].Median / Math.Max(1, crowd.Living));
    }

    /// <summary>One way of reading the cost per zombie: each size's median of rounds, and the spread round by round.</summary>
    private static void PrintPerZombie(string reading, List<HordeCrowd> crowds, int roundCount, Func<HordeCrowd, int, double> perZombieMilliseconds)
    {
        var spreads = Enumerable.Range(0, roundCount).Select(round =>
        {
            var costs = crowds.Select(crowd => perZombieMilliseconds(crowd, round)).ToList();
            return costs.Max() / costs.Min();
        }).Order().ToList();
        var costs = crowds.Select(crowd => $"{crowd.Zombies} zombies {1000.0 * MedianOf(Enumerable.Range(0, roundCount).Select(round => perZombieMilliseconds(crowd, round))):F2} µs");
        Console.WriteLine($"  cost per zombie, {reading}: {string.Join(", ", costs)}; highest/lowest median of rounds {MedianOf(spreads):F2}× (quartiles {spreads[spreads.Count / 4]:F2}-{spreads[spreads.Count * 3 / 4]:F2}×; target ≤ {FlatnessTarget}×)");
    }

    /// <summary>
    /// One crowd in a room alone, warmed up: the process's resident memory, its sound sources, where its master's frame
    /// goes, our physics and shot rays against their yardsticks. A room alone for long loses its connections, so the
    /// rounds cannot wait for these.
    /// </summary>
    private static void PrintDetails(string level, int zombies, bool firstRoom)
    {
        using var crowd = new HordeCrowd(level, zombies);
        var room = crowd.Room;
        var world = room.Master.World;
        crowd.Step(WarmUpFrames);
        var waysBefore = VoiceWaysTaken(room);
        crowd.Step(TurnFrames);
        var waysTaken = (VoiceWaysTaken(room) - waysBefore) / (double)TurnFrames;
        Console.WriteLine($"headless, {zombies} zombies in a room alone (load average {LoadAverage()}):");
        var memory = firstRoom ? "the first room of the process" : "rooms before it gone, some of their memory still kept by the runtime";
        Console.WriteLine($"  resident memory of the process (the server and {Players} games; {memory}): {ResidentMegabytes():F0} MB (target ≤ {ResidentTarget} MB with 100 zombies)");
        Console.WriteLine($"  sound sources in all games: {room.Games.Sum(g => g.World.Get<AudioSystem>().Sources.Count)}; ways up to the characters carrying them taken afresh per steady frame: {waysTaken:F2} (each source's is otherwise kept)");
        var physicsPerFrame = Profile(room, crowd.KeepWalking);
        using var bare = new HordeBarePhysics(world.Get<PhysicsWorld>(), withLimbs: true);
        ComparePhysics(room, bare, physicsPerFrame);
        TimeShots(room, bare);
    }

    private static double MedianOf(IEnumerable<double> values)
    {
        var sorted = values.Order().ToList();
        return sorted.Count % 2 == 1 ? sorted[sorted.Count / 2] : (sorted[(sorted.Count / 2) - 1] + sorted[sorted.Count / 2]) / 2.0;
    }

    /// <summary>The same horde played alone, offline: the frame and the bytes it allocates; returns the cost per zombie.</summary>
    private static (int Zombies, double Microseconds) MeasureOffline(string level, int zombies)
    {
        using var game = new HordeGame("alone", level);
        var world = game.World;
        OfflineLaunch.Start(world, game.Location, game.Sector);
        for (var frame = 0; frame < 1200 && game.LocalPlayer is null; frame++)
        {
            world.Step(Frame);
        }

        game.KeepTheHordeWhole();
        var treadmill = new HordeTreadmill(SpawnHorde(world, game.LocalPlayer!.Transform.Position, zombies));
        for (var frame = 0; frame < WarmUpFrames; frame++)
        {
            treadmill.Step(Frame);
            world.Step(Frame);
        }

        var times = new List<double>(MeasuredFrames);
        var clock = new Stopwatch();
        var activity = new CrowdActivity(world);
        long bytes = 0;
        for (var frame = 0; frame < MeasuredFrames; frame++)
        {
            treadmill.Step(Frame);
            activity.Look();
            var before = GC.GetAllocatedBytesForCurrentThread();
            clock.Restart();
            world.Step(Frame);
            times.Add(clock.Elapsed.TotalMilliseconds);
            bytes += GC.GetAllocatedBytesForCurrentThread() - before;
        }

        times.Sort();
        var living = world.Scenes.Active.FindComponents<ZombieManager>().Count;
        var median = times[times.Count / 2];
        Console.WriteLine($"offline on {level}: {zombies} zombies placed, {living} living at the end, one player, frame median {median:F3} ms; allocated per steady frame {(double)bytes / MeasuredFrames:F0} bytes (target 0)");
        Console.WriteLine($"  the crowd: {activity.Shares()}");
        return (living, median * 1000.0 / Math.Max(1, living));
    }

    /// <summary>How often, all games together, a sound source's way up to the character carrying it was taken afresh so far.</summary>
    private static long VoiceWaysTaken(HordeRoom room) =>
        room.Games.Sum(game => game.World.Get<AudioSystem>().Sources.Sum(source => (long)source.RestWayTakes));

    /// <summary>The horde sizes asked for ("30,100,200"), the default size without the option, null when malformed.</summary>
    private static List<int>? Sizes(string? option)
    {
        if (option is null)
        {
            return [Zombies];
        }

        var sizes = new List<int>();
        foreach (var part in option.Split(','))
        {
            if (!int.TryParse(part, out var size) || size < 0)
            {
                return null;
            }

            sizes.Add(size);
        }

        return sizes;
    }

    /// <summary>The process's resident memory in megabytes, after full collections (what stays in use).</summary>
    private static double ResidentMegabytes()
    {
        // An aggressive collection hands the memory of rooms gone before back to the system, so it is not counted.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        using var process = Process.GetCurrentProcess();
        return process.WorkingSet64 / (1024.0 * 1024.0);
    }

    /// <summary>The machine's one-minute load average (Linux), to read the timings against: the machine is shared.</summary>
    internal static string LoadAverage() =>
        File.Exists("/proc/loadavg") ? File.ReadAllText("/proc/loadavg").Split(' ')[0] : "unknown";

    internal static string? Option(string[] args, string name) =>
        args.FirstOrDefault(a => a.StartsWith(name + "=", StringComparison.Ordinal))?[(name.Length + 1)..];

    /// <summary>
    /// Times the master's frames and counts the bytes each game allocates on this thread per frame (the others' frames
    /// and the server's polls apart).
    /// </summary>
    internal static HordeRun Measure(HordeRoom room, DesktopRenderer? renderer, int frames, Action betweenFrames)
    {
        var times = new List<double>(frames);
        var loopTimes = new List<double>(frames);
        var processorTimes = new List<double>(frames);
        var clock = new Stopwatch();
        long master = 0;
        long clients = 0;
        long server = 0;
        for (var frame = 0; frame < frames; frame++)
        {
            betweenFrames();
            var before = GC.GetAllocatedBytesForCurrentThread();
            var processorBefore = ThreadClock.Milliseconds();
            clock.Restart();
            StepMaster(room.Master.World, renderer);
            times.Add(clock.Elapsed.TotalMilliseconds);
            processorTimes.Add(ThreadClock.Milliseconds() - processorBefore);
            var stepped = GC.GetAllocatedBytesForCurrentThread();
            var (others, polls) = room.StepOthers();
            loopTimes.Add(clock.Elapsed.TotalMilliseconds);
            master += stepped - before;
            clients += others;
            server += polls;
        }

        times.Sort();
        loopTimes.Sort();
        processorTimes.Sort();
        var otherGames = Math.Max(1, Players - 1);
        return new HordeRun(times[times.Count / 2], times[(int)(times.Count * 0.95)], processorTimes[processorTimes.Count / 2], loopTimes[loopTimes.Count / 2], (double)master / frames, (double)clients / frames / otherGames, (double)server / frames);
    }

    /// <summary>One frame of the master; in the window, its 3D view drawn through the frame host, as the game draws it.</summary>
    internal static void StepMaster(World world, DesktopRenderer? renderer, string? shot = null)
    {
        if (renderer is not null)
        {
            var host = world.TryGet<DesktopFrameHost>(out var added) ? added : BenchWindow.AddScreens(world, renderer);
            if (shot is not null)
            {
                host.RequestScreenshot(shot);
            }
        }

        world.Step(Frame);
    }

    /// <summary>
    /// Where the master's frames go, timed separately so the clock reads do not weigh on the median; returns the
    /// milliseconds per frame of our physics (its steps, trigger search and the posing they need).
    /// </summary>
    private static double Profile(HordeRoom room, Action betweenFrames)
    {
        var profile = room.Master.World.Profile;
        profile.Enabled = true;
        profile.ByPart = true;
        Measure(room, null, ProfiledFrames, betweenFrames);
        profile.Enabled = false;
        var states = room.Master.World.Scenes.Active.FindComponents<ZombieManager>().GroupBy(z => z.zState).Select(g => $"{g.Count()} {g.Key}");
        Console.WriteLine($"  zombies now: {string.Join(", ", states)}");
        Console.WriteLine("  per frame, by phase (time, bytes allocated):");
        foreach (var phase in Enum.GetValues<FramePhase>())
        {
            Console.WriteLine($"    {phase,-20} {profile.MillisecondsPerFrame(phase):F3} ms {profile.BytesPerFrame(phase),8:F0} B");
        }

        Console.WriteLine("  costliest parts:");
        var parts = profile.PartsPerFrame();
        foreach (var (part, milliseconds) in parts.Take(12))
        {
            Console.WriteLine($"    {part,-44} {milliseconds:F3} ms");
        }

        return parts.FirstOrDefault(p => p.Part == $"{nameof(PhysicsWorld)}.{nameof(PhysicsWorld.OnPhysicsStep)}").Milliseconds;
    }

    /// <summary>
    /// Our physics per frame against a plain physics world stepping the same bodies: the level, the players and every
    /// zombie limb as a kinematic body driven to its bone each step, as a physics engine that keeps animated limbs in
    /// its broad phase for queries must; and, as a floor, the same world without the limbs.
    /// </summary>
    private static void ComparePhysics(HordeRoom room, HordeBarePhysics withLimbs, double oursPerFrame)
    {
        var physics = room.Master.World.Get<PhysicsWorld>();
        using var floor = new HordeBarePhysics(physics, withLimbs: false);
        var plain = PlainStep(room, withLimbs, physics);
        var bare = PlainStep(room, floor, physics);
        Console.WriteLine($"  physics per frame, ours (its steps of {physics.BodyCount} simulated bodies, the trigger search, the posing of {physics.PosedColliderCount} limb colliders it leaves out of the simulation): {oursPerFrame:F3} ms");
        Console.WriteLine($"    yardstick, a plain physics world of the same {withLimbs.World.RigidBodies.Count - 1} bodies, the {withLimbs.LimbCount} limbs kinematic and driven to their bones: {plain:F3} ms per frame; ours is {oursPerFrame / plain:F2}× that");
        Console.WriteLine($"    floor, the plain world of the {floor.World.RigidBodies.Count - 1} bodies without the limbs: {bare:F3} ms per frame; ours is {oursPerFrame / bare:F2}× that");
    }

    /// <summary>
    /// What hitting the posed limbs costs: rays from the player at every zombie's chest, limbs included, against the
    /// same rays in the plain world that holds the limbs as bodies.
    /// </summary>
    private static void TimeShots(HordeRoom room, HordeBarePhysics plain)
    {
        var world = room.Master.World;
        var physics = world.Get<PhysicsWorld>();
        var eye = room.Master.LocalPlayer!.Transform.Position + new Vector3(0f, 1.5f, 0f);
        var targets = world.Scenes.Active.FindComponents<ZombieManager>().Select(z => z.Transform.Position + new Vector3(0f, 1.2f, 0f)).ToList();
        if (targets.Count == 0)
        {
            return;
        }

        var hits = 0;
        var clock = Stopwatch.StartNew();
        for (var i = 0; i < ShotRays; i++)
        {
            var target = targets[i % targets.Count];
            if (physics.Raycast(eye, target - eye, out var hit, 100f, ShotLayers) && hit.Entity.Tag == "Enemy")
            {
                hits++;
            }
        }

        var ours = clock.Elapsed.TotalMilliseconds;
        plain.Pose();
        clock.Restart();
        var plainHits = 0;
        for (var i = 0; i < ShotRays; i++)
        {
            plainHits += plain.Raycast(eye, targets[i % targets.Count] - eye, 100f) ? 1 : 0;
        }

        var yardstick = clock.Elapsed.TotalMilliseconds;
        Console.WriteLine($"  {ShotRays:N0} shot rays at the horde, ours: {ours:F2} ms ({ours * 1000.0 / ShotRays:F1} µs a ray, {hits} struck a limb)");
        Console.WriteLine($"    yardstick, the same rays in the plain world holding the limbs as bodies: {yardstick:F2} ms ({plainHits} struck something); ours is {ours / yardstick:F2}× that");
    }

    /// <summary>Median milliseconds per frame of the plain world, stepped as often as the master's physics stepped.</summary>
    private static double PlainStep(HordeRoom room, HordeBarePhysics bare, PhysicsWorld physics)
    {
        var world = room.Master.World;
        // Threads as ours would use them: only for many bodies.
        var threaded = physics.MultiThreaded && bare.World.RigidBodies.Count >= PhysicsWorld.ThreadedFromAwakeBodies;
        var times = new List<double>();
        var clock = new Stopwatch();
        for (var frame = 0; frame < ProfiledFrames; frame++)
        {
            var before = world.Time.FixedTime;
            world.Step(Frame);
            room.StepOthers();
            var steps = (int)MathF.Round((world.Time.FixedTime - before) / world.Time.FixedDeltaTime);
            clock.Restart();
            for (var step = 0; step < steps; step++)
            {
                bare.Step(world.Time.FixedDeltaTime, threaded);
            }

            times.Add(clock.Elapsed.TotalMilliseconds);
        }

        times.Sort();
        return times[times.Count / 2];
    }

    /// <summary>
    /// Clears what the level's spawners made and places the horde round the player, 6 to 24 m off on the walkable
    /// ground, all kinds in turn.
    /// </summary>
    internal static List<(Entity Zombie, Vector3 Spot)> SpawnHorde(World world, Vector3 centre, int count)
    {
        var scene = world.Scenes.Active;
        var rooms = world.Get<RoomService>();
        foreach (var spawner in scene.FindComponents<ZSpawner>())
        {
            spawner.Entity.SetActive(false);
        }

        foreach (var zombie in scene.FindComponents<ZombieManager>())
        {
            rooms.Destroy(zombie.Entity);
        }

        scene.FindComponent<LevelNavigation>()?.Building?.Wait(Timeout.InfiniteTimeSpan);
        var navigation = world.Get<NavigationSystem>();
        world.RunUntil(() => navigation.Mesh is not null, 10);
        var placed = new List<(Entity Zombie, Vector3 Spot)>(count);
        PlaceZombies(world, centre, count, 0, placed);
        return placed;
    }

    /// <summary>
    /// Places zombies round a point on the walkable ground, 6 to 24 m off, all kinds in turn, trying places from
    /// <paramref name="firstTry"/> on; returns the next place to try. Each zombie placed and its spot go to
    /// <paramref name="placed"/> when given.
    /// </summary>
    internal static int PlaceZombies(World world, Vector3 centre, int count, int firstTry, List<(Entity Zombie, Vector3 Spot)>? placed = null)
    {
        var rooms = world.Get<RoomService>();
        var mesh = world.Get<NavigationSystem>().Mesh ?? throw new InvalidOperationException("The level has no walkable area.");
        var spawned = 0;
        var attempt = firstTry;
        for (; spawned < count && attempt < firstTry + ((count + 1) * 20); attempt++)
        {
            var angle = attempt * 2.4f;
            var distance = 6f + (attempt * 7 % 19);
            var wanted = centre + new Vector3(MathF.Cos(angle) * distance, 0f, MathF.Sin(angle) * distance * 0.3f);
            if (!mesh.SamplePosition(wanted, 3f, out var ground))
            {
                continue;
            }

            var kind = ZombieTemplates.Kinds[(firstTry + spawned) % ZombieTemplates.Kinds.Count];
            var zombie = rooms.InstantiateForRoom(kind.Name + TemplateNames.ZombieKindSuffix + TemplateNames.MobSuffix, ground.Position, GameMath.LookRotation(centre - ground.Position));
            if (zombie is not null)
            {
                placed?.Add((zombie, ground.Position));
            }

            spawned++;
        }

        return attempt;
    }
}
