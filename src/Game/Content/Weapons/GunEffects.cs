using System.Numerics;
using Sectorfall.Game.Weapons;
using Sectorfall.Platform.Core;
using Sectorfall.Platform.Rendering;

namespace Sectorfall.Game.Content.Weapons;

/// <summary>
/// The guns' spawned effects as templates: the muzzle flash, the bullet's trail, a strike on each surface material
/// (in material order, so entry 7 is dirt, the fallback), and the burst of the fire bullets.
/// Effects are particle bursts that play once; the gun or the impact handler takes them out of play once spent. Every
/// template is reusable: a spent effect is put aside and shown again by the next shot instead of a new tree (the gun
/// sets the flash's cycle and the trail's length anew on each).
/// </summary>
public static class GunEffects
{
    public const string MuzzleFlashName = "MuzzleFlash";
    public const string BulletTrailName = "BulletTrail";
    public const string FireBulletName = "FireBullet";

    /// <summary>
    /// Seconds of a burst's one cycle: it emits everything at the cycle's start, so a short cycle shows the same and
    /// lets the effect go as soon as its particles have died.
    /// </summary>
    public const float BurstCycle = 0.1f;

    /// <summary>Metres across the trail.</summary>
    public const float TrailThickness = 0.02f;

    private static readonly Mesh TrailMesh = PrimitiveMeshes.Box(new Vector3(TrailThickness, TrailThickness, 1f));
    private static readonly Material TrailMaterial = new(new Color(1f, 0.9f, 0.55f)) { Name = "bullet trail", EmissionColor = new Color(1f, 0.85f, 0.45f) };

    private static readonly (MaterialTypeEnum Material, ImpactLook Look)[] Looks =
    [
        (MaterialTypeEnum.Plaster, new(10, new(0.5f, 1.5f), new(0.15f, 0.3f), new(0.5f, 0.9f), new(0.85f, 0.83f, 0.78f, 0.9f), new(0.85f, 0.83f, 0.78f, 0f), -0.05f, 35f)),
        (MaterialTypeEnum.Metall, new(14, new(3f, 7f), new(0.03f, 0.06f), new(0.15f, 0.35f), new(1f, 0.9f, 0.5f), new(1f, 0.45f, 0.1f, 0f), 1f, 40f, Additive: true)),
        (MaterialTypeEnum.Folliage, new(12, new(1f, 2.5f), new(0.05f, 0.1f), new(0.5f, 1f), new(0.25f, 0.5f, 0.18f), new(0.3f, 0.45f, 0.15f, 0f), 0.5f, 50f)),
        (MaterialTypeEnum.Rock, new(12, new(2f, 4f), new(0.04f, 0.08f), new(0.3f, 0.6f), new(0.5f, 0.49f, 0.46f), new(0.6f, 0.58f, 0.55f, 0f), 1f, 35f)),
        (MaterialTypeEnum.Wood, new(10, new(2f, 4f), new(0.04f, 0.09f), new(0.4f, 0.7f), new(0.55f, 0.36f, 0.18f), new(0.45f, 0.3f, 0.15f, 0f), 1f, 30f)),
        (MaterialTypeEnum.Brick, new(12, new(1f, 2.5f), new(0.1f, 0.25f), new(0.5f, 0.9f), new(0.62f, 0.33f, 0.24f, 0.9f), new(0.7f, 0.5f, 0.42f, 0f), 0.2f, 35f)),
        (MaterialTypeEnum.Concrete, new(12, new(0.8f, 2f), new(0.15f, 0.35f), new(0.6f, 1f), new(0.7f, 0.7f, 0.68f, 0.9f), new(0.75f, 0.75f, 0.72f, 0f), -0.05f, 35f)),
        (MaterialTypeEnum.Dirt, new(12, new(1.5f, 3f), new(0.06f, 0.14f), new(0.4f, 0.8f), new(0.36f, 0.27f, 0.17f), new(0.42f, 0.33f, 0.22f, 0f), 1f, 30f)),
        (MaterialTypeEnum.Glass, new(10, new(2f, 4f), new(0.03f, 0.06f), new(0.3f, 0.5f), new(0.8f, 0.92f, 1f, 0.9f), new(0.8f, 0.92f, 1f, 0f), 1f, 40f, Additive: true)),
        (MaterialTypeEnum.Water, new(16, new(2f, 3.5f), new(0.06f, 0.12f), new(0.4f, 0.7f), new(0.85f, 0.92f, 1f, 0.9f), new(0.85f, 0.92f, 1f, 0f), 1f, 15f)),
    ];

