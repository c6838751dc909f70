using System.Numerics;
using Sectorfall.Game.Tests.Support;
using Sectorfall.Game.Zombies;
using Sectorfall.Platform.Core;
using Sectorfall.Platform.Rendering;

namespace Sectorfall.Game.Tests.Zombies;

/// <summary>
/// Blood effects come back for later hits once their time is up: a spray shown again is wherever the new hit is,
/// with its own particles only, on the client that resolved the hit, the room master or a guest alike.
/// </summary>
public sealed class ZombieBloodReuseTests : IDisposable
{
    private const string LightSpray = "BloodSprayLight";
    private const float Frame = 1f / 60;

    private readonly List<IDisposable> rigs = [];

    public void Dispose()
    {
        foreach (var rig in rigs)
        {
            rig.Dispose();
        }
    }

    [Fact]
    public void ASprayShownAgain_StartsCleanAtTheNextHit_OnAnotherZombie()
    {
        var rig = Keep(new ZombieOnGround());
        var first = rig.Make();
        var second = rig.Make(x: 4f);

        var spray = SprayAfterHit(rig.World, first, BodyIndex.LeftForearm);
        rig.Run(1.6f);
        Assert.Null(rig.In(() => rig.World.Scenes.Active.Find(LightSpray)));

        var again = SprayAfterHit(rig.World, second, BodyIndex.RightThigh);
        Assert.Same(spray, again);
        AssertFresh(rig.World, again, ZombieShots.Centre(second, BodyIndex.RightThigh), second);
        rig.Run(1.6f);
        Assert.Null(rig.In(() => rig.World.Scenes.Active.Find(LightSpray)));
    }

    [Fact]
    public void OnAGuest_ASprayOfItsOwnCopyIsShownAgainClean_AndTheMasterShowsNone()
    {
        var room = Keep(new ServerRig());
        var (master, guest) = room.TwoPlayersInALevel("map_survive");
        var (victim, copy) = RoomZombies.OnBoth(room, master, guest);

        var spray = SprayAfterHit(guest.World, copy, BodyIndex.LeftForearm);
        Assert.Null(Active(master.World));
        Steps(room, 100);
        Assert.Null(Active(guest.World));

        var again = SprayAfterHit(guest.World, copy, BodyIndex.RightThigh);
        Assert.Same(spray, again);
        AssertFresh(guest.World, again, ZombieShots.Centre(copy, BodyIndex.RightThigh), copy);
        Assert.Null(Active(master.World));
        Assert.False(victim.World.Log.HasFaults, string.Join("\n", victim.World.Log.Faults));
        Assert.False(guest.World.Log.HasFaults, string.Join("\n", guest.World.Log.Faults));
    }

    private static Entity? Active(World world)
    {
        using (world.Enter())
        {
            return world.Scenes.Active.Find(LightSpray);
        }
    }

    /// <summary>Hits the part and returns the one light spray in play after it.</summary>
    private static Entity SprayAfterHit(World world, ZombieManager zombie, int part)
    {
        ZombieShots.Hit(zombie, part, 556);
        using (world.Enter())
        {
            return Assert.Single(world.Scenes.Active.AllEntities(), e => e.Name == LightSpray && e.ActiveInHierarchy);
        }
    }

    /// <summary>At the hit, on its own in the scene (not on the zombie), and after a frame only the particles of its own burst, thrown from there.</summary>
    private static void AssertFresh(World world, Entity spray, Vector3 hit, ZombieManager zombie)
    {
        var particles = spray.GetComponent<ParticleSystem>()!;
        Assert.Null(spray.Parent);
        Assert.True(Vector3.Distance(hit, spray.Transform.Position) < 1e-3f, $"the spray at {spray.Transform.Position}, the hit at {hit}");
        Assert.Equal(0, particles.ParticleCount);
        using (world.Enter())
        {
            world.Step(Frame);
        }

        var burst = particles.Bursts.Sum(b => b.Count);
        Assert.InRange(particles.ParticleCount, burst, burst + 1);
        Assert.All(particles.Particles.ToArray(), p => Assert.True(Vector3.Distance(p.Position, hit) < 0.5f, $"a particle at {p.Position}"));
        Assert.DoesNotContain(spray, zombie.Entity.SelfAndDescendants());
    }

    private static void Steps(ServerRig room, int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            room.Step();
        }
    }

    private T Keep<T>(T rig)
        where T : IDisposable
    {
        rigs.Add(rig);
        return rig;
    }
}
