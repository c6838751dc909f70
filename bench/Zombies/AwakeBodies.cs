using System.Runtime.CompilerServices;
using Sectorfall.Game.Zombies;
using Sectorfall.Platform.Core;
using Sectorfall.Platform.Physics;

namespace Sectorfall.Bench.Zombies;

/// <summary>
/// Which simulated bodies the master's physics holds awake and frozen: the limbs of the dead by the seconds since each
/// fell, the guts and loose limbs about them, the rest. Told the moment each zombie died (seen from outside the timed frames),
/// it shows whether old corpses still cost steps. It holds the dead weakly, so the memory readings count none it noted.
/// </summary>
internal sealed class AwakeBodies
{
    private static readonly (float Until, string Name)[] Ages = [(2f, "dead 0-2 s"), (4f, "2-4 s"), (8f, "4-8 s"), (13f, "8-13 s"), (float.PositiveInfinity, "13 s and older")];

    private readonly ConditionalWeakTable<ZombieManager, StrongBox<float>> diedAt = [];

    /// <summary>Notes the zombies that died since the last look, at the world's game time.</summary>
    public void Look(World world)
    {
        foreach (var zombie in world.Scenes.Active.FindComponents<ZombieManager>())
        {
            if (zombie.isDead)
            {
                diedAt.TryAdd(zombie, new StrongBox<float>(world.Time.GameTime));
            }
        }
    }

    /// <summary>One line: awake/frozen bodies per kind.</summary>
    public string Describe(World world)
    {
        var counts = new SortedDictionary<string, (int Awake, int Frozen)>(StringComparer.Ordinal);
        void Count(string kind, Body body)
        {
            var (awake, frozen) = counts.GetValueOrDefault(kind);
            counts[kind] = (awake + (body.IsSleeping ? 0 : 1), frozen + (body.IsFrozen ? 1 : 0));
        }

        var now = world.Time.GameTime;
        foreach (var body in world.Scenes.Active.FindComponents<Body>())
        {
            if (!body.IsSimulated || body.IsKinematic || !body.IsActiveAndEnabled)
            {
                continue;
            }

            var zombie = body.Entity.GetComponentInParent<ZombieManager>();
            if (zombie is null)
            {
                Count("other", body);
            }
            else if (!zombie.bodies.Contains(body))
            {
                Count(body.Entity.Name.StartsWith("Gut", StringComparison.Ordinal) ? "guts" : "loose limbs", body);
            }
            else
            {
                var age = diedAt.TryGetValue(zombie, out var at) ? now - at.Value : float.PositiveInfinity;
                var bucket = Array.FindIndex(Ages, a => age < a.Until);
                Count($"{bucket} limbs {Ages[bucket].Name}", body);
            }
        }

        return string.Join(", ", counts.Select(c => $"{c.Key.TrimStart('0', '1', '2', '3', '4', ' ')} {c.Value.Awake}/{c.Value.Frozen}"));
    }
}
