using System.Numerics;
using Sectorfall.Game.GameData;
using Sectorfall.Platform.Core;
using Sectorfall.Platform.Rendering;

namespace Sectorfall.Game.Content.Effects;

/// <summary>
/// The blood at a player character's bullet hits, one template per name of <see cref="TemplateNames.PlayerBloods"/>:
/// four spurts that burst once along the entity's forward (the hit's normal) and fall, growing from a few small drops to
/// a wide spray; the sniper's exit spurt, a long jet; and a corpse's pool, a dark flat stain with a few drops over it.
/// </summary>
public static class BloodTemplates
{
    private static readonly Color Fresh = new(0.55f, 0.02f, 0.02f, 1f);
    private static readonly Color Dried = new(0.3f, 0.01f, 0.01f, 0f);

    private static readonly (int Drops, float Speed, float Cone, float Size)[] Spurts =
    [
        (10, 1.5f, 20f, 0.05f),
        (16, 2.2f, 30f, 0.07f),
        (24, 2.8f, 35f, 0.08f),
        (34, 3.2f, 45f, 0.09f),
    ];

    public static void Register(World world)
    {
        for (var i = 0; i < Spurts.Length; i++)
        {
            var (drops, speed, cone, size) = Spurts[i];
            var name = TemplateNames.PlayerBloods[i];
            world.Templates.Register(name, _ => Burst(name, drops, speed, cone, size));
        }

        world.Templates.Register(TemplateNames.PlayerBloods[4], _ => Burst(TemplateNames.PlayerBloods[4], 40, 5f, 10f, 0.1f));
        world.Templates.Register(TemplateNames.PlayerBloods[5], _ => Pool(TemplateNames.PlayerBloods[5]));
    }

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
        stain.AddComponent(new MeshRenderer
        {
            Mesh = PrimitiveMeshes.Cylinder(0.35f, 0.01f, 12),
            SharedMaterial = new Material(Dried with { A = 1f }) { Name = "blood pool" },
            ShadowMode = ShadowMode.Off,
        });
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
        };
        drops.Bursts.Add(new ParticleBurst(0f, count));
        return drops;
    }
}
