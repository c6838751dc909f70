using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using Sectorfall.Game;
using Sectorfall.Game.Content.Levels;
using Sectorfall.Game.Content.Zombies;
using Sectorfall.Game.Rooms;
using Sectorfall.Game.Zombies;
using Sectorfall.Platform.Core;
using Sectorfall.Platform.Desktop.Rendering;
using Sectorfall.Platform.Device;
using Sectorfall.Platform.Preferences;
using Sectorfall.Platform.Rooms;

namespace Sectorfall.Bench.Zombies;

/// <summary>
/// A horde: the survival arena with the player and 30 living zombies closing in, headless (the game logic's cost per
/// frame and per zombie, and how many times faster than real time it runs) or in the real window (`window`: the frame
/// rate with drawing). The level's own spawners are switched off so the horde stays at 30.
/// </summary>
public static class HordeBench
{
    private const int Zombies = 30;
    private const int WarmUpFrames = 120;
    private const int MeasuredFrames = 600;

    public static int Run(string[] args)
    {
        var windowed = args.Contains("window");
        if (windowed && !RenderWindow.Open(1280, 720, "horde bench"))
        {
            Console.Error.WriteLine("No window could be opened (is DISPLAY set?).");
            return 1;
        }

        var folder = Directory.CreateTempSubdirectory("sectorfall-horde-");
        try
        {
            using var world = MakeWorld(folder.FullName);
            using var renderer = windowed ? world.Provide(new DesktopRenderer()) : null;
            var player = StartLevel(world);
            SpawnHorde(world, player.Transform.Position);

            var frameTimes = new List<double>();
            var jw = world.Get<Sectorfall.Platform.Physics.PhysicsWorld>().Jitter;
            var wt = new double[16]; var tt = new double[16]; var steps = 0;
            jw.PostStep += _ => { steps++; };
            var clock = new Stopwatch();
            for (var frame = -WarmUpFrames; frame < MeasuredFrames; frame++)
            {
                clock.Restart();
                if (windowed)
                {
                    Raylib.BeginDrawing();
                }

                world.Step(1f / 60f);
                if (windowed)
                {
                    renderer!.Draw(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
                    Raylib.EndDrawing();
                }

                if (frame >= 0)
                {
                    var d = jw.DebugTimings; for (var k = 0; k < d.Length; k++) wt[k] += d[k];
                    var e = jw.DynamicTree.DebugTimings; for (var k = 0; k < e.Length; k++) tt[k] += e[k];
                    frameTimes.Add(clock.Elapsed.TotalMilliseconds);
                }
                else if (frame == -1)
                {
                    world.Profile.Enabled = true;
                    world.Profile.ByPart = true;
                }
            }

            frameTimes.Sort();
            var median = frameTimes[frameTimes.Count / 2];
            var living = world.Scenes.Active.FindComponents<ZombieManager>().Count;
            Console.WriteLine($"{(windowed ? "window" : "headless")}: {living} zombies, frame median {median:F2} ms, p95 {frameTimes[(int)(frameTimes.Count * 0.95)]:F2} ms");
            Console.WriteLine(windowed
                ? $"  {1000.0 / median:F0} frames per second"
                : $"  {median * 1000.0 / Math.Max(1, living):F1} µs per zombie per frame, {1000.0 / 60.0 / median:F1}× real time");
            PrintProfile(world.Profile);
            Console.WriteLine("world: " + string.Join(" ", Enum.GetNames<Jitter2.World.Timings>().Zip(wt.Take(Enum.GetNames<Jitter2.World.Timings>().Length)).Select(p => $"{p.First}={p.Second / MeasuredFrames:F3}")));
            Console.WriteLine("tree: " + string.Join(" ", Enum.GetNames<Jitter2.Collision.DynamicTree.Timings>().Zip(tt).Select(p => $"{p.First}={p.Second / MeasuredFrames:F3}")));
            Console.WriteLine($"bodies {jw.RigidBodies.Count}");
            return 0;
        }
        finally
        {
            if (windowed)
            {
                RenderWindow.Close();
            }

            folder.Delete(recursive: true);
        }
    }

    private static void PrintProfile(FrameProfile profile)
    {
        Console.WriteLine("  per frame, by phase (timed with every part):");
        foreach (var phase in Enum.GetValues<FramePhase>())
        {
            Console.WriteLine($"    {phase,-20} {profile.MillisecondsPerFrame(phase):F3} ms");
        }

        Console.WriteLine("  costliest parts:");
        foreach (var (part, milliseconds) in profile.PartsPerFrame().Take(16))
        {
            Console.WriteLine($"    {part,-48} {milliseconds:F3} ms");
        }
    }

    private static World MakeWorld(string dataHome)
    {
        var world = new World(new WorldOptions { Seed = 3 });
        var profile = ProfileFolder.Resolve("horde", dataHome);
        world.Provide(new PreferencesStore(profile.PreferencesFile, world.Log));
        world.Provide(new DeviceServices(profile, world.Log));
        GameSetup.Install(world);
        world.Scenes.Load(0);
        return world;
    }

    private static Entity StartLevel(World world)
    {
        OfflineLaunch.Start(world, "map_survive", 0);
        world.RunUntil(() => world.Scenes.Active.FindComponent<PlayerSpawn>()?.LocalPlayer is not null, 30);
        world.Scenes.Active.FindComponent<LevelNavigation>()!.Building!.Wait();
        foreach (var spawner in world.Scenes.Active.FindComponents<ZSpawner>())
        {
            spawner.Enabled = false;
        }

        world.Step(1f / 60f);
        return world.Scenes.Active.FindComponent<PlayerSpawn>()!.LocalPlayer!;
    }

    /// <summary>Places the zombies round the player, 12 to 30 m off inside the arena, all kinds in turn.</summary>
    private static void SpawnHorde(World world, Vector3 centre)
    {
        var rooms = world.Get<RoomService>();
        for (var i = 0; i < Zombies; i++)
        {
            var angle = i * 2f * MathF.PI / Zombies;
            var distance = 12f + (i % 4 * 6f);
            var at = centre + new Vector3(MathF.Cos(angle) * distance, 0f, MathF.Sin(angle) * distance * 0.15f);
            at.X = Math.Clamp(at.X, -36f, 36f);
            var kind = ZombieTemplates.Kinds[i % ZombieTemplates.Kinds.Count];
            rooms.InstantiateForRoom(kind.Name + "_mult" + ZombieTemplates.Suffix, at, GameMath.LookRotation(centre - at));
        }
    }
}
