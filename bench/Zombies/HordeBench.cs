using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using Sectorfall.Bench.Rendering;
using Sectorfall.Game.Content.Levels;
using Sectorfall.Game.GameData;
using Sectorfall.Game.Content.Zombies;
using Sectorfall.Game.Zombies;
using Sectorfall.Platform.Core;
using Sectorfall.Platform.Desktop.Rendering;
using Sectorfall.Platform.Navigation;
using Sectorfall.Platform.Physics;
using Sectorfall.Platform.Rooms;

namespace Sectorfall.Bench.Zombies;

/// <summary>
/// A horde: four players in one room on a loopback room server and 30 living zombies closing in on the room master's
/// player. Headless it times the room master's frames (the game logic: where a frame goes, per zombie, how many times
/// faster than real time, and against a plain physics step of the same bodies); with `window` it draws the master's
/// view and reports the frame rate. `level=NAME` picks the level (the survival arena at first), `shot=PATH` saves a
/// screenshot of the window at the end, `zombies=N` sets the horde's size. The level's own spawners are switched
/// off so the horde keeps its size. The warm-up is twenty seconds long: the first seconds of a run still compile.
/// </summary>
public static class HordeBench
{
    private const int Zombies = 30;
    private const int Players = 4;
    private const int WarmUpFrames = 1200;
    private const int MeasuredFrames = 1800;
    private const int ProfiledFrames = 300;
    internal const float Frame = 1f / 60f;

    // A shot passes through its own shooter.
    internal const int ShotLayers = LayerTable.DefaultRaycastLayers & ~(1 << GameLayers.Player);

