/*
 * Checks solo play from the menu: which sectors the stored results open, and which level a click
 * then loads. A test writes preferences, reopens the menu through MenuHands so that it shows those
 * values, and clicks controls by name. Outcomes are read from the menu's fields, the preferences
 * and the active scene. Level loads take several frames, so they are awaited under a frame limit.
 */
using Sectorfall.Game.FrontEnd;
using Sectorfall.Game.GameData;
using Sectorfall.Game.Tests.Support;
using Sectorfall.Platform.Rooms;

namespace Sectorfall.Game.Tests.FrontEnd;

public sealed class LevelSelectionTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so every theory row starts with its own
    /// game.
    /// </summary>
    private readonly GameWorld game = new();
    private readonly MenuHands hands;

    public LevelSelectionTests()
    {
        hands = new MenuHands(game);
    }

    public void Dispose() => game.Dispose();

    // The passed sectors plus the first two not yet passed are open; god mode opens every one.
    [Theory]
    [InlineData("", false, "0;0;0", "110", "000")]
    [InlineData("5;0;0", false, "5;0;0", "111", "100")]
    [InlineData("3;4;0", false, "3;4;0", "111", "110")]
    [InlineData("0;0;7", false, "0;0;7", "111", "001")]
    [InlineData("0;0", false, "0;0", "110", "000")]
    [InlineData("x", false, "0;0;0", "110", "000")]
    [InlineData("2;oops;-1", false, "2;oops;-1", "111", "100")]
    [InlineData("", true, "0;0;0", "111", "000")]
    public void SectorButtons_OpenByTheStoredResults(string stored, bool god, string listAfter, string playable, string tinted)
    {
        StoredKeys.ResultOf("map1").Write(game.Preferences, stored);
        StoredKeys.GodMode.Write(game.Preferences, god ? 1 : 0);
        StoredKeys.LastMap.Write(game.Preferences, 1);

        hands.Reopen();
        hands.Click("Main PLAY ALONE");

        var panel = hands.Menu.levelChooser!.maps[1].GetComponent<LevelStart>()!;
        Assert.Equal("map1", panel.mapName);
        // With 3;4;0 only sector 2 is not passed, so it opens beside the passed two: 111. With
        // 0;0;7 the first two not passed are sectors 0 and 1, again 111. In 2;oops;-1 the word and
        // the negative number both count as not passed.
        Assert.Equal(playable, string.Concat(panel.mapsButtons.Select(b => b.Interactable ? '1' : '0')));
        // An empty or wholly unreadable list is replaced by zeros, while the short 0;0 and the
        // partly readable 2;oops;-1 stay as stored.
        Assert.Equal(listAfter, StoredKeys.ResultOf("map1").Read(game.Preferences));
        Assert.Equal(tinted, string.Concat(panel.mapsButtons.Select(b => b.NormalColor == panel.passedColor ? '1' : '0')));
        // PASSED outranks OPEN for a sector that is both. God mode opens sectors without passing
        // them, so its row expects OPEN three times.
        Assert.Equal(playable.Select((p, i) => tinted[i] == '1' ? "PASSED" : p == '1' ? "OPEN" : "LOCKED"), panel.resultTexts.Select(t => t.Value.Split(' ')[0]));
    }

    /// <summary>
    /// The tutorial has two sectors, 0 and 1, so a choice of sector 2 is brought down to 1.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 1)]
    [InlineData(2, 1)]
    public void TheFirstLaunch_PlaysTheTutorial_AndTheNextOneTheSectorChosen(int sector, int tutorialSector)
    {
        StoredKeys.ResultOf("map1").Write(game.Preferences, "4;4;0");
        StoredKeys.LastMap.Write(game.Preferences, 1);
        hands.Reopen();

        hands.Click("Main PLAY ALONE");
        hands.Click($"Sector {sector}");
        game.Steps.WaitUntil("the tutorial loads", () => game.World.Scenes.Active.Name == "map_tutor", frames: 120)
            .WaitUntil("its character stands there", () => game.Spawn?.LocalPlayer is not null, frames: 300);

        // The flag is set once the tutorial is launched, not when it is won, so the second launch
        // below goes straight to the chosen level.
        Assert.Equal(1, StoredKeys.TutorPassed.Read(game.Preferences));
        Assert.Equal(("map_tutor", tutorialSector), (StoredKeys.LocationName.Read(game.Preferences), StoredKeys.LocationNum.Read(game.Preferences)));
        Assert.True(game.World.Get<RoomService>().OfflineMode);

        hands.Reopen();
        hands.Click("Main PLAY ALONE");
        hands.Click("Tab map1");
        hands.Click($"Sector {sector}");
        game.Steps.WaitUntil("the chosen level loads", () => game.World.Scenes.Active.Name == "map1", frames: 120);
        Assert.Equal(sector, StoredKeys.LocationNum.Read(game.Preferences));
    }

    /// <summary>
    /// With no results stored, sectors 0 and 1 are open and sector 2 is the first locked one.
    /// </summary>
    [Fact]
    public void ALockedSector_DoesNotStart()
    {
        StoredKeys.LastMap.Write(game.Preferences, 1);
        hands.Reopen();
        hands.Click("Main PLAY ALONE");

        hands.Click("Sector 2");
        // A second of game time lets a launch that should not have begun show itself as a change
        // of scene.
        game.World.RunFor(1f);

        Assert.Equal(Constants.MainMenuScene, game.World.Scenes.Active.Name);
        Assert.Equal(0, StoredKeys.TutorPassed.Read(game.Preferences));
    }

    [Fact]
    public void TheLocationPanelShownLast_IsShownNextTime()
    {
        hands.Click("Main PLAY ALONE");
        hands.Click("Tab map3");
        Assert.Equal(3, StoredKeys.LastMap.Read(game.Preferences));

        hands.Reopen();
        hands.Click("Main PLAY ALONE");

        Assert.True(hands.Menu.levelChooser!.maps[3].ActiveSelf);
        Assert.Single(hands.Menu.levelChooser.maps, m => m.ActiveSelf);
    }

    [Fact]
    public void TheCommandLinesLevel_PlaysThatLevelAtOnce_WithoutTheTutorial()
    {
        hands.Menu.PlayLevel(new LevelKey(LocationCatalogue.Locations[2], 2), online: false, asNamed: true);

        // Three frames, against 120 for a launch from a sector button, is what checks that the
        // level starts at once.
        game.Steps.WaitUntil("the level loads", () => game.World.Scenes.Active.Name == "map2", frames: 3);
        Assert.Equal(0, StoredKeys.TutorPassed.Read(game.Preferences));
        Assert.Equal(2, StoredKeys.LocationNum.Read(game.Preferences));
    }
}
