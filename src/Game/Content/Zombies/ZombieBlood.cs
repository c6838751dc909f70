using Sectorfall.Game.Zombies;
using Sectorfall.Platform.Core;
using Sectorfall.Platform.Rendering;

namespace Sectorfall.Game.Content.Zombies;

/// <summary>
/// The zombies' blood effects by <see cref="BloodKind"/>: small dark-red particles under gravity, thrown along the
/// effect's forward. Sprays are removed by the zombie after 1.5 s; bursts, flows and gore remove themselves. Every
/// hit shows some, so an effect taken out of play is kept and shown again by a later hit.
/// </summary>
public static class ZombieBlood
{
    private static readonly Color Fresh = new(0.5f, 0.02f, 0.02f, 1f);
    private static readonly Color Dark = new(0.25f, 0.01f, 0.01f, 0f);

    private static readonly Dictionary<BloodKind, BloodStyle> Styles = new()
    {
        [BloodKind.ForwardSpray] = new("BloodSprayForward", 22, 0f, 0.3f, new(2.5f, 5f), new(0.04f, 0.09f), new(0.3f, 0.7f), 12f, 0f),
        [BloodKind.HeadBurst] = new("BloodHeadBurst", 60, 0f, 0.3f, new(1.5f, 4.5f), new(0.05f, 0.13f), new(0.5f, 1f), 70f, 2.5f),
        [BloodKind.BackSpray] = new("BloodSprayBack", 18, 0f, 0.3f, new(1.5f, 3.5f), new(0.04f, 0.08f), new(0.3f, 0.6f), 15f, 0f),
        [BloodKind.Burst] = new("BloodBurst", 45, 0f, 0.3f, new(2f, 6f), new(0.05f, 0.12f), new(0.4f, 0.9f), 45f, 2f),
        [BloodKind.Flow] = new("BloodFlow", 0, 22f, 5f, new(0.2f, 0.7f), new(0.03f, 0.06f), new(0.4f, 0.8f), 20f, 6.5f),
        [BloodKind.LightSpray] = new("BloodSprayLight", 9, 0f, 0.3f, new(1.5f, 3f), new(0.03f, 0.06f), new(0.25f, 0.5f), 18f, 0f),
        [BloodKind.Gore] = new("BloodGore", 8, 14f, 3f, new(0.3f, 1f), new(0.04f, 0.08f), new(0.4f, 0.8f), 60f, 4.5f),
    };

    /// <summary>The templates by index (kinds without an effect have none), built once and shared by every zombie.</summary>
    public static IReadOnlyList<Template?> Templates { get; } = Build();

    private static Template?[] Build()
    {
        var templates = new Template?[Enum.GetValues<BloodKind>().Max(k => (int)k) + 1];
        foreach (var (kind, style) in Styles)
        {
            templates[(int)kind] = new Template(style.Name, _ => Effect(style)) { Reusable = true };
        }

        return templates;
    }

    private static Entity Effect(BloodStyle style)
    {
        var effect = new Entity(style.Name);
        var particles = effect.AddComponent(new ParticleSystem
        {
            Looping = false,
            Duration = style.Duration,
            RateOverTime = style.Rate,
            StartSpeed = style.Speed,
            StartSize = style.Size,
            StartLifetime = style.Life,
            SizeAtEnd = 0.6f,
            StartColor = Fresh,
            EndColor = Dark,
            GravityModifier = 1f,
            ConeAngle = style.Cone,
            SimulationSpace = ParticleSpace.World,
            MaxParticles = style.MostAlive,
        });
        if (style.Burst > 0)
        {
            particles.Bursts.Add(new ParticleBurst(0f, style.Burst));
        }

        if (style.Lifetime > 0f)
        {
            effect.AddComponent(new EffectLifetime { Seconds = style.Lifetime });
        }

        return effect;
    }
}
