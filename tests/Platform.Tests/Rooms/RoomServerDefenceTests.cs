/*
 * Runs a room server against ordinary clients and raw peers that send hand-built bytes, and checks
 * that bad, forged or excessive input is refused, dropped or limited while the others keep
 * playing. Most tests build a LoopbackRig, bring clients into a room, send through a raw client,
 * then advance the rig with Until, Settle or Frames before asserting. A client that joins late
 * serves as a second witness, because its world shows what the server has kept for the room. Tests
 * that depend on a limit override it with a copy of RoomTestWorlds.Limits.
 */
using System.Net;
using System.Net.Sockets;
using System.Numerics;
using LiteNetLib;
using LiteNetLib.Utils;
using Sectorfall.Platform.Core;
using Sectorfall.Platform.Rooms;
using Sectorfall.Platform.Rooms.Server;
using Sectorfall.Platform.Rooms.Wire;

namespace Sectorfall.Platform.Tests.Rooms;

public sealed class RoomServerDefenceTests
{
    /// <summary>
    /// Each row is a label, used only in the text of a failed wait, and the bytes to send. The
    /// first two rows are written by hand as version then kind, so that either can be wrong. The
    /// others start with a proper header and go wrong later: a kind that only reports a fact, a
    /// room cut off after its first fields, an integer after a request that takes none, a count of
    /// 60000 with nothing behind it, and a body one byte above MaxMessageBytes even before its
    /// header.
    /// </summary>
    public static TheoryData<string, byte[]> BadMessages => new()
    {
        { "another protocol", [RoomProtocol.Version + 1, (byte)MessageKind.JoinLobby] },
        { "unknown request", [RoomProtocol.Version, 200] },
        { "a fact sent as a request", WireWriter.Message(MessageKind.RoomJoined).Text("r").ToArray() },
        { "truncated room", WireWriter.Message(MessageKind.CreateRoom).Text("evil").Byte(4).ToArray() },
        { "trailing bytes", WireWriter.Message(MessageKind.JoinLobby).Int(5).ToArray() },
        { "forged count", WireWriter.Message(MessageKind.CreateRoom).Text("evil").Byte(4).Bool(true).Bool(true).UShort(60000).ToArray() },
        { "oversized", WireWriter.Message(MessageKind.JoinRoom).Raw(new byte[RoomProtocol.MaxMessageBytes + 1]).ToArray() },
    };

    [Fact]
    public void AServerThatCannotBeReached_IsLoggedAndReported()
    {
        var (world, rooms) = RoomTestWorlds.Make();
        using var _ = world;
        var lines = new CaptureLogSink();
        world.Log.AddSink(lines);
        // Binding to port 0 makes the system pick a free port, and nothing behind this socket
        // answers a room client. It stays open for the whole test, so no other process can take
        // the port and reply.
        using var closed = new UdpClient(new IPEndPoint(IPAddress.Loopback, 0));
        var nobody = ((IPEndPoint)closed.Client.LocalEndPoint!).Port;

        rooms.Connect("1.5", $"127.0.0.1:{nobody}");
        var reported = false;
        // The connection attempt gives up in real time, not in stepped time, so each step is
        // followed by a short sleep. The 20,000 rounds only bound the wait if no report ever
        // comes.
        for (var i = 0; i < 20_000 && !reported; i++)
        {
            world.Step(1f / 60);
            reported = world.Probe().SawStarting("disconnected");
            Thread.Sleep(1);
        }

        // Comparing the whole list also proves that no "connected" came first and that the loss
        // was reported once.
        Assert.Equal(["disconnected: The room server could not be reached."], world.Probe().Reports);
        Assert.Contains("Connection to the room server lost: The room server could not be reached.", lines.Messages);
        Assert.Equal("The room server could not be reached.", rooms.LostReason);
    }

