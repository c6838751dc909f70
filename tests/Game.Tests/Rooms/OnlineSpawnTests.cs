using System.Numerics;
using Sectorfall.Game.GameData;
using Sectorfall.Game.Player;
using Sectorfall.Game.Rooms;
using Sectorfall.Game.Tests.Support;
using Sectorfall.Game.Zombies;
using Sectorfall.Platform.Device;
using Sectorfall.Platform.Rooms;

namespace Sectorfall.Game.Tests.Rooms;

public sealed class OnlineSpawnTests : IDisposable
{
    private const string Level = "map_survive";
    private readonly ServerRig rig = new();

    public void Dispose() => rig.Dispose();

    // Two games on one profile share the device identifier, as two windows started without a profile do.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TwoPlayers_EachGetExactlyOneCharacterOfTheirOwn_AndSeeTheOthers(bool onOneProfile)
    {
        var (master, guest) = TwoPlayersInALevel(onOneProfile);
        Assert.Equal(onOneProfile, master.World.Get<DeviceServices>().DeviceUniqueIdentifier == guest.World.Get<DeviceServices>().DeviceUniqueIdentifier);

        foreach (var game in new[] { master, guest })
        {
            var players = game.World.Scenes.Active.FindAllWithTag("Player");
            Assert.Equal(2, players.Count);
            Assert.Single(players, p => p.GetComponent<NetView>()!.IsMine);
            Assert.Same(Spawn(game).LocalPlayer, players.Single(p => p.GetComponent<NetView>()!.IsMine));
        }

        Assert.Single(master.Lines.Messages, m => m == "Spawn command, but not my signature");
        Assert.DoesNotContain(guest.Lines.Messages, m => m == "Spawn command, but not my signature");
    }

    [Fact]
    public void TheOthersCopy_StandsAtItsOwnersStartPose_FromItsFirstFrame()
    {
        var master = rig.Player("master");
        rig.EnterLevel(master, Level, create: true);
        var character = Spawn(master).LocalPlayer!;
        var guest = rig.Player("guest");
        rig.EnterLevel(guest, Level, create: false);
        var copy = guest.World.Scenes.Active.FindAllWithTag("Player").Single(p => !p.GetComponent<NetView>()!.IsMine);
        rig.Until("the copy is ready", () => copy.GetComponent<PlayerMovement>()!.isReady);

        // Before the owner's first streamed pose arrives the copy holds the pose it was made with.
        for (var frame = 0; frame < 3; frame++)
        {
            var apart = (copy.Transform.Position - character.Transform.Position) with { Y = 0f };
            Assert.True(apart.Length() < 0.2f, $"frame {frame}: the copy at {copy.Transform.Position}, its owner at {character.Transform.Position}");
            Assert.True(Vector3.Dot(copy.Transform.Forward, character.Transform.Forward) > 0.999f, $"frame {frame}: the copy faces {copy.Transform.Forward}");
            rig.Step();
        }
    }

    [Fact]
    public void APlayerLeaving_LowersTheZombieGoalByTen_ForThoseWhoStay()
    {
        var (master, guest) = TwoPlayersInALevel();
        using (master.World.Enter())
        {
            ZSpawner.zombiesGoal = 40;
        }

        guest.World.Get<RoomService>().LeaveRoom();
        rig.Until("the master saw the guest leave", () => master.World.Get<RoomService>().Room!.Players.Count == 1);

        using (master.World.Enter())
        {
            Assert.Equal(30, ZSpawner.zombiesGoal);
        }
    }

    [Fact]
    public void AMasterWhoTakesOverBeforeTheRoomIsHidden_HidesItSixtySecondsAfterTheRoomWasMade()
    {
        var (master, guest) = TwoPlayersInALevel();
        var made = rig.SteppedSeconds - guest.World.Time.RealTimeSinceStartup + guest.World.Get<RoomService>().Room!.CreatedAt;
        var browser = rig.Player("browser");
        var lobby = browser.World.Get<RoomService>();
        lobby.Connect(GameSetup.GameVersion, rig.Address);
        rig.Until("connected", () => lobby.IsConnected);
        lobby.JoinLobby();
        rig.Until("the room is listed", () => lobby.RoomList.Any(r => r.Name == "arena"));

        rig.Until("half a minute", () => rig.SteppedSeconds >= made + 30, frames: 60 * 31);
        master.World.Get<RoomService>().LeaveRoom();
        rig.Until("the guest is room master", () => guest.World.Get<RoomService>().IsMasterClient);
        rig.Until("a second before the minute is up", () => rig.SteppedSeconds >= made + 59, frames: 60 * 30);
        Assert.Contains(lobby.RoomList, r => r.Name == "arena");

        rig.Until("the room is hidden from the list", () => lobby.RoomList.Count == 0, frames: 60 * 2);
        var room = guest.World.Get<RoomService>().Room!;
        Assert.False(room.IsOpen || room.IsVisible);
    }

    [Fact]
    public void ASpawnCommandFromAnyoneButTheRoomMaster_IsDropped()
    {
        var (master, guest) = TwoPlayersInALevel();
        var masterSignature = Spawn(master).signature;

        using (guest.World.Enter())
        {
            Spawn(guest).m_NetView!.Call(nameof(PlayerSpawn.RPC_SpawnCommand), CallTarget.All, System.Numerics.Vector3.Zero, System.Numerics.Quaternion.Identity, masterSignature);
        }

        rig.Until("the master heard the forged command", () => master.Lines.Messages.Any(m => m.Contains("not the room master, dropped", StringComparison.Ordinal)));
        Assert.Single(master.World.Scenes.Active.FindAllWithTag("Player"), p => p.GetComponent<NetView>()!.IsMine);
    }

    private (GameWorld Master, GameWorld Guest) TwoPlayersInALevel(bool onOneProfile = false)
    {
        var master = rig.Player("master");
        return rig.TwoPlayersInALevel(master, onOneProfile ? rig.SecondGameOn(master) : rig.Player("guest"), Level);
    }

    private static PlayerSpawn Spawn(GameWorld game) => game.World.Scenes.Active.FindComponent<PlayerSpawn>()!;
}
