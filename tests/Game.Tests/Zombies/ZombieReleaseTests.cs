using System.Numerics;
using System.Runtime.CompilerServices;
using Sectorfall.Game.GameData;
using Sectorfall.Game.Zombies;
using Sectorfall.Platform.Core;
using Sectorfall.Platform.Rendering;

namespace Sectorfall.Game.Tests.Zombies;

/// <summary>Zombies shot to pieces in a level and carried off, or left behind with the level, leave nothing of themselves in the world.</summary>
public sealed class ZombieReleaseTests : IDisposable
{
    /// <summary>The parts shot in turn: limbs first, so that they come off before the zombie dies.</summary>
    private static readonly int[] Aims =
    [
        BodyIndex.LeftForearm, BodyIndex.RightUpperArm, BodyIndex.LeftLowerLeg, BodyIndex.RightThigh, BodyIndex.Head,
        BodyIndex.LeftUpperArm, BodyIndex.RightLowerLeg, BodyIndex.RightForearm, BodyIndex.LeftThigh, BodyIndex.Belly,
    ];

    private readonly ZombieLevel level = new("map_survive", 0);

    public void Dispose() => level.Dispose();

    [Fact]
    public void ZombiesKilledAndRemoved_AreCollected()
    {
        var killed = new List<WeakReference<Entity>>();
        for (var round = 0; round < 5; round++)
        {
            killed.AddRange(KillRound(4));
        }

        level.Run(1f);
        Collect();

        Assert.Equal(0, killed.Count(k => k.TryGetTarget(out _)));
    }

    /// <summary>Some shot dead, still bleeding from their wounds when the level goes, some alive.</summary>
    [Fact]
    public void TheLevelsZombies_AreCollected_OnceTheMenuIsLoaded()
    {
        var zombies = ShootHalfOf(6);

        LeaveForTheMenu();

        Assert.Equal(0, zombies.Count(k => k.TryGetTarget(out _)));
    }

    [Fact]
    public void TheLevelsBloodStains_AreCollected_OnceTheMenuIsLoaded()
    {
        ShootHalfOf(6);
        var stains = level.In(() =>
        {
            var laid = level.World.Scenes.Active.FindComponent<BloodDecals>()!.Stains;
            Assert.NotEqual(0, laid.Decals.Length);
            return new WeakReference<DecalSet>(laid);
        });

        LeaveForTheMenu();

        Assert.False(stains.TryGetTarget(out _));
        Assert.Empty(RenderWorld.Of(level.World).DecalSets);
    }

    private static void Collect()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
    }

    private void LeaveForTheMenu()
    {
        level.In(() => level.World.Scenes.Load(Constants.MainMenuScene));
        level.World.RunFor(1f);
        Collect();
    }

    /// <summary>Makes zombies in front of the character, shoots the first half dead and leaves the others alive.</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private List<WeakReference<Entity>> ShootHalfOf(int count)
    {
        var zombies = new List<ZombieManager>();
        for (var i = 0; i < count; i++)
        {
            zombies.Add(Make(ZombieOnGround.Kinds[i % ZombieOnGround.Kinds.Count], new Vector3((i * 2f) - 5f, 0f, 6f)));
        }

        level.Run(2f);
        foreach (var zombie in zombies.Take(count / 2))
        {
            for (var shot = 0; !zombie.isDead && shot < 60; shot++)
            {
                ZombieShots.Hit(zombie, BodyIndex.UpperTorso, 556);
                level.Run(0.1f);
            }
        }

        level.Run(1f);
        return [.. level.Zombies.Select(z => new WeakReference<Entity>(z.Entity))];
    }

    /// <summary>Makes zombies in front of the character, shoots each until it dies and runs until their corpses are gone.</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private List<WeakReference<Entity>> KillRound(int count)
    {
        var zombies = new List<ZombieManager>();
        for (var i = 0; i < count; i++)
        {
            zombies.Add(Make(ZombieOnGround.Kinds[i % ZombieOnGround.Kinds.Count], new Vector3((i * 2f) - 3f, 0f, 5f)));
        }

        foreach (var zombie in zombies)
        {
            for (var shot = 0; !zombie.isDead; shot++)
            {
                ZombieShots.Hit(zombie, Aims[shot % Aims.Length], 556);
                level.Run(0.1f);
            }
        }

        var ragdolls = zombies.Select(z => z.ragdollControl!).ToList();
        for (var second = 0; second < 120 && ragdolls.Any(r => r.Stage != CorpseStage.Removed); second++)
        {
            level.Run(1f);
        }

        Assert.All(ragdolls, r => Assert.Equal(CorpseStage.Removed, r.Stage));
        return [.. zombies.Select(z => new WeakReference<Entity>(z.Entity))];
    }

    private ZombieManager Make(string template, Vector3 offset) => level.In(() =>
        level.World.Scenes.Active.Instantiate(template, level.Player.Transform.Position + offset, Quaternion.Identity)!.GetComponent<ZombieManager>()!);
}
