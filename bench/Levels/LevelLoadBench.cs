/*
 * Measures each catalogue location in turn, five times over, with a new world for each run. One
 * stopwatch serves two readings: it is paused when the local player exists and resumed for the
 * wait on the navigation build, so the second reading contains the first. The runs share a
 * temporary data folder, which is deleted at the end even if a load throws.
 */
using System.Diagnostics;
using Sectorfall.Game;
using Sectorfall.Game.Content.Levels;
using Sectorfall.Game.GameData;
using Sectorfall.Game.Rooms;
using Sectorfall.Platform.Core;
using Sectorfall.Platform.Device;

namespace Sectorfall.Bench.Levels;

/// <summary>
/// Load time of every location, headless: building the scene (scenery, colliders, zones) and its first frames
/// until the local character stands in it; then until its walkable area is built (in the background, from the load's
/// start); and the managed memory held after the load.
/// </summary>
public static class LevelLoadBench
{
    /// <summary>
    /// Odd, so that index Runs / 2 of the sorted times is the true median: the third of five.
    /// </summary>
    private const int Runs = 5;

    public static int Run(string[] args)
    {
        var folder = Directory.CreateTempSubdirectory("sectorfall-bench-");
        try
        {
            Console.WriteLine($"{"location",-14} {"median load ms",15} {"worst ms",9} {"walkable area ms",17} {"entities",9} {"memory MB",10}");
            foreach (var location in LocationCatalogue.Locations)
            {
                var times = new List<double>();
                var areaTimes = new List<double>();
                var entities = 0;
                long memory = 0;
                for (var run = 0; run < Runs; run++)
                {
                    using var world = MakeWorld(folder.FullName);
                    // Taken once the world is set up, so the difference below leaves its base cost
                    // out; the forced collection also clears earlier garbage before the clock
                    // starts.
                    var before = GC.GetTotalMemory(forceFullCollection: true);
                    var clock = Stopwatch.StartNew();
                    OfflineLaunch.Start(world, location.Name, 0);
                    world.RunUntil(() => world.Scenes.Active.FindComponent<PlayerSpawn>()?.LocalPlayer is not null, 30);
                    clock.Stop();
                    times.Add(clock.Elapsed.TotalMilliseconds);
                    // Start resumes without resetting: a 400 ms load and 150 ms more of waiting
                    // give 550 ms. If the build finished during the load, the wait adds almost
                    // nothing.
                    clock.Start();
                    world.Scenes.Active.FindComponent<LevelNavigation>()!.Building!.Wait(Timeout.InfiniteTimeSpan);
                    clock.Stop();
                    areaTimes.Add(clock.Elapsed.TotalMilliseconds);
                    entities = world.Scenes.Active.AllEntities().Count();
                    memory = GC.GetTotalMemory(forceFullCollection: true) - before;
                }

                times.Sort();
                areaTimes.Sort();
                // Entities and memory are those of the last run, while the times cover all five.
                Console.WriteLine($"{location.Name,-14} {times[Runs / 2],15:F1} {times[^1],9:F1} {areaTimes[Runs / 2],17:F1} {entities,9} {memory / 1048576.0,10:F1}");
            }

            return 0;
        }
        finally
        {
            folder.Delete(recursive: true);
        }
    }

    private static World MakeWorld(string dataHome)
    {
        var world = new World();
        GameSetup.Install(world, ProfileFolder.Resolve("bench", dataHome), GameDevices.Headless());
        return world;
    }
}