    [Fact]
    public void ClientOfAnotherGameVersion_IsRefusedWithTheReason_AndOthersAreStillAdmitted()
    {
        using var rig = new LoopbackRig();
        var old = rig.Client("1.4");

        rig.Until("refused", () => old.World.Probe().SawStarting("disconnected"));

        Assert.Equal(["disconnected: Game version 1.4 is not the server's 1.5."], old.World.Probe().Reports);
        Assert.False(old.Rooms.IsConnected);
        // The refusal must concern that one client only, so a client with the rig's default
        // version connects to the same server afterwards.
        var current = rig.Client();
        rig.Until("admitted", () => current.Rooms.IsConnected);
    }

    [Fact]
    public void APeerOfTheEarlierProtocol_IsRefusedWithTheReason()
    {
        using var rig = new LoopbackRig();
        string? reason = null;
        var listener = new EventBasedNetListener();
        // The server's refusal text travels in the disconnect's additional data. Without such data
        // the transport's own reason is stored instead, so a bare disconnect ends the wait too and
        // then fails the comparison with a readable value.
        listener.PeerDisconnectedEvent += (_, info) =>
            reason = info.AdditionalData.AvailableBytes > 0 ? new WireReader(info.AdditionalData.GetRemainingBytes()).Text() : info.Reason.ToString();
        var old = new NetManager(listener) { IPv6Enabled = false };
        old.StartInManualMode(0);
        // The introduction is the protocol number as one byte, then the game version. The game
        // version matches the server's, so only the protocol number can cause the refusal.
        var introduction = new WireWriter().Byte(RoomProtocol.Version - 1).Text("1.5").ToArray();

        old.Connect("127.0.0.1", rig.Server.Port, NetDataWriter.FromBytes(introduction, copy: true));
        rig.Until("refused", () =>
        {
            // In manual mode LiteNetLib runs no threads of its own, so this peer sends, receives
            // and raises events only when it is pumped here, between the rig's own frames.
            old.PollEvents();
            old.ManualUpdate(1f);
            return reason is not null;
        });
        old.Stop();

        Assert.Equal($"Protocol {RoomProtocol.Version - 1} is not the server's {RoomProtocol.Version}.", reason);
        Assert.Equal(0, rig.Server.ClientCount);
    }

    [Theory]
    [MemberData(nameof(BadMessages))]
    public void MalformedMessage_IsDropped_AndTheServerKeepsServingTheRoom(string what, byte[] message)
    {
        using var rig = new LoopbackRig();
        var host = rig.InRoom(create: true);
        var guest = rig.InRoom();
        var raw = rig.Raw();

        raw.Send(message);
        rig.Settle();
        // A valid call sent after the bad message is the proof that the server still relays: it
        // has to reach the guest, and the room has to be there still.
        host.World.LevelView().Call("RPC_SetSkin", CallTarget.Others, 2);

        rig.Until($"the room still works after '{what}'", () => guest.World.LevelCalls().Calls.Count == 1);
        Assert.Equal(1, rig.Server.RoomCount);
        Assert.Contains(rig.ServerLines.Messages, m => m.StartsWith("Dropped a malformed message", StringComparison.Ordinal));
        // One malformed message costs a log line, not the connection. The next test covers the
        // peer that goes on sending them.
        Assert.False(raw.WasDropped);
    }

    [Fact]
    public void ClientThatKeepsSendingGarbage_IsDropped()
    {
        using var rig = new LoopbackRig();
        var raw = rig.Raw();

        // Thirty is simply well past what the server puts up with. The test waits for the drop and
        // does not pin the message at which it happens.
        for (var i = 0; i < 30; i++)
        {
            raw.Send([1, 2, 3]);
        }

        rig.Until("dropped", () => raw.WasDropped);
        Assert.Equal(0, rig.Server.ClientCount);
    }

