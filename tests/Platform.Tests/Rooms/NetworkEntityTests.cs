/*
 * Checks that entities, remote calls, streamed state and scene loads started on one client turn up
 * correctly on the others. Each test builds its own LoopbackRig, with a server and several client
 * Worlds in one process, and lets the creator of the room "r" enter before the others join it by
 * name. It then acts on one World and looks at another, which works only after stepping, because
 * the server and the Worlds move on in the rig's frames. Until stops at the first frame that meets
 * its condition, so checks that nothing more arrived are preceded by Settle.
 */
using System.Numerics;
using Sectorfall.Platform.Core;
using Sectorfall.Platform.Rooms;
using Sectorfall.Tests.Shared;

namespace Sectorfall.Platform.Tests.Rooms;

public sealed class NetworkEntityTests
{
    /// <summary>
    /// Neither Place nor Turn is a default pose (zero vector, identity rotation), so a value lost
    /// on the way fails the equality checks.
    /// </summary>
    private static readonly Vector3 Place = new(4, 0, -2);
    private static readonly Quaternion Turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.5f);

    [Fact]
    public void Instantiation_CreatesTheSameEntityWithTheSameViewIdsOnEveryClient_OwnedByItsCreator()
    {
        using var rig = new LoopbackRig();
        var host = rig.InRoom(create: true);
        var guest = rig.InRoom();

        // The creator gets its entity back from the call itself, before any frame is stepped; the
        // host's copy appears only once the message has passed through the server.
        var made = guest.Rooms.Instantiate(RoomTestWorlds.PlayerTemplate, Place, Turn, group: 2)!;

        rig.Until("copy on the host", () => host.World.Named(RoomTestWorlds.PlayerTemplate).Count == 1);
        var copy = host.World.Named(RoomTestWorlds.PlayerTemplate)[0];
        // Compares the ids as ordered sequences, so both clients must number the root and its
        // children alike and not merely hold the same set.
        Assert.Equal(Views(made).Select(v => v.ViewId), Views(copy).Select(v => v.ViewId));
        Assert.All(Views(copy), v => Assert.Equal((guest.Rooms.LocalActor, 2, false), (v.OwnerActor, v.Group, v.IsMine)));
        Assert.All(Views(made), v => Assert.True(v.IsMine));
        // WasMine is recorded in OnCreated, so this proves that ownership was already set while
        // the components were being created. The checks above would also pass if it were filled in
        // afterwards.
        Assert.Equal((true, false), (made.GetComponent<CreationProbe>()!.WasMine, copy.GetComponent<CreationProbe>()!.WasMine));
        Assert.Equal(Place, copy.Transform.Position);
        Assert.Equal(Turn, copy.Transform.Rotation);
    }

    [Fact]
    public void SpawnExchange_GivesEachOfTwoClientsExactlyOneCharacterOfItsOwn()
    {
        using var rig = new LoopbackRig();
        var clients = new[] { rig.Client(withSpawn: true), rig.Client(withSpawn: true) };
        // Different signatures let the logs below tell the two clients' requests apart: 7 belongs
        // to the first client, 8 to this one.
        clients[1].World.Scenes.Active.FindComponent<SpawnExchange>()!.Signature = 8;
        rig.Until("connected", () => clients.All(c => c.Rooms.IsConnected));

        clients[0].Rooms.CreateRoom("r", new RoomOptions());
        rig.Until("host in the room", () => clients[0].Rooms.InRoom);
        clients[1].Rooms.JoinRoom("r");

        // Two per World means the client's own character plus its copy of the other client's.
        rig.Until("two characters each", () => clients.All(c => c.World.Named(RoomTestWorlds.PlayerTemplate).Count == 2));
        foreach (var (world, rooms) in clients)
        {
            var mine = world.Named(RoomTestWorlds.PlayerTemplate).Where(e => e.GetComponent<NetView>()!.IsMine).ToList();
            // Assert.Single fails on none as well as on two, and returns the one element, which
            // must be the very object the exchange holds as its character.
            Assert.Same(world.Scenes.Active.FindComponent<SpawnExchange>()!.Character, Assert.Single(mine));
            Assert.Equal(rooms.LocalActor, mine[0].GetComponent<NetView>()!.OwnerActor);
        }

        // The requests with both signatures stand in the first client's log alone, while "command"
        // stands exactly once in each log, so neither client was told to spawn twice.
        Assert.Equal(["request 7", "command", "request 8", "not mine"], clients[0].World.Scenes.Active.FindComponent<SpawnExchange>()!.Lines);
        Assert.Equal(["command"], clients[1].World.Scenes.Active.FindComponent<SpawnExchange>()!.Lines);
    }

    [Fact]
    public void LateJoiner_ReceivesTheEntitiesAndTheNewestBufferedCallsInOrder()
    {
        using var rig = new LoopbackRig();
        var host = rig.InRoom(create: true);
        var view = host.Rooms.Instantiate(RoomTestWorlds.PlayerTemplate, Place, Turn)!.GetComponent<NetView>()!;

        view.CallBuffered("RPC_SetSkin", CallTarget.All, 1);
        view.CallBuffered("RPC_SetWeapons", CallTarget.Others, "pistol;rifle");
        // Five calls of one method on one view, of which a late joiner should get the last alone:
        // frame 4 is even, so its third flag is True, whereas frame 3 would have given False.
        for (var frame = 0; frame < 5; frame++)
        {
            view.CallBuffered("RPC_updateControls", CallTarget.Others, false, false, frame % 2 == 0, false, false);
        }

        // Replaces the buffered "skin 1" and also takes a new place at the end of the order,
        // behind the weapons and controls calls.
        view.CallBuffered("RPC_SetSkin", CallTarget.All, 3);
        // Not buffered, so it must be missing from the late joiner's log.
        view.Call("RPC_Reloading", CallTarget.Others, 12);
        // Goes to the level's view instead of the player's, so it is expected in the level's log
        // and not among the three calls of the copy.
        host.World.LevelView().CallBuffered("RPC_SetDead", CallTarget.Others);
        var late = rig.InRoom();

        rig.Until("copy with its calls", () => late.World.Named(RoomTestWorlds.PlayerTemplate) is [var c] && c.GetComponent<CallLog>()!.Calls.Count == 3);
        // The wait above ends at the third call; these extra frames give a surplus call time to
        // arrive and break the comparison.
        rig.Settle();
        var calls = late.World.Named(RoomTestWorlds.PlayerTemplate)[0].GetComponent<CallLog>()!.Calls;
        Assert.Equal(["weapons pistol;rifle", "controls False False True False False", "skin 3"], calls);
        Assert.Equal(["dead"], late.World.LevelCalls().Calls);
    }

    [Fact]
    public void RemoteCallArguments_OfEveryKind_ArriveEqual()
    {
        using var rig = new LoopbackRig();
        var host = rig.InRoom(create: true);
        var guest = rig.InRoom();
        object[] sent =
        [
            7, 2.5f, true, "text", Place, Turn,
            new[] { 1, 2 }, new[] { 0.5f }, new[] { false }, new[] { "a", "b" }, new[] { Place }, new[] { Turn },
            new object[] { Place, Turn, 99 },
        ];

        // The array is passed as the argument list itself, and the handler's one object[]
        // parameter must receive all thirteen values together.
        host.World.LevelView().Call("RPC_Everything", CallTarget.Others, sent);

        rig.Until("received", () => guest.World.LevelCalls().LastList is not null);
        Assert.Equal(sent, guest.World.LevelCalls().LastList);
        // CallTarget.Others leaves out the caller, so the host's own handler never ran.
        Assert.Empty(host.World.LevelCalls().Calls);
    }

    [Fact]
    public void CallToTheRoomMaster_RunsOnlyThere()
    {
        using var rig = new LoopbackRig();
        var host = rig.InRoom(create: true);
        var guest = rig.InRoom();
        // The third client is neither caller nor master, so it would reveal a call that was sent
        // round to the whole room.
        var third = rig.InRoom();

        guest.World.LevelView().Call("RPC_SetSkin", CallTarget.MasterClient, 4);

        rig.Until("master ran it", () => host.World.LevelCalls().Calls.Count == 1);
        rig.Settle();
        Assert.Equal(["skin 4"], host.World.LevelCalls().Calls);
        Assert.Empty(guest.World.LevelCalls().Calls);
        Assert.Empty(third.World.LevelCalls().Calls);
    }

    [Fact]
    public void Destroy_RemovesTheEntityEverywhere_AndALateJoinerGetsNeitherItNorItsCalls()
    {
        using var rig = new LoopbackRig();
        var host = rig.InRoom(create: true);
        var guest = rig.InRoom();
        var made = host.Rooms.Instantiate(RoomTestWorlds.PlayerTemplate, Place, Turn)!;
        made.GetComponent<NetView>()!.CallBuffered("RPC_SetSkin", CallTarget.All, 2);
        rig.Until("copy", () => guest.World.Named(RoomTestWorlds.PlayerTemplate).Count == 1);
        var copy = guest.World.Named(RoomTestWorlds.PlayerTemplate)[0];

        // The guest does not own the copy, so its request is turned down with false; the owner's
        // call succeeds.
        Assert.False(guest.Rooms.Destroy(copy));
        Assert.True(host.Rooms.Destroy(made));

        rig.Until("gone on the guest", () => copy.IsDestroyed);
        var late = rig.InRoom();
        rig.Settle();
        Assert.Empty(late.World.Named(RoomTestWorlds.PlayerTemplate));
        // The skin call was buffered for an entity that is now gone. No fault on the late joiner
        // and no "unknown view" line on the server show that it was dropped along with the entity.
        Assert.False(late.World.Log.HasFaults);
        Assert.DoesNotContain(rig.ServerLines.Messages, m => m.Contains("unknown view", StringComparison.Ordinal));
    }

    [Fact]
    public void RoomMasterLeaving_PassesTheRoomOn_TakesItsPlayerAway_AndTheRoomsEntitiesStay()
    {
        using var rig = new LoopbackRig();
        var host = rig.InRoom(create: true);
        var second = rig.InRoom();
        var third = rig.InRoom();
        host.Rooms.Instantiate(RoomTestWorlds.PlayerTemplate, Place, Turn);
        // Made for the room and not for the player, which is why it outlives the host's departure
        // while the player entity above does not.
        var zombie = host.Rooms.InstantiateForRoom(RoomTestWorlds.ZombieTemplate, Place, Turn)!;
        zombie.GetComponent<NetView>()!.CallBuffered("RPC_SetSkin", CallTarget.All, 1);
        rig.Until("copies", () => third.World.Named(RoomTestWorlds.ZombieTemplate).Count == 1 && third.World.Named(RoomTestWorlds.PlayerTemplate).Count == 1);
        // Read before leaving, since the reports checked below name the number the host had while
        // in the room.
        var hostActor = host.Rooms.LocalActor;

        host.Rooms.LeaveRoom();

        rig.Until("new master", () => second.Rooms.IsMasterClient);
        rig.Until("third told", () => third.World.Probe().Saw($"master {second.Rooms.LocalActor}"));
        // The order matters: the departure is reported first, then the new master.
        Assert.Equal([$"left {hostActor}", $"master {second.Rooms.LocalActor}"], third.World.Probe().Reports.TakeLast(2));
        Assert.Empty(second.World.Named(RoomTestWorlds.PlayerTemplate));
        var kept = Assert.Single(second.World.Named(RoomTestWorlds.ZombieTemplate));
        // A room entity counts as the current master's own, so IsMine turns true on the second
        // client, stays false on the third, and lets the second destroy it.
        Assert.True(kept.GetComponent<NetView>()!.IsMine);
        Assert.False(third.World.Named(RoomTestWorlds.ZombieTemplate)[0].GetComponent<NetView>()!.IsMine);
        Assert.True(second.Rooms.Destroy(kept));

        var late = rig.InRoom();
        rig.Settle();
        Assert.Empty(late.World.Named(RoomTestWorlds.ZombieTemplate));
        Assert.Empty(late.World.Named(RoomTestWorlds.PlayerTemplate));
    }

    [Fact]
    public void StreamedState_OfTheOwner_IsReadInOrderByTheOthers()
    {
        using var rig = new LoopbackRig();
        var host = rig.InRoom(create: true);
        var guest = rig.InRoom();
        var pose = host.Rooms.Instantiate(RoomTestWorlds.PlayerTemplate, Place, Turn)!.GetComponent<PoseStream>()!;
        rig.Until("copy", () => guest.World.Named(RoomTestWorlds.PlayerTemplate).Count == 1);
        var copy = guest.World.Named(RoomTestWorlds.PlayerTemplate)[0].GetComponent<PoseStream>()!;

        (pose.Position, pose.Rotation, pose.Speed, pose.Sprint) = (new Vector3(9, 1, 8), Turn, 1.5f, true);

        // Sprint is the last value PoseStream reads, so once it is true the position, rotation and
        // speed of the same state are already in place.
        rig.Until("read", () => copy.Sprint);
        Assert.Equal((new Vector3(9, 1, 8), 1.5f), (copy.Position, copy.Speed));
        // The rotation goes through StreamPrecision, unlike position and speed, which must match
        // exactly.
        StreamPrecision.Close(Turn, copy.Rotation);
        // The owner only ever writes its state; a read here would mean its own stream came back to
        // it.
        Assert.Equal(0, pose.Reads);
    }

    [Fact]
    public void SceneLoadedForTheRoom_ReachesALateJoiner_BeforeTheEntitiesOfTheNewLevel()
    {
        using var rig = new LoopbackRig();
        var host = rig.InRoom(create: true);
        // Created before the scene load, so it must vanish with the old scene; the zombie created
        // after the load must survive.
        host.Rooms.Instantiate(RoomTestWorlds.PlayerTemplate, Place, Turn);
        host.Rooms.LoadSceneForRoom("level");
        host.Rooms.Instantiate(RoomTestWorlds.ZombieTemplate, Place, Turn);
        var late = rig.Client();
        rig.Until("connected", () => late.Rooms.IsConnected);
        // Puts the late client in another scene, so that finding "level" active afterwards proves
        // the room's scene was loaded on joining.
        late.Rooms.LoadScene("menu");

        late.Rooms.JoinRoom("r");

        rig.Until("zombie in the level", () => late.World.Named(RoomTestWorlds.ZombieTemplate).Count == 1);
        Assert.Equal("level", late.World.Scenes.Active.Name);
        Assert.Empty(late.World.Named(RoomTestWorlds.PlayerTemplate));
        Assert.Empty(host.World.Named(RoomTestWorlds.PlayerTemplate));
    }

    /// <summary>
    /// Includes views on inactive children, so that their ids and owners are compared too.
    /// </summary>
    private static List<NetView> Views(Entity entity) => entity.GetComponentsInChildren<NetView>(includeInactive: true);
}
