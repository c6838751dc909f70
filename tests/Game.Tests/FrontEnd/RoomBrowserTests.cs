using Sectorfall.Game.FrontEnd;
using Sectorfall.Game.GameData;
using Sectorfall.Game.Player;
using Sectorfall.Game.Rooms;
using Sectorfall.Game.Tests.Support;
using Sectorfall.Platform.Rooms;

namespace Sectorfall.Game.Tests.FrontEnd;

public sealed class RoomBrowserTests : IDisposable
{
    private readonly ServerRig rig = new();

    public void Dispose() => rig.Dispose();

    /// <summary>A player whose menu plays online on the rig's server.</summary>
    private (GameWorld Game, MenuHands Hands) Player(string profile)
    {
        var game = rig.Player(profile);
        StoredKeys.TutorPassed.Write(game.Preferences, 1);
        StoredKeys.RoomServer.Write(game.Preferences, rig.Address);
        var hands = new MenuHands(game, rig.Step);
        hands.Reopen();
        return (game, hands);
    }

    /// <summary>A room made straight on the server with whatever published properties its maker chose.</summary>
    private RoomService RoomMadeBy(string profile, string name, Dictionary<string, object> properties)
    {
        var rooms = rig.Player(profile).World.Get<RoomService>();
        rooms.Connect(GameSetup.GameVersion, rig.Address);
        rig.Until("the maker is connected", () => rooms.IsConnected);
        rooms.CreateRoom(name, new RoomOptions { MaxPlayers = 4, CustomProperties = properties, PublishedProperties = [.. properties.Keys] });
        rig.Until("the room exists", () => rooms.InRoom);
        return rooms;
    }

    [Fact]
    public void AHostCreatesAListedRoomFromTheMenu_AndAnotherPlayerJoinsItByItsButton()
    {
        var (host, hostHands) = Player("host");
        hostHands.Click("Main PLAY ONLINE");
        hostHands.Click("Tab map1");
        hostHands.Click("Sector 1");
        rig.Until("the host stands in map1", () => host.Spawn?.LocalPlayer?.GetComponent<PlayerMovement>() is { isReady: true });
        var room = host.World.Get<RoomService>().Room!;
        Assert.Equal((4, "map1", 1, "Player's room"), (room.MaxPlayers, room.Properties["mapName"], room.Properties["sectorID"], room.Properties["playerName"]));

        var (guest, guestHands) = Player("guest");
        guestHands.Click("Main PLAY ONLINE");
        guestHands.Click("Browse");
        var listing = guestHands.Menu.roomListing!;
        rig.Until("the room is listed", () => listing.Items.Count == 1);
        Assert.Equal(["1.    map1-1                  Player's room"], listing.Labels);

        guestHands.Click(listing.Items[0]);
        rig.Until("both players stand in map1 on the guest's screen", () =>
            guest.World.Scenes.Active.Name == "map1" && guest.World.Scenes.Active.FindAllWithTag("Player").Count == 2);
        Assert.Equal(("map1", 1), (StoredKeys.LocationName.Read(guest.Preferences), StoredKeys.LocationNum.Read(guest.Preferences)));
    }

    // Published properties are whatever a room's maker sent: a room whose level is not one of this game is not shown.
    [Fact]
    public void RoomsWhoseLevelIsNotAGameLevel_AreLeftOutOfTheList_AndTitlesAreCutToOnePrintableLine()
    {
        RoomMadeBy("a", "no sector", new() { ["mapName"] = "map1", ["playerName"] = "x" });
        RoomMadeBy("b", "text sector", new() { ["mapName"] = "map1", ["sectorID"] = "1", ["playerName"] = "x" });
        RoomMadeBy("c", "far sector", new() { ["mapName"] = "map1", ["sectorID"] = 3, ["playerName"] = "x" });
        RoomMadeBy("d", "negative", new() { ["mapName"] = "map2", ["sectorID"] = -1, ["playerName"] = "x" });
        RoomMadeBy("e", "unknown", new() { ["mapName"] = "../map1", ["sectorID"] = 0, ["playerName"] = "x" });
        RoomMadeBy("f", "no map", new() { ["sectorID"] = 0, ["playerName"] = "x" });
        RoomMadeBy("g", "good", new() { ["mapName"] = "map3", ["sectorID"] = 2, ["playerName"] = "Bob\n\u0007" + new string('z', 60) });
        RoomMadeBy("h", "untitled", new() { ["mapName"] = "map_survive", ["sectorID"] = 0, ["playerName"] = 5 });
        var (_, hands) = Player("browser");

        hands.Click("Main PLAY ONLINE");
        hands.Click("Browse");
        var listing = hands.Menu.roomListing!;
        rig.Until("the two good rooms are listed", () => listing.Items.Count == 2);
        rig.Frames(30);

        Assert.Equal(
            ["1.    map3-2                  Bob" + new string('z', RoomListing.MaxTitleLength - 3), "2.    map_survive-0           (untitled)"],
            listing.Labels.Order());
        Assert.Equal(RoomListing.StripeColor, listing.Items[0].NormalColor);
        Assert.NotEqual(RoomListing.StripeColor, listing.Items[1].NormalColor);
    }

