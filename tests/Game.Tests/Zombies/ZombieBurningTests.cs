/*
 * Sets zombies alight on one client and follows the fire from the first contact to the charred
 * body. Fire starts through a touch on one body part, through a touch with a chosen explVer draw,
 * or through a bullet while fireBullets is set. Catching fire settles the variant, the start time,
 * the burst time tExplosion and the ending explVer. The burst time differs from zombie to zombie,
 * so the tests read it back and run the rig to just before and just after it.
 */
using Sectorfall.Game.Content.Zombies;
using Sectorfall.Game.Weapons;
using Sectorfall.Game.Zombies;
using Sectorfall.Platform.Audio;
using Sectorfall.Platform.Rendering;

namespace Sectorfall.Game.Tests.Zombies;

/// <summary>A zombie set on fire on one client: it burns once, and its burning ends by its draw in one of three ways, charred.</summary>
public sealed class ZombieBurningTests : IDisposable
{
    private readonly ZombieOnGround rig = new();

    public static TheoryData<string> Kinds => [.. ZombieOnGround.Kinds];

    public void Dispose() => rig.Dispose();

    [Theory]
    [MemberData(nameof(Kinds))]
    public void AFlamesFirstContact_SetsTheZombieOnFire_FlamingScreamingAndBurning(string kind)
    {
        var zombie = rig.Make(kind);

        FireDraws.Touch(zombie, BodyIndex.LeftForearm);
        // The contact only starts the fire; the flames need frames to throw particles and the
        // animator needs them to reach the burning state.
        rig.Run(0.5f);

        Assert.False(zombie.notOnFire);
        Assert.True(zombie.flame!.ActiveInHierarchy, "the flames show");
        var flames = zombie.flame.GetComponent<ParticleSystem>()!;
        Assert.True(flames.IsEmitting && flames.ParticleCount > 0, "and burn");
        Assert.True(zombie.flame.GetComponent<AudioSource>()!.IsPlaying, "and crackle");
        Assert.Contains(zombie.currentSound!.Clip, zombie.onFireSFX);
        Assert.True(zombie.animator!.GetCurrentStateInfo(0).IsName(ZombieAnimation.Burning));
        Assert.Contains(zombie.animator.GetFloat(ZombieParameters.FireVariation), new[] { 0f, 1f });
        Assert.True(zombie.bodySkins[21].ActiveInHierarchy);
        Assert.InRange(zombie.tExplosion, 5f, 7f);
        // Of these 100 values, 31 let the zombie burn out, 50 burst the head and 19 burst the
        // body.
        Assert.InRange(zombie.explVer, 0, 99);
        Assert.False(zombie.isDead);
    }

    [Fact]
    public void ASecondFlameContact_OrASecondCallToBurn_ChangesNothing()
    {
        var zombie = rig.Make();
        FireDraws.Touch(zombie, BodyIndex.Belly);
        rig.Run(0.5f);
        var (variant, start, burst, end) = (zombie.animator!.GetFloat(ZombieParameters.FireVariation), zombie.tstart, zombie.tExplosion, zombie.explVer);

        FireDraws.Touch(zombie, BodyIndex.Belly);
        FireDraws.Touch(zombie, BodyIndex.Head);
        rig.In(() =>
        {
            // Asks for the other variant (0 becomes 1, 1 becomes 0), so a second call that got
            // through would change FireVariation.
            zombie.RPC_AttackedByFire(1f - variant);
            zombie.MSG_AttackedByFire();
            return 0;
        });
        rig.Run(0.1f);

        Assert.Equal(variant, zombie.animator.GetFloat(ZombieParameters.FireVariation));
        Assert.Equal((start, burst, end), (zombie.tstart, zombie.tExplosion, zombie.explVer));
        // The head was first touched when the zombie already burned, yet its trigger is used up
        // all the same.
        Assert.True(zombie.bodies[BodyIndex.Head].Entity.GetComponent<FirethrowerAttackTrigger>()!.runOnce);
    }

