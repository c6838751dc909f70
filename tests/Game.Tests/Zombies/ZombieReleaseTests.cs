using System.Numerics;
using System.Runtime.CompilerServices;
using Sectorfall.Game.Zombies;
using Sectorfall.Platform.Core;

namespace Sectorfall.Game.Tests.Zombies;

/// <summary>Zombies shot to pieces in a level and carried off leave nothing of themselves behind in the world.</summary>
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
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();

        Assert.Equal(0, killed.Count(k => k.TryGetTarget(out _)));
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
