using System.Runtime.CompilerServices;
using Sectorfall.Game.Zombies;
using Sectorfall.Platform.Core;

namespace Sectorfall.Bench.Zombies;

/// <summary>
/// Every zombie each game has held, known without keeping it alive: after a full collection, the ones removed from
/// their scene that something still holds in memory. A removed zombie is some 130 KB, so a few kept per minute are the
/// growth the benchmark looks for, on the master or on any other player's game.
/// </summary>
internal sealed class RemovedZombies
{
    private readonly ConditionalWeakTable<Entity, object> seen = [];
    private readonly List<(int Game, WeakReference<Entity> Zombie)> zombies = [];

    /// <summary>Notes the zombies in each game's scene not seen before.</summary>
    public void Look(IReadOnlyList<HordeGame> games)
    {
        for (var game = 0; game < games.Count; game++)
        {
            foreach (var zombie in games[game].World.Scenes.Active.FindComponents<ZombieManager>(includeInactive: true))
            {
                if (seen.TryAdd(zombie.Entity, this))
                {
                    zombies.Add((game, new WeakReference<Entity>(zombie.Entity)));
                }
            }
        }

        zombies.RemoveAll(z => !z.Zombie.TryGetTarget(out _));
    }

    /// <summary>Per game, the zombies removed from play that are still in memory (read after a full collection).</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    public int[] StillHeld(int games)
    {
        var held = new int[games];
        foreach (var (game, zombie) in zombies)
        {
            if (zombie.TryGetTarget(out var entity) && entity.IsDestroyed)
            {
                held[game]++;
            }
        }

        return held;
    }
}
