/*
 * Every sector of every location is started as an offline game, and its walkable area is then
 * asked for paths between the player's starts and the zombie spawners. Sectors supplies the rows,
 * and Built starts the level, waits for the area and returns it with the sector's zone. One test
 * asks only whether the spawners can be reached, the other whether zombies arrive soon, from in
 * front, and in a number that suits the goal.
 */
using System.Numerics;
using Sectorfall.Game.Content.Levels;
using Sectorfall.Game.GameData;
using Sectorfall.Game.Rooms;
using Sectorfall.Game.Tests.Support;
using Sectorfall.Platform.Core;
using Sectorfall.Platform.Navigation;

namespace Sectorfall.Game.Tests.Content;

public sealed class LevelNavigationTests
{
    /// <summary>
    /// The longest walk, metres, from a start point to the spawner of its first zombies: a walking zombie takes about
    /// two and a half seconds to set off and covers 0.9 m a second, so it comes within 13 seconds.
    /// </summary>
    private const float FirstZombiesWalk = 10f;

    /// <summary>Kills that make a sector's goal: some, and few enough for a few minutes of play.</summary>
    private const int FewestInGoal = 6;
    /// <summary>
    /// InRange includes both bounds, so sectors with 6 or 60 kills still pass.
    /// </summary>
    private const int MostInGoal = 60;

    public static TheoryData<string, int> Sectors
    {
        get
        {
            // Sector numbers start at 0 because they index the level manager's zones: a location
            // with three sectors gives rows 0, 1 and 2.
            var data = new TheoryData<string, int>();
            foreach (var location in LocationCatalogue.Locations)
            {
                for (var sector = 0; sector < location.SectorCount; sector++)
                {
                    data.Add(location.Name, sector);
                }
            }

            return data;
        }
    }

    [Theory]
    [MemberData(nameof(Sectors))]
    public void EverySector_HasAWalkableArea_ThatLinksItsStartsToItsSpawners(string location, int sector)
    {
        using var game = new GameWorld();
        var (area, zone) = Built(game, location, sector);

        var starts = zone.Find("PlayerSpawn")!.Children;
        Assert.NotEmpty(starts);
        // This one path object is handed to each calculation, and only the returned status is
        // read. A path that gets just part of the way is not Complete and fails.
        var path = new NavPath();
        foreach (var spawner in zone.Find("Spawners")!.Children)
        {
            var status = area.CalculatePath(starts[0].Transform.Position, spawner.Transform.Position, path);
            Assert.True(status == NavPathStatus.Complete, $"{location}_{sector}: no walkable way from the start to the spawner at {spawner.Transform.Position} ({status})");
        }
    }

    [Theory]
    [MemberData(nameof(Sectors))]
    public void EveryStart_HasZombiesComingWithinAFewSteps_AndFacesThem_AndTheGoalTakesAFewMinutes(string location, int sector)
    {
        using var game = new GameWorld();
        var (area, zone) = Built(game, location, sector);
        var spawners = zone.Find("Spawners")!.Children.Select(s => s.GetComponent<SpawnerPlace>()!).ToList();

        var path = new NavPath();
        foreach (var start in zone.Find("PlayerSpawn")!.Children)
        {
            var at = start.Transform.Position;
            // The limit and the straight distance are tested first, so a path is calculated only
            // for spawners that the start would activate. Length must be read right after
            // CalculatePath, in the same condition, because the next spawner reuses the same path
            // object.
            var first = spawners
                .Where(s => s.Limit > 0 && Vector3.Distance(s.Transform.Position, at) < s.ActivationRadius)
                .Where(s => area.CalculatePath(s.Transform.Position, at, path) == NavPathStatus.Complete && Length(path) <= FirstZombiesWalk)
                .OrderBy(s => Vector3.Distance(s.Transform.Position, at))
                .FirstOrDefault();
            Assert.True(first is not null, $"{location}_{sector}: from the start at {at} no spawner within reach sends zombies within {FirstZombiesWalk} m of walking");
            // Height is dropped before normalising, so a spawner on higher ground does not skew
            // the direction. A positive dot product means less than 90 degrees off: facing +Z with
            // the spawner 3 m aside and 4 m ahead gives 0.8.
            var towards = Vector3.Normalize((first.Transform.Position - at) with { Y = 0f });
            Assert.True(Vector3.Dot(start.Transform.Forward, towards) > 0f, $"{location}_{sector}: the start at {at} turns its back on its first zombies");
        }

        // The goal is the sum of the spawners' limits, so limits of 4 and 5 would make 9 kills.
        Assert.InRange(spawners.Sum(s => s.Limit), FewestInGoal, MostInGoal);
    }

    private static (NavMesh Area, Entity Zone) Built(GameWorld game, string location, int sector)
    {
        // The level must be started before the area is awaited, and the zone is looked up only
        // after that wait.
        OfflineLaunch.Start(game.World, location, sector);
        return (WalkableArea.AwaitBuilt(game), game.World.Scenes.Active.FindComponent<LevelManager>()!.zones[sector]);
    }

    /// <summary>
    /// Adds up the distances between neighbouring corners: (0, 0, 0), (3, 0, 0), (3, 0, 4) gives 3
    /// + 4 = 7. With fewer than two corners the sum is 0.
    /// </summary>
    private static float Length(NavPath path) => path.Corners.Zip(path.Corners.Skip(1), Vector3.Distance).Sum();
}
