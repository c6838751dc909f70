/*
 * Takes a census of a world's active scene, to show what its memory and entities go to. Of walks
 * the scene's roots once, KindOf puts each root in exactly one kind, and the root's whole subtree
 * is counted under that kind. The result is a snapshot: later changes to the scene do not alter
 * its counts.
 */
using Sectorfall.Game.Zombies;
using Sectorfall.Platform.Audio;
using Sectorfall.Platform.Core;
using Sectorfall.Platform.Physics;
using Sectorfall.Platform.Rendering;

namespace Sectorfall.Bench.Zombies;

/// <summary>What one game's running scene holds, by kind of root: roots and entities of each.</summary>
internal sealed record SceneCensus(IReadOnlyDictionary<string, (int Roots, int Entities)> Kinds, int Entities, int PutAside, int Bodies, int Joints)
{
    public const string Living = "zombies living", Dead = "zombies dead", Effects = "effects", Stains = "stains", Sounds = "sounds", Players = "players", Level = "the level";

    /// <summary>
    /// Of seeds its table from this list, so a name KindOf returns but this list lacks would throw
    /// at the lookup.
    /// </summary>
    private static readonly string[] Order = [Living, Dead, Effects, Stains, Sounds, Players, Level];

    public static SceneCensus Of(World world)
    {
        var scene = world.Scenes.Active;
        var kinds = Order.ToDictionary(k => k, _ => (Roots: 0, Entities: 0));
        var entities = 0;
        foreach (var root in scene.Roots.ToArray())
        {
            // The size includes the root itself: a root with four descendants adds 1 root and 5
            // entities to its kind.
            var size = root.SelfAndDescendants().Count();
            var kind = KindOf(root);
            var (roots, inKind) = kinds[kind];
            kinds[kind] = (roots + 1, inKind + size);
            entities += size;
        }

        var physics = world.Get<PhysicsWorld>();
        return new SceneCensus(kinds, entities, scene.PutAsideCount, physics.Jitter.RigidBodies.Count, physics.Joints.Count);
    }

    public (int Roots, int Entities) Count(string kind) => Kinds[kind];

    /// <summary>One line: entities (roots) per kind, then what lies outside the scene.</summary>
    public string Describe() =>
        $"{Entities} entities: " + string.Join(", ", Kinds.Where(k => k.Value.Roots > 0).Select(k => $"{k.Key} {k.Value.Entities} ({k.Value.Roots})")) +
        $"; put aside for reuse {PutAside}; simulated bodies {Bodies}, joints acting {Joints}";

    /// <summary>
    /// The first match wins, so the order matters: a root with both a particle system and an audio
    /// source counts as effects. Whatever matches nothing falls to the level.
    /// </summary>
    private static string KindOf(Entity root) =>
        root.GetComponent<ZombieManager>() is { } zombie ? zombie.isDead ? Dead : Living
        : root.GetComponent<BloodDecals>() is not null ? Stains
        : root.GetComponent<ParticleSystem>() is not null ? Effects
        : root.GetComponent<AudioSource>() is not null ? Sounds
        : root.Tag == "Player" ? Players
        : Level;
}
