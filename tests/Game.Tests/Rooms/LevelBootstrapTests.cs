/*
 * Starts levels without a server and checks what their startup does: which sector's zone it turns
 * on, how the offline room and the one local character come about, and how the game gets back to
 * the menu. Most tests go through OfflineLaunch and then step frames until the state they need has
 * appeared, because the room and the character are not there when the launch returns. Log lines
 * serve as evidence for the order of events and for refused sectors.
 */
using System.Numerics;
using Sectorfall.Game.GameData;
using Sectorfall.Game.Player;
using Sectorfall.Game.Rooms;
using Sectorfall.Game.Tests.Support;
using Sectorfall.Game.Zombies;
using Sectorfall.Platform.Core;
using Sectorfall.Platform.Rendering;
using Sectorfall.Platform.Rooms;

namespace Sectorfall.Game.Tests.Rooms;

public sealed class LevelBootstrapTests : IDisposable
{
    private readonly GameWorld game = new();

    public void Dispose() => game.Dispose();

    private World World => game.World;

    [Theory]
    [InlineData(-1, new[] { false, false, false })]
    [InlineData(0, new[] { true, false, false })]
    [InlineData(2, new[] { false, false, true })]
    [InlineData(3, new[] { false, false, false })]
    public void OnlyTheChosenSectorsZone_IsOn(int sector, bool[] zonesOn)
    {
        // The level reads its sector from the stored preferences, so the number has to be written
        // before the scene loads.
        StoredKeys.LocationNum.Write(game.Preferences, sector);
        World.Scenes.Load("map1");

        var manager = World.Scenes.Active.FindComponent<LevelManager>()!;
        // map1 has three zones, 0 to 2. The numbers just outside, -1 and 3, leave all of them off
        // without a fault in the log.
        Assert.Equal(zonesOn, manager.zones.Select(z => z.ActiveSelf));
        Assert.False(World.Log.HasFaults);
    }

    [Theory]
    [InlineData("map1", -1)]
    [InlineData("map1", 3)]
    [InlineData("map_survive", 1)]
    public void ASectorWithoutAZone_SaysSo_AndGoesBackToTheMenu(string location, int sector)
    {
        OfflineLaunch.Start(World, location, sector);
        // The level must be seen running first; otherwise a launch that never left the menu would
        // satisfy the next wait at once.
        game.Steps.WaitUntil("the level runs", () => World.Scenes.Active.Name == location, frames: 2);

        game.Steps.WaitUntil("back in the menu", () => World.Scenes.Active.BuildIndex == 0, frames: 30);
        Assert.Contains(game.Lines.Entries, e => e.Level == LogLevel.Error && e.Message.StartsWith($"Sector {sector} is not in this level", StringComparison.Ordinal));
        // A refused sector must leave nothing behind, neither the offline room nor a character.
        Assert.False(World.Get<RoomService>().InRoom);
        Assert.Empty(World.Scenes.Active.FindAllWithTag("Player"));
    }

    [Theory]
    [InlineData("map1", 1)]
    [InlineData("map_template", 0)]
    [InlineData("map_survive", 0)]
    public void Alone_TheBootstrapMakesTheOfflineRoom_AndSpawnsOneCharacterAtAStartPoint(string location, int sector)
    {
        OfflineLaunch.Start(World, location, sector);
        game.Steps.WaitUntil("the local character exists", () => Spawn()?.LocalPlayer is not null, frames: 10);

        var spawn = Spawn()!;
        var players = World.Scenes.Active.FindAllWithTag("Player");
        Assert.Single(players);
        Assert.True(players[0].GetComponent<NetView>()!.IsMine);
        // The spawn point is not fixed, so standing within half a metre of one in the list is
        // enough.
        Assert.Contains(spawn.spawnersList, p => Vector3.Distance(p.Transform.Position, players[0].Transform.Position) < 0.5f);
        var lines = game.Lines.Messages.ToList();
        var create = lines.IndexOf("Offline Mode, Create room...");
        Assert.True(create >= 0);
        // Only lines from the room's creation onward are searched, so a spawn request or command
        // logged before the room was made would not count.
        Assert.Contains(lines.Skip(create), l => l.StartsWith("RPC_RequestSpawn: ", StringComparison.Ordinal));
        Assert.Contains("RPC_SpawnCommand: Local Player Joined, mode: offline", lines.Skip(create));
        Assert.Equal("localRoom", World.Get<RoomService>().Room!.Name);
    }

