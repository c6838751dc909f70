using System.Numerics;
using System.Runtime.CompilerServices;
using Sectorfall.Game.GameData;
using Sectorfall.Game.Zombies;
using Sectorfall.Platform.Core;

namespace Sectorfall.Game.Tests.Zombies;

/// <summary>A level left for the menu leaves nothing of its zombies or their blood behind.</summary>
public sealed class LevelLeftReleaseTests : IDisposable
{
    private readonly ZombieLevel level = new("map_survive", 0);

    public void Dispose() => level.Dispose();

    /// <summary>Some shot dead, bleeding from their wounds when the level goes, some alive.</summary>
    [Fact]
    public void TheLevelsZombies_AreCollected_OnceTheMenuIsLoaded()
    {
        var zombies = Play();

        LeaveForTheMenu();

        Assert.Equal(0, zombies.Count(k => k.TryGetTarget(out _)));
    }

    [Fact]
    public void TheLevelsBloodStains_AreCollected_OnceTheMenuIsLoaded()
    {
        Play();
        var stains = level.In(() => level.World.Scenes.Active.FindComponent<BloodDecals>()!.Stains.Select(s => new WeakReference<Entity>(s)).ToList());
        Assert.NotEmpty(stains);

        LeaveForTheMenu();

        Assert.Equal(0, stains.Count(k => k.TryGetTarget(out _)));
    }

    /// <summary>Makes zombies in front of the character, shoots half of them dead and leaves the level soon after.</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private List<WeakReference<Entity>> Play()
    {
        var made = new List<ZombieManager>();
        for (var i = 0; i < 6; i++)
        {
            made.Add(level.In(() => level.World.Scenes.Active.Instantiate(ZombieOnGround.Kinds[i % ZombieOnGround.Kinds.Count],
                level.Player.Transform.Position + new Vector3((i * 2f) - 5f, 0f, 6f), Quaternion.Identity)!.GetComponent<ZombieManager>()!));
        }

        level.Run(2f);
        foreach (var zombie in made.Take(3))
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

    private void LeaveForTheMenu()
    {
        level.In(() => level.World.Scenes.Load(Constants.MainMenuScene));
        level.World.RunFor(1f);
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
    }
}
