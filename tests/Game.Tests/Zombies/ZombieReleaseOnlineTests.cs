using System.Runtime.CompilerServices;
using Sectorfall.Game.GameData;
using Sectorfall.Game.Tests.Support;
using Sectorfall.Game.Zombies;
using Sectorfall.Platform.Core;
using Sectorfall.Platform.Rooms;

namespace Sectorfall.Game.Tests.Zombies;

/// <summary>In a room too, zombies killed and carried off leave nothing of themselves behind, original or copy.</summary>
public sealed class ZombieReleaseOnlineTests : IDisposable
{
    /// <summary>The parts shot in turn: limbs first, so that they come off before the zombie dies.</summary>
    private static readonly int[] Aims =
    [
        BodyIndex.LeftForearm, BodyIndex.RightUpperArm, BodyIndex.LeftLowerLeg, BodyIndex.RightThigh, BodyIndex.Head,
        BodyIndex.LeftUpperArm, BodyIndex.RightLowerLeg, BodyIndex.RightForearm, BodyIndex.LeftThigh, BodyIndex.Belly,
    ];

    private readonly ServerRig rig = new();

    public void Dispose() => rig.Dispose();

    [Fact]
    public void ZombiesKilledAndRemoved_AreCollectedOnBothClients()
    {
        var (master, guest) = rig.TwoPlayersInALevel("map_survive");
        var killed = new List<WeakReference<Entity>>();
        for (var round = 0; round < 3; round++)
        {
            killed.AddRange(KillOne(master, guest));
        }

        Steps(60);
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();

        Assert.Equal(0, killed.Count(k => k.TryGetTarget(out _)));
    }

    /// <summary>Left alone in the room, the master streams to no one; what it streamed while the guest was there goes with the level.</summary>
    [Fact]
    public void TheMastersZombies_AreCollected_WhenItGoesToTheMenuAfterTheGuestLeft()
    {
        var (master, guest) = rig.TwoPlayersInALevel("map_survive");
        rig.Until("zombies streamed to the guest", () => Zombies(master).Count(z => Copy(guest, z) is not null) >= 2, frames: 60 * 40);
        guest.World.Get<RoomService>().LeaveRoom();
        rig.Until("the master alone in the room", () => master.World.Get<RoomService>().Room?.Players.Count == 1);

        var zombies = WeakZombies(master);
        master.World.Scenes.Load(Constants.MainMenuScene);
        Steps(60);
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();

        Assert.NotEmpty(zombies);
        Assert.Equal(0, zombies.Count(k => k.TryGetTarget(out _)));
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static List<WeakReference<Entity>> WeakZombies(GameWorld game) => [.. Zombies(game).Select(z => new WeakReference<Entity>(z.Entity))];

    /// <summary>Kills a zombie both clients have with two heavy hits on each copy and steps until both copies are gone.</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private List<WeakReference<Entity>> KillOne(GameWorld master, GameWorld guest)
    {
        rig.Until("a live zombie on both clients", () => Zombies(master).Any(z => !z.isDead && Copy(guest, z) is not null), frames: 60 * 40);
        var victim = Zombies(master).First(z => !z.isDead && Copy(guest, z) is not null);
        var copy = Copy(guest, victim)!;
        for (var shot = 0; !victim.isDead; shot++)
        {
            ZombieShots.Hit(victim, Aims[shot % Aims.Length], 556);
            Steps(6);
        }

        rig.Until("both copies removed", () => victim.Entity.IsDestroyed && copy.Entity.IsDestroyed, frames: 60 * 120);
        return [new WeakReference<Entity>(victim.Entity), new WeakReference<Entity>(copy.Entity)];
    }

    private void Steps(int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            rig.Step();
        }
    }

    private static ZombieManager? Copy(GameWorld game, ZombieManager original) =>
        Zombies(game).SingleOrDefault(z => z.pView!.ViewId == original.pView!.ViewId);

    private static List<ZombieManager> Zombies(GameWorld game) => game.World.Scenes.Active.FindComponents<ZombieManager>();
}