    public static int Run(string[] args)
    {
        var windowed = args.Contains("window");
        var level = Option(args, "level") ?? "map_survive_0";
        var shot = Option(args, "shot");
        var zombies = int.TryParse(Option(args, "zombies"), out var asked) && asked >= 0 ? asked : Zombies;
        if (windowed && !BenchWindow.TryOpen("horde bench"))
        {
            return 1;
        }

        try
        {
            using var room = new HordeRoom(level, Players);
            var world = room.Master.World;
            using var renderer = windowed ? world.Provide(new DesktopRenderer()) : null;
            SpawnHorde(world, room.Master.LocalPlayer!.Transform.Position, zombies);
            for (var frame = 0; frame < WarmUpFrames; frame++)
            {
                StepMaster(world, renderer);
                room.StepOthers();
            }

            var split = windowed ? new FrameSplit() : null;
            var frameTimes = Measure(room, renderer, MeasuredFrames, split);
            var living = world.Scenes.Active.FindComponents<ZombieManager>().Count;
            var median = frameTimes[frameTimes.Count / 2];
            Console.WriteLine($"{(windowed ? "window" : "headless")} on {level}: {living} zombies, {Players} players, room master's frame median {median:F3} ms, p95 {frameTimes[(int)(frameTimes.Count * 0.95)]:F3} ms");
            if (windowed)
            {
                var drawn = renderer!.LastFrame;
                Console.WriteLine($"  {1000.0 / median:F0} frames per second; {split}");
                Console.WriteLine($"  last frame: {drawn.DrawCalls} draw calls, {drawn.Triangles} triangles, {drawn.Culled} culled");
                if (shot is not null)
                {
                    StepMaster(world, renderer, shot);
                    Console.WriteLine($"  screenshot {shot}");
                }

                return 0;
            }

            Console.WriteLine($"  {median * 1000.0 / Math.Max(1, living):F1} µs per zombie per frame, {1000.0 * Frame / median:F1}× real time");
            Profile(room);
            ComparePhysics(room, median);
            TimeShots(room);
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

    internal static string? Option(string[] args, string name) =>
        args.FirstOrDefault(a => a.StartsWith(name + "=", StringComparison.Ordinal))?[(name.Length + 1)..];

    private static List<double> Measure(HordeRoom room, DesktopRenderer? renderer, int frames, FrameSplit? split = null)
    {
        var times = new List<double>(frames);
        var clock = new Stopwatch();
        for (var frame = 0; frame < frames; frame++)
        {
            clock.Restart();
            StepMaster(room.Master.World, renderer, split: split);
            times.Add(clock.Elapsed.TotalMilliseconds);
            room.StepOthers();
        }

        times.Sort();
        return times;
    }

    internal static void StepMaster(World world, DesktopRenderer? renderer, string? shot = null, FrameSplit? split = null)
    {
        if (renderer is null)
        {
            world.Step(Frame);
            return;
        }

        var start = Stopwatch.GetTimestamp();
        Raylib.BeginDrawing();
        world.Step(Frame);
        var stepped = Stopwatch.GetTimestamp();
        renderer.Draw(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        var drawn = Stopwatch.GetTimestamp();
        if (shot is not null)
        {
            RenderWindow.SaveScreenshot(shot);
        }

        Raylib.EndDrawing();
        split?.Add(start, stepped, drawn, Stopwatch.GetTimestamp());
    }

    /// <summary>Where the master's frames go, timed separately so the clock reads do not weigh on the median.</summary>
    private static void Profile(HordeRoom room)
    {
        var profile = room.Master.World.Profile;
        profile.Enabled = true;
        profile.ByPart = true;
        Measure(room, null, ProfiledFrames);
        profile.Enabled = false;
        var states = room.Master.World.Scenes.Active.FindComponents<ZombieManager>().GroupBy(z => z.zState).Select(g => $"{g.Count()} {g.Key}");
        Console.WriteLine($"  zombies now: {string.Join(", ", states)}");
        Console.WriteLine("  per frame, by phase:");
        foreach (var phase in Enum.GetValues<FramePhase>())
        {
            Console.WriteLine($"    {phase,-20} {profile.MillisecondsPerFrame(phase):F3} ms");
        }

        Console.WriteLine("  costliest parts:");
        foreach (var (part, milliseconds) in profile.PartsPerFrame().Take(12))
        {
            Console.WriteLine($"    {part,-44} {milliseconds:F3} ms");
        }
    }

    /// <summary>The master's frame against plain physics worlds stepping the same bodies, with and without the limbs.</summary>
    private static void ComparePhysics(HordeRoom room, double median)
    {
        var physics = room.Master.World.Get<PhysicsWorld>();
        Console.WriteLine($"  bodies ours simulates: {physics.BodyCount}; limb colliders it only poses for queries: {physics.PosedColliderCount}");
        foreach (var withLimbs in new[] { true, false })
        {
            using var bare = new HordeBarePhysics(physics, withLimbs);
            var bareMedian = PlainStep(room, bare, physics);
            var what = withLimbs ? $"with the {bare.LimbCount} zombie limbs simulated" : "without the limbs, as ours steps it";
            Console.WriteLine($"  plain physics, {bare.World.RigidBodies.Count - 1} bodies {what}: {bareMedian:F3} ms per frame; the master's whole frame is {median / bareMedian:F2}× that");
        }
    }

    /// <summary>What hitting the posed limbs costs: rays from the player at every zombie's chest, limbs included.</summary>
    private static void TimeShots(HordeRoom room)
    {
        var world = room.Master.World;
        var physics = world.Get<PhysicsWorld>();
        var eye = room.Master.LocalPlayer!.Transform.Position + new Vector3(0f, 1.5f, 0f);
        var targets = world.Scenes.Active.FindComponents<ZombieManager>().Select(z => z.Transform.Position + new Vector3(0f, 1.2f, 0f)).ToList();
        var hits = 0;
        var clock = Stopwatch.StartNew();
        for (var i = 0; i < 1000; i++)
        {
            var target = targets[i % targets.Count];
            if (physics.Raycast(eye, target - eye, out var hit, 100f, ShotLayers) && hit.Entity.Tag == "Enemy")
            {
                hits++;
            }
        }

        Console.WriteLine($"  1,000 shot rays at the horde ({hits} struck a limb): {clock.Elapsed.TotalMilliseconds:F2} ms");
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
    internal static void SpawnHorde(World world, Vector3 centre, int count)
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
        PlaceZombies(world, centre, count, 0);
    }

    /// <summary>
    /// Places zombies round a point on the walkable ground, 6 to 24 m off, all kinds in turn, trying places from
    /// <paramref name="firstTry"/> on; returns the next place to try.
    /// </summary>
    internal static int PlaceZombies(World world, Vector3 centre, int count, int firstTry)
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
            rooms.InstantiateForRoom(kind.Name + TemplateNames.ZombieKindSuffix + TemplateNames.MobSuffix, ground.Position, GameMath.LookRotation(centre - ground.Position));
            spawned++;
        }

        return attempt;
    }
}
