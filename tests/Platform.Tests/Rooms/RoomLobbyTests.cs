/*
 * Checks what the lobby lists, who may create, join or change a room, and how the server's limits
 * hold. Most tests connect clients through LoopbackRig, call the room service and step until the
 * answer shows in the room list, the room or the World's probe, whose reports carry refusals as
 * text. Two tests send hand-written messages through RawClient, and one hands a message straight
 * to a room service with no server at all.
 */
using Sectorfall.Platform.Core;
using Sectorfall.Platform.Rooms;
using Sectorfall.Platform.Rooms.Server;
using Sectorfall.Platform.Rooms.Wire;

namespace Sectorfall.Platform.Tests.Rooms;

public sealed class RoomLobbyTests
{
    /// <summary>
    /// "rate" is a custom property left out of the published ones, so players in the room see it
    /// and the lobby does not.
    /// </summary>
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
        // Both report lists are compared whole, so an extra or reordered report fails: the creator
        // hears "created" before "joined", and the browser enters the lobby before its first list.
        Assert.Equal(["connected", "created", "joined"], host.World.Probe().Reports);
        Assert.Equal(["connected", "lobby", "list"], other.World.Probe().Reports);
    }

    [Fact]
    public void ARoomNamedInInvalidUtf8_IsRefusedAtTheDoor_AndTheListStaysReadable()
    {
        using var rig = new LoopbackRig();
        rig.InRoom(create: true, LevelRoom());
        var raw = rig.Raw();
        // The byte 0xFF never occurs in valid UTF-8. The name is exactly as long as MaxNameLength
        // allows, so its length is no reason to refuse it.
        var name = Enumerable.Repeat((byte)0xFF, RoomProtocol.MaxNameLength).ToArray();
        // The name is written as a length and raw bytes, because a string could not carry these
        // invalid ones.
        raw.Send(WireWriter.Message(MessageKind.CreateRoom).UShort(name.Length).Raw(name).Byte(4).Bool(true).Bool(true).UShort(0).UShort(0).ToArray());
        rig.Settle();
        var other = rig.Client();
        rig.Until("connected", () => other.Rooms.IsConnected);

        other.Rooms.JoinLobby();
        rig.Until("room list", () => other.World.Probe().Saw("list"));
        rig.Settle();

        Assert.Equal(["r"], other.Rooms.RoomList.Select(r => r.Name));
        Assert.Equal(1, rig.Server.RoomCount);
        Assert.Contains(rig.ServerLines.Messages, m => m.Contains("not valid UTF-8", StringComparison.Ordinal));
    }

    [Fact]
    public void ARoomListWithAnUnreadableRoom_IsReadWithoutIt()
    {
        var (world, rooms) = RoomTestWorlds.Make();
        using var _ = world;
        var lines = new CaptureLogSink();
        world.Log.AddSink(lines);
        var bad = new WireWriter().UShort(3).Raw([0xFF, 0xFE, 0xFD]).Byte(1).Byte(4).Bool(true).UShort(0);
        var good = new WireWriter().Text("good").Byte(1).Byte(4).Bool(true).UShort(0);

        // Each room is preceded by its length in bytes, which lets a reader step over one it
        // cannot decode. The bad room comes first, so giving up at it would lose the good one as
        // well.
        var list = WireWriter.Message(MessageKind.RoomListChanged).UShort(2)
            .UShort(bad.Length).Raw(bad.Written).UShort(good.Length).Raw(good.Written).ToArray();
        // Hands the bytes over as if they had come from the server; the World then runs one frame
        // before the list is checked.
        rooms.Arrive(list, list.Length, pooled: false);
        world.Step(1f / 60);

        Assert.Equal(["good"], rooms.RoomList.Select(r => r.Name));
        Assert.Contains("Left 1 unreadable rooms out of the room list.", lines.Messages);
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
            // "r" is the sole room on this server, so a random join must end in the same place as
            // a join by name.
            guest.Rooms.JoinRandomRoom();
        }

        // Waits for both sides, as the guest may be in the room before the host has heard of it.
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
        // 300 frames of 1/60 s make the room 5 s old; the upper bound of 6 s below leaves 60
        // frames for the late client to connect and join.
        rig.Frames(300);

        var late = rig.InRoom();

        var hostAge = host.World.Time.RealTimeSinceStartup - host.Rooms.Room!.CreatedAt;
        // Each World counts from its own start, and this one started long after the room was made.
        // Its CreatedAt must therefore lie below zero for the two ages to agree within 0.1 s.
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
        // With one place the host alone fills the room, and a hidden room is not offered to a
        // random join; the other cases use an open, visible room of four.
        var host = rig.InRoom(create: true, new RoomOptions { MaxPlayers = case_ == "full" ? 1 : 4, IsVisible = case_ != "random" });
        if (case_ == "closed")
        {
            host.Rooms.Room!.IsOpen = false;
        }

        var guest = rig.Client();
        rig.Until("connected", () => guest.Rooms.IsConnected);
        // Gives the request to close the room time to take effect before the guest tries to join.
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
    public void RoomsPerServer_AndThePublishedBytesOfARoom_AreCapped()
    {
        using var rig = new LoopbackRig(limits: RoomTestWorlds.Limits with { MaxRooms = 2, PublishedBytesPerRoom = 64 });
        var creators = Enumerable.Range(0, 4).Select(_ => rig.Client()).ToArray();
        rig.Until("connected", () => creators.All(c => c.Rooms.IsConnected));
        // A published value of 1000 characters is far over the 64 bytes allowed above.
        var heavy = new RoomOptions { CustomProperties = new() { ["blob"] = new string('x', 1000) }, PublishedProperties = ["blob"] };

        creators[0].Rooms.CreateRoom("heavy", heavy);
        rig.Until("heavy refused", () => creators[0].World.Probe().SawStarting("create failed"));
        // The refused heavy room takes no place, so clients 1 and 2 fill the two allowed rooms and
        // client 3 is turned away. Waiting for each answer keeps that order fixed.
        for (var i = 1; i < creators.Length; i++)
        {
            creators[i].Rooms.CreateRoom($"room {i}", new RoomOptions());
            // The first report is "connected", so a second one means the server has answered,
            // whether with a room or a refusal.
            rig.Until($"room {i} answered", () => creators[i].World.Probe().Reports.Count > 1);
        }

        Assert.Equal(2, rig.Server.RoomCount);
        Assert.StartsWith("create failed: The published properties take", creators[0].World.Probe().Reports[^1], StringComparison.Ordinal);
        Assert.Equal("create failed: The server holds as many rooms as it can; try later.", creators[3].World.Probe().Reports[^1]);
    }

    [Fact]
    public void ARoomChangedOverAndOver_ReachesTheLobbyInFewLists_AndItsLastState()
    {
        // 0.2 s are 12 of the rig's frames, as the server's clock runs on stepped time.
        using var rig = new LoopbackRig(limits: RoomTestWorlds.Limits with { RoomListSeconds = 0.2 });
        var host = rig.InRoom(create: true);
        var lobby = rig.Client();
        rig.Until("connected", () => lobby.Rooms.IsConnected);
        lobby.Rooms.JoinLobby();
        rig.Until("first list", () => lobby.Rooms.RoomList.Count == 1);

        for (var i = 0; i < 200; i++)
        {
            // The last index, 199, is odd, so the final request closes the room. No frame is
            // stepped inside the loop, so the requests reach the server in a bunch.
            host.Rooms.Room!.IsOpen = i % 2 == 0;
        }

        rig.Until("the closed room left the list", () => lobby.Rooms.RoomList.Count == 0);
        rig.Settle();

        // Well under one list per change: the 200 changes took a few frames, and a list goes out at most every 0.2 s.
        Assert.InRange(lobby.World.Probe().Reports.Count(r => r == "list"), 2, 20);
        Assert.False(host.Rooms.Room!.IsOpen);
    }

    [Fact]
    public void JoiningTheLobbyAgainAndAgain_BuysNoMoreLists()
    {
        using var rig = new LoopbackRig();
        rig.InRoom(create: true, LevelRoom());
        var raw = rig.Raw();

        for (var i = 0; i < 100; i++)
        {
            raw.Send(WireWriter.Message(MessageKind.JoinLobby).ToArray());
        }

        rig.Settle();
        // The message kind is the second byte. A hundred requests bring one list and one
        // confirmation, and not because of the rate limit: this rig is not made to flood, so a
        // step would have failed had the server dropped messages for their rate.
        Assert.Equal(1, raw.Received.Count(m => m[1] == (byte)MessageKind.RoomListChanged));
        Assert.Equal(1, raw.Received.Count(m => m[1] == (byte)MessageKind.LobbyJoined));
    }

    [Fact]
    public void CreatingARoomUnderATakenName_FailsWithAReason()
    {
        using var rig = new LoopbackRig();
        rig.InRoom(create: true);
        var second = rig.Client();
        rig.Until("connected", () => second.Rooms.IsConnected);

        // The host still holds "r", so the name is taken when this request arrives.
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
        // Setting a property only sends a request, so both still read true here; they change once
        // the server's answer has been stepped in.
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

        // Comes after the burst is spent, so the server drops it and the property must go on
        // reading true.
        host.Rooms.Room!.IsOpen = false;
        rig.Settle();
        Assert.Contains(rig.ServerLines.Messages, m => m.Contains(LoopbackRig.DroppingLine, StringComparison.Ordinal));
        Assert.True(host.Rooms.Room.IsOpen);

        // 70 frames are about 1.17 s of server time, enough at one message a second for the next
        // request to get through.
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

        // The guest is in the room but is not its master, so the server must not act on this.
        guest.Rooms.Room!.IsVisible = false;
        var browser = rig.Client();
        rig.Until("connected", () => browser.Rooms.IsConnected);
        browser.Rooms.JoinLobby();

        // The browser connects and enters the lobby after the guest's request was sent, so a room
        // hidden by it would never be listed here.
        rig.Until("listed", () => browser.Rooms.RoomList.Count == 1);
        Assert.True(host.Rooms.Room!.IsVisible);
    }
}