    [Fact]
    public void ForgedRequests_OnWhatTheSenderDoesNotOwn_ChangeNothing()
    {
        using var rig = new LoopbackRig();
        var host = rig.InRoom(create: true);
        var guest = rig.InRoom();
        var player = host.Rooms.Instantiate(RoomTestWorlds.PlayerTemplate, Vector3.Zero, Quaternion.Identity)!;
        var viewId = player.GetComponent<NetView>()!.ViewId;
        rig.Until("copy", () => guest.World.Named(RoomTestWorlds.PlayerTemplate).Count == 1);
        // The raw peer joins the room properly first, so the requests below come from a real
        // member and have to be refused for what they touch, not because the sender is an
        // outsider.
        var raw = rig.Raw();
        raw.Send(WireWriter.Message(MessageKind.JoinRoom).Text("r").ToArray());
        rig.Until("raw in the room", () => host.Rooms.Room!.Players.Count == 3);

        // These requests are well formed but reach beyond the sender's rights: destroying the
        // host's character, buffering a call on it, creating an entity with an id from the host's
        // block (viewId + 10), streaming state for the host's view, closing the room and changing
        // its scene.
        raw.Send(WireWriter.Message(MessageKind.Destroy).Int(viewId).ToArray());
        raw.Send(Call(viewId, "RPC_SetSkin", buffered: true, 9));
        raw.Send(WireWriter.Message(MessageKind.Instantiate).Text(RoomTestWorlds.ZombieTemplate).Int(0).Vector3(Vector3.Zero)
            .Quaternion(Quaternion.Identity).Int(viewId + 10).Byte(2).Bool(false).ToArray());
        raw.Send(WireWriter.Message(MessageKind.Stream).VarInt(viewId).VarUInt(0).ToArray());
        raw.Send(WireWriter.Message(MessageKind.ChangeRoom).Byte((byte)RoomFlag.Open).Bool(false).ToArray());
        raw.Send(WireWriter.Message(MessageKind.LoadSceneForRoom).Text("menu").ToArray());
        // View 3000077 lies in the block of actor 3 and belongs to no entity, so this call takes
        // the unknown-view path instead of the ownership check.
        raw.Send(Call(3_000_000 + 77, "RPC_SetSkin", buffered: false, 1));
        rig.Settle();
        // A newcomer is built from what the server has stored. A forged entity or buffered call
        // that the server kept would show up here, even if the guest's own client had ignored it.
        var late = rig.InRoom();
        rig.Settle();

        Assert.False(player.IsDestroyed);
        Assert.Single(guest.World.Named(RoomTestWorlds.PlayerTemplate));
        Assert.Empty(guest.World.Named(RoomTestWorlds.ZombieTemplate));
        Assert.DoesNotContain("skin 9", late.World.Named(RoomTestWorlds.PlayerTemplate)[0].GetComponent<CallLog>()!.Calls);
        Assert.Empty(late.World.Named(RoomTestWorlds.ZombieTemplate));
        Assert.Equal("level", guest.World.Scenes.Active.Name);
        Assert.True(host.Rooms.Room!.IsOpen && host.Rooms.Room.IsVisible);
        Assert.Contains(rig.ServerLines.Messages, m => m.Contains($"Streamed state for view {viewId}", StringComparison.Ordinal));
        Assert.Contains(rig.ServerLines.Messages, m => m.Contains("on unknown view 3000077", StringComparison.Ordinal));
    }

    [Fact]
    public void CallNamedAfterAnOrdinaryMethod_RunsNowhere_AndIsLoggedOnce()
    {
        using var rig = new LoopbackRig();
        var host = rig.InRoom(create: true);
        var guest = rig.InRoom();
        var guestLines = new CaptureLogSink();
        guest.World.Log.AddSink(guestLines);
        var raw = rig.Raw();
        raw.Send(WireWriter.Message(MessageKind.JoinRoom).Text("r").ToArray());
        rig.Until("raw in the room", () => host.Rooms.Room!.Players.Count == 3);
        // This genuine call puts "skin 1" in the guest's log first. If the later call did reach
        // Forget, any change it made to that list would show against this known content.
        host.World.LevelView().Call("RPC_SetSkin", CallTarget.Others, 1);
        rig.Until("first call", () => guest.World.LevelCalls().Calls.Count == 1);

        raw.Send(Call(RoomTestWorlds.LevelViewId, nameof(CallLog.Forget), buffered: false));
        rig.Settle();

        Assert.Equal(["skin 1"], guest.World.LevelCalls().Calls);
        // The line is looked for in the guest's log, not the server's: the server passes the name
        // on, and the receiving client is the one that finds no remote-call handler for it.
        Assert.Single(guestLines.Messages, m => m.StartsWith($"Remote call {nameof(CallLog.Forget)} dropped", StringComparison.Ordinal));
    }

