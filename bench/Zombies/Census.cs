using System.Runtime.CompilerServices;

namespace Sectorfall.Bench.Zombies;

/// <summary>
/// The memory in use after a full collection and what each player's scene holds at one moment, by kind: the zombies
/// living and lying dead, the effects, stains and sounds in play, the players and the level, with the instances put
/// aside for reuse and the bodies and joints the physics simulates. Read at two moments, it tells growth that comes
/// and goes with the dead lying from growth that stays.
/// </summary>
/// <param name="Seconds">Game seconds since the shooting began.</param>
/// <param name="Bytes">Live bytes after a full collection: the server and every game.</param>
/// <param name="HeapBytes">The bytes the collector's heap holds from the system after that collection (live or free).</param>
/// <param name="Held">Per game, the zombies removed from its scene that something still holds in memory.</param>
internal sealed record Census(double Seconds, long Bytes, long HeapBytes, IReadOnlyList<SceneCensus> Games, int[] Held)
{
    public double Megabytes => Bytes / 1e6;

    public SceneCensus Master => Games[0];

    /// <summary>The zombies every game holds, living and dead.</summary>
    public int Zombies => Games.Sum(g => g.Count(SceneCensus.Living).Roots + g.Count(SceneCensus.Dead).Roots);

    /// <summary>
    /// Counts in a frame of its own: a scene's entity walk holds a copy of its roots, and a copy left in a slot of
    /// a long-running caller's frame would keep every entity of that moment alive until the caller returns, so that
    /// the next reading counted the dead as growth.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    public static Census Take(HordeRoom room, double seconds, RemovedZombies removed)
    {
        var games = room.Games.Select(g => SceneCensus.Of(g.World)).ToList();
        var bytes = GC.GetTotalMemory(forceFullCollection: true);
        return new Census(seconds, bytes, GC.GetGCMemoryInfo(GCKind.FullBlocking).HeapSizeBytes, games, removed.StillHeld(games.Count));
    }

    /// <summary>One line: the moment, the memory, the zombies each game holds.</summary>
    public string Summary() =>
        $"at {Seconds:F0} s {Megabytes:F1} MB (heap {HeapBytes / 1e6:F1} MB); zombies living/dead on each game " +
        string.Join(", ", Games.Select(g => $"{g.Count(SceneCensus.Living).Roots}/{g.Count(SceneCensus.Dead).Roots}")) +
        $", removed but still in memory {string.Join(", ", Held)}";
}
