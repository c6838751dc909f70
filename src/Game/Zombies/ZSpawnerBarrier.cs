using Sectorfall.Platform.Core;

namespace Sectorfall.Game.Zombies;

/// <summary>A level obstacle that goes once the side-scroller spawners it waits for have all run empty.</summary>
public sealed class ZSpawnerBarrier : Component
{
    /// <summary>Spawner reports still needed.</summary>
    public int spawnersTotalEmpty;

    /// <summary>Called by a side-scroller spawner that created its last zombie.</summary>
    public void SpawnerEmptiedReport()
    {
        spawnersTotalEmpty--;
        if (spawnersTotalEmpty <= 0)
        {
            spawnersTotalEmpty = 0;
            Log.Warning("Disable barrier");
            Entity.SetActive(false);
        }
    }
}
