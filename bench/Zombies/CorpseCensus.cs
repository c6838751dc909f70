using System.Runtime.CompilerServices;
using Jitter2.Dynamics;
using Sectorfall.Game.Zombies;
using Sectorfall.Platform.Core;
using Sectorfall.Platform.Physics;

namespace Sectorfall.Bench.Zombies;

/// <summary>
/// The dead of one game followed frame by frame from their fall (those that fell after the first look): how long each corpse's limbs stay awake before they
/// first freeze and how many limb-seconds that costs, how often a frozen corpse thaws again and whether a blow to it
/// did that (its limbs took a force) or a neighbour's thaw took it along, the most corpses lying at once, and what the
/// awake limbs of the dead touch (the level, a frozen or an awake limb of another corpse, a player, a living
/// zombie, a loose piece). Looked at between frames, outside the timed parts; it holds the dead weakly.
/// </summary>
internal sealed class CorpseCensus
{
    private readonly ConditionalWeakTable<ZombieManager, Corpse> corpses = [];
    private readonly List<float> firstFrozen = [];
    private readonly List<float> awakeBeforeFreezing = [];
    private readonly SortedDictionary<string, long> touches = new(StringComparer.Ordinal);
    private readonly List<Body> loose = [];
    private long looseAwakeLiving;
    private long looseAwakeDead;
    private int seen;
    private int thaws;
    private int thawsByBlow;
    private double awakeAfterFreezing;
    private int mostLying;
    private long frames;
    private long lyingSum;

    /// <summary>One frame of <paramref name="seconds"/> game seconds has passed.</summary>
    public void Look(World world, float seconds)
    {
        using (world.Enter())
        {
            frames++;
            var lying = 0;
            foreach (var zombie in world.Scenes.Active.FindComponents<ZombieManager>())
            {
                CountLoose(zombie);
                // Followed from the frame it falls: a corpse that lay before the first look is not known from its death.
                var falling = zombie.isDead && zombie.ragdollControl is { Stage: CorpseStage.Ragdoll or CorpseStage.Settling };
                if (!corpses.TryGetValue(zombie, out var corpse))
                {
                    corpse = new Corpse { Known = !falling };
                    corpses.Add(zombie, corpse);
                }

                if (!falling)
                {
                    continue;
                }

                lying++;
                if (corpse.Known)
                {
                    seen += corpse.Age == 0f ? 1 : 0;
                    Follow(zombie, corpse, seconds);
                }
            }

            lyingSum += lying;
            mostLying = Math.Max(mostLying, lying);
        }
    }

    /// <summary>The loose pieces (torn limbs, guts) of a zombie awake in the simulation, by whether it lives.</summary>
    private void CountLoose(ZombieManager zombie)
    {
        loose.Clear();
        zombie.Entity.GetComponentsInChildren(loose);
        foreach (var body in loose)
        {
            if (body.IsActiveAndEnabled && body.IsSimulated && !body.IsSleeping && !zombie.bodies.Contains(body))
            {
                if (zombie.isDead)
                {
                    looseAwakeDead++;
                }
                else
                {
                    looseAwakeLiving++;
                }
            }
        }
    }

    private void Follow(ZombieManager zombie, Corpse corpse, float seconds)
    {
        var awake = 0;
        var frozen = true;
        var pushes = 0;
        foreach (var body in zombie.bodies)
        {
            if (!body.IsActiveAndEnabled || !body.IsSimulated)
            {
                continue;
            }

            pushes += body.Pushes;
            frozen &= body.IsFrozen;
            if (!body.IsSleeping)
            {
                awake++;
                Touches(zombie, body);
            }
        }

        corpse.Age += seconds;
        if (corpse.FrozenOnce is null)
        {
            corpse.AwakeLimbSeconds += awake * seconds;
            if (frozen)
            {
                corpse.FrozenOnce = corpse.Age;
                firstFrozen.Add(corpse.Age);
                awakeBeforeFreezing.Add(corpse.AwakeLimbSeconds);
            }
        }
        else
        {
            awakeAfterFreezing += awake * seconds;
            if (corpse.WasFrozen && !frozen)
            {
                thaws++;
                thawsByBlow += pushes != corpse.Pushes ? 1 : 0;
            }
        }

        corpse.WasFrozen = frozen;
        corpse.Pushes = pushes;
    }

    private void Touches(ZombieManager zombie, Body body)
    {
        if (body.Rigid is not { } rigid)
        {
            return;
        }

        foreach (var arbiter in rigid.Contacts)
        {
            var other = arbiter.Body1 == rigid ? arbiter.Body2 : arbiter.Body1;
            var kind = other.Tag switch
            {
                Body { Entity: var entity } o => entity.GetComponentInParent<ZombieManager>() is not { } owner
                    ? entity.Tag == "Player" || entity.GetComponentInParent<Game.Player.PlayerMovement>() is not null ? "a player" : "something else"
                    : !owner.bodies.Contains(o) ? owner == zombie ? "its own loose piece" : "another's loose piece"
                    : owner == zombie ? "itself" : !owner.isDead ? "a living zombie"
                    : o.IsFrozen ? "a frozen corpse" : "an awake corpse",
                _ => other.MotionType == MotionType.Static ? "the level" : "something else",
            };
            touches[kind] = touches.GetValueOrDefault(kind) + 1;
        }
    }

    public void Print(string indent)
    {
        var awakeFrames = touches.Values.Sum();
        Console.WriteLine($"{indent}corpses followed {seen}, lying at once {lyingSum / (double)Math.Max(1, frames):F1} on average, {mostLying} at most; " +
            $"first frozen after {CorpseBench.Quartiles(firstFrozen)} s ({firstFrozen.Count} of {seen}); awake limb-seconds before that {CorpseBench.Quartiles(awakeBeforeFreezing)} per corpse");
        Console.WriteLine($"{indent}after their first freeze: {thaws} thaws ({thawsByBlow} with a blow to the corpse itself, {thaws - thawsByBlow} taken along by another), " +
            $"{awakeAfterFreezing:F0} awake limb-seconds in all ({awakeAfterFreezing / Math.Max(1, firstFrozen.Count):F1} per corpse)");
        Console.WriteLine($"{indent}loose pieces awake per frame: {looseAwakeLiving / (double)Math.Max(1, frames):F1} of the living, {looseAwakeDead / (double)Math.Max(1, frames):F1} of the dead");
        Console.WriteLine($"{indent}contacts of the awake limbs of the dead, per frame: " +
            string.Join(", ", touches.OrderByDescending(t => t.Value).Select(t => $"{t.Key} {t.Value / (double)Math.Max(1, frames):F1}")));
    }

    private sealed class Corpse
    {
        /// <summary>Seen standing before it fell, so followed from its fall.</summary>
        public bool Known { get; init; }

        public float Age { get; set; }

        public float? FrozenOnce { get; set; }

        public float AwakeLimbSeconds { get; set; }

        public bool WasFrozen { get; set; }

        public int Pushes { get; set; }
    }
}
