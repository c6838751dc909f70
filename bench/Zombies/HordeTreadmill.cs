using System.Numerics;
using Sectorfall.Game.Zombies;
using Sectorfall.Platform.Core;
using Sectorfall.Platform.Navigation;
using Sectorfall.Platform.Rooms;

namespace Sectorfall.Bench.Zombies;

/// <summary>
/// Keeps a horde of any size doing the same per zombie: left alone, a big crowd jams round the four players and most of
/// it stands in the queue, doing less than a small crowd whose every member reaches them. Here each zombie, once it
/// has stood within striking reach of its target for <see cref="StrikeSeconds"/>, has stood held up in the crowd for
/// <see cref="LongestHeldUp"/> seconds, or has hunted for <see cref="LongestHunt"/> seconds without getting there, is
/// put back on the spot it was placed on (on the master and on every other game's copy),
/// and hunts again from there. Every zombie so walks the same ring-to-players trips, whatever the crowd's size.
/// Stepped between frames, outside the timed parts; allocates nothing once it knows every game's copies.
/// </summary>
internal sealed class HordeTreadmill
{
    /// <summary>
    /// Game seconds a zombie stands within striking reach before it goes back to its spot: short, so that the few
    /// places round four players hold the same share of a crowd of 200 as of 30.
    /// </summary>
    public const float StrikeSeconds = 0.5f;

    /// <summary>Game seconds a zombie out of striking reach may stand still before it goes back.</summary>
    public const float LongestHeldUp = 1f;

    /// <summary>Game seconds a zombie hunts without reaching its target before it goes back anyway.</summary>
    public const float LongestHunt = 20f;

    /// <summary>Metres within which a zombie strikes (its manager starts an attack inside 1.7 m and keeps it to 1.9 m).</summary>
    private const float StrikingReach = 1.9f;

    /// <summary>Metres a second under which a zombie stands still.</summary>
    private const float Standing = 0.5f;

    private readonly List<Walker> walkers = [];
    private readonly HordeRoom? room;
    private bool copiesFound;

    /// <summary>The horde of a room's master, its copies on the other games included.</summary>
    public HordeTreadmill(HordeRoom room, IReadOnlyList<(Entity Zombie, Vector3 Spot)> placed)
        : this(placed) => this.room = room;

    /// <summary>A horde played alone.</summary>
    public HordeTreadmill(IReadOnlyList<(Entity Zombie, Vector3 Spot)> placed)
    {
        foreach (var (zombie, spot) in placed)
        {
            if (zombie.GetComponent<ZombieBehaviourAction>() is { } hunter)
            {
                walkers.Add(new Walker(hunter, spot));
            }
        }
    }

    /// <summary>Zombies sent back to their spots so far.</summary>
    public int Returns { get; private set; }

    /// <summary>Advances every zombie's clocks by one frame and sends back those whose trip is over.</summary>
    public void Step(float frame)
    {
        FindCopies();
        foreach (var walker in walkers)
        {
            if (walker.Hunter.zm is not { isDead: false } || walker.Hunter.navAgent is not { Enabled: true } agent)
            {
                continue;
            }

            walker.Hunting += frame;
            var striking = walker.Hunter.distanceToPlayer < StrikingReach;
            walker.Striking = striking ? walker.Striking + frame : 0f;
            walker.HeldUp = !striking && walker.Hunting > 1f && agent.Velocity.LengthSquared() < Standing * Standing ? walker.HeldUp + frame : 0f;
            if (walker.Striking < StrikeSeconds && walker.HeldUp < LongestHeldUp && walker.Hunting < LongestHunt)
            {
                continue;
            }

            agent.Warp(walker.Spot);
            foreach (var copy in walker.Copies)
            {
                copy.Warp(walker.Spot);
            }

            // Its distance is read again every half second; until then it counts from the spot.
            walker.Hunter.distanceToPlayer = walker.Hunter.player is { } target ? Vector3.Distance(walker.Spot, target.Transform.Position) : 999f;
            walker.Hunting = walker.Striking = walker.HeldUp = 0f;
            Returns++;
        }
    }

    /// <summary>The other games' copies of each zombie, by its network view, once they all exist.</summary>
    private void FindCopies()
    {
        if (copiesFound || room is null)
        {
            copiesFound = true;
            return;
        }

        var byView = new Dictionary<int, NavAgent>();
        for (var g = 1; g < room.Games.Count; g++)
        {
            byView.Clear();
            foreach (var copy in room.Games[g].World.Scenes.Active.FindComponents<ZombieBehaviourAction>())
            {
                if (copy.GetComponent<NetView>() is { } view && copy.navAgent is { } agent)
                {
                    byView[view.ViewId] = agent;
                }
            }

            foreach (var walker in walkers)
            {
                if (walker.Hunter.GetComponent<NetView>() is { } view && byView.TryGetValue(view.ViewId, out var agent) && !walker.Copies.Contains(agent))
                {
                    walker.Copies.Add(agent);
                }
            }
        }

        copiesFound = walkers.TrueForAll(w => w.Copies.Count == room.Games.Count - 1);
    }

    private sealed class Walker(ZombieBehaviourAction hunter, Vector3 spot)
    {
        public ZombieBehaviourAction Hunter { get; } = hunter;

        public Vector3 Spot { get; } = spot;

        public List<NavAgent> Copies { get; } = [];

        public float Hunting { get; set; }

        public float Striking { get; set; }

        public float HeldUp { get; set; }
    }
}
