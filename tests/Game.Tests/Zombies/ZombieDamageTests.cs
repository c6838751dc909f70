/*
 * Shoots zombies on one client and checks how each hit turns into lost points, torn parts, death,
 * pushes and loot. Most hits go through ZombieShots, which strikes a body part with a weapon code,
 * from the front unless a test gives another origin; a few tests call BulletImpact or
 * AddForceToLimb3 directly. The code sets impactGain, which is taken off the struck part's own
 * points, and those points rather than the overall health decide death. Delayed effects are
 * checked by running the rig to just before and just after they are due.
 */
using System.Numerics;
using Sectorfall.Game.Content.Zombies;
using Sectorfall.Game.Hud;
using Sectorfall.Game.Weapons;
using Sectorfall.Game.Zombies;
using Sectorfall.Platform.Core;
using Sectorfall.Platform.Physics;
using Sectorfall.Platform.Rendering;

namespace Sectorfall.Game.Tests.Zombies;

/// <summary>What hits do to a zombie on one client: strengths by code, the torso, the belly, the head, death and its push, the loot.</summary>
public sealed class ZombieDamageTests : IDisposable
{
    private readonly ZombieOnGround rig = new();

    public static TheoryData<string> Kinds => [.. ZombieOnGround.Kinds];

    public void Dispose() => rig.Dispose();

    // A fresh zombie has 5 points in its upper torso and 1 in each limb. The second hit on a lower leg whose skin is
    // gone tears it off only when the code is fatal.
    [Theory]
    [InlineData(38, 3f, false, false)]
    [InlineData(44, 8f, true, false)]
    [InlineData(50, 16f, true, true)]
    [InlineData(99, 22f, true, true)]
    [InlineData(380, 3f, false, false)]
    [InlineData(440, 10f, true, false)]
    [InlineData(441, 1f, false, false)]
    [InlineData(442, 12f, true, false)]
    [InlineData(556, 1f, false, false)]
    [InlineData(666, 1f, false, false)]
    [InlineData(1000, 999f, true, true)]
    [InlineData(10, 1f, false, false)]
    [InlineData(-7, 1f, false, false)]
    public void AWeaponCode_SetsTheHitsStrength_AndWhetherItIsFatal(int code, float gain, bool chestShotKills, bool fatal)
    {
        // Two zombies, because one chest hit may already kill: the first shows the strength, the
        // second, hit on the leg, whether the code is fatal.
        var zombie = rig.Make();
        var legs = rig.Make(x: 3f);

        ZombieShots.Hit(zombie, BodyIndex.UpperTorso, code);
        ZombieShots.Hits(legs, BodyIndex.LeftLowerLeg, code, 2);

        // The 1 expected for code 441 is what a fresh zombie starts with, not a strength of that
        // code; the next test shows 441 keeping an earlier 3.
        Assert.Equal(gain, zombie.impactGain);
        Assert.Equal(code, zombie.lastWeaponType);
        Assert.Equal(chestShotKills, zombie.isDead);
        // A strength of 3 leaves 5 - 3 = 2 points, and 8 stops at 0 instead of going to -3.
        Assert.Equal(chestShotKills ? 0f : Math.Max(0f, 5f - gain), zombie.health_upBody);
        // The Crowing flag stands for the torn leg here: it is set only if the second hit took the
        // lower leg off.
        Assert.Equal(fatal, legs.animator!.GetBool(ZombieParameters.Crowing));
    }

    [Fact]
    public void ACodeWithoutAStrength_KeepsTheStrengthOfThePreviousHit()
    {
        var zombie = rig.Make();

        ZombieShots.Hit(zombie, BodyIndex.Hips, 38);
        // The first hit leaves 5 - 3 = 2 points. With the kept strength of 3 this one brings them
        // to 0 and kills; with a strength of 1 the zombie would live on with 1 point.
        ZombieShots.Hit(zombie, BodyIndex.Hips, 441);

        Assert.Equal(3f, zombie.impactGain);
        Assert.Equal(0f, zombie.health_hips);
        Assert.True(zombie.isDead, "3 and 3 more of the hips' 5 points");
    }