    private static readonly ImpactLook FireLook = new(14, new(0.5f, 1.5f), new(0.15f, 0.35f), new(0.3f, 0.6f),
        new(1f, 0.7f, 0.2f), new(0.9f, 0.2f, 0.05f, 0f), -0.3f, 40f, Additive: true);

    /// <summary>Spawned at the muzzle facing back along the barrel; its flame points out of the barrel.</summary>
    public static Template MuzzleFlash { get; } = new(MuzzleFlashName, _ =>
    {
        var root = new Entity(MuzzleFlashName);
        var flame = root.CreateChild("flame");
        flame.Transform.LocalRotation = GameMath.Euler(0f, 180f, 0f);
        flame.AddComponent(Burst(new ImpactLook(10, new(2f, 5f), new(0.12f, 0.26f), new(0.04f, 0.08f),
            new(1f, 0.95f, 0.6f), new(1f, 0.5f, 0.1f, 0f), 0f, 18f, Additive: true)));
        return root;
    })
    { Reusable = true };

    /// <summary>A thin glowing line one metre long along its forward; the gun stretches it to the shot's length.</summary>
    public static Template BulletTrail { get; } = new(BulletTrailName, _ =>
    {
        var root = new Entity(BulletTrailName);
        var line = root.CreateChild("line");
        line.Transform.LocalPosition = new Vector3(0f, 0f, 0.5f);
        line.AddComponent(new MeshRenderer { Mesh = TrailMesh, SharedMaterial = TrailMaterial, ShadowMode = ShadowMode.Off });
        return root;
    })
    { Reusable = true };

    /// <summary>A strike on each material, in material order (entry 7, dirt, is the fallback).</summary>
    public static IReadOnlyList<ImpactInfo> Impacts { get; } =
        [.. Looks.Select(entry => new ImpactInfo(entry.Material, Effect(ImpactName(entry.Material), entry.Look)))];

    /// <summary>The flame burst at every hit while the fire bullets run.</summary>
    public static Template FireBullet { get; } = Effect(FireBulletName, FireLook);

    /// <summary>The automatic guns' muzzle smoke: a steady puffing, switched on while the gun fires.</summary>
    public static ParticleSystem Smoke() => new()
    {
        EmissionEnabled = false,
        RateOverTime = 12f,
        StartSpeed = new FloatRange(0.3f, 0.8f),
        StartSize = new FloatRange(0.06f, 0.12f),
        StartLifetime = new FloatRange(0.3f, 0.6f),
        SizeAtEnd = 2f,
        StartColor = new Color(0.6f, 0.6f, 0.6f, 0.5f),
        EndColor = new Color(0.7f, 0.7f, 0.7f, 0f),
        GravityModifier = -0.05f,
        ConeAngle = 15f,
        SimulationSpace = ParticleSpace.World,
        MaxParticles = 40,
    };

    /// <summary>The name of a material's strike effect ("Impact Metall").</summary>
    public static string ImpactName(MaterialTypeEnum material) => $"Impact {material}";

    private static Template Effect(string name, ImpactLook look) => new(name, _ =>
    {
        var root = new Entity(name);
        root.AddComponent(Burst(look));
        return root;
    })
    { Reusable = true };

    private static ParticleSystem Burst(ImpactLook look)
    {
        var particles = new ParticleSystem
        {
            Looping = false,
            Duration = BurstCycle,
            RateOverTime = 0f,
            StartSpeed = look.Speed,
            StartSize = look.Size,
            StartLifetime = look.Lifetime,
            StartColor = look.From,
            EndColor = look.To,
            GravityModifier = look.Gravity,
            ConeAngle = look.Cone,
            Additive = look.Additive,
            SimulationSpace = ParticleSpace.World,
            MaxParticles = look.Count,
            SizeAtEnd = 0.6f,
        };
        particles.Bursts.Add(new ParticleBurst(0f, look.Count));
        return particles;
    }
}
