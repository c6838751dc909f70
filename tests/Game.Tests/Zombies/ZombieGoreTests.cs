/*
 * Shoots a single zombie standing on the ground and checks what the hits leave behind: blood
 * effects, hidden skins, loose limbs, the crawl and stains. A test makes the zombie with rig.Make,
 * hits a BodyIndex part through ZombieShots, and advances time with rig.Run where an effect, joint
 * or animation needs it. Effects are found by entity name. For a limb that comes off, the _Skin
 * pieces lose their visible renderer and the matching _Phys piece becomes active under the
 * zombie's own entity, held by a Joint until that breaks. The order of hits matters, since a
 * forearm lost before the upper arm ends differently from the reverse.
 */
using System.Numerics;
using Sectorfall.Game.Content.Zombies;
using Sectorfall.Game.GameData;
using Sectorfall.Game.Zombies;
using Sectorfall.Platform.Animation;
using Sectorfall.Platform.Physics;
using Sectorfall.Platform.Rendering;

namespace Sectorfall.Game.Tests.Zombies;

/// <summary>What hits look like on a zombie: sprays, bursts and flows, limbs that come off, the crawl.</summary>
public sealed class ZombieGoreTests : IDisposable
{
    private const string LightSpray = "BloodSprayLight";
    private const string Burst = "BloodBurst";
    private const string Flow = "BloodFlow";

    private readonly ZombieOnGround rig = new();

    public static TheoryData<string> Kinds => [.. ZombieOnGround.Kinds];

    public void Dispose() => rig.Dispose();

    /// <summary>
    /// Hips expects 0 because a torso hit makes forward or back sprays instead of light ones, as
    /// the next test shows.
    /// </summary>
    [Theory]
    [InlineData(BodyIndex.LeftUpperArm, 2)]
    [InlineData(BodyIndex.RightUpperArm, 1)]
    [InlineData(BodyIndex.LeftThigh, 1)]
    [InlineData(BodyIndex.LeftForearm, 1)]
    [InlineData(BodyIndex.Hips, 0)]
    public void AHit_SpraysLightlyByPart_AndTheSpraysGoAfterOneAndAHalfSeconds(int part, int sprays)
    {
        var zombie = rig.Make();

        ZombieShots.Hit(zombie, part, 556);

        Assert.Equal(sprays, rig.Effects(LightSpray));
        // The two runs straddle the limit: at 1.4 s the sprays are still there, at 1.6 s they are
        // gone.
        rig.Run(1.4f);
        Assert.Equal(sprays, rig.Effects(LightSpray));
        rig.Run(0.2f);
        Assert.Equal(0, rig.Effects(LightSpray));
    }

    [Fact]
    public void ATorsoHit_SpraysOnThroughTheBody_OrBackAtTheShooter()
    {
        var zombie = rig.Make();

        ZombieShots.Hits(zombie, BodyIndex.Hips, 556, 4);

        // A hit may spray either way, so only the sum is fixed: four hits, four sprays.
        Assert.Equal(4, rig.Effects("BloodSprayForward") + rig.Effects("BloodSprayBack"));
        // The prefix would match light sprays too, but a hips hit makes none, so each name below
        // is either the forward or the back one. ToList finishes the search while the world is
        // still entered.
        var sprays = rig.In(() => rig.World.Scenes.Active.AllEntities().Where(e => e.Name.StartsWith("BloodSpray", StringComparison.Ordinal)).ToList());
        Assert.All(sprays, s =>
        {
            // The shot came from +Z: on through the body is -Z, back at the shooter +Z.
            var along = s.Transform.Forward.Z;
            Assert.True(s.Name == "BloodSprayForward" ? along < -0.5f : along > 0.5f, $"{s.Name} faces {s.Transform.Forward}");
        });
    }