    // 30 and below burn to the end of the burning animation, 31 to 80 burst the head at the burst time, 81 and
    // above burst the whole body then.
    [Theory]
    [InlineData(30, false, false)]
    [InlineData(31, true, false)]
    [InlineData(80, true, false)]
    [InlineData(81, false, true)]
    [InlineData(99, false, true)]
    public void TheBurningsDraw_DecidesHowItEnds(int explVer, bool headBursts, bool bodyBursts)
    {
        var zombie = rig.Make();
        FireDraws.IgniteDrawing(rig, zombie, explVer);
        // Makes sure the wanted draw really came out; otherwise the checks below would judge
        // another ending.
        Assert.Equal(explVer, zombie.explVer);

        rig.Run(zombie.tExplosion - 0.1f);
        Assert.False(zombie.isDead, "nothing ends before the burst time");
        rig.Run(0.2f);

        Assert.Equal(headBursts || bodyBursts, zombie.isDead);
        // Only the head burst hides the head; when the whole body bursts, the head's skin stays
        // visible.
        Assert.Equal(headBursts, !zombie.head_Skin!.GetComponent<MeshRenderer>()!.Visible);
        Assert.Equal(bodyBursts, zombie.LeftElbow_Phys!.ActiveSelf && zombie.RightElbow_Phys!.ActiveSelf);
        Assert.Equal(bodyBursts, zombie.LeftDownLeg_Phys!.ActiveSelf && zombie.RightDownLeg_Phys!.ActiveSelf);
        Assert.Equal(bodyBursts, zombie.health_Body <= 0f);
        if (bodyBursts)
        {
            rig.Run(0.1f);
            Assert.True(zombie.bodies.Average(b => b.Velocity.Length()) > 2f, "the pieces are thrown");
        }

        if (!headBursts && !bodyBursts)
        {
            // The runs so far add up to tExplosion + 0.1 s, so this one ends 8.6 s after ignition
            // whatever burst time was drawn. The next ends at 12.1 s, and the burning must run out
            // between the two.
            rig.Run(8.5f - zombie.tExplosion);
            Assert.False(zombie.isDead, "it burns on");
            Assert.True(zombie.animator!.GetCurrentStateInfo(0).IsName(ZombieAnimation.Burning));
            rig.Run(3.5f);
            Assert.True(zombie.isDead, "and dies when its burning has ended");
            Assert.False(zombie.animator.Enabled);
            Assert.True(zombie.head_Skin.GetComponent<MeshRenderer>()!.Visible);
        }
    }

    [Fact]
    public void TheDead_AreCharred_AndTheirFlamesDieDownThreeSecondsLater()
    {
        var zombie = rig.Make("ZWoman_mult_mob");
        // Read before the fire, because the expected charred colour is worked out from it.
        var colour = zombie.upMat!.Color;
        FireDraws.IgniteDrawing(rig, zombie, 50);
        rig.Run(zombie.tExplosion + 0.05f);
        Assert.True(zombie.isDead);
        Assert.Equal(colour, zombie.c);

        // A tenth of each colour channel with alpha kept: a red of 0.8 becomes 0.08, and the skin
        // stays as opaque as it was.
        var charred = new Color(colour.R * 0.1f, colour.G * 0.1f, colour.B * 0.1f, colour.A);
        // Inactive skins are included, so a stump or torn part that is hidden now must be charred
        // too.
        var skins = zombie.bodySkins.SelectMany(s => s.GetComponentsInChildren<MeshRenderer>(includeInactive: true)).Concat(zombie.fullSkin).ToList();
        // Assert.All passes on an empty list, so this keeps the colour check from passing without
        // a single skin.
        Assert.NotEmpty(skins);
        Assert.All(skins, r => Assert.Equal(charred, r.SharedMaterial!.Color));
        var flames = zombie.flame!.GetComponent<ParticleSystem>()!;
        // Together with the 0.05 s run past the burst, the two checks fall 2.85 s and 3.15 s after
        // death, on either side of the three seconds.
        rig.Run(2.8f);
        Assert.True(flames.EmissionEnabled, "the flames burn on a while");
        rig.Run(0.3f);
        Assert.False(flames.EmissionEnabled);
        Assert.False(zombie.flame.GetComponent<AudioSource>()!.IsPlaying);
    }

    [Theory]
    [InlineData(10)]
    [InlineData(50)]
    [InlineData(90)]
    public void AZombieThatBurnsToDeath_DropsItsLoot_WhenAmmunitionIsShort(int explVer)
    {
        var zombie = rig.Make();
        // With this at 1, each ending must leave exactly one box.
        rig.In(() => GunShootingBase.lutPossibility = 1f);
        FireDraws.IgniteDrawing(rig, zombie, explVer);

        // Outlasts all three endings: bursts come within 7 s, and a zombie that burns out must be
        // dead by now as well.
        rig.Run(12f);

        Assert.True(zombie.isDead);
        Assert.Equal(1, rig.Effects(ZombieLoot.AmmoBoxName));
    }

    [Fact]
    public void WhileFireBulletsRun_EveryHitSetsTheZombieOnFire()
    {
        // The comparison case has to be hit before fireBullets is set: the flag is static and
        // would apply to this zombie too.
        var spared = rig.Make();
        ZombieShots.Hit(spared, BodyIndex.LeftForearm, 556);
        Assert.True(spared.notOnFire);

        var zombie = rig.Make(x: 3f);
        rig.In(() => ZombieManager.fireBullets = true);
        ZombieShots.Hit(zombie, BodyIndex.LeftForearm, 556);

        Assert.False(zombie.notOnFire);
        Assert.True(zombie.flame!.ActiveSelf);
        Assert.True(zombie.LeftPalm_Phys!.ActiveSelf, "and the hit still does what it does");
    }
}