    // The side-view road whose start faces along the road, at right angles to the level's forward; the base behind
    // the shoulder; the arena, whose starts face three ways.
    [Theory]
    [InlineData("map1", 2)]
    [InlineData("map1", 1)]
    [InlineData("map_survive", 0)]
    public void TheCharacter_StandsAndLooksAsItsStartPointFaces(string location, int sector)
    {
        OfflineLaunch.Start(World, location, sector);
        game.Steps.WaitUntil("the local character exists", () => Spawn()?.LocalPlayer is not null, frames: 10);
        World.RunFrames(30);

        var character = Spawn()!.LocalPlayer!;
        // The start used is not reported, so it is taken to be the one nearest to where the
        // character stands after 30 frames.
        var start = Spawn()!.spawnersList.MinBy(p => Vector3.Distance(p.Transform.Position, character.Transform.Position))!;
        // A dot product above 0.999 allows about 2.5 degrees between the two directions.
        Assert.True(Vector3.Dot(character.Transform.Forward, start.Transform.Forward) > 0.999f, $"faces {character.Transform.Forward}, the start {start.Transform.Forward}");
        // The look yaw is held in rotationX apart from the body's rotation, so it is turned into a
        // direction and checked separately.
        var look = GameMath.Euler(0f, character.GetComponent<PlayerMovement>()!.rotationX, 0f);
        Assert.True(Vector3.Dot(Vector3.Transform(Vector3.UnitZ, look), start.Transform.Forward) > 0.999f, "the look starts the same way");
        if (character.GetComponent<PlayerMovement>()!.camType == CamType.tps)
        {
            // The camera may pitch, so its height part is dropped and the rest normalized; 0.95
            // then allows about 18 degrees to either side.
            var camera = RenderWorld.Of(World).MainCamera!.Transform.Forward with { Y = 0f };
            Assert.True(Vector3.Dot(Vector3.Normalize(camera), start.Transform.Forward) > 0.95f, $"the camera looks along {camera}");
        }
    }

    [Fact]
    public void ExitToMainMenu_StoresTheResult_LeavesTheRoom_AndLoadsTheMenuThreeSecondsLater()
    {
        OfflineLaunch.Start(World, "map_template", 0);
        game.Steps.WaitUntil("the local character exists", () => Spawn()?.LocalPlayer is not null, frames: 300);
        // A 5 is stored first so that the 0 read back can only come from the exit.
        StoredKeys.CurrentLocationResult.Write(game.Preferences, 5);
        World.Time.TimeScale = 0.3f;

        Spawn()!.ExitToMainMenu(0);

        // A new store opened on the same file shows that the result reached the disk and not just
        // the memory of the running game.
        Assert.Equal(0, StoredKeys.CurrentLocationResult.Read(new Platform.Preferences.PreferencesStore(game.Preferences.FilePath, new Log())));
        Assert.Equal(1f, World.Time.TimeScale);
        Assert.False(World.Get<RoomService>().InRoom);
        // The room is left at once but the scene stays for three seconds: 2.9 s is still the
        // level, 3.1 s is the menu.
        World.RunFor(2.9f);
        Assert.Equal("map_template", World.Scenes.Active.Name);
        World.RunFor(0.2f);
        Assert.Equal(Constants.MainMenuScene, World.Scenes.Active.Name);
    }

    [Fact]
    public void TheRoomMastersRoom_IsClosedAndHidden_SixtySecondsAfterItJoined()
    {
        OfflineLaunch.Start(World, "map_template", 0);
        game.Steps.WaitUntil("in the offline room", () => World.Get<RoomService>().InRoom, frames: 300);
        // The room object is kept so that its flags can be read on either side of the minute, at
        // 59 s and at 60.1 s.
        var room = World.Get<RoomService>().Room!;

        World.RunFor(59f);
        Assert.True(room.IsOpen && room.IsVisible);
        World.RunFor(1.1f);
        Assert.False(room.IsOpen || room.IsVisible);
    }

    /// <summary>
    /// Null until a scene with a PlayerSpawn is active, which lets the waits poll it while the
    /// level is still loading.
    /// </summary>
    private PlayerSpawn? Spawn() => World.Scenes.Active.FindComponent<PlayerSpawn>();
}