    [Fact]
    public void TheWeakestCode_KillsByTheChestOnTheFifthHit()
    {
        var zombie = rig.Make();

        ZombieShots.Hits(zombie, BodyIndex.UpperTorso, 556, 4);
        Assert.False(zombie.isDead);
        Assert.Equal(1f, zombie.health_upBody);

        ZombieShots.Hit(zombie, BodyIndex.UpperTorso, 556);
        Assert.True(zombie.isDead);
        // The overall health loses one point per hit and is still 95 at death, so it is not what
        // killed the zombie.
        Assert.Equal(100f - 5f, zombie.health);
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void ATornBelly_KillsFiveToTenSecondsLater(string kind)
    {
        var zombie = rig.Make(kind);

        ZombieShots.Hits(zombie, BodyIndex.Belly, 556, 5);

        Assert.Equal(0f, zombie.health_Body);
        Assert.False(zombie.isDead, "the belly does not kill at once");
        Assert.False(zombie.bodySkins[11].GetComponent<MeshRenderer>()!.Visible);
        Assert.True(zombie.bodySkins[12].ActiveInHierarchy && zombie.bodySkins[12].GetComponent<MeshRenderer>()!.Visible);
        Assert.All(zombie.liver, gut => Assert.True(gut.ActiveSelf));
        // The first three guts stay attached to the belly and move with it; the others hang on the
        // zombie's root, free to fly out.
        Assert.All(zombie.liver.Take(3), gut => Assert.Same(zombie.bodies[BodyIndex.Belly].Entity, gut.Parent));
        Assert.All(zombie.liver.Skip(3), gut => Assert.Same(zombie.Entity, gut.Parent));
        // ToList stores the positions now; a lazy query would read them after the flight and find
        // no distance covered.
        var thrown = zombie.liver.Skip(3).Select(g => g.Transform.Position).ToList();

        rig.Run(4.9f);
        Assert.False(zombie.isDead);
        Assert.All(zombie.liver.Skip(3).Zip(thrown), p => Assert.True(Vector3.Distance(p.First.Transform.Position, p.Second) > 0.3f, "the guts flew out"));

        // They spill at the zombie's feet and lie there, rather than being flung across the level.
        var ground = zombie.Transform.Position.Y;
        Assert.All(zombie.liver.Skip(3).Zip(thrown), p =>
        {
            var lies = p.First.Transform.Position;
            // Measured on the ground plane only, since the drop from belly height would otherwise
            // count as distance flung.
            Assert.True(Vector2.Distance(new(lies.X, lies.Z), new(p.Second.X, p.Second.Z)) < 2f, $"a gut torn out at {p.Second} lies at {lies}");
            Assert.InRange(lies.Y, ground - 0.1f, ground + 0.3f);
            Assert.True(p.First.GetComponent<Body>()!.IsSleeping, "the gut lies still");
        });
        // Brings the time since the tear to 10.1 s, just past the latest moment the belly may
        // kill.
        rig.Run(5.2f);
        Assert.True(zombie.isDead);
    }

    [Theory]
    [InlineData(BodyIndex.Belly)]
    [InlineData(BodyIndex.UpperTorso)]
    [InlineData(BodyIndex.Hips)]
    public void AfterTheBellyIsTorn_TheNextTorsoHitKillsAtOnce(int part)
    {
        var zombie = rig.Make();
        ZombieShots.Hits(zombie, BodyIndex.Belly, 556, 5);
        // Read after the tear but before the death, as a torn belly counts no frag until the
        // zombie dies.
        var frags = rig.In(() => HUDProcessing.i_frags_zombies);

        // A strength of 1 would leave an untouched upper torso at 4 of its 5 points, so it is the
        // torn belly that makes this hit deadly.
        ZombieShots.Hit(zombie, part, 556);

        Assert.True(zombie.isDead);
        // Waits out the belly's own 5 to 10 s delay: the death it had scheduled must not count a
        // second frag.
        rig.Run(10.5f);
        Assert.Equal(frags + 1, rig.In(() => HUDProcessing.i_frags_zombies));
    }

    [Theory]
    [InlineData(BodyIndex.UpperTorso)]
    [InlineData(BodyIndex.Hips)]
    public void AGrenadeCodedHit_KillsAFullZombieByTheTorso(int part)
    {
        var zombie = rig.Make();

        // Fired from 20 m, where the push has dropped to 10 / 400 = 0.025 of its full strength;
        // the damage must not weaken with it.
        ZombieShots.Hit(zombie, part, ZombieWeaponHits.Grenade, from: ZombieShots.Centre(zombie, part) + new Vector3(0f, 0f, 20f));

        Assert.True(zombie.isDead);
    }

    // The push of an explosion weakens by 10 / distance², but never beyond the full push: a blast 1 m away pushes as
    // hard as one 3 m away, and one 10 m away a tenth as hard.
    [Fact]
    public void AGrenadesDeathPush_WeakensWithTheSquareOfTheDistance_ButNeverExceedsTheFullPush()
    {
        // The factors are 10 / 1 and 10 / 9, both cut to 1, and 10 / 100 = 0.1. ToList runs the
        // cases one after another, each with its own zombie 4 m from the last.
        var speeds = new[] { 1f, 3f, 10f }.Select((distance, i) =>
        {
            var zombie = rig.Make(x: i * 4f);
            var chest = zombie.bodies[BodyIndex.UpperTorso];
            ZombieShots.Hit(zombie, BodyIndex.UpperTorso, ZombieWeaponHits.Grenade, from: ZombieShots.Centre(zombie, BodyIndex.UpperTorso) + new Vector3(0f, 0f, distance));
            // Just long enough for physics to apply the push, and short enough that the chest's
            // speed still comes mainly from it.
            rig.Run(0.05f);
            return chest.Velocity.Length();
        }).ToList();

        Assert.True(speeds[0] > 10f, $"the full push throws the chest: {speeds[0]} m/s");
        Assert.Equal(speeds[0], speeds[1], speeds[0] * 0.05f);
        // A wide band around the expected 0.1, because the chest is joined to other bodies and its
        // speed does not follow the push exactly.
        Assert.InRange(speeds[2] / speeds[0], 0.05f, 0.2f);
    }

    [Fact]
    public void ADeadZombie_FallsTheWayItWasShot()
    {
        var zombie = rig.Make();
        var hips = zombie.bodies[BodyIndex.Hips];
        var start = hips.Transform.Position;

        // From the front (+Z): the body goes back, towards -Z.
        ZombieShots.Hit(zombie, BodyIndex.UpperTorso, 44);
        rig.Run(2f);

        Assert.True(hips.Transform.Position.Z < start.Z - 0.5f, $"the hips went from {start} to {hips.Transform.Position}");
        Assert.True(hips.Transform.Position.Y < start.Y - 0.4f, $"the body fell: {hips.Transform.Position}");
    }

    [Fact]
    public void ABody_TakesAtMostThreeDeathPushes()
    {
        var zombie = rig.Make();
        ZombieShots.Hit(zombie, BodyIndex.UpperTorso, ZombieWeaponHits.Kill);
        // Lets the corpse come to rest, so that the speeds measured below come from the pushes
        // alone.
        rig.Run(4f);
        // The hand rides on its forearm in the fall: the push moves the forearm, and the hand with it.
        var hand = zombie.bodies[12];

        var speeds = Enumerable.Range(0, 4).Select(_ =>
        {
            rig.In(() =>
            {
                zombie.AddForceToLimb3(new Vector3(0f, 60f, 0f), hand.Position, Vector3.Zero, hand.Entity, 0f, false);
                return 0;
            });
            // Keeps the greatest speed over six frames, worked out from the distance moved: with a
            // physics step of 0.02 s, 0.06 m in one frame makes 3 m/s.
            var fastest = 0f;
            for (var frame = 0; frame < 6; frame++)
            {
                var before = rig.In(() => hand.Transform.Position);
                rig.Run(1f / 60);
                // A frame holds one physics step at most; in one without, the hand stays where it was.
                fastest = MathF.Max(fastest, Vector3.Distance(rig.In(() => hand.Transform.Position), before) / zombie.World.Time.FixedDeltaTime);
            }

            // The hand must settle again, or speed left from one push would be measured as part of
            // the next.
            rig.Run(2f);
            return fastest;
        }).ToList();

        Assert.All(speeds.Take(3), s => Assert.True(s > 3f, $"pushes: {string.Join(", ", speeds)}"));
        Assert.True(speeds[3] < 0.5f, $"pushes: {string.Join(", ", speeds)}");
        // The count rises even for the push that had no effect, so it tells how many were asked
        // for, not how many moved the body.
        Assert.Equal(4f, zombie.bodyAccels[hand]);
    }

    [Fact]
    public void Death_CountsOneFrag_AsksForTheRagdoll_AndShowsTheWound_Once()
    {
        var zombie = rig.Make();
        var frags = rig.In(() => HUDProcessing.i_frags_zombies);

        ZombieShots.Hit(zombie, BodyIndex.UpperTorso, 44);
        // Death is asked for again by both routes, the remote call and the local method, and
        // neither may count another frag.
        rig.In(() =>
        {
            zombie.RPC_SetDead();
            zombie.SetDead();
            return 0;
        });
        ZombieShots.Hit(zombie, BodyIndex.Hips, ZombieWeaponHits.Kill);
        ZombieShots.Hit(zombie, BodyIndex.Head, ZombieWeaponHits.Kill);
        rig.Run(2f);

        Assert.Equal(frags + 1, rig.In(() => HUDProcessing.i_frags_zombies));
        Assert.True(zombie.ragdollControl!.dead);
        Assert.False(zombie.fs_shadow!.Enabled);
        Assert.True(zombie.bodySkins[21].ActiveInHierarchy);
    }

    [Fact]
    public void HitsOnADeadZombie_StillTakeItsLimbs_ButNotItsTorso()
    {
        var zombie = rig.Make();
        ZombieShots.Hit(zombie, BodyIndex.UpperTorso, 44);
        rig.Run(1f);
        // Read a second after death, so the death push is already in the sum and only the later
        // hits could change it.
        var hips = zombie.health_hips;
        var pushes = zombie.bodyAccels.Values.Sum();

        ZombieShots.Hit(zombie, BodyIndex.LeftForearm, 38);
        ZombieShots.Hit(zombie, BodyIndex.UpperTorso, 38);
        ZombieShots.Hit(zombie, BodyIndex.Hips, 38);
        rig.Run(0.1f);

        Assert.True(zombie.LeftPalm_Phys!.ActiveSelf, "the hand comes off");
        // The dead hips still lose their points, 5 - 3 = 2; what a torso hit no longer does is
        // push the body.
        Assert.Equal(hips - 3f, zombie.health_hips);
        Assert.Equal(pushes, zombie.bodyAccels.Values.Sum());
    }

    [Fact]
    public void AStruckEntityThatIsNoBodyPart_OnlyBleedsALittle()
    {
        var zombie = rig.Make();
        var hand = zombie.bodies[12].Entity;
        // A child of the hand, so it belongs to the zombie's hierarchy without being one of its
        // bodies.
        var stranger = rig.In(() => hand.CreateChild("Bullet hole"));
        var before = (zombie.health_upBody, zombie.health_Body, zombie.health_hips, zombie.health_LeftArm);

        rig.In(() =>
        {
            zombie.BulletImpact(new Vector3(0f, 1f, 3f), hand.Transform.Position, stranger, ZombieWeaponHits.Kill, Vector3.UnitZ);
            // The hand itself takes no damage either, although it is one of the bodies: even the
            // kill code only draws a light spray.
            zombie.BulletImpact(new Vector3(0f, 1f, 3f), hand.Transform.Position, hand, ZombieWeaponHits.Kill, Vector3.UnitZ);
            return 0;
        });

        Assert.Equal(before, (zombie.health_upBody, zombie.health_Body, zombie.health_hips, zombie.health_LeftArm));
        Assert.False(zombie.isDead);
        Assert.Equal(2, rig.Effects("BloodSprayLight"));
        Assert.False(zombie.optCanceled, "no part was destroyed");
    }

    [Fact]
    public void AHitFromNowhere_IsIgnored()
    {
        var zombie = rig.Make();

        rig.In(() =>
        {
            // With a valid origin this kill code would take the head for certain, so a head still
            // visible proves that the hit was dropped.
            zombie.BulletImpact(new Vector3(float.NaN, 0f, 0f), Vector3.One, zombie.bodies[BodyIndex.Head].Entity, ZombieWeaponHits.Kill, Vector3.UnitZ);
            // Origin and hit point are the same, which leaves no direction for the shot. The
            // damage must still count, 5 - 1 = 4 points, and only the NaN hit is ignored.
            zombie.BulletImpact(Vector3.One, Vector3.One, zombie.bodies[BodyIndex.UpperTorso].Entity, 556, Vector3.UnitZ);
            return 0;
        });
        rig.Run(0.1f);

        Assert.False(zombie.isDead);
        Assert.Equal(4f, zombie.health_upBody);
        Assert.True(zombie.head_Skin!.GetComponent<MeshRenderer>()!.Visible);
    }

    [Theory]
    [InlineData(556, 0.64f, 0.76f)]
    [InlineData(38, 1f, 1f)]
    [InlineData(ZombieWeaponHits.Kill, 1f, 1f)]
    public void AHeadHit_TakesTheHeadSevenTimesInTen_AlwaysWhenStrongerThanTheWeakestOrFatal(int code, float least, float most)
    {
        // With a chance of 0.7, the share over 1000 hits strays by about 0.015, so the limits 0.64
        // and 0.76 lie some four deviations out and chance alone hardly ever breaks them.
        const int Hits = 1000;
        var zombie = rig.Make();
        var kills = 0;
        for (var i = 0; i < Hits; i++)
        {
            // Cleared before each hit so that every hit is judged by itself. The trigger goes on
            // firing after the head is gone, which lets one zombie serve for all the hits.
            rig.In(() => NoticeSounds.headshotTrigger = false);
            ZombieShots.Hit(zombie, BodyIndex.Head, code);
            kills += rig.In(() => NoticeSounds.headshotTrigger) ? 1 : 0;
        }

        Assert.InRange(kills / (float)Hits, least, most);
        Assert.True(zombie.isDead);
        Assert.False(zombie.head_Skin!.GetComponent<MeshRenderer>()!.Visible);
        Assert.All(zombie.hair_Skin!.GetComponentsInChildren<MeshRenderer>(), r => Assert.False(r.Visible));
        Assert.True(zombie.bodySkins[1].ActiveInHierarchy && zombie.bodySkins[1].GetComponent<MeshRenderer>()!.Visible, "the neck stump shows");
    }

    [Fact]
    public void AHeadlessZombie_DiesAtOnce_OrWalksOnForOneAndAHalfSeconds()
    {
        var atOnce = 0;
        var later = 0;
        for (var i = 0; i < 40; i++)
        {
            var zombie = rig.Make(x: i * 2f);
            // Code 38 is stronger than the weakest and takes the head every time, so the only
            // thing left to chance is whether death comes at once or later.
            ZombieShots.Hit(zombie, BodyIndex.Head, 38);
            if (zombie.isDead)
            {
                atOnce++;
                continue;
            }

            // This run and the next end 1.4 s and 1.6 s after the hit, on either side of the one
            // and a half seconds.
            rig.Run(1.4f);
            Assert.False(zombie.isDead);
            rig.Run(0.2f);
            Assert.True(zombie.isDead);
            later++;
        }

        // Between 7.5 and 40 percent of the 40 zombies may walk on; the band is wide because the
        // sample is small.
        Assert.InRange(later, 3, 16);
        Assert.Equal(40, atOnce + later);
    }

    [Fact]
    public void TheDeathAnimation_DropsAnAmmunitionBox_ThatFallsAndLies_WhenAmmunitionIsShort()
    {
        var zombie = rig.Make();
        rig.In(() => GunShootingBase.lutPossibility = 1f);
        rig.Run(1f);

        ZombieShots.Hit(zombie, BodyIndex.UpperTorso, 44);

        // No frame has run since the shot, so the animator is only starting its transition and
        // death is still the next state, not the current one.
        Assert.True(zombie.animator!.GetNextStateInfo(0).IsName(ZombieAnimation.Death), "the death animation starts");
        Assert.Equal(1, rig.Effects(ZombieLoot.AmmoBoxName));
        // Exact equality holds because the box dropped within the shot itself and the clock has
        // not moved since.
        Assert.Equal(rig.In(() => rig.World.Time.RealTimeSinceStartup), rig.In(() => GunShootingBase.lastLutTime));
        rig.Run(4f);
        var box = rig.In(() => rig.World.Scenes.Active.Find(ZombieLoot.AmmoBoxName))!;
        Assert.InRange(box.Transform.Position.Y, 0f, 0.3f);
        Assert.True(box.GetComponent<Body>()!.Velocity.Length() < 0.1f, "it lies where it fell");
    }

    [Fact]
    public void NoBoxDrops_WhileAmmunitionIsPlenty()
    {
        var zombie = rig.Make();

        ZombieShots.Hit(zombie, BodyIndex.UpperTorso, 44);
        rig.Run(1f);

        // Shows that the zombie did die, so the missing box is not down to a survivor.
        Assert.True(zombie.isDead);
        Assert.Equal(0, rig.Effects(ZombieLoot.AmmoBoxName));
    }
    [Fact]
    public void AShotFromTheFront_MakesTheZombieFlinch_AtMostOnceInThreeQuartersOfASecond_ButNotOneFromBehind()
    {
        var zombie = rig.Make();
        // A lastHitTime of 0 means no flinch yet, so the clock has to leave 0 before a flinch can
        // be told apart from none.
        rig.Run(1f);

        // Taking 3 m off Z puts the shooter behind the zombie, which faces +Z.
        ZombieShots.Hit(zombie, BodyIndex.Hips, 556, from: ZombieShots.Centre(zombie, BodyIndex.Hips) - new Vector3(0f, 0f, 3f));
        Assert.Equal(0f, zombie.lastHitTime);

        ZombieShots.Hit(zombie, BodyIndex.Hips, 556);
        var flinched = zombie.lastHitTime;
        Assert.True(flinched > 0f);
        rig.Run(0.1f);
        // The animator may still be blending into the flinch, so it counts as either the current
        // or the next state.
        Assert.True(zombie.animator!.GetCurrentStateInfo(0).IsName(ZombieAnimation.HitFrontal) || zombie.animator.GetNextStateInfo(0).IsName(ZombieAnimation.HitFrontal));

        // Brings the time since the flinch to 0.6 s, inside the three quarters of a second; the
        // run after the next hit brings it to 0.8 s, past them.
        rig.Run(0.5f);
        ZombieShots.Hit(zombie, BodyIndex.Hips, 556);
        Assert.Equal(flinched, zombie.lastHitTime);
        rig.Run(0.2f);
        // The fourth hit of strength 1 on the hips leaves 1 of their 5 points, so the zombie is
        // still alive to flinch.
        ZombieShots.Hit(zombie, BodyIndex.Hips, 556);
        Assert.True(zombie.lastHitTime > flinched);
    }
}
