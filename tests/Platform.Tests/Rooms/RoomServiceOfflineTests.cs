/*
 * Checks the room service in offline mode, where one client acts as the whole room and no server
 * is involved. RoomTestWorlds.Make supplies a world with its service, and most tests then create a
 * room and assert straight after the call. Only the spawn test steps the world, so everywhere else
 * the effect has to be there when the call returns.
 */
using System.Numerics;
using Sectorfall.Platform.Core;
using Sectorfall.Platform.Rooms;

namespace Sectorfall.Platform.Tests.Rooms;

public sealed class RoomServiceOfflineTests
{
    [Fact]
    public void OfflineRoom_IsCreatedAndJoinedInTheSameCall_AndTheLocalClientIsRoomMaster()
    {
        var (world, rooms) = RoomTestWorlds.Make(offline: true);
        using var _ = world;

        rooms.CreateRoom("localRoom", new RoomOptions());

        // No step lies between the request and this check, so both reports must have been made
        // inside CreateRoom, with "created" before "joined".
        Assert.Equal(["created", "joined"], world.Probe().Reports);
        Assert.Equal("localRoom", rooms.Room!.Name);
        Assert.True(rooms.IsMasterClient);
        Assert.Equal([rooms.LocalActor], rooms.Room.Players.Select(p => p.ActorNumber));
    }

    [Fact]
    public void SpawnExchange_RunsLocally_AndTheCharacterExistsAfterTheFirstFrame()
    {
        var (world, rooms) = RoomTestWorlds.Make(offline: true, withSpawn: true);
        using var _ = world;

        // The test creates no room itself: a single step has to bring the room, the request, the
        // command and the character.
        world.Step(1f / 60);

        var spawn = world.Scenes.Active.FindComponent<SpawnExchange>()!;
        Assert.Equal(["request 7", "command"], spawn.Lines);
        var character = Assert.Single(world.Named(RoomTestWorlds.PlayerTemplate));
        Assert.Same(spawn.Character, character);
        Assert.Equal(new Vector3(1, 0, 2), character.Transform.Position);
        var view = character.GetComponent<NetView>()!;
        Assert.True(view.IsMine);
        Assert.Equal(rooms.LocalActor, view.OwnerActor);
        Assert.False(world.Log.HasFaults);
    }

    [Fact]
    public void NetworkTemplate_GetsConsecutiveViewIdsFromTheOwnersBlock_DepthFirst()
    {
        var (world, rooms) = RoomTestWorlds.Make(offline: true);
        using var _ = world;
        rooms.CreateRoom("localRoom", new RoomOptions());

        var first = rooms.Instantiate(RoomTestWorlds.PlayerTemplate, Vector3.Zero, Quaternion.Identity, group: 3)!;
        var second = rooms.Instantiate(RoomTestWorlds.PlayerTemplate, Vector3.Zero, Quaternion.Identity)!;

        // Each player template has two views, so two instances use four ids in a row. For actor 1
        // these would be 1000001 and 1000002 for the first, then 1000003 and 1000004 for the
        // second.
        var ids = new[] { first, second }.SelectMany(e => e.GetComponentsInChildren<NetView>()).Select(v => v.ViewId);
        var block = rooms.LocalActor * 1_000_000;
        Assert.Equal([block + 1, block + 2, block + 3, block + 4], ids);
        Assert.Equal(3, first.GetComponentInChildren<NetView>()!.Group);
    }

    /// <summary>
    /// The local client is the only member and also the room master, so All and MasterClient each
    /// run the handler once, while Others has nobody to reach. Zero expected runs make the expected
    /// list empty.
    /// </summary>
    [Theory]
    [InlineData(CallTarget.All, 1)]
    [InlineData(CallTarget.Others, 0)]
    [InlineData(CallTarget.MasterClient, 1)]
    public void RemoteCall_RunsOnTheLocalClient_WhenTheTargetIncludesIt(CallTarget target, int expectedRuns)
    {
        var (world, rooms) = RoomTestWorlds.Make(offline: true);
        using var _ = world;
        rooms.CreateRoom("localRoom", new RoomOptions());

        world.LevelView().Call("RPC_SetSkin", target, 3);

        Assert.Equal(Enumerable.Repeat("skin 3", expectedRuns), world.LevelCalls().Calls);
    }

