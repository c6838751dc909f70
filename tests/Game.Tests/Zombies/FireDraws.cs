using Sectorfall.Game.Weapons;
using Sectorfall.Game.Zombies;

namespace Sectorfall.Game.Tests.Zombies;

/// <summary>
/// Seeds of the World's random source under which a zombie set on fire draws a chosen end of its burning: found by
/// setting a spare zombie of a World that never runs on fire under one seed after another.
/// </summary>
internal static class FireDraws
{
    private static readonly Dictionary<int, int> SeedOf = [];
    private static readonly Lock Found = new();

    /// <summary>A seed under which the ignition that follows it draws <paramref name="explVer"/>.</summary>
    public static int SeedFor(int explVer)
    {
        lock (Found)
        {
            if (SeedOf.Count == 0)
            {
                Search();
            }

            return SeedOf[explVer];
        }
    }

    /// <summary>Reseeds the World's random source with the seed of <paramref name="explVer"/>, then a flame touches the chest.</summary>
    public static void IgniteDrawing(ZombieOnGround rig, ZombieManager zombie, int explVer)
    {
        var seed = SeedFor(explVer);
        rig.In(() =>
        {
            rig.World.Random.Reseed(seed);
            Touch(zombie, BodyIndex.UpperTorso);
            return 0;
        });
    }

    /// <summary>A flame particle strikes a body part.</summary>
    public static void Touch(ZombieManager zombie, int bodyIndex) =>
        zombie.bodies[bodyIndex].Entity.GetComponent<FirethrowerAttackTrigger>()!.OnParticleContact(zombie.Entity);

    private static void Search()
    {
        using var spare = new ZombieOnGround();
        var zombie = spare.Make();
        for (var seed = 0; SeedOf.Count < 100 && seed < 20_000; seed++)
        {
            spare.In(() =>
            {
                spare.World.Random.Reseed(seed);
                zombie.notOnFire = true;
                zombie.bodies[BodyIndex.UpperTorso].Entity.GetComponent<FirethrowerAttackTrigger>()!.runOnce = false;
                Touch(zombie, BodyIndex.UpperTorso);
                return 0;
            });
            SeedOf.TryAdd(zombie.explVer, seed);
        }
    }
}
