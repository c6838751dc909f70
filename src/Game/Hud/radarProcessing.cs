using System.Numerics;
using Sectorfall.Platform.Core;

namespace Sectorfall.Game.Hud;

/// <summary>
/// The radar's zombie blips: every living zombie reports where it is twice a second. The reports are kept per
/// client (World) under a lock, because the radar's echo worker reads them off the main thread.
/// </summary>
public sealed partial class radarProcessing : Component
{
    private static readonly ClassValue<Dictionary<int, Vector3>?> ZombieBlips = new(null);

    /// <summary>Main thread: a new zombie, by the identity hash of its animated body.</summary>
    public static void addZombie(int hash, Vector3 pos)
    {
        var blips = Blips();
        lock (blips)
        {
            blips[hash] = pos;
        }
    }

    /// <summary>Main thread: a zombie's new position; ignored for one that was removed.</summary>
    public static void UpdateZombiePos(int hash, Vector3 pos)
    {
        var blips = Blips();
        lock (blips)
        {
            if (blips.ContainsKey(hash))
            {
                blips[hash] = pos;
            }
        }
    }

    /// <summary>Main thread: the zombie died.</summary>
    public static void removeZombie(int hash)
    {
        var blips = Blips();
        lock (blips)
        {
            blips.Remove(hash);
        }
    }

    /// <summary>Any thread: a copy of the current blips of a World.</summary>
    public static KeyValuePair<int, Vector3>[] ZombiesIn(World world)
    {
        var blips = ZombieBlips.In(world) ??= [];
        lock (blips)
        {
            return [.. blips];
        }
    }

    private static Dictionary<int, Vector3> Blips() => ZombieBlips.Value ??= [];
}