    [Fact]
    public void RemoteCall_WithoutAMatchingHandler_IsLogged_AndAnUnsendableArgumentIsRefused()
    {
        var capture = new CaptureLogSink();
        var (world, rooms) = RoomTestWorlds.Make(offline: true);
        using var _ = world;
        world.Log.AddSink(capture);
        rooms.CreateRoom("localRoom", new RoomOptions());

        // The two calls fail at different points. A string can be sent, but no RPC_SetSkin handler
        // takes one, so the call is dropped when its handler is looked up. A DateOnly is refused
        // as an argument before that.
        world.LevelView().Call("RPC_SetSkin", CallTarget.All, "not an int");
        world.LevelView().Call("RPC_SetSkin", CallTarget.All, new DateOnly(2026, 1, 1));

        Assert.Empty(world.LevelCalls().Calls);
        Assert.Contains(capture.Messages, m => m.Contains("dropped: no remote-call handler", StringComparison.Ordinal));
        Assert.Contains(capture.Messages, m => m.Contains("cannot be sent", StringComparison.Ordinal));
    }

    [Fact]
    public void Destroy_RemovesTheNetworkEntity_AndRefusesEntitiesNotCreatedOverTheService()
    {
        var (world, rooms) = RoomTestWorlds.Make(offline: true);
        using var _ = world;
        rooms.CreateRoom("localRoom", new RoomOptions());
        var character = rooms.Instantiate(RoomTestWorlds.PlayerTemplate, Vector3.Zero, Quaternion.Identity)!;

        Assert.True(rooms.Destroy(character));
        // The level entity belongs to the scene and was not made by Instantiate, so Destroy
        // returns false and leaves it in place.
        Assert.False(rooms.Destroy(world.Scenes.Active.Find("level")!));

        Assert.True(character.IsDestroyed);
        Assert.NotNull(world.Scenes.Active.Find("level"));
    }

    [Fact]
    public void LeavingTheOfflineRoom_RemovesItsNetworkEntities_AndTheSceneViewsStay()
    {
        var (world, rooms) = RoomTestWorlds.Make(offline: true);
        using var _ = world;
        rooms.CreateRoom("localRoom", new RoomOptions());
        var character = rooms.Instantiate(RoomTestWorlds.PlayerTemplate, Vector3.Zero, Quaternion.Identity)!;

        rooms.LeaveRoom();
        // A second room is needed because calls are dropped outside one. The call below then shows
        // that the scene's view still works after the first room was left.
        rooms.CreateRoom("localRoom", new RoomOptions());

        Assert.True(character.IsDestroyed);
        Assert.True(rooms.InRoom);
        world.LevelView().Call("RPC_SetSkin", CallTarget.All, 1);
        Assert.Equal(["skin 1"], world.LevelCalls().Calls);
    }

    [Fact]
    public void OfflineMode_ReportsTheConnectionAtOnce_AndNotInARoomCallsAreDropped()
    {
        var (world, rooms) = RoomTestWorlds.Make();
        using var _ = world;

        // Make is called without the offline flag here, so the switch happens under the test's
        // eyes, and the property setter itself has to report "connected". No room is created
        // afterwards, which is why the call that follows runs nowhere.
        rooms.OfflineMode = true;
        world.LevelView().Call("RPC_SetSkin", CallTarget.All, 1);

        Assert.True(rooms.IsConnected);
        Assert.Equal(["connected"], world.Probe().Reports);
        Assert.Empty(world.LevelCalls().Calls);
    }
}
