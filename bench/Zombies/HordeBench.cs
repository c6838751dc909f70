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
/// headless. The sizes, and the same game without zombies, take turns in `rounds=N` rounds (3 at first; the machine's
/// speed drifts within minutes, so sizes measured one after another would compare the drift too), and each figure
/// is the median of the rounds. Every crowd walks the same trips (<see cref="HordeTreadmill"/>), and what it did while
/// timed is printed beside its cost (<see cref="CrowdActivity"/>). The level's own spawners are switched off and no
/// player kicks, so the horde keeps its size (the count at the end is printed). The warm-up is twenty seconds long:
/// the first seconds of a run still compile.
/// </summary>
public static class HordeBench
{
    private const int Zombies = 30;
    internal const int Players = 4;
    private const int WarmUpFrames = 1200;
    private const int MeasuredFrames = 1800;
    private const int ProfiledFrames = 300;
    private const int ShotRays = 1000;
    private const int Rounds = 3;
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

        // The same game without zombies is measured in every round too: what the four players cost is not a zombie's.
        var measured = sizes.Prepend(0).Distinct().ToList();
        var rounds = measured.ToDictionary(size => size, _ => new List<HordeRound>());
        for (var round = 0; round < roundCount; round++)
        {
            // The sizes take turns, in the other order every other round, so that the machine's drift falls on all.
            var order = round % 2 == 0 ? measured : Enumerable.Reverse(measured).ToList();
            foreach (var zombies in order)
            {
                rounds[zombies].Add(MeasureRound(level, zombies, round, detailed: round == roundCount - 1));
            }
        }

        PrintRounds(rounds, roundCount);
        var alone = sizes.Select(zombies => MeasureOffline(level, zombies)).ToList();
        if (alone.Count > 1)
        {
            Console.WriteLine($"cost per zombie offline (one game on this thread, each size once after the rounds): {string.Join(", ", alone.Select(a => $"{a.Zombies} zombies {a.Microseconds:F1} µs"))}; highest/lowest {alone.Max(a => a.Microseconds) / alone.Min(a => a.Microseconds):F2}×");
        }