    [Fact]
    public void ThousandsOfJoinsAndLeaves_LeaveANewcomersCharacterInRange_AndSeenByTheHost()
    {
        // One peer sends 4,400 messages in a row here, so the rate limits are lifted out of the
        // way. Otherwise visits would be dropped and the count of "left" lines would never be
        // reached.
        using var rig = new LoopbackRig(limits: RoomTestWorlds.Limits with { MessagesPerSecond = 1_000_000, MessageBurst = 1_000_000 });
        var host = rig.InRoom(create: true);
        var raw = rig.Raw();

        // A view id is an int with a million ids per actor, which runs out after actor 2,147. With
        // 2,200 visits, an actor number that only ever grew would push the newcomer's ids past
        // int.MaxValue.
        const int Visits = 2_200;
        for (var i = 0; i < Visits; i++)
        {
            raw.Send(WireWriter.Message(MessageKind.JoinRoom).Text("r").ToArray());
            raw.Send(WireWriter.Message(MessageKind.LeaveRoom).ToArray());
        }

        rig.Until("every visit seen", () => host.World.Probe().Reports.Count(r => r.StartsWith("left", StringComparison.Ordinal)) == Visits, frames: 20_000);
        var guest = rig.InRoom();
        var character = guest.Rooms.Instantiate(RoomTestWorlds.PlayerTemplate, Vector3.Zero, Quaternion.Identity);

        rig.Until("the host sees the newcomer's character", () => host.World.Named(RoomTestWorlds.PlayerTemplate).Count == 1);
        Assert.NotNull(character);
        // Every view of the character, children included, must map back to the guest's actor
        // number. An overflowed or clamped id would map to some other actor.
        Assert.All(character.GetComponentsInChildren<NetView>(), v => Assert.Equal(guest.Rooms.LocalActor, RoomProtocol.ActorOfView(v.ViewId)));
        Assert.InRange(guest.Rooms.LocalActor, 1, RoomProtocol.MaxActor);
    }

    [Fact]
    public void AMemberThatIsNotTheRoomMaster_CreatesOnlyItsOwnCharacter()
    {
        using var rig = new LoopbackRig(limits: RoomTestWorlds.Limits with { MessagesPerSecond = 1_000_000, MessageBurst = 1_000_000 });
        var host = rig.InRoom(create: true);
        var guest = rig.InRoom();
        var raw = rig.Raw();
        raw.Send(WireWriter.Message(MessageKind.JoinRoom).Text("r").ToArray());
        rig.Until("raw in the room", () => host.Rooms.Room!.Players.Count == 3);
        // The raw peer joined last, so it is the last player in the host's list. Its number is
        // needed to build view ids that really are its own.
        var actor = host.Rooms.Room!.Players[^1].ActorNumber;

        // Even rounds ask for a zombie and odd rounds for a player. Each entity takes two ids, so
        // the first id is 1 + 2i: round 0 uses 1 and 2, round 1 uses 3 and 4, round 399 uses 799
        // and 800. No ids collide, so a refusal cannot come from a duplicate.
        for (var i = 0; i < 400; i++)
        {
            var template = i % 2 == 0 ? RoomTestWorlds.ZombieTemplate : RoomTestWorlds.PlayerTemplate;
            raw.Send(WireWriter.Message(MessageKind.Instantiate).Text(template).Int(0).Vector3(Vector3.Zero).Quaternion(Quaternion.Identity)
                .Int(RoomProtocol.ViewOf(actor, 1 + (2 * i))).Byte(2).Bool(false).ToArray());
        }

        rig.Settle();
        var late = rig.InRoom();
        rig.Settle();

        // Of the 200 player requests just one takes effect, and none of the 200 zombies. The late
        // world confirms that the server stored no more than the others were shown.
        foreach (var world in new[] { host.World, guest.World, late.World })
        {
            Assert.Empty(world.Named(RoomTestWorlds.ZombieTemplate));
            Assert.Single(world.Named(RoomTestWorlds.PlayerTemplate));
        }

        Assert.Contains(rig.ServerLines.Messages, m => m.Contains($"instantiation of '{RoomTestWorlds.ZombieTemplate}': only the room master creates it", StringComparison.Ordinal));
    }

