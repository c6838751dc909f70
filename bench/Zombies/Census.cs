using System.Runtime.CompilerServices;

namespace Sectorfall.Bench.Zombies;

/// <summary>
/// The memory in use after a full collection and the entities in each player's scene, read for a before/after
/// comparison.
/// </summary>
/// <param name="OtherEntities">The other players' counts, comma-separated, in the order of the room's games.</param>
internal sealed record Census(long Bytes, int MasterEntities, string OtherEntities)
{
    public double Megabytes => Bytes / 1e6;

    /// <summary>
    /// Counts in a frame of its own: a scene's entity walk holds a copy of its roots, and a copy left in a slot of
    /// a long-running caller's frame would keep every entity of that moment alive until the caller returns, so that
    /// the next reading counted the dead as growth.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    public static Census Take(HordeRoom room)
    {
        var master = room.Master.World.Scenes.Active.AllEntities().Count();
        var others = string.Join(", ", room.Games.Skip(1).Select(g => g.World.Scenes.Active.AllEntities().Count()));
        return new Census(GC.GetTotalMemory(forceFullCollection: true), master, others);
    }
}
