/*
 * Runs a room master and a guest in one server rig and checks which fires cross between them. Each
 * test takes the same zombie from both clients, victim on the master and copy on the guest, and
 * starts the fire inside one client's entered world. It then steps the whole room, so that
 * messages travel, and compares the two sides.
 */
using Sectorfall.Game.Content.Zombies;
using Sectorfall.Game.Tests.Support;
using Sectorfall.Game.Zombies;
using Sectorfall.Platform.Core;
using Sectorfall.Platform.Rooms;

namespace Sectorfall.Game.Tests.Zombies;

/// <summary>
/// Fire in a room: the zombie's owner (the room master) tells the others when it sets a zombie on fire and which
/// burning plays; a flame another client saw stays on that client's copy.
/// </summary>
public sealed class ZombieBurningReplicationTests : IDisposable
{
    private const string Level = "map_survive";
    private readonly ServerRig rig = new();

    public void Dispose() => rig.Dispose();

    // Seeds under which the master's first draw, the burning to play, is the one and then the other.
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void TheOwnersFlame_SetsEveryCopyBurning_WithTheSameBurning(int variant)
    {
        var (master, guest) = rig.TwoPlayersInALevel(Level);
        var (victim, copy) = RoomZombies.OnBoth(rig, master, guest);
        // Tries seeds 0 to 99 until one draws the wanted burning first; First throws if none does,
        // so the test cannot go on with the wrong variant.
        var seed = Enumerable.Range(0, 100).First(s => new GameRandom(s).Range(0, 2) == variant);

        using (master.World.Enter())
        {
            // Reseeded right before the contact, within the same entry: any draw in between would
            // use up the one the seed was picked for.
            master.World.Random.Reseed(seed);
            FireDraws.Touch(victim, BodyIndex.UpperTorso);
        }

        rig.Until("the guest's copy burns", () => !copy.notOnFire, frames: 60);
        // Half a second more lets the copy's animator reach the burning state checked below.
        rig.Frames(30);
        Assert.Equal(variant, victim.animator!.GetFloat(ZombieParameters.FireVariation));
        Assert.Equal(variant, copy.animator!.GetFloat(ZombieParameters.FireVariation));
        Assert.True(copy.flame!.ActiveInHierarchy);
        Assert.True(copy.animator.GetCurrentStateInfo(0).IsName(ZombieAnimation.Burning));
        // Only the range is checked here; the copy's burst time is not compared with the master's.
        Assert.InRange(copy.tExplosion, 5f, 7f);
        NoFaults(master, guest);
    }

    [Fact]
    public void AFlameAGuestSawOnAZombieItDoesNotOwn_BurnsOnlyTheGuestsCopy()
    {
        var (master, guest) = rig.TwoPlayersInALevel(Level);
        var (victim, copy) = RoomZombies.OnBoth(rig, master, guest);

        using (guest.World.Enter())
        {
            FireDraws.Touch(copy, BodyIndex.Belly);
        }

        // As many frames as the owner's flame is given to reach the guest, so a fire that did
        // spread would have shown by now.
        rig.Frames(60);
        Assert.False(copy.notOnFire);
        Assert.True(copy.flame!.ActiveInHierarchy);
        Assert.True(victim.notOnFire, "the master's zombie does not burn");
        Assert.False(victim.flame!.ActiveSelf);
        NoFaults(master, guest);
    }

    [Fact]
    public void ABurningCallFromAClientThatDoesNotOwnTheZombie_IsDropped()
    {
        var (master, guest) = rig.TwoPlayersInALevel(Level);
        var (victim, copy) = RoomZombies.OnBoth(rig, master, guest);

        using (guest.World.Enter())
        {
            // Makes the remote call directly, without a flame contact, so that only the master's
            // ownership check stands between the call and its zombie.
            copy.pView!.Call(nameof(ZombieManager.RPC_AttackedByFire), CallTarget.Others, 1f);
        }

        rig.Frames(30);
        Assert.True(victim.notOnFire);
        // The log line proves that the call arrived and was refused; an unlit zombie alone could
        // also mean a lost message.
        Assert.Contains(master.Lines.Messages, m => m.Contains("RPC_AttackedByFire from player", StringComparison.Ordinal) && m.Contains("dropped", StringComparison.Ordinal));
        NoFaults(master, guest);
    }

    private static void NoFaults(params GameWorld[] games) =>
        Assert.All(games, g => Assert.False(g.World.Log.HasFaults, string.Join("\n", g.World.Log.Faults)));
}