    [Fact]
    public void TheLargeBurst_ShowsAtMostOnceASecondOfRealTime()
    {
        var zombie = rig.Make();

        // Two limbs break at the same moment, yet only one burst may show.
        ZombieShots.Hit(zombie, BodyIndex.LeftForearm, 556);
        ZombieShots.Hit(zombie, BodyIndex.RightForearm, 556);
        Assert.Equal(1, rig.Effects(Burst));

        // At quarter speed the two runs tell real time from game time. After 0.3 s the next burst
        // is still held back; after 0.3 + 0.8 = 1.1 s it is allowed, although only about 0.275
        // game seconds have passed.
        rig.In(() => rig.World.Time.TimeScale = 0.25f);
        rig.Run(0.3f);
        ZombieShots.Hit(zombie, BodyIndex.LeftThigh, 556);
        Assert.Equal(1, rig.Effects(Burst));

        rig.Run(0.8f);
        ZombieShots.Hit(zombie, BodyIndex.RightThigh, 556);
        Assert.Equal(2, rig.Effects(Burst));
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void AnUpperArmsLastPoint_LetsTheWholeArmHangLoose_BleedingFromAJointThatBreaks(string kind)
    {
        var zombie = rig.Make(kind);

        ZombieShots.Hit(zombie, BodyIndex.LeftUpperArm, 556);

        var arm = zombie.LeftElbow_Phys!;
        Assert.True(arm.ActiveSelf);
        // The loose arm hangs directly under the zombie's entity, not under a bone, so the joint
        // alone holds it to the shoulder.
        Assert.Same(zombie.Entity, arm.Parent);
        Assert.All(new[] { zombie.LeftShoulder_Skin, zombie.LeftElbow_Skin, zombie.LeftArm_Skin, zombie.LeftPalm_Skin }, s => Assert.False(s!.GetComponent<MeshRenderer>()!.Visible));
        Assert.True(zombie.optCanceled, "the separate pieces show");
        Assert.Equal(GameLayers.NoCollision, zombie.bodies[BodyIndex.LeftUpperArm].Entity.Layer);
        Assert.Single(arm.Children, c => c.Name == Flow);
        Assert.True(zombie.LeftPalm_Phys!.ActiveSelf, "the hand comes along");
        // The hand is tied to the arm's body rather than to the zombie, so the two swing and fall
        // as one chain.
        Assert.Same(arm.GetComponent<Body>(), zombie.LeftPalm_Phys.GetComponent<Joint>()!.ConnectedBody);

        var joint = arm.GetComponent<Joint>()!;
        // The break limits are read after a short run, so they need not be in place at the instant
        // of the hit.
        rig.Run(0.05f);
        Assert.Equal((400f, 300f), (joint.BreakTorque, joint.BreakForce));

        // It hangs from the shoulder while the zombie stands...
        rig.Run(1f);
        var shoulder = zombie.bodies[BodyIndex.LeftUpperArm].Transform.Position;
        Assert.True(Vector3.Distance(arm.Transform.Position, shoulder) < 0.6f, $"the arm hangs at {arm.Transform.Position}, the shoulder is at {shoulder}");

        // ...and a jerk tears it off: it falls to the ground.
        rig.In(() =>
        {
            // The impulse pulls down and towards +Z, hard enough to pass the joint's limits, which
            // hanging for a second did not.
            arm.GetComponent<Body>()!.AddImpulse(new Vector3(0f, -60f, 40f));
            return 0;
        });
        rig.Run(2f);
        Assert.True(joint.IsBroken);
        Assert.InRange(arm.Transform.Position.Y, -0.05f, 0.35f);
    }

    [Fact]
    public void ALooseArm_LeavesTheSimulationWithItsCorpse_AndSinksWithIt()
    {
        var zombie = rig.Make();
        // The arm has to come loose before the kill, so that the corpse already owns a loose limb
        // when it falls.
        ZombieShots.Hit(zombie, BodyIndex.LeftUpperArm, 556);
        var arm = zombie.LeftElbow_Phys!.GetComponent<Body>()!;
        ZombieShots.Hit(zombie, BodyIndex.UpperTorso, ZombieWeaponHits.Kill);
        var ragdoll = zombie.ragdollControl!;
        rig.Run(2f);
        Assert.True(arm.IsSimulated && !arm.IsKinematic, "the loose arm falls with the corpse");

        var frames = 0;
        // Waits at most 1800 steps of 1/60 s, which is 30 seconds. If sinking never starts the
        // loop still ends, and the stage assertion below fails.
        while (ragdoll.Stage != CorpseStage.Sinking && frames++ < 60 * 30)
        {
            rig.Run(1f / 60);
        }

        // The height is taken as sinking begins. The arm is no longer simulated, so the drop of
        // 0.4 to 0.6 over the next two seconds comes from the corpse carrying it down, not from
        // gravity.
        var lying = arm.Transform.Position.Y;
        Assert.Equal(CorpseStage.Sinking, ragdoll.Stage);
        Assert.False(arm.IsSimulated, "the loose arm is frozen with the corpse");
        rig.Run(2f);
        Assert.InRange(arm.Transform.Position.Y, lying - 0.6f, lying - 0.4f);
    }

    [Fact]
    public void AForearmsLastPoint_LetsTheHandHangLoose()
    {
        var zombie = rig.Make();

        ZombieShots.Hit(zombie, BodyIndex.RightForearm, 38);

        var hand = zombie.RightPalm_Phys!;
        Assert.True(hand.ActiveSelf);
        Assert.Same(zombie.Entity, hand.Parent);
        // Only the hand comes off: the loose whole-arm piece stays inactive and the shoulder's
        // skin stays visible.
        Assert.False(zombie.RightElbow_Phys!.ActiveSelf);
        Assert.False(zombie.RightArm_Skin!.GetComponent<MeshRenderer>()!.Visible);
        Assert.False(zombie.RightPalm_Skin!.GetComponent<MeshRenderer>()!.Visible);
        Assert.True(zombie.RightShoulder_Skin!.GetComponent<MeshRenderer>()!.Visible);
        // A hand hanging from the zombie turns freely, unlike one tied to a loose arm, where
        // AngularFree is false.
        Assert.True(hand.GetComponent<Joint>()!.AngularFree);
        rig.Run(0.05f);
        Assert.Equal((200f, 200f), (hand.GetComponent<Joint>()!.BreakTorque, hand.GetComponent<Joint>()!.BreakForce));
    }

    [Fact]
    public void TheUpperArmAfterTheForearm_TiesTheLooseHandToTheLooseArm_AndHidesTheArmsOwnHand()
    {
        var zombie = rig.Make();
        ZombieShots.Hit(zombie, BodyIndex.LeftForearm, 556);
        var hand = zombie.LeftPalm_Phys!;
        rig.Run(0.5f);

        ZombieShots.Hit(zombie, BodyIndex.LeftUpperArm, 556);

        var arm = zombie.LeftElbow_Phys!;
        Assert.True(arm.ActiveSelf);
        // The hand is already loose by itself, so the arm's built-in one must be hidden or the
        // zombie would show two left hands.
        Assert.False(arm.GetChild(1).ActiveSelf, "the loose arm's own hand");
        Assert.True(arm.GetChild(0).ActiveSelf);
        // The hand that hung from the zombie is tied anew to the arm, while its parent stays the
        // zombie's entity.
        Assert.Same(arm.GetComponent<Body>(), hand.GetComponent<Joint>()!.ConnectedBody);
        Assert.Same(zombie.Entity, hand.Parent);
    }

    [Fact]
    public void TheForearmAfterTheUpperArm_ChangesNothing()
    {
        var zombie = rig.Make();
        ZombieShots.Hit(zombie, BodyIndex.LeftUpperArm, 556);
        var joint = zombie.LeftPalm_Phys!.GetComponent<Joint>()!;
        // The flows are counted before the second hit, so an extra one from the lost forearm would
        // show.
        var flows = rig.Effects(Flow);

        ZombieShots.Hit(zombie, BodyIndex.LeftForearm, 556);

        Assert.Same(zombie.LeftElbow_Phys!.GetComponent<Body>(), joint.ConnectedBody);
        Assert.False(joint.AngularFree);
        Assert.Equal(flows, rig.Effects(Flow));
        // The arm's second child stays shown here; it is hidden only when the forearm went first.
        Assert.True(zombie.LeftElbow_Phys.GetChild(1).ActiveSelf);
    }

    // The stump's flow hangs on the struck part, a quarter metre down its bone, pouring down the bone.
    [Theory]
    [InlineData(BodyIndex.LeftThigh)]
    [InlineData(BodyIndex.RightThigh)]
    [InlineData(BodyIndex.LeftLowerLeg)]
    [InlineData(BodyIndex.RightLowerLeg)]
    public void AThighOrALowerLegsLastPoint_LeavesABleedingStump(int part)
    {
        var zombie = rig.Make();
        ZombieShots.Hit(zombie, BodyIndex.Hips, 556);

        ZombieShots.Hit(zombie, part, 556);

        var bone = zombie.bodies[part].Entity;
        var flow = Assert.Single(bone.Children, c => c.Name == Flow);
        Assert.Equal(new Vector3(0f, -0.25f, 0f), flow.Transform.LocalPosition);
        // A dot product above 0.99 between unit vectors allows about 8 degrees of deviation.
        Assert.True(Vector3.Dot(flow.Transform.Forward, bone.Transform.TransformDirection(-Vector3.UnitY)) > 0.99f);
        // The chain names three parts and leaves the right lower leg, the last of the four cases,
        // to the final branch.
        var skin = part is BodyIndex.LeftThigh ? zombie.LeftUpLeg_Skin : part is BodyIndex.RightThigh ? zombie.RightUpLeg_Skin
            : part is BodyIndex.LeftLowerLeg ? zombie.LeftDownLeg_Skin : zombie.RightDownLeg_Skin;
        Assert.False(skin!.GetComponent<MeshRenderer>()!.Visible);
        // One hit leaves a stump but no crawl; a lower leg needs five hits for that, as the next
        // test shows.
        Assert.False(zombie.animator!.GetBool(ZombieParameters.Crowing));
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void ALowerLeg_ComesOffOnItsFifthHit_AndTheZombieCrawls(string kind)
    {
        var zombie = rig.Make(kind);

        ZombieShots.Hits(zombie, BodyIndex.RightLowerLeg, 556, 4);
        Assert.False(zombie.RightDownLeg_Phys!.ActiveSelf);
        // Health runs on below zero: four hits leave -3 with the leg still attached, and the fifth
        // tears it off.
        Assert.Equal(-3f, zombie.health_RightDownLeg);
        ZombieShots.Hit(zombie, BodyIndex.RightLowerLeg, 556);

        var leg = zombie.RightDownLeg_Phys;
        // The starting height serves only the failure message; the check itself is that the leg
        // ends below 0.25.
        var torn = leg.Transform.Position.Y;
        Assert.True(leg.ActiveSelf);
        Assert.Same(zombie.Entity, leg.Parent);
        Assert.Single(leg.Children, c => c.Name == "BloodGore");
        Assert.False(zombie.RightFoot_Skin!.GetComponent<MeshRenderer>()!.Visible);
        Assert.True(zombie.animator!.GetBool(ZombieParameters.Crowing));
        rig.Run(2.5f);

        Assert.True(zombie.animator.GetCurrentStateInfo(0).IsName(ZombieAnimation.Crawl));
        Assert.True(leg.Transform.Position.Y < 0.25f, $"the leg flew off and fell, from {torn} to {leg.Transform.Position.Y}");
        Assert.False(zombie.isDead);

        // A crawler flinches no more.
        ZombieShots.Hit(zombie, BodyIndex.UpperTorso, 556);
        rig.Run(0.2f);
        Assert.True(zombie.animator.GetCurrentStateInfo(0).IsName(ZombieAnimation.Crawl));
    }

    [Fact]
    public void AHeadHit_Bursts_AndDripsFromTheNeck_CarriedByTheHead()
    {
        var zombie = rig.Make();

        ZombieShots.Hit(zombie, BodyIndex.Head, 38);

        Assert.Equal(1, rig.Effects("BloodHeadBurst"));
        // The flow is a child of the head's body, so it moves with the head as the zombie does.
        Assert.Single(zombie.bodies[BodyIndex.Head].Entity.Children, c => c.Name == Flow);
        rig.Run(3f);
        Assert.Equal(0, rig.Effects("BloodHeadBurst"));
    }

    [Fact]
    public void Sprays_ThrowBloodParticlesTheWayTheyFace()
    {
        var zombie = rig.Make();
        ZombieShots.Hit(zombie, BodyIndex.LeftForearm, 556);
        // Particles need a moment to be emitted, and 0.1 s is well inside the 1.5 s a light spray
        // lasts.
        rig.Run(0.1f);

        var spray = rig.In(() => rig.World.Scenes.Active.Find(LightSpray))!.GetComponent<ParticleSystem>()!;
        Assert.True(spray.ParticleCount > 0);
        var mean = Vector3.Zero;
        foreach (var p in spray.Particles)
        {
            // The sum need not be divided by the count, because it is normalised below and only
            // its direction matters.
            mean += p.Velocity;
        }

        // Height is dropped from both vectors so that falling blood does not count against the
        // spray. The facing is not normalised again, so a tilted spray has a shorter vector with
        // which to pass 0.5.
        Assert.True(Vector3.Dot(Vector3.Normalize(mean with { Y = 0f }), spray.Transform.Forward with { Y = 0f }) > 0.5f);
    }
    [Fact]
    public void Sprays_LeaveStainsOnTheGround_AtMostAFixedNumber_TheOldestMoved()
    {
        var zombie = rig.Make();
        ZombieShots.Hits(zombie, BodyIndex.Hips, 556, 3);

        var decals = rig.In(() => rig.World.Scenes.Active.FindComponent<BloodDecals>())!;
        Assert.Equal(3, decals.Stains.Decals.Length);
        foreach (var stain in decals.Stains.Decals.ToArray())
        {
            // Stains lie just above the ground, between 0.005 and 0.02, rather than level with it.
            Assert.InRange(stain.Placement.Translation.Y, 0.005f, 0.02f);
        }

        var first = decals.Stains.Decals[0].Placement.Translation;
        Assert.Contains(decals.Stains, RenderWorld.Of(rig.World).DecalSets);

        // With the three stains already there this asks for three more than the limit, so the
        // length must stop at MostStains and the oldest places be reused, slot 0 among them.
        ZombieShots.Hits(zombie, 12, 556, BloodDecals.MostStains);
        Assert.Equal(BloodDecals.MostStains, decals.Stains.Decals.Length);
        // The count includes the entity itself, so 1 means that stains add no child entities.
        Assert.Equal(1, rig.In(() => decals.Entity.SelfAndDescendants().Count()));
        Assert.NotEqual(first, decals.Stains.Decals[0].Placement.Translation);
    }
}
