using Sectorfall.Game.Player;
using Sectorfall.Game.Rooms;
using Sectorfall.Game.Tests.Support;

namespace Sectorfall.Game.Tests.Player;

/// <summary>The owner's held buttons on the other clients' copies of its character, over a real loopback room server.</summary>
public sealed class ControlCallTests : IDisposable
{
    private const string Level = "map1";
    private const int Sector = 0;

    /// <summary>
    /// A second of frames and a few more: the longest the copy waits for the owner's buttons while none changes (and
    /// how long after its character comes the owner starts sending them).
    /// </summary>
    private const int WithinTheResend = 70;

    private readonly ServerRig rig = new();

    public void Dispose() => rig.Dispose();

    [Fact]
    public void APressAndItsRelease_ReachTheCopy_WithinAFewFrames()
    {
        var (master, guest) = rig.TwoPlayersInALevel(Level, Sector);
        var copy = CopyOf(guest, Own(master));
        rig.Frames(WithinTheResend);

        master.Device.SetButton("Fire1", true);
        rig.Until("the copy holds the button", () => copy.GetButton("Fire1"), frames: 5);
        master.Device.SetButton("Fire1", false);
        rig.Until("the copy lets it go", () => !copy.GetButton("Fire1"), frames: 5);
    }

    [Fact]
    public void WhileNoButtonChanges_TheCopyStillHearsItsOwnerEverySecond()
    {
        var (master, guest) = rig.TwoPlayersInALevel(Level, Sector);
        var copy = CopyOf(guest, Own(master));
        rig.Frames(WithinTheResend);

        // A copy that went wrong (a call of another order of events, say) is put right by the next resend.
        using (guest.World.Enter())
        {
            copy.updateButton("Fire1", true);
        }

        Assert.True(copy.GetButton("Fire1"));
        rig.Until("the owner's buttons arrive again", () => !copy.GetButton("Fire1"), frames: WithinTheResend);
    }

    [Fact]
    public void APlayerJoiningLater_SeesTheButtonHeldSinceBefore()
    {
        var (master, _) = rig.TwoPlayersInALevel(Level, Sector);
        var owner = Own(master);
        rig.Frames(WithinTheResend);
        master.Device.SetButton("Fire1", true);
        rig.Frames(10);
        var late = rig.Player("late");

        rig.EnterLevel(late, Level, create: false, Sector);
        rig.Until("the owner's character on the late joiner", () => late.World.Scenes.Active.FindAllWithTag("Player").Count == 3);
        var copy = CopyOf(late, owner);

        rig.Until("the late joiner's copy holds the button", () => copy.GetButton("Fire1"), frames: 30);
    }

    private static ZPlayerInput Own(GameWorld game) =>
        game.World.Scenes.Active.FindComponent<PlayerSpawn>()!.LocalPlayer!.GetComponent<ZPlayerInput>()!;

    private static ZPlayerInput CopyOf(GameWorld game, ZPlayerInput owner)
    {
        var id = owner.m_NetView!.ViewId;
        return game.World.Scenes.Active.FindAllWithTag("Player").Select(p => p.GetComponent<ZPlayerInput>()!).Single(p => p.m_NetView!.ViewId == id);
    }
}