    [Fact]
    public void ARoomMasterWithTheMostEntitiesAllowed_Leaving_StallsNoOne()
    {
        // Above the clients' one-second ping: only a stalled server makes anyone time out.
        using var rig = new LoopbackRig(timeoutMilliseconds: 1500, limits: RoomTestWorlds.Limits with { MessagesPerSecond = 1_000_000, MessageBurst = 1_000_000 });
        var raw = rig.Raw();
        // The raw peer creates the room itself, which makes it room master, and so allowed to
        // create zombies, and actor 1, which the view ids below are built on.
        raw.Send(WireWriter.Message(MessageKind.CreateRoom).Text("r").Byte(4).Bool(true).Bool(true).UShort(0).UShort(0).ToArray());
        var guest = rig.InRoom();
        // This client sits in a different room. The leaving master does not concern it, so a
        // timeout here could only come from the server as a whole standing still.
        var elsewhere = rig.Client();
        rig.Until("connected", () => elsewhere.Rooms.IsConnected);
        elsewhere.Rooms.CreateRoom("other", new RoomOptions());
        rig.Until("in the other room", () => elsewhere.Rooms.InRoom);
        var entities = RoomTestWorlds.Limits.InstantiationsPerClient;
        // Each entity carries the largest number of views allowed, and the first ids are spaced by
        // that same number, so the ranges lie end to end without overlapping. This gives the
        // server the most it can have to remove for one client.
        for (var i = 0; i < entities; i++)
        {
            raw.Send(WireWriter.Message(MessageKind.Instantiate).Text(RoomTestWorlds.ZombieTemplate).Int(0).Vector3(Vector3.Zero).Quaternion(Quaternion.Identity)
                .Int(RoomProtocol.ViewOf(1, 1 + (RoomProtocol.MaxViewsPerInstantiation * i))).Byte(RoomProtocol.MaxViewsPerInstantiation).Bool(false).ToArray());
        }

        rig.Until("every entity built", () => guest.World.Named(RoomTestWorlds.ZombieTemplate).Count == entities, frames: 5000);

        raw.Send(WireWriter.Message(MessageKind.LeaveRoom).ToArray());
        rig.Until("the guest is the room master", () => guest.Rooms.IsMasterClient);
        // Stepping goes on after the change of master, so that a timeout caused by the removal has
        // time to surface before the reports are read.
        rig.Frames(150);

        Assert.Empty(guest.World.Named(RoomTestWorlds.ZombieTemplate));
        Assert.True(guest.Rooms.InRoom && elsewhere.Rooms.InRoom);
        // Leaving the room is not leaving the server: the raw peer's connection has to outlast the
        // removal as well.
        Assert.False(raw.WasDropped);
        Assert.DoesNotContain(guest.World.Probe().Reports, r => r.StartsWith("disconnected", StringComparison.Ordinal));
        Assert.DoesNotContain(elsewhere.World.Probe().Reports, r => r.StartsWith("disconnected", StringComparison.Ordinal));
    }

    [Fact]
    public void GarbageDatagrams_AreLoggedWithinABudget_InTheServersLog()
    {
        using var rig = new LoopbackRig();
        using var udp = new UdpClient();
        var garbage = new byte[] { 0xEE, 0x01, 0x02, 0x03, 0x04 };

        for (var i = 0; i < 300; i++)
        {
            udp.Send(garbage, garbage.Length, new IPEndPoint(IPAddress.Loopback, rig.Server.Port));
        }

        rig.Settle();

        var transportLines = rig.ServerLines.Messages.Count(m => m.StartsWith("Transport: ", StringComparison.Ordinal));
        // At least one line must appear, so the garbage is not swallowed silently. The upper bound
        // is loose because this test keeps the rig's default limits, yet it is still far below the
        // 300 datagrams sent.
        Assert.InRange(transportLines, 1, 60);
    }

