/*
 * Follows a zombie from the killing shot to its removal: the switch from animated limbs to jointed
 * bodies, the fall, rest by drag, sleep, freezing, sinking. Most tests take a walking zombie from
 * the running level, kill it through ZombieShots and then wait for a stage or a body state within
 * a frame limit; those that need a zombie at a fixed spot make it on a ZombieOnGround instead.
 * Limb bodies are looked up by index in the zombie's bodies list. Hands and elbows are a special
 * case throughout: they have no simulation of their own in a fall but ride on a carrier limb, so
 * counts and freeze checks go through ZombieShots.Falling, which leaves them out.
 */
using System.Numerics;
using Sectorfall.Game.Content.Skeletons;
using Sectorfall.Game.Zombies;
using Sectorfall.Platform.Core;
using Sectorfall.Platform.Navigation;
using Sectorfall.Platform.Physics;

namespace Sectorfall.Game.Tests.Zombies;

public sealed class RagdollControlTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so no corpse or spawn count
    /// carries over from one to the next.
    /// </summary>
    private readonly ZombieLevel level = new("map1", 0, new Vector3(-20f, 0f, 0f));

    /// <summary>The hands and elbows, each with the limb it rides on in a fall (body indices).</summary>
    private static readonly (int Rider, int Carrier)[] Riders =
    [
        (12, BodyIndex.LeftForearm), (13, BodyIndex.LeftUpperArm), (14, BodyIndex.RightForearm), (15, BodyIndex.RightUpperArm),
    ];

    public void Dispose() => level.Dispose();

    /// <summary>
    /// Runs the whole life of a corpse in one go. Heights and positions noted early (standing,
    /// stoodAt, lying) are the references for the later checks, so the order of the readings
    /// matters.
    /// </summary>
    [Fact]
    public void AKilledZombie_Falls_Settles_Sinks_AndIsRemoved_FreeingItsSlot()
    {
        var zombie = FirstZombieWalking();
        var ragdoll = zombie.ragdollControl!;
        // The bodies list runs parallel to the skeleton's body order, so a bone's place in that
        // order is its body index.
        var hips = zombie.bodies[ZombieSkeleton.BodyOrder.ToList().IndexOf(ZombieSkeleton.Hips)];
        var standing = hips.Transform.Position.Y;

        // Walking, the limbs are only posed for hits: out of the simulation, yet a shot at the hips strikes them.
        var physics = level.World.Get<PhysicsWorld>();
        Assert.All(zombie.bodies, b => Assert.False(b.IsSimulated));
        // The ray starts 3 m to the side and is 5 m long, so it reaches 2 m past the hips and has
        // room to strike.
        var side = hips.Transform.Position + new Vector3(3f, 0f, 0f);
        Assert.True(level.In(() => physics.Raycast(side, -Vector3.UnitX, out var shot, 5f) && shot.Entity.Tag == "Enemy"));

        // The shooter's place is fixed before the shot, because the direction of the push is
        // worked out from it once the body has moved.
        var shooter = level.In(() => ZombieShots.InFront(zombie, BodyIndex.UpperTorso));
        var stoodAt = hips.Transform.Position;
        level.Steps
            .Do("a pistol shot in the chest", () => ZombieShots.Hit(zombie, BodyIndex.UpperTorso, 44, shooter))
            .WaitUntil("the switch to a ragdoll", () => ragdoll.Stage == CorpseStage.Ragdoll, frames: 5)
            .Check("the animation and the agent stop", () => !zombie.animator!.Enabled && !zombie.animator.Entity.GetComponent<NavAgent>()!.Enabled)
            .Check("every limb but the hands and elbows is a simulated body", () =>
                ZombieShots.Falling(zombie).Count == zombie.bodies.Count - Riders.Length && ZombieShots.Falling(zombie).All(b => !b.IsKinematic && b.IsSimulated))
            .Check("the hands and elbows ride on the forearms and upper arms", () => Riders.All(r =>
                zombie.bodies[r.Rider].Entity.GetComponent<Collider>()!.AttachedBody == zombie.bodies[r.Carrier]));

        // It tumbles on its joints, which hold it together all the way down.
        var joints = zombie.Entity.GetComponentsInChildren<Joint>().Where(j => j.IsConnected).ToList();
        // Limbs joined into one tree need one joint fewer than there are limbs; a smaller number
        // would mean that some limb falls loose.
        Assert.Equal(ZombieShots.Falling(zombie).Count - 1, joints.Count);
        var stretch = 0f;
        // 240 steps of 1/60 s make 4 seconds. They are stepped by hand so that the stretch is read
        // after every frame: a joint pulled apart for a moment and closed again would not show at
        // the end.
        for (var frame = 0; frame < 4 * 60; frame++)
        {
            stretch = MathF.Max(stretch, level.In(() =>
            {
                level.World.Step(1f / 60f);
                return joints.Max(j => j.Stretch);
            }));
        }

        Assert.True(stretch < 0.04f, $"a joint stretched {stretch} m in the fall");
        var lying = hips.Transform.Position.Y;
        Assert.True(lying < standing - 0.5f, $"the hips fell from {standing} to {lying}");
        // Four seconds in, the corpse must still be lying; the wait for sinking below counts on
        // those seconds having passed.
        Assert.Equal(CorpseStage.Ragdoll, ragdoll.Stage);

        // Away from the shooter: the shot pushed it.
        var away = Vector3.Normalize((stoodAt - shooter) with { Y = 0f });
        // Heights are dropped from both vectors, or the fall itself would count as movement. The
        // dot product with a unit vector then gives the metres travelled away from the shooter.
        var moved = (hips.Transform.Position - stoodAt) with { Y = 0f };
        Assert.True(Vector3.Dot(moved, away) > 0.3f, $"the hips went {moved} from where they stood, shot from {shooter}");

        // It lies 13 seconds; a corpse at rest is asleep within a pass over its limbs, long before the 500-step time-out.
        var onScene = 0;
        // The limit is 60 * (13 - 4 + 3) = 720 frames: the 13 seconds of lying, less the 4 already
        // stepped, plus 3 to spare. The scene count is taken after sinking begins, so it has to
        // hold still just until the removal.
        level.Steps
            .WaitUntil("the corpse sinks", () => ragdoll.Stage == CorpseStage.Sinking, frames: 60 * (13 - 4 + 3))
            .Check("the limbs leave the simulation", () => zombie.bodies.All(b => b.IsKinematic && !b.IsSimulated))
            .Do("count the zombies on the scene", () => onScene = ZSpawner.zombiesTotalOnScene)
            .WaitUntil("the corpse is gone", () => zombie.Entity.IsDestroyed, frames: 60 * 6)
            .Check("its slot is free", () => ZSpawner.zombiesTotalOnScene == onScene - 1);
        // The hips' transform still gives its last position after the entity is destroyed. It must
        // be about 1 m, give or take 5 cm, below where the hips lay.
        Assert.InRange(hips.Transform.Position.Y, lying - 1.05f, lying - 0.95f);
    }

    /// <summary>
    /// Sleep must not be final: a body at rest has to answer a later hit and then settle a second
    /// time, all before the sinking stage begins.
    /// </summary>
    [Fact]
    public void ASettledCorpse_SleepsLongBeforeItSinks_WakesWhenShot_AndSleepsAgain()
    {
        var zombie = FirstZombieWalking();
        var ragdoll = zombie.ragdollControl!;
        var head = zombie.bodies[BodyIndex.Head];
        var headBefore = Vector3.Zero;
        level.Steps
            .Do("a pistol shot in the chest", () => ZombieShots.Hit(zombie, BodyIndex.UpperTorso, 44))
            .WaitUntil("the switch to a ragdoll", () => ragdoll.Stage == CorpseStage.Ragdoll, frames: 5)
            .WaitUntil("the corpse at rest is asleep", () => zombie.bodies.All(b => b.IsSleeping), frames: 60 * 8)
            .Check("it still lies there as a ragdoll", () => ragdoll.Stage == CorpseStage.Ragdoll)
            .Do("a shotgun blast in the head", () =>
            {
                // Read in the same step as the blast and just before it, so the distance checked
                // later holds nothing of the first fall.
                headBefore = head.Position;
                ZombieShots.Hit(zombie, BodyIndex.Head, 442);
            })
            .WaitUntil("the blast wakes the corpse", () => zombie.bodies.Any(b => !b.IsSleeping), frames: 3)
            .RunFor("the head is thrown", 0.3f)
            .Check("the head moved", () => Vector3.Distance(head.Position, headBefore) > 0.05f)
            .WaitUntil("the corpse sleeps again", () => zombie.bodies.All(b => b.IsSleeping), frames: 60 * 6)
            .Check("still before its sinking", () => ragdoll.Stage == CorpseStage.Ragdoll)
            .WaitUntil("the corpse is gone", () => zombie.Entity.IsDestroyed, frames: 60 * 20);
    }

    /// <summary>
    /// Freezing goes further than sleep: a sleeping corpse may be woken by a hit, while a frozen
    /// one must bear a load without moving, yet still be found by rays.
    /// </summary>
    [Fact]
    public void ASettledCorpse_IsFrozen_AndACrateDroppedOnItRestsOnIt_NeitherWakingNorMovingIt()
    {
        var zombie = FirstZombieWalking();
        var physics = level.World.Get<PhysicsWorld>();
        var hips = zombie.bodies[BodyIndex.Hips];
        level.Steps
            .Do("a pistol shot in the chest", () => ZombieShots.Hit(zombie, BodyIndex.UpperTorso, 44))
            .WaitUntil("the corpse freezes", () => ZombieShots.Falling(zombie).All(b => b.IsFrozen), frames: 60 * 6)
            .Check("no limb is awake", () => zombie.bodies.All(b => b.IsSleeping));
        // Noted once frozen and compared without tolerance at the end, so even a tiny drift under
        // the crate fails the test.
        var lying = level.In(() => zombie.bodies.Select(b => b.Position).ToList());
        var frozen = level.In(() => physics.FrozenBodyCount);
        // The count covers the whole physics world, so other frozen bodies may add to it; hence at
        // least, not exactly.
        Assert.True(frozen >= ZombieShots.Falling(zombie).Count, $"{frozen} bodies frozen");

        // Frozen, it is still there to be shot.
        Assert.True(level.In(() => physics.Raycast(hips.Position + new Vector3(0f, 2f, 0f), -Vector3.UnitY, out var shot, 3f)
            && shot.Entity.Tag == "Enemy" && shot.Entity.GetComponentInParent<ZombieManager>() == zombie));

        // Declared outside the step because the assertion after the steps needs the body that the
        // step creates.
        Body? crate = null;
        level.Steps
            .Do("a heavy crate dropped on the hips", () =>
            {
                var entity = level.World.Scenes.Active.CreateEntity("Crate");
                // The box is 0.3 m high, so its underside starts 0.75 m above the hips' centre and
                // it lands with some speed.
                entity.Transform.Position = hips.Position + new Vector3(0f, 0.9f, 0f);
                entity.AddComponent(new BoxCollider { Size = new Vector3(0.7f, 0.3f, 0.7f) });
                crate = entity.AddComponent(new Body { Mass = 40f });
            })
            .RunFor("the crate lands", 2f)
            .Check("the corpse stayed frozen", () => ZombieShots.Falling(zombie).All(b => b.IsFrozen));
        Assert.Equal(lying, level.In(() => zombie.bodies.Select(b => b.Position).ToList()));
        // Were the crate to pass through the corpse, its centre would end up near the ground,
        // level with the hips or lower.
        Assert.True(crate!.Position.Y > hips.Position.Y + 0.1f, $"the crate lies on the corpse at y {crate.Position.Y}, the hips at {hips.Position.Y}");
    }

    /// <summary>
    /// The allowance of pushes is kept per limb. The loop spends the head's whole allowance,
    /// thawing and freezing the corpse each time, and one further push must then have no effect.
    /// </summary>
    [Fact]
    public void AFrozenCorpse_ThawsAndIsThrownByItsPushes_AndAPushPastTheThirdLeavesItFrozen()
    {
        var zombie = FirstZombieWalking();
        var head = zombie.bodies[BodyIndex.Head];
        // Calls the push directly instead of firing a shot, so that no wound or other effect of a
        // hit mixes with what is measured.
        void Push() => level.In(() =>
        {
            zombie.AddForceToLimb3(new Vector3(0f, 20f, 20f), head.Position, Vector3.Zero, head.Entity, 0f, false);
            return 0;
        });

        // The killing shot pushes the chest; the head's own three pushes come from later blows.
        level.Steps
            .Do("a pistol shot in the chest", () => ZombieShots.Hit(zombie, BodyIndex.UpperTorso, 44))
            .WaitUntil("the corpse freezes", () => ZombieShots.Falling(zombie).All(b => b.IsFrozen), frames: 60 * 6);
        for (var push = 1; push <= ZombieManager.MaximumPushes; push++)
        {
            // Read anew in each round, since the head lies somewhere else after every throw.
            var before = level.In(() => head.Position);
            Push();
            level.Steps
                .WaitUntil($"push {push} thaws the corpse", () => zombie.bodies.All(b => !b.IsFrozen), frames: 3)
                .RunFor("the head is thrown", 0.2f)
                .Check($"push {push} threw the head", () => Vector3.Distance(head.Position, before) > 0.1f)
                .WaitUntil("the corpse freezes again", () => ZombieShots.Falling(zombie).All(b => b.IsFrozen), frames: 60 * 4);
        }

        // Taken after the last refreezing; the extra push must leave these positions exactly as
        // they are.
        var lying = level.In(() => zombie.bodies.Select(b => b.Position).ToList());
        Push();
        level.Steps.RunFor("a fourth push", 0.5f).Check("leaves it frozen", () => ZombieShots.Falling(zombie).All(b => b.IsFrozen));
        Assert.Equal(lying, level.In(() => zombie.bodies.Select(b => b.Position).ToList()));
        Assert.Equal(CorpseStage.Ragdoll, zombie.ragdollControl!.Stage);
    }

    /// <summary>
    /// The loose hand is a body of its own that becomes active when it comes off. It starts
    /// unfrozen beside a frozen corpse and has to find its own way to rest.
    /// </summary>
    [Fact]
    public void AFrozenCorpseShotInTheForearm_LosesItsHand_WhichHangsOrFallsBesideIt_AndFreezesInTurn()
    {
        var zombie = FirstZombieWalking();
        var forearm = zombie.bodies[BodyIndex.LeftForearm];
        level.Steps
            .Do("a pistol shot in the chest", () => ZombieShots.Hit(zombie, BodyIndex.UpperTorso, 44))
            .WaitUntil("the corpse freezes", () => ZombieShots.Falling(zombie).All(b => b.IsFrozen), frames: 60 * 6)
            .Do("a rifle shot in the forearm", () => ZombieShots.Hit(zombie, BodyIndex.LeftForearm, 556));
        var hand = level.In(() => zombie.LeftPalm_Phys!.GetComponent<Body>()!);
        Assert.True(hand.Entity.ActiveSelf, "the hand came off");
        Assert.False(hand.IsFrozen);

        // The hand may hang from the forearm or drop next to it. Both are accepted, so the check
        // after this asks merely for less than 1 m between them.
        level.Steps.WaitUntil("the hand lies still and freezes", () => hand.IsFrozen, frames: 60 * 4);
        Assert.True(Vector3.Distance(hand.Position, forearm.Position) < 1f, $"the hand at {hand.Position}, the forearm at {forearm.Position}");
        Assert.False(level.World.Log.HasFaults, string.Join("\n", level.World.Log.Faults));
    }

    /// <summary>
    /// A zombie shot to pieces before it dies falls and freezes whole, its loose pieces with it: a hand hanging from
    /// its forearm, where the hand's own body stays, the guts spilt at its feet, a lower leg torn off.
    /// </summary>
    [Theory]
    [InlineData(BodyIndex.LeftForearm)]
    [InlineData(BodyIndex.Belly)]
    [InlineData(BodyIndex.LeftLowerLeg)]
    public void AZombieShotToPiecesBeforeItDies_FreezesWithItsLoosePieces(int part)
    {
        var zombie = FirstZombieWalking();
        // Evaluated afresh at each use, so the loop below sees the piece appear whichever field
        // holds it. For the belly the last entry of the liver list stands for the spilt guts.
        Entity? Loose() => part switch
        {
            BodyIndex.LeftForearm => zombie.LeftPalm_Phys,
            BodyIndex.Belly => zombie.liver[^1],
            _ => zombie.LeftDownLeg_Phys,
        };

        // A piece that is null or inactive counts as not yet off, so shooting goes on until it
        // shows, for 20 shots at the most.
        for (var shot = 0; shot < 20 && Loose() is not { ActiveInHierarchy: true }; shot++)
        {
            ZombieShots.Hit(zombie, part, 556);
            level.Steps.RunFor("between shots", 0.1f);
        }

        var loose = level.In(() => Loose()!.GetComponent<Body>()!);
        Assert.True(loose.Entity.ActiveInHierarchy, "the piece came off");
        // The shots at the part may already have killed the zombie, in which case this loop fires
        // none. Otherwise it shoots the chest without letting time pass between the shots.
        for (var shot = 0; shot < 12 && !zombie.isDead; shot++)
        {
            ZombieShots.Hit(zombie, BodyIndex.UpperTorso, 556);
        }

        // Both conditions are tested in the same frame, so a piece that keeps moving, or is woken
        // again by the corpse, holds up the wait.
        level.Steps.WaitUntil("the corpse and its piece freeze", () => loose.IsFrozen && ZombieShots.Falling(zombie).All(b => b.IsFrozen), frames: 60 * 6);
        Assert.True(Vector3.Distance(loose.Position, zombie.bodies[BodyIndex.Hips].Position) < 2.5f, $"the piece lies at {loose.Position} by the hips at {zombie.bodies[BodyIndex.Hips].Position}");
        Assert.False(level.World.Log.HasFaults, string.Join("\n", level.World.Log.Faults));
    }

    /// <summary>
    /// Two zombies shot dead the same way, one after the other, where they stood: the second falls on the first's frozen
    /// corpse and comes to rest on it, neither sinking into it nor waking it, and freezes there in turn.
    /// </summary>
    [Fact]
    public void ACorpseFallingOnAFrozenOne_LiesOnIt_AndFreezesThere()
    {
        // Both zombies come from the same Make call on this rig, which stands them in the same
        // spot; in the running level they would be apart.
        using var ground = new ZombieOnGround();
        var below = ground.Make();
        ZombieShots.Hit(below, BodyIndex.UpperTorso, 44);
        ground.Game.Steps.WaitUntil("the first corpse freezes", () => ZombieShots.Falling(below).All(b => b.IsFrozen), frames: 60 * 6);
        // Noted before the second zombie exists, to show afterwards that its fall did not shift
        // the lower corpse at all.
        var lying = ground.In(() => below.bodies.Select(b => b.Position).ToList());

        var above = ground.Make();
        ZombieShots.Hit(above, BodyIndex.UpperTorso, 44);
        ground.Game.Steps.WaitUntil("the second corpse freezes", () => ZombieShots.Falling(above).All(b => b.IsFrozen), frames: 60 * 6);

        Assert.Equal(lying, ground.In(() => below.bodies.Select(b => b.Position).ToList()));
        var hipsBelow = below.bodies[BodyIndex.Hips].Position;
        var hipsAbove = above.bodies[BodyIndex.Hips].Position;
        // Measured on the ground plane alone. If the second had fallen clear of the first, the
        // height check below would prove nothing about lying on it.
        Assert.True(Vector2.Distance(new(hipsAbove.X, hipsAbove.Z), new(hipsBelow.X, hipsBelow.Z)) < 0.6f, $"the second fell onto the first: hips at {hipsAbove} and {hipsBelow}");

        // Lying on the ground, a trunk rests as high as the first's does; on the first corpse it is held up by it (the
        // hips may slide off it to the ground while the chest stays on it).
        float Trunk(ZombieManager zombie) => new[] { BodyIndex.Hips, BodyIndex.Belly, BodyIndex.UpperTorso }.Max(i => zombie.bodies[i].Position.Y);
        // Each trunk counts by its highest part, so a second corpse whose hips slid down to the
        // ground still passes while its chest is held up.
        var (trunkAbove, trunkBelow) = ground.In(() => (Trunk(above), Trunk(below)));
        Assert.True(trunkAbove > trunkBelow + 0.03f, $"the second lies on the first: its trunk up to {trunkAbove} over {trunkBelow}");
        // Taken at rest, so the limit is 2 cm, half of the 4 cm allowed in the middle of a fall.
        var stretch = ground.In(() => above.Entity.GetComponentsInChildren<Joint>().Where(j => j.IsConnected).Max(j => j.Stretch));
        Assert.True(stretch < 0.02f, $"a joint of the corpse on top is stretched {stretch} m");
    }

    /// <summary>
    /// A zombie shot dead falls with its hands and elbows fixed to the limbs above them: each stays where it was on its
    /// forearm or upper arm all the way down, and lies on the ground with it, not in it (landing, any limb may dip into
    /// the ground for a step or two before the contacts push it out).
    /// </summary>
    [Theory]
    [InlineData(BodyIndex.UpperTorso, 1f)]
    [InlineData(BodyIndex.Hips, -1f)]
    [InlineData(BodyIndex.Head, 1f)]
    public void AFallenZombiesHandsAndElbows_RideOnTheirLimbs_AndLieOnTheGround(int part, float side)
    {
        using var ground = new ZombieOnGround();
        var zombie = ground.Make();
        // The shot comes from 3 m along the Z axis, in front of or behind the part depending on
        // the sign of side, and level with it.
        var shooter = ground.In(() => ZombieShots.Centre(zombie, part) + new Vector3(0f, 0f, 3f * side));
        // Expresses the rider's place in its carrier's own space. The fall moves and turns both
        // together, so this point stays the same as long as the rider is fixed.
        Vector3 OnCarrier((int Rider, int Carrier) r) =>
            zombie.bodies[r.Carrier].Transform.InverseTransformPoint(zombie.bodies[r.Rider].Transform.Position);
        var held = ground.In(() => Riders.Select(OnCarrier).ToList());

        ZombieShots.Hit(zombie, part, 44, shooter);
        ground.Run(4f);

        Assert.True(ZombieShots.Falling(zombie).All(b => b.IsFrozen), "the corpse lies frozen");
        var fell = ground.In(() => zombie.bodies[BodyIndex.Hips].Position.Y);
        // Without this a zombie still on its feet would pass the checks on its hands, which would
        // then be far above the ground.
        Assert.True(fell < 0.5f, $"the hips lie at {fell}");
        var now = ground.In(() => Riders.Select(OnCarrier).ToList());
        Assert.All(held.Zip(now), pair => Assert.True(Vector3.Distance(pair.First, pair.Second) < 1e-3f, $"a rider moved on its limb from {pair.First} to {pair.Second}"));

        // The ground holds them up as it does the other limbs, within the contacts' own give of a centimetre or so.
        var lying = ground.In(() => Riders.Min(r => Lowest(zombie.bodies[r.Rider].Entity.GetComponent<Collider>()!)));
        Assert.True(lying > -0.015f, $"a hand or elbow lies {-lying} m in the ground");
    }

    /// <summary>
    /// Drag has two values here: a limb's own while falling and a higher one that brings the body
    /// to rest. A blow must restore the first, and so must freezing, or the next push would meet
    /// the resting drag.
    /// </summary>
    [Fact]
    public void AFallenBody_ComesToRestByDragSoonAfterItsLastBlow_AndAnotherBlowGivesItsLimbsTheirOwnDragBack()
    {
        var zombie = FirstZombieWalking();
        var head = zombie.bodies[BodyIndex.Head];
        // The head's value serves as the reference for all limbs below, so the test rests on their
        // sharing one angular drag.
        var ownDrag = head.AngularDrag;
        // The first check comes 0.1 s before RestAfter has run out. The blow is then dealt while
        // the resting drag is on and before the corpse freezes, the one stretch in which it can be
        // seen to be taken back.
        level.Steps
            .Do("a pistol shot in the chest", () => ZombieShots.Hit(zombie, BodyIndex.UpperTorso, 44))
            .RunFor("the body falls on its own drag", RagdollControl_Lite.RestAfter - 0.1f)
            .Check("its limbs keep their drag while it falls", () => zombie.bodies.All(b => b.AngularDrag < RagdollControl_Lite.RestAngularDrag))
            .WaitUntil("it comes to rest by drag", () => head.AngularDrag == RagdollControl_Lite.RestAngularDrag, frames: 60)
            .Do("a blow while it comes to rest", () => zombie.AddForceToLimb3(new Vector3(0f, 20f, 20f), head.Position, Vector3.Zero, head.Entity, 0f, false))
            .WaitUntil("the blow gives the limbs their own drag back", () => zombie.bodies.All(b => b.AngularDrag == ownDrag), frames: 3)
            .WaitUntil("it freezes", () => ZombieShots.Falling(zombie).All(b => b.IsFrozen), frames: (int)(60 * (RagdollControl_Lite.RestAfter + 2f)))
            .WaitUntil("frozen, its limbs have their own drag for the next blow", () => zombie.bodies.All(b => b.AngularDrag == ownDrag), frames: 2)
            .Check("and it lies frozen", () => ZombieShots.Falling(zombie).All(b => b.IsFrozen));
    }

    /// <summary>
    /// The attack triggers would otherwise go on touching players as the arms tumble, so they have
    /// to be off from the switch to the ragdoll on.
    /// </summary>
    [Fact]
    public void AFallenZombiesHands_StrikeNoOne_TheirTriggersGoWithItsFall()
    {
        var zombie = FirstZombieWalking();
        // Collected while the zombie still walks, so that the same two triggers are followed
        // through the fall.
        var hands = level.In(() => zombie.Entity.GetComponentsInChildren<ZAttackTrigger>());
        // The checks below use All, which holds for an empty list too; the count keeps them from
        // passing on nothing.
        Assert.Equal(2, hands.Count);
        level.Steps
            .Check("walking, its hands strike", () => hands.All(h => h.Entity.ActiveInHierarchy && h.GetComponent<Collider>()!.IsActiveAndEnabled))
            .Do("a pistol shot in the chest", () => ZombieShots.Hit(zombie, BodyIndex.UpperTorso, 44))
            .WaitUntil("the switch to a ragdoll", () => zombie.ragdollControl!.Stage == CorpseStage.Ragdoll, frames: 5)
            .Check("its hands' triggers are off", () => hands.All(h => !h.GetComponent<Collider>()!.IsActiveAndEnabled))
            .RunFor("the corpse falls", 2f)
            .Check("they stay off", () => hands.All(h => !h.GetComponent<Collider>()!.IsActiveAndEnabled));
    }

    /// <summary>
    /// A mark set by hand shows whether the switch ran twice: it makes falling limbs non-kinematic,
    /// so a second run would undo the hips' kinematic state.
    /// </summary>
    [Fact]
    public void ASecondDeathRequest_DoesNotRagdollAgain()
    {
        var zombie = FirstZombieWalking();
        var ragdoll = zombie.ragdollControl!;
        ZombieShots.Hit(zombie, BodyIndex.UpperTorso, ZombieWeaponHits.Kill);
        level.Run(3f);
        var hips = zombie.bodies[BodyIndex.Hips];
        hips.IsKinematic = true;

        // This flag stands for the second request; the corpse is already dead and fallen when it
        // is raised, and a second of play gives it time to act.
        level.In(() => ragdoll.shotInHead = true);
        level.Run(1f);

        Assert.True(ragdoll.dead);
        Assert.True(hips.IsKinematic, "nothing switched the bodies again");
    }

    /// <summary>
    /// Measures the cap on spin by trying hard to exceed it, with the largest spin of any limb
    /// recorded after every frame.
    /// </summary>
    [Fact]
    public void AFallenZombiesLimbs_SpinNoFasterThanSevenRadiansASecond_HoweverHardTheBlow()
    {
        var zombie = FirstZombieWalking();
        level.Steps
            .Do("a pistol shot in the chest", () => ZombieShots.Hit(zombie, BodyIndex.UpperTorso, 44))
            .WaitUntil("the switch to a ragdoll", () => zombie.ragdollControl!.Stage == CorpseStage.Ragdoll, frames: 5)
            .RunFor("the corpse falls", 1f);
        var head = zombie.bodies[ZombieSkeleton.BodyOrder.ToList().IndexOf(ZombieSkeleton.Head)];

        // A blow to the side of the head before every physics step (a frame of 0.02 s holds at least one).
        var fastest = 0f;
        for (var step = 0; step < 30; step++)
        {
            level.In(() =>
            {
                // The impulse of 40 along Z acts 0.15 m above the body's position, a turning
                // impulse of 40 * 0.15 = 6 about the X axis in every frame.
                head.AddImpulse(new Vector3(0f, 0f, 40f), head.Position + new Vector3(0f, 0.15f, 0f));
                level.World.Step(0.02f);
                return 0;
            });
            // The joints pass the blow on, so the neck and trunk are watched along with the head.
            fastest = Math.Max(fastest, zombie.bodies.Max(b => b.AngularVelocity.Length()));
        }

        // The lower bound shows that the blows really drove a limb up to the limit; the upper one
        // leaves a thousandth for rounding.
        Assert.InRange(fastest, 6.5f, 7.001f);
    }

    /// <summary>
    /// A new zombie's agent is off at first and comes on later. If that still happened after its
    /// death, the agent would move the corpse about, so the test runs well past that moment.
    /// </summary>
    [Fact]
    public void AZombieKilledInItsFirstSecond_KeepsItsAgentOff_SoNothingDragsItsCorpse()
    {
        // Spawning takes its time, hence the limit of 30 seconds. The lookup below runs with no
        // step in between, so it finds the zombie that ended the wait.
        level.Steps.WaitUntil("a zombie in its first second", () => level.Zombies.Any(InItsFirstSecond), frames: 60 * 30);
        var zombie = level.Zombies.First(InItsFirstSecond);
        var agent = zombie.animator!.Entity.GetComponent<NavAgent>()!;
        var hips = zombie.bodies[BodyIndex.Hips];
        var fallen = Vector3.Zero;
        // The 2.5 seconds outlast the first second and most of the tumbling. From the noted place
        // the hips may then shift by less than half a metre in 2 more seconds.
        level.Steps
            .Do("a pistol shot in the chest", () => ZombieShots.Hit(zombie, BodyIndex.UpperTorso, 44))
            .WaitUntil("the switch to a ragdoll", () => zombie.ragdollControl!.Stage == CorpseStage.Ragdoll, frames: 5)
            .RunFor("the corpse falls, past the end of the zombie's first second", 2.5f)
            .Do("note where it lies", () => fallen = hips.Position)
            .RunFor("the corpse lies", 2f)
            .Check("the agent stays off", () => !agent.Enabled)
            .Check("the corpse stays where it fell", () => Vector3.Distance(hips.Position, fallen) < 0.5f);
    }

    /// <summary>
    /// A young zombie is told by its agent being off. A killed one has its agent off too, so the
    /// dead are ruled out; a zombie without an animator yet gives false.
    /// </summary>
    private static bool InItsFirstSecond(ZombieManager zombie) =>
        zombie.animator?.Entity.GetComponent<NavAgent>() is { Enabled: false } && !zombie.isDead;

    /// <summary>
    /// Shots fired in the frame a zombie drops as a ragdoll, after the drop, meet each limb where shots just before it
    /// did: the limbs switched into the simulation are struck where their entities are, and the fall starts from there.
    /// </summary>
    [Fact]
    public void ShotsInTheFrameAZombieDrops_MeetItsLimbsWhereTheyWereJustBefore()
    {
        var zombie = FirstZombieWalking();
        var physics = level.World.Get<PhysicsWorld>();
        // Everything up to the return runs without a step of the World, so rays before and after
        // the switch meet the same pose, and a difference can come from the switch alone.
        level.In(() =>
        {
            var rays = Enumerable.Range(0, zombie.bodies.Count).Select(i => ZombieShots.Centre(zombie, i) + new Vector3(3f, 0.01f, 0.02f)).ToList();
            // A ray aimed at one limb may strike another that stands in its way. That does no
            // harm, as the second round is compared with what the first one struck.
            var before = rays.Select(from => physics.Raycast(from, -Vector3.UnitX, out var hit, 6f) ? (hit.Collider, hit.Distance) : default).ToList();
            var bodies = physics.BodyCount;
            // A miss is recorded as default, whose collider is null; this rules out comparing a
            // miss with a miss.
            Assert.All(before, hit => Assert.NotNull(hit.Collider));

            zombie.ragdollControl!.SwitchToRagdoll(true, false);

            // The physics world gains one body for each falling limb and none for the hands and
            // elbows, whose colliders go to their carriers.
            Assert.Equal(bodies + ZombieShots.Falling(zombie).Count, physics.BodyCount);
            Assert.All(ZombieShots.Falling(zombie), b => Assert.False(b.IsSleeping));
            for (var i = 0; i < rays.Count; i++)
            {
                Assert.True(physics.Raycast(rays[i], -Vector3.UnitX, out var hit, 6f));
                Assert.Same(before[i].Collider, hit.Collider);
                // Half a millimetre of tolerance covers rounding, while a limb put in the
                // simulation at an outdated pose would be further off.
                Assert.Equal(before[i].Distance, hit.Distance, 0.0005f);
            }

            return 0;
        });

        var hips = zombie.bodies[ZombieSkeleton.BodyOrder.ToList().IndexOf(ZombieSkeleton.Hips)];
        var dropped = hips.Transform.Position.Y;
        // The rays have shown where the fall starts; this shows that it does start, with the hips
        // at least 0.3 m lower after 1.5 seconds.
        level.Run(1.5f);
        Assert.True(hips.Transform.Position.Y < dropped - 0.3f, $"the hips stayed at {hips.Transform.Position.Y} from {dropped}");
    }

    /// <summary>The lowest point of a limb's box, sphere or capsule in the world.</summary>
    private static float Lowest(Collider collider)
    {
        var transform = collider.Transform;
        if (collider is SphereCollider sphere)
        {
            // Takes the X scale for the radius, so it presumes a uniform scale. With the centre at
            // 0.30 and a radius of 0.05 at scale 1 the result is 0.25.
            return transform.TransformPoint(sphere.Center).Y - (sphere.Radius * transform.LossyScale.X);
        }

        if (collider is CapsuleCollider capsule)
        {
            // The vector from the middle to the centre of one end cap. A height of 0.4 and a
            // radius of 0.1 give 0.2 - 0.1 = 0.1 along the capsule's direction.
            var axis = capsule.Direction switch { 0 => Vector3.UnitX, 1 => Vector3.UnitY, _ => Vector3.UnitZ } * ((capsule.Height / 2f) - capsule.Radius);
            var radius = capsule.Radius * transform.LossyScale.X;
            // The lower of the two cap centres, less the radius, is the lowest point however the
            // capsule is turned.
            return MathF.Min(transform.TransformPoint(capsule.Center + axis).Y, transform.TransformPoint(capsule.Center - axis).Y) - radius;
        }

        // Anything that is neither sphere nor capsule is taken for a box, and the cast throws on
        // another kind of collider.
        var half = ((BoxCollider)collider).Size / 2f;
        var lowest = float.MaxValue;
        foreach (var x in new[] { -1f, 1f })
        {
            foreach (var y in new[] { -1f, 1f })
            {
                foreach (var z in new[] { -1f, 1f })
                {
                    // A turned box may have any of its eight corners lowest, so all sign
                    // combinations of the half size are carried into the world and compared.
                    lowest = MathF.Min(lowest, transform.TransformPoint(collider.Center + (half * new Vector3(x, y, z))).Y);
                }
            }
        }

        return lowest;
    }

    /// <summary>
    /// Waits up to 1800 frames, 30 seconds, for the first zombie in the list to walk. The pattern
    /// tests the same entry that is returned, and an empty list simply keeps the wait going.
    /// </summary>
    private ZombieManager FirstZombieWalking()
    {
        level.Steps.WaitUntil("a zombie walks", () => level.Zombies is [{ zState: ZombieState.walking }, ..], frames: 60 * 30);
        return level.Zombies[0];
    }
}
