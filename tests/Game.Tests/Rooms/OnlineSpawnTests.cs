/*
 * Runs several complete games against one room server and checks who gets a character, who may
 * order one, and what happens when a player, the room master or the server goes away. A spawn is a
 * request to the master, answered by a command to all that carries the requester's signature; the
 * game that knows the signature as its own makes the character. The tests send such calls from the
 * wrong player and then look at the other game's scene and log. Code that acts for one game runs
 * inside that world's Enter scope.
 */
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
        // With one profile the identifiers are equal, so a spawn that told players apart by them
        // alone would give wrong counts below.
        Assert.Equal(onOneProfile, master.World.Get<DeviceServices>().DeviceUniqueIdentifier == guest.World.Get<DeviceServices>().DeviceUniqueIdentifier);

        foreach (var game in new[] { master, guest })
        {
            var players = game.World.Scenes.Active.FindAllWithTag("Player");
            Assert.Equal(2, players.Count);
            Assert.Single(players, p => p.GetComponent<NetView>()!.IsMine);
            Assert.Same(Spawn(game).LocalPlayer, players.Single(p => p.GetComponent<NetView>()!.IsMine));
        }

        // The master hears the one command meant for the guest and passes it over; the guest hears
        // none meant for the master.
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
        // The pose is compared from the moment the copy reports ready, since the test is about its
        // first frames.
        rig.Until("the copy is ready", () => copy.GetComponent<PlayerMovement>()!.isReady);

        // Before the owner's first streamed pose arrives the copy holds the pose it was made with.
        for (var frame = 0; frame < 3; frame++)
        {
            // Height is left out, so only the distance over the ground counts.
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
        // The goal is a static member, so it is set and later read with the master's world
        // entered.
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
        // CreatedAt is on the guest's clock and is moved onto the rig's here. With 10 s stepped,
        // the guest's clock at 4 s and CreatedAt at 1 s, the room was made at 7 s.
        var made = rig.SteppedSeconds - guest.World.Time.RealTimeSinceStartup + guest.World.Get<RoomService>().Room!.CreatedAt;
        // A third game that stays in the lobby sees the room as outsiders do, through the room
        // list.
        var browser = rig.Player("browser");
        var lobby = browser.World.Get<RoomService>();
        lobby.Connect(GameSetup.GameVersion, rig.Address);
        rig.Until("connected", () => lobby.IsConnected);
        lobby.JoinLobby();
        rig.Until("the room is listed", () => lobby.RoomList.Any(r => r.Name == "arena"));

        // The master leaves halfway through the minute, so hiding the room falls to the guest.
        rig.Until("half a minute", () => rig.SteppedSeconds >= made + 30, frames: 60 * 31);
        master.World.Get<RoomService>().LeaveRoom();
        rig.Until("the guest is room master", () => guest.World.Get<RoomService>().IsMasterClient);
        rig.Until("a second before the minute is up", () => rig.SteppedSeconds >= made + 59, frames: 60 * 30);
        Assert.Contains(lobby.RoomList, r => r.Name == "arena");

        // Had the new master begun a minute of its own, the room would stay listed until about 90
        // s, far beyond the two seconds allowed here.
        rig.Until("the room is hidden from the list", () => lobby.RoomList.Count == 0, frames: 60 * 2);
        var room = guest.World.Get<RoomService>().Room!;
        Assert.False(room.IsOpen || room.IsVisible);
    }

    [Fact]
    public void ASpawnCommandFromAnyoneButTheRoomMaster_IsDropped()
    {
        var (master, guest) = TwoPlayersInALevel();
        // The command carries the master's real signature, so the signature check would let it
        // pass and only the sender can give it away.
        var masterSignature = Spawn(master).signature;

        using (guest.World.Enter())
        {
            Spawn(guest).m_NetView!.Call(nameof(PlayerSpawn.RPC_SpawnCommand), CallTarget.All, System.Numerics.Vector3.Zero, System.Numerics.Quaternion.Identity, masterSignature);
        }

        // The log line proves that the command arrived; without this wait the count below could
        // pass before it did.
        rig.Until("the master heard the forged command", () => master.Lines.Messages.Any(m => m.Contains("not the room master, dropped", StringComparison.Ordinal)));
        Assert.Single(master.World.Scenes.Active.FindAllWithTag("Player"), p => p.GetComponent<NetView>()!.IsMine);
    }

    /// <summary>
    /// Method names with the arguments sent along; both are public methods of PlayerSpawn that are
    /// not meant as remote calls.
    /// </summary>
    public static TheoryData<string, object[]> OrdinaryMethods => new()
    {
        { nameof(PlayerSpawn.ExitToMainMenu), [0] },
        { nameof(PlayerSpawn.CreatePlayerObject), [Vector3.Zero, Quaternion.Identity] },
    };

    [Theory]
    [MemberData(nameof(OrdinaryMethods))]
    public void AnOrdinaryMethodCalledRemotely_RunsOnNoClient(string method, object[] args)
    {
        var (master, guest) = TwoPlayersInALevel();

        using (guest.World.Enter())
        {
            Spawn(guest).m_NetView!.Call(method, CallTarget.Others, args);
        }

        // Long enough for a return to the menu (3 s) to have happened.
        rig.Frames(240);
        Assert.Equal(Level, master.World.Scenes.Active.Name);
        Assert.True(master.World.Get<RoomService>().InRoom);
        Assert.Equal(2, master.World.Scenes.Active.FindAllWithTag("Player").Count);
        Assert.Equal(2, guest.World.Scenes.Active.FindAllWithTag("Player").Count);
        // The server itself refuses the call and logs it once, so it is stopped before it reaches
        // the other player.
        Assert.Single(rig.ServerLines.Messages, m => m.EndsWith($"call {method}: not a remote call of this game", StringComparison.Ordinal));
    }

    [Fact]
    public void ASpawnRequestReplayingAnotherPlayersSignature_IsDropped()
    {
        var (master, guest) = TwoPlayersInALevel();
        var victimSignature = Spawn(master).signature;

        using (guest.World.Enter())
        {
            // Repeated requests show that each one is refused, not just the first: three requests,
            // three log lines.
            for (var i = 0; i < 3; i++)
            {
                // The request goes to the master alone, and the signature it carries belongs to
                // the master's own character.
                Spawn(guest).m_NetView!.Call(nameof(PlayerSpawn.RPC_RequestSpawn), CallTarget.MasterClient, victimSignature);
            }
        }

        rig.Frames(60);
        Assert.Equal(2, master.World.Scenes.Active.FindAllWithTag("Player").Count);
        Assert.Equal(2, guest.World.Scenes.Active.FindAllWithTag("Player").Count);
        Assert.Equal(3, master.Lines.Messages.Count(m => m.Contains("carries the signature of player", StringComparison.Ordinal)));
    }

    [Fact]
    public void AGuestCreatingZombiesOrAnotherCharacter_IsSeenByNoOne()
    {
        var (master, guest) = TwoPlayersInALevel();
        var guestActor = guest.World.Get<RoomService>().LocalActor;

        using (guest.World.Enter())
        {
            var rooms = guest.World.Get<RoomService>();
            for (var i = 0; i < 5; i++)
            {
                // The guest tries a kind of object that is not its to make, and then a second copy
                // of the one kind it already has.
                rooms.Instantiate("ZMan" + TemplateNames.ZombieKindSuffix + TemplateNames.MobSuffix, Vector3.Zero, Quaternion.Identity);
                rooms.Instantiate(TemplateNames.Player, Vector3.Zero, Quaternion.Identity);
            }
        }

        rig.Frames(60);
        // One object can carry several views. Keeping the view whose id equals the instantiation
        // id counts each created object once.
        var guestsThings = master.World.Scenes.Active.FindComponents<NetView>()
            .Where(v => v.OwnerActor == guestActor && v.InstantiationId == v.ViewId).ToList();
        Assert.Single(guestsThings);
        // The one thing left is the character the guest was given when it entered.
        Assert.Same(guestsThings[0].Entity, master.World.Scenes.Active.FindAllWithTag("Player").Single(p => !p.GetComponent<NetView>()!.IsMine));
    }

    [Fact]
    public void ALevelThatLosesItsServer_SaysSo_AndGoesBackToTheMenu()
    {
        var (master, guest) = TwoPlayersInALevel();

        // The server goes away under both games, so neither receives an orderly leave.
        rig.Server.Dispose();
        foreach (var game in new[] { master, guest })
        {
            game.Steps.WaitUntil("back on the menu", () => game.World.Scenes.Active.BuildIndex == 0, frames: 600);
            Assert.Contains(game.Lines.Messages, m => m.StartsWith("Connection to the room server lost: ", StringComparison.Ordinal));
            Assert.Contains(game.Lines.Messages, m => m.StartsWith("Lost the room server (", StringComparison.Ordinal));
            // The reason is still there after the return to the menu, where it can be read.
            Assert.NotNull(game.World.Get<RoomService>().LostReason);
        }
    }

    private (GameWorld Master, GameWorld Guest) TwoPlayersInALevel(bool onOneProfile = false)
    {
        var master = rig.Player("master");
        // The guest is either a second game on the master's profile or a player with a profile of
        // its own; the rig then brings both into the level.
        return rig.TwoPlayersInALevel(master, onOneProfile ? rig.SecondGameOn(master) : rig.Player("guest"), Level);
    }

    /// <summary>
    /// Use it only while the level is active: the menu that a lost connection leads to need not
    /// have a PlayerSpawn, and the null would go unnoticed here.
    /// </summary>
    private static PlayerSpawn Spawn(GameWorld game) => game.World.Scenes.Active.FindComponent<PlayerSpawn>()!;
}
