using Sectorfall.Game.Content.Weapons;
using Sectorfall.Game.Weapons;
using Sectorfall.Platform.Core;
using Sectorfall.Platform.Rendering;

namespace Sectorfall.Game.Tests.Weapons;

/// <summary>
/// The guns' spawned effects leave the scene as soon as they can show nothing more, and one shown again by a later
/// shot looks as a new one would: through the real frame loop in a real level.
/// </summary>
public sealed class GunEffectLifetimeTests
{
    public static TheoryData<string, MaterialTypeEnum?, float> Effects => new()
    {
        // The effect, the wall's material, the seconds it is given at most.
        { GunEffects.MuzzleFlashName, null, GunShootingBase.MuzzleFlashSeconds },
        { GunEffects.ImpactName(MaterialTypeEnum.Dirt), null, ImpactHandler.EffectSeconds },
        { GunEffects.ImpactName(MaterialTypeEnum.Metall), MaterialTypeEnum.Metall, ImpactHandler.EffectSeconds },
        { GunEffects.ImpactName(MaterialTypeEnum.Concrete), MaterialTypeEnum.Concrete, ImpactHandler.EffectSeconds },
        { GunEffects.ImpactName(MaterialTypeEnum.Wood), MaterialTypeEnum.Wood, ImpactHandler.EffectSeconds },
    };

    [Theory]
    [MemberData(nameof(Effects))]
    public void AShotsEffect_StaysWhileAnyOfItsParticlesLives_AndGoesOnceTheyAreSpent(string effect, MaterialTypeEnum? material, float given)
    {
        using var range = new GunRange();
        var wall = range.WallAhead();
        if (material is { } made)
        {
            wall.AddComponent(new MaterialType { TypeOfMaterial = made });
        }

        range.Click();
        var shown = range.World.Scenes.Active.Roots.Single(e => e.Name == effect);
        var particles = shown.GetComponentsInChildren<ParticleSystem>();
        Assert.NotEmpty(particles);

        var lastSeen = (Live: particles.Sum(p => p.ParticleCount), Emitting: particles.Any(p => p.IsEmitting));
        var frames = 0;
        for (; InPlay(range, shown) && frames < 600; frames++)
        {
            lastSeen = (particles.Sum(p => p.ParticleCount), particles.Any(p => p.IsEmitting));
            range.Player.Frames(1);
        }

        // It went before the time it was given ran out, and in the frame before it went nothing of it was left to see.
        Assert.False(InPlay(range, shown));
        Assert.Equal((0, false), lastSeen);
        Assert.InRange(frames, 1, (given * 60) - 30);
    }

    [Fact]
    public void AnImpactShownAgain_BurstsInFullWhereTheNextShotStrikes()
    {
        using var range = new GunRange();
        range.WallAhead();
        var name = GunEffects.ImpactName(MaterialTypeEnum.Dirt);
        range.Click();
        var first = range.World.Scenes.Active.Roots.Single(e => e.Name == name);
        range.Seconds(ImpactHandler.EffectSeconds);
        Assert.False(InPlay(range, first));

        range.Click();

        var again = range.World.Scenes.Active.Roots.Single(e => e.Name == name);
        Assert.Same(first, again);
        var particles = again.GetComponent<ParticleSystem>()!;
        Assert.Equal(particles.Bursts.Sum(b => b.Count), particles.ParticleCount);
        Assert.True(particles.IsPlaying);
        Assert.Equal(range.Gun.LastHitPoint, again.Transform.Position);
    }

    public static TheoryData<string, bool> Trees => new()
    {
        // What the effect holds, and whether its particles' end bounds it.
        { "burst", true },
        { "burst under an empty root", true },
        { "looping", false },
        { "burst beside a mesh", false },
        { "burst waiting to be played", false },
    };

    [Theory]
    [MemberData(nameof(Trees))]
    public void AnEffectIsCutShort_OnlyWhenEverythingInItIsAParticleBurstThatPlaysOnce(string tree, bool bounded)
    {
        var effect = new Entity(tree);
        var holder = tree == "burst under an empty root" ? effect.CreateChild("child") : effect;
        var burst = holder.AddComponent(new ParticleSystem { Looping = tree == "looping", PlayOnStart = tree != "burst waiting to be played", Duration = 0.5f, StartLifetime = new FloatRange(0.2f, 0.7f) });
        if (tree == "burst beside a mesh")
        {
            holder.CreateChild("mesh").AddComponent(new MeshRenderer());
        }

        var given = 10f;
        var expected = bounded ? burst.Duration + burst.StartLifetime.Max + EffectSpan.Leeway : given;
        Assert.Equal(expected, EffectSpan.Seconds(effect, given), 4);
        Assert.Equal(MathF.Min(expected, 0.3f), EffectSpan.Seconds(effect, 0.3f), 4);
    }

    private static bool InPlay(GunRange range, Entity effect) => effect.Scene == range.World.Scenes.Active && effect.ActiveInHierarchy && !effect.IsDestroyRequested;
}
