using System.Numerics;
using Sectorfall.Game.Rooms;
using Sectorfall.Game.Tests.Support;
using Sectorfall.Game.Zombies;
using Sectorfall.Platform.Rooms;

namespace Sectorfall.Game.Tests.Zombies;

public sealed class ZombieReplicationTests : IDisposable
{
    private const string Level = "map_survive";
    private readonly ServerRig rig = new();

    public void Dispose() => rig.Dispose();

    [Fact]
    public void OnlyTheRoomMasterSpawns_AndTheGuestSeesTheSameZombiesInTheSameState()
    {
        var (master, guest) = rig.TwoPlayersInALevel(Level);
        rig.Until("zombies on both clients", () => Zombies(master).Count >= 2 && Zombies(guest).Count == Zombies(master).Count, frames: 60 * 40);
        rig.Until("the zombies walk", () => Zombies(master).Any(z => z.animator!.GetFloat(ZombieParameters.Speed) > 0.5f), frames: 60 * 30);
        for (var i = 0; i < 30; i++)
        {
            rig.Step();
        }

        Assert.Contains("Not master, no zombie spawning", guest.Lines.Messages);
        Assert.DoesNotContain("Not master, no zombie spawning", master.Lines.Messages);
        using (guest.World.Enter())
        {
            Assert.All(guest.World.Scenes.Active.FindComponents<ZSpawner>(), s => Assert.Equal(0, s.spawnedByThis));
        }

        foreach (var copy in Zombies(guest))
        {
            var original = Zombies(master).Single(z => z.pView!.ViewId == copy.pView!.ViewId);
            Assert.Equal(original.Entity.Name, copy.Entity.Name);
            Assert.Equal(original.AnimVariant, copy.AnimVariant);
            Assert.Same(copy.animVariants[copy.AnimVariant], copy.animator!.Setup);
            Assert.Equal(original.animator!.Speed, copy.animator.Speed, 4);
            Assert.Equal(original.animator.GetFloat(ZombieParameters.Speed), copy.animator.GetFloat(ZombieParameters.Speed));
            Assert.Equal(original.animator.GetBool(ZombieParameters.IsAware), copy.animator.GetBool(ZombieParameters.IsAware));
            Assert.True(Vector3.Distance(original.animator.Entity.Transform.Position, copy.syncData.pos) < 0.5f,
                $"{copy.syncData.pos} is where the master's zombie was lately, {original.animator.Entity.Transform.Position}");
        }
    }

    [Fact]
    public void AZombieKilledOnTheRoomMaster_IsRemovedEverywhere()
    {
        var (master, guest) = rig.TwoPlayersInALevel(Level);
        rig.Until("a zombie on both clients", () => Zombies(master).Count >= 1 && Zombies(guest).Count >= 1, frames: 60 * 40);
        var victim = Zombies(master)[0];
        var copy = Zombies(guest).Single(z => z.pView!.ViewId == victim.pView!.ViewId);
        ZombieShots.Hit(victim, BodyIndex.UpperTorso, ZombieWeaponHits.Kill);

        rig.Until("the corpse is gone on both clients", () => victim.Entity.IsDestroyed && copy.Entity.IsDestroyed, frames: 60 * 30);
        using (master.World.Enter())
        {
            // Every zombie created counted one up and every corpse removed one down.
            Assert.Equal(Zombies(master).Count, ZSpawner.zombiesTotalOnScene);
        }
    }

    private static List<ZombieManager> Zombies(GameWorld game) => game.World.Scenes.Active.FindComponents<ZombieManager>();
}
