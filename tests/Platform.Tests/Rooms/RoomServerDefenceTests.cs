using System.Numerics;
using Sectorfall.Platform.Rooms;
using Sectorfall.Platform.Rooms.Server;
using Sectorfall.Platform.Rooms.Wire;

namespace Sectorfall.Platform.Tests.Rooms;

public sealed class RoomServerDefenceTests
{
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
    public void ClientOfAnotherGameVersion_IsRefusedWithTheReason_AndOthersAreStillAdmitted()
    {
        using var rig = new LoopbackRig();
        var old = rig.Client("1.4");

        rig.Until("refused", () => old.World.Probe().SawStarting("disconnected"));

        Assert.Equal(["disconnected: Game version 1.4 is not the server's 1.5."], old.World.Probe().Reports);
        Assert.False(old.Rooms.IsConnected);
        var current = rig.Client();
        rig.Until("admitted", () => current.Rooms.IsConnected);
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
        host.World.LevelView().Call("RPC_SetSkin", CallTarget.Others, 2);

        rig.Until($"the room still works after '{what}'", () => guest.World.LevelCalls().Calls.Count == 1);
        Assert.Equal(1, rig.Server.RoomCount);
        Assert.Contains(rig.ServerLines.Messages, m => m.StartsWith("Dropped a malformed message", StringComparison.Ordinal));
        Assert.False(raw.WasDropped);
    }

    [Fact]
    public void ClientThatKeepsSendingGarbage_IsDropped()
    {
        using var rig = new LoopbackRig();
        var raw = rig.Raw();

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
        var raw = rig.Raw();
        raw.Send(WireWriter.Message(MessageKind.JoinRoom).Text("r").ToArray());
        rig.Until("raw in the room", () => host.Rooms.Room!.Players.Count == 3);

        raw.Send(WireWriter.Message(MessageKind.Destroy).Int(viewId).ToArray());
        raw.Send(Call(viewId, "RPC_SetSkin", buffered: true, 9));
        raw.Send(WireWriter.Message(MessageKind.Instantiate).Text(RoomTestWorlds.ZombieTemplate).Int(0).Vector3(Vector3.Zero)
            .Quaternion(Quaternion.Identity).Int(viewId + 10).Byte(2).Bool(false).ToArray());
        raw.Send(WireWriter.Message(MessageKind.Stream).UShort(1).Int(viewId).UShort(0).ToArray());
        raw.Send(WireWriter.Message(MessageKind.ChangeRoom).Byte((byte)RoomFlag.Open).Bool(false).ToArray());
        raw.Send(WireWriter.Message(MessageKind.LoadSceneForRoom).Text("menu").ToArray());
        raw.Send(Call(3_000_000 + 77, "RPC_SetSkin", buffered: false, 1));
        rig.Settle();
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
    public void ClientThatFloods_IsCutToItsRate()
    {
        using var rig = new LoopbackRig(limits: new RoomHubLimits { MessagesPerSecond = 50, MessageBurst = 100 }, floods: true);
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
        Assert.InRange(guest.World.LevelCalls().Calls.Count, 50, 500);
        Assert.Contains(rig.ServerLines.Messages, m => m.Contains(LoopbackRig.DroppingLine, StringComparison.Ordinal));
    }

    [Fact]
    public void BufferedCallsOfOneClient_AreCapped_AndTheRestRelayedUnbuffered()
    {
        using var rig = new LoopbackRig(limits: new RoomHubLimits { BufferedCallsPerClient = 2 });
        var host = rig.InRoom(create: true);
        var guest = rig.InRoom();
        var view = host.Rooms.Instantiate(RoomTestWorlds.PlayerTemplate, Vector3.Zero, Quaternion.Identity)!.GetComponent<NetView>()!;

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

        rig.Until("left", () => host.World.Probe().Saw("left 2"), frames: 5000);
        Assert.Single(host.Rooms.Room!.Players);
    }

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