        return 0;
    }

    /// <summary>
    /// One round of one crowd: a fresh room, the horde placed and kept on its trips, warmed up, then timed; its line
    /// printed. The last round prints the details beside it: allocations, memory, where the frame goes, our physics and
    /// shot rays against their yardsticks.
    /// </summary>
    private static HordeRound MeasureRound(string level, int zombies, int round, bool detailed)
    {
        using var room = new HordeRoom(level, Players);
        var world = room.Master.World;
        var placed = SpawnHorde(world, room.Master.LocalPlayer!.Transform.Position, zombies);
        var treadmill = new HordeTreadmill(room, placed);
        for (var frame = 0; frame < WarmUpFrames; frame++)
        {
            treadmill.Step(Frame);
            world.Step(Frame);
            room.StepOthers();
        }

        var waysBefore = VoiceWaysTaken(room);
        var activity = new CrowdActivity(world);
        var returnsBefore = treadmill.Returns;
        using var sampler = new AllocationSampler { On = detailed };
        var run = Measure(room, null, MeasuredFrames, () =>
        {
            treadmill.Step(Frame);
            activity.Look();
        });
        sampler.On = false;
        var waysTaken = (VoiceWaysTaken(room) - waysBefore) / (double)MeasuredFrames;
        var living = world.Scenes.Active.FindComponents<ZombieManager>().Count;
        var returns = (treadmill.Returns - returnsBefore) / (MeasuredFrames * Frame);
        Console.WriteLine($"round {round + 1}, {zombies} zombies placed, {living} living at the end (load average {LoadAverage()}): room master's frame median {run.Median:F3} ms, p95 {run.P95:F3} ms; whole loop {run.LoopMedian:F3} ms");
        Console.WriteLine($"  the crowd: {activity.Shares()}; {returns:F1} sent back to their spots a second");
        if (detailed)
        {
            Console.WriteLine($"  processor time of the master's thread median {run.ProcessorMedian:F3} ms; allocated per steady frame: room master {run.MasterBytes:F0} bytes, each other client {run.ClientBytes:F0} bytes (target 0 for both); the server's polls, same thread, {run.ServerBytes:F0} bytes");
            Console.WriteLine($"  allocation samples by type, all games and the server: {sampler.Top(8)}");
            Console.WriteLine($"  resident memory of the process (the server and {Players} games): {ResidentMegabytes():F0} MB (target ≤ {ResidentTarget} MB with 100 zombies)");
            Console.WriteLine($"  sound sources in all games: {room.Games.Sum(g => g.World.Get<AudioSystem>().Sources.Count)}; ways up to the characters carrying them taken afresh per steady frame: {waysTaken:F2} (each source's is otherwise kept)");
            var physicsPerFrame = Profile(room, () => treadmill.Step(Frame));
            if (zombies > 0)
            {
                using var bare = new HordeBarePhysics(world.Get<PhysicsWorld>(), withLimbs: true);
                ComparePhysics(room, bare, physicsPerFrame);
                TimeShots(room, bare);
            }
        }

        return new HordeRound(living, run);
    }

    /// <summary>
    /// The figures of all rounds against their targets, each the median of the rounds: the master's frame, the whole
    /// loop, and the cost per zombie both with and without the empty game's frame taken off.
    /// </summary>
    private static void PrintRounds(Dictionary<int, List<HordeRound>> rounds, int roundCount)
    {
        Console.WriteLine($"medians of {roundCount} rounds (each round every size in turn, the order reversed every other round):");
        foreach (var (zombies, runs) in rounds)
        {
            Console.WriteLine($"  {zombies,3} zombies: room master's frame {MedianOf(runs.Select(r => r.Run.Median)):F3} ms (rounds {string.Join(" / ", runs.Select(r => $"{r.Run.Median:F3}"))}), p95 {MedianOf(runs.Select(r => r.Run.P95)):F3} ms; whole loop {1000.0 * Frame / MedianOf(runs.Select(r => r.Run.LoopMedian)):F1}× real time");
        }

        if (rounds.TryGetValue(100, out var hundred))
        {
            Console.WriteLine($"  room master's frame with 100 zombies: {MedianOf(hundred.Select(r => r.Run.Median)):F3} ms (target ≤ {MasterFrameTarget} ms)");
        }

        if (rounds.TryGetValue(Zombies, out var thirty))
        {
            Console.WriteLine($"  whole loop with {Zombies} zombies: {1000.0 * Frame / MedianOf(thirty.Select(r => r.Run.LoopMedian)):F1}× real time (target ≥ {LoopSpeedTarget}×)");
        }

        var crowds = rounds.Where(r => r.Key > 0).ToList();
        if (crowds.Count < 2)
        {
            return;
        }

        var empty = rounds[0];
        PrintPerZombie("(frame − the same game's frame without zombies) / living zombies, the figure the target reads", crowds, roundCount, (round, i) => (round.Run.Median - empty[i].Run.Median) / Math.Max(1, round.Living));
        PrintPerZombie("frame / living zombies (the four players' own cost included, which falls on fewer zombies in a small crowd)", crowds, roundCount, (round, _) => round.Run.Median / Math.Max(1, round.Living));
    }

    /// <summary>One way of reading the cost per zombie: each size's median of rounds, and the spread round by round.</summary>
    private static void PrintPerZombie(string reading, List<KeyValuePair<int, List<HordeRound>>> crowds, int roundCount, Func<HordeRound, int, double> perZombieMilliseconds)
    {
        var spreads = Enumerable.Range(0, roundCount).Select(i =>
        {
            var costs = crowds.Select(c => perZombieMilliseconds(c.Value[i], i)).ToList();
            return costs.Max() / costs.Min();
        }).ToList();
        var costs = crowds.Select(c => $"{c.Key} zombies {1000.0 * MedianOf(c.Value.Select(perZombieMilliseconds)):F2} µs");
        Console.WriteLine($"  cost per zombie, {reading}: {string.Join(", ", costs)}; highest/lowest by round {string.Join(" / ", spreads.Select(s => $"{s:F2}×"))}, median {MedianOf(spreads):F2}× (target ≤ {FlatnessTarget}×)");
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

    /// <summary>The process's resident memory in megabytes, after a full collection (what stays in use).</summary>
    private static double ResidentMegabytes()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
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
    private static HordeRun Measure(HordeRoom room, DesktopRenderer? renderer, int frames, Action betweenFrames)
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
