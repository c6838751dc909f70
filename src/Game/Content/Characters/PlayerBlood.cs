using System.Numerics;
using Sectorfall.Platform.Core;
using Sectorfall.Platform.Rendering;

namespace Sectorfall.Game.Content.Characters;

/// <summary>
/// The blood at a player character's bullet hits, made on each client alone, in the order the character's health
/// component takes them: four spurts that burst once along the effect's forward (the hit's normal) and fall, growing
/// from a few small drops to a wide spray; the sniper's exit spurt, a long jet; and a corpse's pool, a dark flat
/// stain with a few drops over it. The character takes each out of play once it is spent, or after a few seconds:
/// every bullet hit on a character shows one, so one taken out of play is kept and shown again by a later hit.
/// </summary>
public static class PlayerBlood
{
    private static readonly Color Fresh = new(0.55f, 0.02f, 0.02f, 1f);
    private static readonly Color Dried = new(0.3f, 0.01f, 0.01f, 0f);
    private static readonly Material Stain = new(Dried with { A = 1f }) { Name = "blood pool" };
    private static readonly Mesh PoolMesh = PrimitiveMeshes.Cylinder(0.35f, 0.01f, 12);

    private static readonly (string Name, int Drops, float Speed, float Cone, float Size)[] Spurts =
    [
        ("BloodSpurt1", 10, 1.5f, 20f, 0.05f),
        ("BloodSpurt2", 16, 2.2f, 30f, 0.07f),
        ("BloodSpurt3", 24, 2.8f, 35f, 0.08f),
        ("BloodSpurt4", 34, 3.2f, 45f, 0.09f),
        ("BloodExit", 40, 5f, 10f, 0.1f),
    ];

    /// <summary>The six templates, built once and shared by every character.</summary>
    public static IReadOnlyList<Template> Templates { get; } =
    [
        .. Spurts.Select(s => new Template(s.Name, _ => Burst(s.Name, s.Drops, s.Speed, s.Cone, s.Size)) { Reusable = true }),
        new Template("BloodPool", _ => Pool("BloodPool")) { Reusable = true },
    ];

    private static Entity Burst(string name, int drops, float speed, float cone, float size)
    {
        var root = new Entity(name);
        root.AddComponent(Drops(drops, speed, cone, size));
        return root;
    }

    private static Entity Pool(string name)
    {
        var root = new Entity(name);
        var stain = root.CreateChild("Stain");
        stain.Transform.LocalPosition = new Vector3(0f, 0.01f, 0f);
        stain.AddComponent(new MeshRenderer { Mesh = PoolMesh, SharedMaterial = Stain, ShadowMode = ShadowMode.Off });
        var drops = root.CreateChild("Drops");
        drops.Transform.LocalRotation = GameMath.LookRotation(Vector3.UnitY, Vector3.UnitZ);
        drops.AddComponent(Drops(8, 0.8f, 40f, 0.06f));
        return root;
    }

    private static ParticleSystem Drops(int count, float speed, float cone, float size)
    {
        var drops = new ParticleSystem
        {
            Looping = false,
            Duration = 0.5f,
            RateOverTime = 0f,
            StartLifetime = new FloatRange(0.4f, 0.9f),
            StartSpeed = new FloatRange(speed * 0.5f, speed),
            StartSize = new FloatRange(size * 0.6f, size),
            SizeAtEnd = 0.6f,
            StartColor = Fresh,
            EndColor = Dried,
            GravityModifier = 1f,
            ConeAngle = cone,
            SimulationSpace = ParticleSpace.World,

            // Room for the one burst only: the particles' store is made to this size.
            MaxParticles = count,
        };
        drops.Bursts.Add(new ParticleBurst(0f, count));
        return drops;
    }
}
