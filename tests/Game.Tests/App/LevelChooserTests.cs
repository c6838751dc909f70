/*
 * Checks LevelChooser in two worlds: a bare World, where even map1_0 is answered with a notice,
 * and a GameWorld, where a chosen level is stored and loaded. Both tests step the world once after
 * Choose before they look at the active scene, so a change made during the next frame is seen too.
 */
using Sectorfall.App.StartScreen;
using Sectorfall.Game.GameData;
using Sectorfall.Game.Tests.Support;
using Sectorfall.Platform.Rooms;
using Sectorfall.Platform.Core;

namespace Sectorfall.Game.Tests.App;

public sealed class LevelChooserTests : IDisposable
{
    private readonly CaptureLogSink log = new();
    private readonly World world;

    public LevelChooserTests()
    {
        world = new World(new WorldOptions { LogSinks = [log] });
    }

    public void Dispose() => world.Dispose();

    [Theory]
    [InlineData("map1", 0, "Level map1_0 is not built yet")]
    [InlineData("map_tutor", 1, "Level map_tutor_1 is not built yet")]
    [InlineData("map_survive", 0, "Level map_survive_0 is not built yet")]
    public void UnbuiltLevel_ShowsAndLogsANotice_AndStaysOnTheCurrentScene(string location, int sector, string notice)
    {
        // The scene object itself is kept, so that Assert.Same would also catch a reload under the
        // same name.
        var before = world.Scenes.Active;
        var chooser = new LevelChooser(world);

        chooser.Choose(At(location, sector));
        world.Step(1f / 60);

        Assert.Equal(notice, chooser.Notice);
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Warning && e.Message == notice);
        Assert.Same(before, world.Scenes.Active);
    }

    [Fact]
    public void BuiltLevel_IsStoredAsTheCurrentLevel_AndLoadsOffline_ClearingTheNotice()
    {
        // Uses its own GameWorld in place of the bare world field.
        using var game = new GameWorld();
        var chooser = new LevelChooser(game.World);

        chooser.Choose(At("map2", 2));
        game.World.Step(1f / 60);

        Assert.Null(chooser.Notice);
        Assert.Equal("map2", game.World.Scenes.Active.Name);
        // Location and sector are stored under separate keys, so both are read back.
        Assert.Equal("map2", StoredKeys.LocationName.Read(game.Preferences));
        Assert.Equal(2, StoredKeys.LocationNum.Read(game.Preferences));
        Assert.True(game.World.Get<RoomService>().OfflineMode);
    }

    private static LevelKey At(string location, int sector) => new(LocationCatalogue.Locations.Single(l => l.Name == location), sector);
}
