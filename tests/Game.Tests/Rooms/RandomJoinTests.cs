/*
 * Checks how a launch in JoinRandom mode picks a room, using a real server and headless games that
 * the rig steps together. OpenRoom puts decoy rooms on the server, each made by a client that
 * stays in it, and Launch starts the scripted launch on a game's active scene. Nothing advances
 * between calls except through rig.Until, so each step waits for its result before the next
 * begins.
 */
using Sectorfall.Game.Rooms;
using Sectorfall.Game.Tests.Support;
using Sectorfall.Platform.Rooms;

namespace Sectorfall.Game.Tests.Rooms;

public sealed class RandomJoinTests : IDisposable
{
    private const string Level = "map_survive";
    private readonly ServerRig rig = new();

    public void Dispose() => rig.Dispose();

    [Fact]
    public void ARandomJoin_PassesOverRoomsWithoutARealLevelOrAPlace_AndPlaysTheRealOne()
    {
        // Each decoy fails for one reason: an unknown level, sector 99 of a real level, and a
        // single place already taken by the room's creator.
        OpenRoom("fake", "nowhere", 0, maxPlayers: 4);
        OpenRoom("bad-sector", Level, 99, maxPlayers: 4);
        OpenRoom("full", Level, 0, maxPlayers: 1);
        var master = rig.Player("master");
        Launch(master, new OnlineLaunch { Mode = OnlineLaunchMode.Create, Location = Level, Server = rig.Address });
        rig.Until("the master plays", () => master.Spawn?.LocalPlayer is not null);

        var joiner = rig.Player("joiner");
        var launch = Launch(joiner, new OnlineLaunch { Mode = OnlineLaunchMode.JoinRandom, Server = rig.Address });

        rig.Until("the joiner stands in the real room's level", () => joiner.Spawn?.LocalPlayer is not null);
        // The test never names the master's room, so the joiner's room is compared with the one
        // the master reports.
        Assert.Equal(master.World.Get<RoomService>().Room!.Name, joiner.World.Get<RoomService>().Room!.Name);
        Assert.Null(launch.Failure);
        rig.Until("the master sees the joiner", () => master.World.Scenes.Active.FindAllWithTag("Player").Count == 2);
    }

    [Fact]
    public void ARandomJoin_WithNoRealLevelOnTheServer_ReportsThatNoneCouldBeJoined()
    {
        // With one room listed, the launch has to reject a candidate rather than find an empty
        // list.
        OpenRoom("fake", "nowhere", 0, maxPlayers: 4);
        var joiner = rig.Player("joiner");
        var launch = Launch(joiner, new OnlineLaunch { Mode = OnlineLaunchMode.JoinRandom, Server = rig.Address });

        rig.Until("the launch gave up", () => launch.Failure is not null);
        Assert.Equal("no open room with a level of this game could be joined", launch.Failure);
        Assert.False(joiner.World.Get<RoomService>().InRoom);
    }

    /// <summary>An open, listed room made by a client of its own, publishing the level it claims to play.</summary>
    private void OpenRoom(string name, string location, int sector, int maxPlayers)
    {
        var rooms = rig.Player(name).World.Get<RoomService>();
        rooms.Connect(GameSetup.GameVersion, rig.Address);
        rig.Until("connected", () => rooms.IsConnected);
        var options = OnlineLaunch.RoomOptionsFor(location, sector);
        // The options are rebuilt to set MaxPlayers while keeping the level properties from
        // RoomOptionsFor.
        rooms.CreateRoom(name, new RoomOptions
        {
            MaxPlayers = maxPlayers,
            CustomProperties = options.CustomProperties,
            PublishedProperties = options.PublishedProperties,
        });
        rig.Until("the room exists", () => rooms.InRoom);
    }

    /// <summary>Starts a scripted online start on the menu, as the App does for its online options.</summary>
    private static OnlineLaunch Launch(GameWorld game, OnlineLaunch launch)
    {
        using (game.World.Enter())
        {
            return game.World.Scenes.Active.CreateEntity("launch").AddComponent(launch);
        }
    }
}