    [Fact]
    public void NoOpenRooms_ShowsAndLogsThatNoneAreAvailable()
    {
        var (game, hands) = Player("alone");

        hands.Click("Main PLAY ONLINE");
        hands.Click("Browse");

        rig.Until("the empty list is said", () => game.Lines.Messages.Contains("Currently no games are available."));
        Assert.True(hands.Menu.roomListing!.emptyText!.Entity.ActiveInHierarchy);
    }

    [Fact]
    public void AFailedJoin_SaysWhatFailedInTheMenu_AndBackLeavesTheServer()
    {
        var (game, hands) = Player("late");
        hands.Click("Main PLAY ONLINE");

        hands.Menu.JoinRoom("gone");
        var loading = hands.Menu.loadingScreen!;
        rig.Until("the failure is shown", () => loading.ShowsFailure);

        Assert.Equal(Constants.MainMenuScene, game.World.Scenes.Active.Name);
        Assert.StartsWith("Joining the game gone failed: ", loading.failureText!.Value, StringComparison.Ordinal);
        Assert.Null(loading.Launch);

        hands.Click("Retry");
        rig.Until("the retry fails too", () => loading.ShowsFailure);
        hands.Click("Back");

        Assert.False(loading.Entity.ActiveSelf);
        Assert.False(game.World.Get<RoomService>().IsConnected);
        Assert.Equal(Constants.MainMenuScene, game.World.Scenes.Active.Name);
    }

    [Fact]
    public void ARandomJoin_PlaysTheLevelOfTheRoomItJoins()
    {
        var maker = RoomMadeBy("maker", "survivors", OnlineLaunch.RoomOptionsFor("map_survive", 0).CustomProperties);
        Constants.StoreCurrentLevel(maker.World.Get<Platform.Preferences.PreferencesStore>(), "map_survive", 0);
        maker.LoadScene("map_survive");
        rig.Until("the maker plays its level", () => maker.World.Scenes.Active.FindComponent<PlayerSpawn>()?.LocalPlayer is not null);
        var (game, hands) = Player("random");
        hands.Click("Main PLAY ONLINE");

        hands.Click("Random");

        rig.Until("the joiner stands in the survival arena", () =>
            game.World.Scenes.Active.Name == "map_survive" && game.Spawn?.LocalPlayer is not null);
        Assert.Equal("survivors", game.World.Get<RoomService>().Room!.Name);
        Assert.Equal(2, maker.Room!.Players.Count);
    }

    [Fact]
    public void APlayerHostsFromTheMenu_AndAnotherSeesTheRoomAndJoinsIt()
    {
        var (host, hostHands) = Player("host");
        hostHands.Menu.ServerAddress = "127.0.0.1:0";
        hostHands.Click("Main PLAY ONLINE");
        hostHands.Click("Host");
        var hosted = hostHands.Menu.Hosted!;
        Assert.Equal($"127.0.0.1:{hosted.Port}", hostHands.Menu.ServerAddress);
        Assert.False(hostHands.Button("Host").Interactable);
        hostHands.Click("Tab map2");
        hostHands.Click("Sector 0");
        rig.Until("the host stands in map2", () => host.Spawn?.LocalPlayer is not null);

        var (guest, guestHands) = Player("guest");
        guestHands.Menu.ServerAddress = $"127.0.0.1:{hosted.Port}";
        guestHands.Click("Main PLAY ONLINE");
        guestHands.Click("Browse");
        var listing = guestHands.Menu.roomListing!;
        rig.Until("the hosted room is listed", () => listing.Items.Count == 1);
        guestHands.Click(listing.Items[0]);

        rig.Until("both players stand in map2 on the guest's screen", () =>
            guest.World.Scenes.Active.Name == "map2" && guest.World.Scenes.Active.FindAllWithTag("Player").Count == 2);
    }

    [Fact]
    public void ALostServer_BringsTheMenuBack_SayingSoOnce()
    {
        var (game, hands) = Player("dropped");
        hands.Click("Main PLAY ONLINE");
        hands.Click("Tab map1");
        hands.Click("Sector 0");
        rig.Until("the player stands in map1", () => game.Spawn?.LocalPlayer is not null);

        rig.Server.Dispose();
        rig.Until("the menu is back, saying why", () =>
            game.World.Scenes.Active.FindComponent<MainMenu>()?.loadingScreen is { ShowsFailure: true }, frames: 900);

        var loading = hands.Menu.loadingScreen!;
        Assert.StartsWith("The connection to the room server was lost: ", loading.failureText!.Value, StringComparison.Ordinal);
        hands.Click("Back");
        hands.Reopen();
        Assert.False(hands.Menu.loadingScreen!.ShowsFailure);
    }
}
