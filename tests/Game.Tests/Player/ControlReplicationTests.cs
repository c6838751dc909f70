/*
 * Checks when a player's held buttons travel to other clients: not at all offline, and online from
 * the owner's ZPlayerInput to the copy of its character on the guest. Local finds the owner's
 * input and Copy the replicated one. The online test needs both players in the level before it can
 * compare them.
 */
using Sectorfall.Game.GameData;
using Sectorfall.Game.Player;
using Sectorfall.Game.Rooms;
using Sectorfall.Game.Tests.Support;
using Sectorfall.Platform.Core;
using Sectorfall.Platform.Rooms;

namespace Sectorfall.Game.Tests.Player;

public sealed class ControlReplicationTests
{
    private const string Level = "map_survive";

    [Fact]
    public void Offline_NoControlCallIsSent()
    {
        using var rig = new TouchRig(Level);
        var rooms = rig.World.Get<RoomService>();
        rig.Player.PrimaryFire(true);
        // The count is taken after the press, so a held button must cause no traffic during the
        // 120 steps either.
        var before = rooms.BytesSent;

        rig.Step(120);

        Assert.True(rooms.OfflineMode);
        Assert.Equal(before, rooms.BytesSent);
    }

    [Fact]
    public void Online_TheOtherClientsCopy_HoldsFireWhileTheOwnerDoes_AndLetsGoWhenTheOwnerDoes()
    {
        using var server = new ServerRig();
        var master = server.Player("master");
        var guest = server.Player("guest");
        server.EnterLevel(master, Level, create: true);
        var owner = Local(master);
        owner.GetButton("Fire1");
        owner.GetButton("Sprint");
        owner.PrimaryFire(true);
        owner.updateButton("Sprint", true);
        server.Until("a second of sending", () => master.World.Time.GameTime > 3f, frames: 400);

        // The guest enters while fire is already held, so its copy has to learn a state that began
        // before it existed, not just see a press.
        server.EnterLevel(guest, Level, create: false);
        server.Until("the master's character on the guest", () => Copy(guest) is not null);
        var copy = Copy(guest)!;
        Assert.False(copy.isLocal);
        copy.GetButton("Fire1");
        copy.GetButton("Sprint");
        server.Until("the copy holds fire", () => copy.GetButton("Fire1"));
        Assert.False(copy.GetButton("Sprint"));

        owner.PrimaryFire(false);
        server.Until("the copy lets go", () => !copy.GetButton("Fire1"));
        // Read right after the wait ends, with no further step, because the release is looked for
        // at the moment the copy lets go.
        Assert.True(copy.GetButtonUp("Fire1"));
    }

    private static ZPlayerInput Local(GameWorld game) => game.Spawn!.LocalPlayer!.GetComponent<ZPlayerInput>()!;

    /// <summary>
    /// Returns null until a character owned by someone else has arrived, which lets the caller poll
    /// it. It takes the first match, so it is only unambiguous with two players in the room.
    /// </summary>
    private static ZPlayerInput? Copy(GameWorld game)
    {
        foreach (var player in game.World.Scenes.Active.FindAllWithTag("Player"))
        {
            if (player.GetComponent<NetView>() is { IsMine: false } && player.GetComponent<ZPlayerInput>() is { } input)
            {
                return input;
            }
        }

        return null;
    }
}