    /// <summary>A budget of 20 log lines per address that never refills, so that what is counted does not depend on timing.</summary>
    private static RoomHubLimits TwentyLines => RoomTestWorlds.Limits with { LogLinesPerSecond = 0, LogLineBurst = 20 };

    [Fact]
    public void GarbageFromOneAddress_LeavesTheTransportsLinesAboutAnotherAddressInTheLog()
    {
        using var rig = new LoopbackRig(limits: TwentyLines);
        using var flooder = new UdpClient(new IPEndPoint(IPAddress.Loopback, 0));
        using var other = new UdpClient(new IPEndPoint(IPAddress.Parse("127.0.0.2"), 0));
        var server = new IPEndPoint(IPAddress.Loopback, rig.Server.Port);
        var garbage = new byte[] { 0xEE, 0x01, 0x02, 0x03, 0x04 };

        for (var i = 0; i < 300; i++)
        {
            flooder.Send(garbage, garbage.Length, server);
        }

        // Sent after the flood on purpose: if both addresses drew on one budget, it would be used
        // up by now and these three would leave no line.
        for (var i = 0; i < 3; i++)
        {
            other.Send(garbage, garbage.Length, server);
        }

        rig.Settle();

        int LinesAbout(string address) =>
            rig.ServerLines.Messages.Count(m => m.StartsWith("Transport: ", StringComparison.Ordinal) && m.Contains($"(a datagram from {address})", StringComparison.Ordinal));
        // The counts can be exact because the budget never refills: 300 datagrams are cut to 20
        // lines, while 3 stay under the limit and are all logged.
        Assert.Equal(20, LinesAbout("127.0.0.1"));
        Assert.Equal(3, LinesAbout("127.0.0.2"));
    }

    [Fact]
    public void GarbageFromAnAddress_UsesTheBudgetItsRefusalsUseToo()
    {
        using var rig = new LoopbackRig(limits: TwentyLines);
        using var udp = new UdpClient(new IPEndPoint(IPAddress.Loopback, 0));
        var garbage = new byte[] { 0xEE, 0x01, 0x02, 0x03, 0x04 };
        for (var i = 0; i < 15; i++)
        {
            udp.Send(garbage, garbage.Length, new IPEndPoint(IPAddress.Loopback, rig.Server.Port));
        }

        rig.Settle();
        for (var i = 0; i < 10; i++)
        {
            using var old = new RawClient(rig.Server.Port, "1.4");
            rig.Frames(2);
        }

        // The 15 garbage datagrams leave 5 of the 20 lines, so 5 of the 10 refusals are logged.
        // With separate budgets all 10 would be.
        Assert.Equal(5, rig.ServerLines.Messages.Count(m => m.StartsWith("Refused a client from 127.0.0.1", StringComparison.Ordinal)));
    }

    [Fact]
    public void RefusedConnections_FromOneAddress_AreLoggedWithinItsBudget()
    {
        using var rig = new LoopbackRig(limits: TwentyLines);
        // Each client is disposed before the next connects, so these are 40 separate connections
        // from one address, and 20 of them find the budget already spent.
        for (var i = 0; i < 40; i++)
        {
            using var old = new RawClient(rig.Server.Port, "1.4");
            rig.Frames(2);
        }

        Assert.Equal(20, rig.ServerLines.Messages.Count(m => m.StartsWith("Refused a client from 127.0.0.1", StringComparison.Ordinal)));
    }

    [Fact]
    public void AClientThatReconnects_KeepsItsAddresssBudgetOfLogLines()
    {
        using var rig = new LoopbackRig(limits: TwentyLines);
        // Each visit is a new connection from the same address and sends 30 requests that are
        // refused. A budget tied to the connection would start afresh on the second visit and let
        // more than 20 lines through in total.
        for (var visit = 0; visit < 2; visit++)
        {
            using var raw = rig.Raw();
            for (var i = 0; i < 30; i++)
            {
                raw.Send(WireWriter.Message(MessageKind.ChangeRoom).Bool(false).Bool(false).ToArray());
            }

            rig.Settle();
        }

        var lines = rig.ServerLines.Messages.Count(m => m.StartsWith("Refused from client", StringComparison.Ordinal) || m.StartsWith("Client ", StringComparison.Ordinal));
        Assert.Equal(20, lines);
    }

