using Sectorfall.Game.Content.Levels;
using Sectorfall.Game.GameData;
using Sectorfall.Game.Rooms;
using Sectorfall.Game.Tests.Support;
using Sectorfall.Platform.Navigation;

namespace Sectorfall.Game.Tests.Content;

public sealed class LevelNavigationTests
{
    public static TheoryData<string, int> Sectors
    {
        get
        {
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
        OfflineLaunch.Start(game.World, location, sector);
        game.RunUntil("the level runs", () => game.World.Scenes.Active.FindComponent<LevelNavigation>()?.Building is not null, frames: 5);
        Assert.True(game.World.Scenes.Active.FindComponent<LevelNavigation>()!.Building!.Wait(TimeSpan.FromSeconds(60)));
        game.RunUntil("the walkable area is handed to navigation", () => game.World.Get<NavigationSystem>().Mesh is not null, frames: 2);

        var area = game.World.Get<NavigationSystem>().Mesh!;
        var zone = game.World.Scenes.Active.FindComponent<LevelManager>()!.zones[sector];
        var starts = zone.Find("PlayerSpawn")!.Children;
        var spawners = zone.Find("Spawners")!.Children;
        Assert.NotEmpty(starts);
        var path = new NavPath();
        foreach (var spawner in spawners)
        {
            var status = area.CalculatePath(starts[0].Transform.Position, spawner.Transform.Position, path);
            Assert.True(status == NavPathStatus.Complete, $"{location}_{sector}: no walkable way from the start to the spawner at {spawner.Transform.Position} ({status})");
        }
    }
}
