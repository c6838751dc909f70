using Sectorfall.Game.Rooms;
using Sectorfall.Game.Tests.Support;
using Sectorfall.Game.Zombies;
using Sectorfall.Platform.Rooms;

namespace Sectorfall.Game.Tests.Rooms;

public sealed class OnlineSpawnTests : IDisposable
{
    private const string Level = "map_survive";
    private readonly ServerRig rig = new();

    public void Dispose() => rig.Dispose();

    [Fact]
    public void TwoPlayers_EachGetExactlyOneCharacterOfTheirOwn_AndSeeTheOthers()
    {
        var (master, guest) = rig.TwoPlayersInALevel(Level);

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
    public void APlayerLeaving_LowersTheZombieGoalByTen_ForThoseWhoStay()
    {
        var (master, guest) = rig.TwoPlayersInALevel(Level);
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
    public void ASpawnCommandFromAnyoneButTheRoomMaster_IsDropped()
    {
        var (master, guest) = rig.TwoPlayersInALevel(Level);
        var masterSignature = Spawn(master).signature;

        using (guest.World.Enter())
        {
            Spawn(guest).m_NetView!.Call(nameof(PlayerSpawn.RPC_SpawnCommand), CallTarget.All, System.Numerics.Vector3.Zero, System.Numerics.Quaternion.Identity, masterSignature);
        }

        rig.Until("the master heard the forged command", () => master.Lines.Messages.Any(m => m.Contains("not the room master, dropped", StringComparison.Ordinal)));
        Assert.Single(master.World.Scenes.Active.FindAllWithTag("Player"), p => p.GetComponent<NetView>()!.IsMine);
    }

    private static PlayerSpawn Spawn(GameWorld game) => game.World.Scenes.Active.FindComponent<PlayerSpawn>()!;
}
