using Sectorfall.Platform.Rooms;
using Sectorfall.Platform.Rooms.Server;

namespace Sectorfall.Platform.Tests.Rooms;

public sealed class RoomLobbyTests
{
    private static RoomOptions LevelRoom() => new()
    {
        MaxPlayers = 4,
        CustomProperties = new() { ["mapName"] = "map1", ["sectorID"] = 2, ["playerName"] = "Player's room", ["rate"] = 10 },
        PublishedProperties = ["mapName", "sectorID", "playerName"],
    };

    [Fact]
    public void CreatedRoom_IsListedInAnotherClientsLobby_WithOnlyThePublishedProperties()
    {
        using var rig = new LoopbackRig();
        var host = rig.InRoom(create: true, LevelRoom());
        var other = rig.Client();
        rig.Until("connected", () => other.Rooms.IsConnected);

        other.Rooms.JoinLobby();
        rig.Until("room listed", () => other.Rooms.RoomList.Count == 1);

        var listed = other.Rooms.RoomList[0];
        Assert.Equal(("r", 1, 4, true), (listed.Name, listed.PlayerCount, listed.MaxPlayers, listed.IsOpen));
        Assert.Equal(
            new Dictionary<string, object> { ["mapName"] = "map1", ["sectorID"] = 2, ["playerName"] = "Player's room" },
            listed.Properties);
        Assert.Equal(10, host.Rooms.Room!.Properties["rate"]);
        Assert.Equal(["connected", "created", "joined"], host.World.Probe().Reports);
        Assert.Equal(["connected", "lobby", "list"], other.World.Probe().Reports);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void SecondClient_JoinsByNameOrAtRandom_AndBothSeeTheSameRoom(bool byName)
    {
        using var rig = new LoopbackRig();
        var host = rig.InRoom(create: true, LevelRoom());
        var guest = rig.Client();
        rig.Until("connected", () => guest.Rooms.IsConnected);

        if (byName)
        {
            guest.Rooms.JoinRoom("r");
        }
        else
        {
            guest.Rooms.JoinRandomRoom();
        }

        rig.Until("joined", () => guest.Rooms.InRoom && host.Rooms.Room!.Players.Count == 2);
        Assert.Equal("r", guest.Rooms.Room!.Name);
        Assert.Equal("map1", guest.Rooms.Room.Properties["mapName"]);
        Assert.True(host.Rooms.IsMasterClient);
        Assert.False(guest.Rooms.IsMasterClient);
        Assert.Equal(host.Rooms.LocalActor, guest.Rooms.Room.Master!.ActorNumber);
        Assert.Contains($"entered {guest.Rooms.LocalActor}", host.World.Probe().Reports);
        Assert.Equal(["connected", "joined"], guest.World.Probe().Reports);
    }

    [Fact]
    public void ALateJoiner_KnowsHowOldTheRoomIs()
    {
        using var rig = new LoopbackRig();
        var host = rig.InRoom(create: true);
        rig.Frames(300);

        var late = rig.InRoom();

        var hostAge = host.World.Time.RealTimeSinceStartup - host.Rooms.Room!.CreatedAt;
        var lateAge = late.World.Time.RealTimeSinceStartup - late.Rooms.Room!.CreatedAt;
        Assert.InRange(hostAge, 5f, 6f);
        Assert.InRange(lateAge, hostAge - 0.1f, hostAge + 0.1f);
    }

    [Theory]
    [InlineData("missing", "Room 'missing' does not exist.")]
    [InlineData("closed", "Room 'r' is closed.")]
    [InlineData("full", "Room 'r' is full.")]
    [InlineData("random", "No open room has a free place.")]
    public void Join_IsRefusedWithAReason(string case_, string reason)
    {
        using var rig = new LoopbackRig();
        var host = rig.InRoom(create: true, new RoomOptions { MaxPlayers = case_ == "full" ? 1 : 4, IsVisible = case_ != "random" });
        if (case_ == "closed")
        {
            host.Rooms.Room!.IsOpen = false;
        }

        var guest = rig.Client();
        rig.Until("connected", () => guest.Rooms.IsConnected);
        rig.Settle();

        if (case_ == "random")
        {
            guest.Rooms.JoinRandomRoom();
        }
        else
        {
            guest.Rooms.JoinRoom(case_ == "missing" ? "missing" : "r");
        }

        rig.Until("refused", () => guest.World.Probe().SawStarting("join failed"));
        Assert.Equal($"join failed: {reason}", guest.World.Probe().Reports.Last());
        Assert.False(guest.Rooms.InRoom);
    }

    [Fact]
    public void CreatingARoomUnderATakenName_FailsWithAReason()
    {
        using var rig = new LoopbackRig();
        rig.InRoom(create: true);
        var second = rig.Client();
        rig.Until("connected", () => second.Rooms.IsConnected);

        second.Rooms.CreateRoom("r", new RoomOptions());

        rig.Until("refused", () => second.World.Probe().SawStarting("create failed"));
        Assert.Equal("create failed: A room named 'r' exists already.", second.World.Probe().Reports.Last());
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void RoomThatIsHiddenOrClosed_VanishesFromTheList(bool open, bool visible)
    {
        using var rig = new LoopbackRig();
        var host = rig.InRoom(create: true);
        var browser = rig.Client();
        rig.Until("connected", () => browser.Rooms.IsConnected);
        browser.Rooms.JoinLobby();
        rig.Until("listed", () => browser.Rooms.RoomList.Count == 1);

        host.Rooms.Room!.IsOpen = open;
        host.Rooms.Room.IsVisible = visible;
        Assert.True(host.Rooms.Room.IsOpen && host.Rooms.Room.IsVisible);

        rig.Until("unlisted", () => browser.Rooms.RoomList.Count == 0);
        rig.Until("the master sees the change made", () => (host.Rooms.Room.IsOpen, host.Rooms.Room.IsVisible) == (open, visible));
    }

    [Fact]
    public void ARoomChangeTheServerDropped_DoesNotShowAsMade()
    {
        // A burst of three messages, then one a second: creating the room and two calls spend the burst.
        using var rig = new LoopbackRig(limits: new RoomHubLimits { MessagesPerSecond = 1, MessageBurst = 3 }, floods: true);
        var host = rig.InRoom(create: true);
        host.World.LevelView().CallBuffered("RPC_SetSkin", CallTarget.Others, 1);
        host.World.LevelView().CallBuffered("RPC_SetWeapons", CallTarget.Others, "w");

        host.Rooms.Room!.IsOpen = false;
        rig.Settle();
        Assert.Contains(rig.ServerLines.Messages, m => m.Contains(LoopbackRig.DroppingLine, StringComparison.Ordinal));
        Assert.True(host.Rooms.Room.IsOpen);

        rig.Frames(70);
        host.Rooms.Room.IsOpen = false;
        rig.Until("the second request is made", () => !host.Rooms.Room.IsOpen);
    }

    [Fact]
    public void ChangingTheRoom_IsRefusedToAPlayerWhoIsNotRoomMaster()
    {
        using var rig = new LoopbackRig();
        var host = rig.InRoom(create: true);
        var guest = rig.InRoom();

        guest.Rooms.Room!.IsVisible = false;
        var browser = rig.Client();
        rig.Until("connected", () => browser.Rooms.IsConnected);
        browser.Rooms.JoinLobby();

        rig.Until("listed", () => browser.Rooms.RoomList.Count == 1);
        Assert.True(host.Rooms.Room!.IsVisible);
    }
}
