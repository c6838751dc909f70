/*
 * Checks online play from the menu against a real room server run by ServerRig: creating, listing
 * and joining rooms, and what the player sees when a join or the connection fails. Several games
 * share the rig, which steps them together, so conditions are awaited through rig.Until instead of
 * one game's own steps. Player gives a game driven through its menu, while RoomMadeBy and the
 * helpers built on it make rooms directly on the server. A joiner loads the room's level and then
 * needs its room master to answer a spawn request; rooms whose master never does so drive the
 * give-up and retry tests.
 */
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
        // Without this the first launch would go to the tutorial instead of the level or room
        // under test.
        StoredKeys.TutorPassed.Write(game.Preferences, 1);
        StoredKeys.RoomServer.Write(game.Preferences, rig.Address);
        // Clicks advance time through the rig's step, so the server and the other players move on
        // along with this game.
        var hands = new MenuHands(game, rig.Step);
        // The menu is opened again after the writes, so that it works with the rig's address and
        // the passed tutorial.
        hands.Reopen();
        return (game, hands);
    }

    /// <summary>A room made straight on the server with whatever published properties its maker chose.</summary>
    private RoomService RoomMadeBy(string profile, string name, Dictionary<string, object> properties)
    {
        var rooms = rig.Player(profile).World.Get<RoomService>();
        // Connecting takes frames, and so does creating the room, so each request is followed by a
        // wait before the next step relies on it.
        rooms.Connect(GameSetup.GameVersion, rig.Address);
        rig.Until("the maker is connected", () => rooms.IsConnected);
        // Every property is also published, because the room list of other players is built from
        // the published ones. Nothing here checks the values, which lets a test offer broken ones.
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
        // Waits for the movement component to be ready, a stronger condition than the character
        // merely existing.
        rig.Until("the host stands in map1", () => host.Spawn?.LocalPlayer?.GetComponent<PlayerMovement>() is { isReady: true });
        var room = host.World.Get<RoomService>().Room!;
        Assert.Equal((4, "map1", 1, "Player's room"), (room.MaxPlayers, room.Properties["mapName"], room.Properties["sectorID"], room.Properties["playerName"]));

        var (guest, guestHands) = Player("guest");
        guestHands.Click("Main PLAY ONLINE");
        guestHands.Click("Browse");
        var listing = guestHands.Menu.roomListing!;
        rig.Until("the room is listed", () => listing.Items.Count == 1);
        // A row holds its number, the level as map and sector, and the room's title, padded so
        // that titles start in the same column.
        Assert.Equal(["1.    map1-1                  Player's room"], listing.Labels);

        guestHands.Click(listing.Items[0]);
        // The guest's scene must hold two characters, its own and the host's, so this checks that
        // the host is seen and not just that the level loaded.
        rig.Until("both players stand in map1 on the guest's screen", () =>
            guest.World.Scenes.Active.Name == "map1" && guest.World.Scenes.Active.FindAllWithTag("Player").Count == 2);
        // The guest never picked a level; the stored location was taken from the room it joined.
        Assert.Equal(("map1", 1), (StoredKeys.LocationName.Read(guest.Preferences), StoredKeys.LocationNum.Read(guest.Preferences)));
    }

    // Published properties are whatever a room's maker sent: a room whose level is not one of this game is not shown.
    [Fact]
    public void RoomsWhoseLevelIsNotAGameLevel_AreLeftOutOfTheList_AndTitlesAreCutToOnePrintableLine()
    {
        // Each of the first six rooms breaks one rule: no sector, a sector sent as text, a sector
        // past map1's last one (2), a negative sector, a map name the game does not have, and no
        // map at all. The last two have real levels and differ in their titles alone.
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
        // The extra frames give a wrongly accepted room time to appear after the two good ones.
        rig.Frames(30);

        // The line break and the control character are dropped from Bob's title, and the rest is
        // cut to MaxTitleLength: three letters of Bob and the remainder in z. A title that is not
        // text becomes (untitled). Row numbers count shown rooms only, so the six rejected ones
        // leave no gap.
        Assert.Equal(
            ["1.    map3-2                  Bob" + new string('z', RoomListing.MaxTitleLength - 3), "2.    map_survive-0           (untitled)"],
            listing.Labels.Order());
        // Row colours alternate, beginning with the stripe on the first row.
        Assert.Equal(RoomListing.StripeColor, listing.Items[0].NormalColor);
        Assert.NotEqual(RoomListing.StripeColor, listing.Items[1].NormalColor);
    }

    [Fact]
    public void NoOpenRooms_ShowsAndLogsThatNoneAreAvailable()
    {
        var (game, hands) = Player("alone");

        hands.Click("Main PLAY ONLINE");
        hands.Click("Browse");

        // The same message has to reach both the log and the list's own empty text.
        rig.Until("the empty list is said", () => game.Lines.Messages.Contains("Currently no games are available."));
        Assert.True(hands.Menu.roomListing!.emptyText!.Entity.ActiveInHierarchy);
    }

    [Fact]
    public void AFailedJoin_SaysWhatFailedInTheMenu_AndBackLeavesTheServer()
    {
        var (game, hands) = Player("late");
        hands.Click("Main PLAY ONLINE");

        // A room that does not exist has no button in the list, so the join is called directly.
        hands.Menu.JoinRoom("gone");
        var loading = hands.Menu.loadingScreen!;
        rig.Until("the failure is shown", () => loading.ShowsFailure);

        Assert.Equal(Constants.MainMenuScene, game.World.Scenes.Active.Name);
        // Only the beginning is compared, since the reason that follows comes from the failed join
        // itself.
        Assert.StartsWith("Joining the game gone failed: ", loading.failureText!.Value, StringComparison.Ordinal);
        // A failed join leaves no launch pending on the loading screen.
        Assert.Null(loading.Launch);

        hands.Click("Retry");
        rig.Until("the retry fails too", () => loading.ShowsFailure);
        hands.Click("Back");

        Assert.False(loading.Entity.ActiveSelf);
        // Back does more than hide the message: it also ends the connection that Main PLAY ONLINE
        // opened.
        Assert.False(game.World.Get<RoomService>().IsConnected);
        Assert.Equal(Constants.MainMenuScene, game.World.Scenes.Active.Name);
    }

    /// <summary>A room for the survival arena whose maker plays it, answering spawn requests.</summary>
    private RoomService RoomPlayedBy(string profile, string name)
    {
        // Uses the properties the game itself publishes for this level, so the room passes the
        // same checks as one made from the menu.
        var maker = RoomMadeBy(profile, name, OnlineLaunch.RoomOptionsFor("map_survive", 0).CustomProperties);
        // The level is stored before its scene loads, as the menu would have done; this maker has
        // no menu driving it.
        Constants.StoreCurrentLevel(maker.World.Get<Platform.Preferences.PreferencesStore>(), "map_survive", 0);
        maker.LoadScene("map_survive");
        // Once its own character stands, the maker is running the level and can answer a joiner's
        // spawn request.
        rig.Until("the maker plays its level", () => maker.World.Scenes.Active.FindComponent<PlayerSpawn>()?.LocalPlayer is not null);
        return maker;
    }

    /// <summary>A room publishing a real level whose maker never loads it, so that no spawn request is ever answered.</summary>
    private RoomService SilentRoom(string name) => RoomMadeBy("silent-" + name, name, OnlineLaunch.RoomOptionsFor("map_survive", 0).CustomProperties);

    /// <summary>Frames enough for a join to load its level, wait out the room master and come back to the menu.</summary>
    private const int GiveUpFrames = (int)((PlayerSpawn.SpawnAnswerSeconds + 5f) * 60f);

    [Fact]
    public void ARandomJoin_PlaysTheLevelOfTheRoomItJoins()
    {
        var maker = RoomPlayedBy("maker", "survivors");
        var (game, hands) = Player("random");
        hands.Click("Main PLAY ONLINE");

        hands.Click("Random");

        rig.Until("the joiner stands in the survival arena", () =>
            game.World.Scenes.Active.Name == "map_survive" && game.Spawn?.LocalPlayer is not null);
        Assert.Equal("survivors", game.World.Get<RoomService>().Room!.Name);
        Assert.Equal(2, maker.Room!.Players.Count);
    }

    /// <summary>
    /// A random join moves on by itself: it enters the silent room, waits out the answer time,
    /// leaves and tries the next room. The log line names the room it gave up on.
    /// </summary>
    [Fact]
    public void ARandomJoin_GivesUpOnARoomWhoseMasterNeverAnswers_AndPlaysInTheNextRoom()
    {
        var silent = SilentRoom("silent");
        var maker = RoomPlayedBy("maker", "survivors");
        var (game, hands) = Player("random");
        hands.Click("Main PLAY ONLINE");

        hands.Click("Random");

        // GiveUpFrames is the answer time plus five seconds, counted at 60 frames a second, so the
        // wait outlasts one unanswered room.
        rig.Until("the joiner stands in the survival arena of the answering room", () =>
            game.World.Scenes.Active.Name == "map_survive" && game.Spawn?.LocalPlayer is not null, frames: GiveUpFrames);
        Assert.Equal("survivors", game.World.Get<RoomService>().Room!.Name);
        Assert.Contains(game.Lines.Messages, m => m.StartsWith("Gave up on room silent: its room master did not answer", StringComparison.Ordinal));
        // Only the maker is left in the silent room, so the joiner really left it and did not just
        // load another level.
        Assert.Single(silent.Room!.Players);
        rig.Until("the answering room's master sees the joiner", () => maker.World.Scenes.Active.FindAllWithTag("Player").Count == 2);
    }

    [Fact]
    public void ARandomJoin_WithOnlyAnUnansweringRoom_SaysNoneCouldBeJoined_BackOnTheMenu()
    {
        var silent = SilentRoom("silent");
        var (game, hands) = Player("random");
        hands.Click("Main PLAY ONLINE");

        hands.Click("Random");

        // The join left the menu scene for the level and came back, so the menu is looked up in
        // the active scene each time instead of being kept from before.
        rig.Until("the menu says the join failed", () =>
            game.World.Scenes.Active.FindComponent<MainMenu>()?.loadingScreen is { ShowsFailure: true }, frames: GiveUpFrames);
        Assert.Equal("Joining a random game failed: no open room with a level of this game could be joined.", hands.Menu.loadingScreen!.failureText!.Value);
        Assert.False(game.World.Get<RoomService>().InRoom);
        Assert.Single(silent.Room!.Players);

        hands.Click("Back");
        Assert.False(hands.Menu.loadingScreen!.Entity.ActiveSelf);
        // After the failure is dismissed the level panels must work again, with the first sector
        // open to a click.
        hands.Click("Tab map2");
        Assert.True(hands.Button("Sector 0").Interactable);
    }

    [Fact]
    public void AJoinByName_ToAnUnansweringRoom_SaysWhy_AndRetryJoinsItAgain()
    {
        SilentRoom("silent");
        var (game, hands) = Player("named");
        hands.Click("Main PLAY ONLINE");

        hands.Menu.JoinRoom("silent");

        // Evaluated afresh at each check, because the menu that shows the failure is not the one
        // that began the join.
        var shown = () => game.World.Scenes.Active.FindComponent<MainMenu>()?.loadingScreen is { ShowsFailure: true };
        rig.Until("the menu says the join failed", shown, frames: GiveUpFrames);
        Assert.Equal(
            $"Joining the game silent failed: its room master did not answer within {PlayerSpawn.SpawnAnswerSeconds:0} seconds.",
            hands.Menu.loadingScreen!.failureText!.Value);

        hands.Click("Retry");
        // Waiting for the level first ensures that the next wait sees a second failure and not the
        // one already on the screen.
        rig.Until("the retry loads the room's level", () => game.World.Scenes.Active.Name == "map_survive");
        rig.Until("the retry is given up on too", shown, frames: GiveUpFrames);
    }

    [Fact]
    public void AServerLostWhileWaitingForTheRoomMaster_IsWhatTheMenuSays_AndTheJoinGoesNoFurther()
    {
        SilentRoom("silent");
        var (game, hands) = Player("random");
        hands.Click("Main PLAY ONLINE");
        hands.Click("Random");
        // The spawn component exists but has had no answer, so the server is lost in the middle of
        // the wait.
        rig.Until("the joiner waits in the silent room's level", () => game.World.Scenes.Active.Name == "map_survive" && game.Spawn is not null);

        rig.Server.Dispose();
        rig.Until("the menu is back, saying why", () =>
            game.World.Scenes.Active.FindComponent<MainMenu>()?.loadingScreen is { ShowsFailure: true }, frames: 900);
        // Runs on for longer than the answer time, so that a wait still pending would log its
        // give-up message or begin another join before the checks below.
        rig.Frames(GiveUpFrames);

        Assert.StartsWith("The connection to the room server was lost: ", hands.Menu.loadingScreen!.failureText!.Value, StringComparison.Ordinal);
        Assert.DoesNotContain(game.Lines.Messages, m => m.StartsWith("Gave up on room", StringComparison.Ordinal));
        Assert.Null(hands.Menu.loadingScreen.Launch);
    }

    /// <summary>
    /// When the silent maker leaves, the joiner is the only player left and becomes room master, so
    /// it can grant its own waiting request instead of giving up.
    /// </summary>
    [Fact]
    public void ARoomMasterThatLeavesWithoutAnswering_HandsTheRequestToTheNextMaster()
    {
        var silent = SilentRoom("silent");
        var (game, hands) = Player("named");
        hands.Click("Main PLAY ONLINE");
        hands.Menu.JoinRoom("silent");
        rig.Until("the joiner waits in the room's level", () => game.World.Scenes.Active.Name == "map_survive" && game.Spawn is not null);

        // LeaveRoom is called from outside the rig's stepping, so the maker's world is entered for
        // the length of the call.
        using (silent.World.Enter())
        {
            silent.LeaveRoom();
        }

        rig.Until("the joiner, now the room master, places itself", () => game.Spawn?.LocalPlayer is not null, frames: 120);
        Assert.True(game.World.Get<RoomService>().IsMasterClient);
        Assert.DoesNotContain(game.Lines.Messages, m => m.StartsWith("Gave up on room", StringComparison.Ordinal));
    }

    [Fact]
    public void APlayerHostsFromTheMenu_AndAnotherSeesTheRoomAndJoinsIt()
    {
        var (host, hostHands) = Player("host");
        // Port 0 asks the system for any free port. After Host the menu's address shows the port
        // actually given, which is the one the guest must use.
        hostHands.Menu.ServerAddress = "127.0.0.1:0";
        hostHands.Click("Main PLAY ONLINE");
        hostHands.Click("Host");
        var hosted = hostHands.Menu.Hosted!;
        Assert.Equal($"127.0.0.1:{hosted.Port}", hostHands.Menu.ServerAddress);
        // The Host button is switched off while this menu is already running a server.
        Assert.False(hostHands.Button("Host").Interactable);
        hostHands.Click("Tab map2");
        hostHands.Click("Sector 0");
        rig.Until("the host stands in map2", () => host.Spawn?.LocalPlayer is not null);

        var (guest, guestHands) = Player("guest");
        // Replaces the rig's address that Player stored, so both games meet on the server inside
        // the host's game.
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
        // 900 frames are 15 seconds at 60 frames a second, which leaves room for the loss to be
        // noticed and the menu scene to load.
        rig.Until("the menu is back, saying why", () =>
            game.World.Scenes.Active.FindComponent<MainMenu>()?.loadingScreen is { ShowsFailure: true }, frames: 900);

        var loading = hands.Menu.loadingScreen!;
        Assert.StartsWith("The connection to the room server was lost: ", loading.failureText!.Value, StringComparison.Ordinal);
        hands.Click("Back");
        // The message belongs to one return to the menu; opening the menu again must not bring it
        // back.
        hands.Reopen();
        Assert.False(hands.Menu.loadingScreen!.ShowsFailure);
    }
}