    [Fact]
    public void ClientThatFloods_IsCutToItsRate()
    {
        using var rig = new LoopbackRig(limits: RoomTestWorlds.Limits with { MessagesPerSecond = 50, MessageBurst = 100 }, floods: true);
        rig.InRoom(create: true);
        var guest = rig.InRoom();
        var raw = rig.Raw();
        raw.Send(WireWriter.Message(MessageKind.JoinRoom).Text("r").ToArray());
        rig.Settle();

        for (var i = 0; i < 1000; i++)
        {
            raw.Send(Call(RoomTestWorlds.LevelViewId, "RPC_SetSkin", buffered: false, i));
        }

        rig.Frames(100);
        // The burst lets about 100 calls through at once and the rate adds 50 for each second that
        // passes, so the exact count depends on timing. Reaching 500 would take about 8 seconds of
        // refill, and 1000 would mean no limit at all.
        Assert.InRange(guest.World.LevelCalls().Calls.Count, 50, 500);
        Assert.Contains(rig.ServerLines.Messages, m => m.Contains(LoopbackRig.DroppingLine, StringComparison.Ordinal));
    }

    [Fact]
    public void BufferedCallsOfOneClient_AreCapped_AndTheRestRelayedUnbuffered()
    {
        using var rig = new LoopbackRig(limits: RoomTestWorlds.Limits with { BufferedCallsPerClient = 2 });
        var host = rig.InRoom(create: true);
        var guest = rig.InRoom();
        var view = host.Rooms.Instantiate(RoomTestWorlds.PlayerTemplate, Vector3.Zero, Quaternion.Identity)!.GetComponent<NetView>()!;

        // With a cap of two, the first two calls are stored and relayed, and the third is only
        // relayed. The guest, already present, therefore sees three calls, and the late joiner is
        // given the first two.
        view.CallBuffered("RPC_SetSkin", CallTarget.Others, 1);
        view.CallBuffered("RPC_SetWeapons", CallTarget.Others, "w");
        view.CallBuffered("RPC_Reloading", CallTarget.Others, 3);
        var late = rig.InRoom();

        rig.Until("live calls", () => guest.World.Named(RoomTestWorlds.PlayerTemplate) is [var c] && c.GetComponent<CallLog>()!.Calls.Count == 3);
        rig.Settle();
        Assert.Equal(["skin 1", "weapons w"], late.World.Named(RoomTestWorlds.PlayerTemplate)[0].GetComponent<CallLog>()!.Calls);
    }

    [Fact]
    public void ClientThatVanishes_IsTimedOut_AndReportedAsLeft()
    {
        // Above the clients' one-second ping, so that only the silent one times out.
        using var rig = new LoopbackRig(timeoutMilliseconds: 1500);
        var host = rig.InRoom(create: true);
        var raw = rig.Raw();
        raw.Send(WireWriter.Message(MessageKind.JoinRoom).Text("r").ToArray());
        rig.Until("entered", () => host.World.Probe().Saw("entered 2"));

        raw.Vanish();

        // The creator is actor 1, so the raw peer is 2. The server learns of its loss only through
        // 1.5 seconds of silence, hence the larger allowance of frames.
        rig.Until("left", () => host.World.Probe().Saw("left 2"), frames: 5000);
        Assert.Single(host.Rooms.Room!.Players);
    }

    /// <summary>
    /// Builds the bytes of a remote call without going through a NetView, so a test can name a view
    /// or method that a real client would not. The argument count must match the values written
    /// after it, and it is 0 when none are given. The target is fixed to Others, so the call is
    /// meant for everyone but its sender.
    /// </summary>
    private static byte[] Call(int viewId, string name, bool buffered, params object[] args)
    {
        var writer = WireWriter.Message(MessageKind.Call).Int(viewId).Text(name).Byte((byte)CallTarget.Others).Bool(buffered).UShort(args.Length);
        foreach (var arg in args)
        {
            writer.Value(arg);
        }

        return writer.ToArray();
    }
}
