/*
 * Fires the sniper weapon code at zombies standing in a ground rig and checks the state that a
 * burst leaves behind. Each test makes its zombies, strikes one through ZombieShots or calls
 * SniperProcessing directly, and then runs the rig, because the limbs come loose only in later
 * steps. AssertBurst holds the end state the burst tests share, and ZombieBehind lines up a second
 * zombie for the tests where the bullet goes on. xUnit builds a new instance of the class for each
 * case, so the rig is not shared between cases and ends with Dispose.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using Sectorfall.Game.Tests.Support;
using Sectorfall.Game.Zombies;
using Sectorfall.Platform.Core;
using Sectorfall.Platform.Rendering;

namespace Sectorfall.Game.Tests.Zombies;

/// <summary>The sniper rifle's shot on one client: it bursts a body struck through the torso, and goes on to the next zombie.</summary>
public sealed class ZombieSniperTests : IDisposable
{
    private readonly ZombieOnGround rig = new();

    public static TheoryData<string> Kinds => [.. ZombieOnGround.Kinds];

    public void Dispose() => rig.Dispose();

    [Theory]
    [MemberData(nameof(Kinds))]
    public void ASniperHitOnTheChest_BurstsTheBody(string kind)
    {
        var zombie = rig.Make(kind);
        ZombieShots.Hit(zombie, BodyIndex.UpperTorso, ZombieWeaponHits.Sniper);
        // Death is set within the hit call itself while the loose limbs are still off, so both
        // checks must come before the rig runs.
        Assert.True(zombie.isDead);
        Assert.False(zombie.LeftElbow_Phys!.ActiveSelf, "the burst waits for the next physics step");
        rig.Run(0.1f);

        AssertBurst(zombie);
    }

    // A burst from beside the zombie throws the whole body away from that side, the harder the stronger it is.
    [Theory]
    [InlineData(0f, 0f, 0.3f)]
    [InlineData(50f, 1.5f, 40f)]
    [InlineData(100f, 3f, 80f)]
    public void TheBodyBurst_ThrowsEveryBodyAwayFromItsPoint(float force, float least, float most)
    {
        var zombie = rig.Make();
        // The point lies one metre to the +X side of the belly, so bodies thrown away from it get
        // a negative X velocity. The average is negated further down to make "away" read as
        // positive.
        var point = ZombieShots.Centre(zombie, BodyIndex.Belly) + new Vector3(1f, 0f, 0f);

        rig.In(() =>
        {
            zombie.SniperProcessing(point, Vector3.UnitZ, force, 0f);
            return 0;
        });
        rig.Run(0.1f);

        AssertBurst(zombie);
        var sideways = -zombie.bodies.Average(b => b.Velocity.X);
        // With no force the bodies may drift either way, so the range is symmetric: -0.3 to 0.3.
        // With force 50 the mean must lie between 1.5 and 40, which also fails a throw towards the
        // point.
        Assert.InRange(sideways, force == 0f ? -most : least, most);
    }

    // From outside the arm, the shot goes on into the chest within half a metre; from the front it passes beside it.
    [Theory]
    [InlineData(BodyIndex.LeftForearm, true, true)]
    [InlineData(BodyIndex.RightUpperArm, true, true)]
    [InlineData(BodyIndex.LeftForearm, false, false)]
    [InlineData(BodyIndex.RightUpperArm, false, false)]
    public void ASniperHitOnAnArm_BurstsTheBody_OnlyWhenATorsoPartLiesWithinHalfAMetreAlongTheShot(int arm, bool fromOutside, bool bursts)
    {
        var zombie = rig.Make();
        var at = ZombieShots.Centre(zombie, arm);
        // The direction from chest to arm is flattened to the horizontal, so a shooter placed
        // along it is level with the arm and the shot runs through the arm towards the chest.
        var outward = Vector3.Normalize((at - ZombieShots.Centre(zombie, BodyIndex.UpperTorso)) with { Y = 0f });
        var from = fromOutside ? at + (outward * ZombieShots.Range) : ZombieShots.InFront(zombie, arm);

        ZombieShots.Hit(zombie, arm, ZombieWeaponHits.Sniper, from);
        rig.Run(0.1f);

        Assert.Equal(bursts, zombie.isDead);
        // A burst frees both elbows. Without one, at least one elbow must still be off, which
        // makes the conjunction false.
        Assert.Equal(bursts, zombie.LeftElbow_Phys!.ActiveSelf && zombie.RightElbow_Phys!.ActiveSelf);
        Assert.Equal(bursts, zombie.bodySkins[12].GetComponent<MeshRenderer>()!.Visible && zombie.bodySkins[12].ActiveInHierarchy);
        Assert.Empty(zombie.auxHit);
    }

    // In a crowd the torso just behind an arm may be another zombie's: that one is not this zombie's body.
    [Fact]
    public void ASniperHitOnAnArm_IsNotBurstByANeighboursBodyJustBehindIt()
    {
        var zombie = rig.Make();
        var neighbour = rig.Make(x: 5f);
        var arm = ZombieShots.Centre(zombie, BodyIndex.LeftForearm);
        rig.In(() =>
        {
            neighbour.Entity.Transform.Position = new Vector3(arm.X, 0f, arm.Z - 0.3f);
            return 0;
        });
        rig.Run(1f / 60);
        var from = ZombieShots.InFront(zombie, BodyIndex.LeftForearm);
        // The ray starts at the arm's centre and follows the shot for half a metre. IndexOf gives
        // -1 for a body that is not the neighbour's, which matches none of the three torso
        // indices.
        var torsoBehind = rig.In(() => rig.World.Get<Platform.Physics.PhysicsWorld>()
            .RaycastAll(arm, Vector3.Normalize(arm - from), 0.5f)
            .Any(h => neighbour.bodies.IndexOf(h.Body!) is BodyIndex.UpperTorso or BodyIndex.Belly or BodyIndex.Hips));
        Assert.True(torsoBehind, "the fixture: the neighbour's torso lies within half a metre behind the arm");

        ZombieShots.Hit(zombie, BodyIndex.LeftForearm, ZombieWeaponHits.Sniper, from);
        rig.Run(0.1f);

        Assert.False(zombie.isDead);
        Assert.False(zombie.LeftElbow_Phys!.ActiveSelf);
        Assert.True(zombie.LeftPalm_Phys!.ActiveSelf, "the forearm alone is shot off");
        Assert.False(neighbour.isDead);
    }

    /// <summary>
    /// The two waits bracket the delay: at 0.18 s the second zombie must still live, and at 0.23 s
    /// it must be dead. The last 0.1 s gives its own burst time to show.
    /// </summary>
    [Fact]
    public void TheSniperBullet_GoesOnToTheZombieBehind_AFifthOfASecondLater()
    {
        var first = rig.Make();
        var second = ZombieBehind();

        ZombieShots.Hit(first, BodyIndex.UpperTorso, ZombieWeaponHits.Sniper);
        Assert.True(first.isDead);
        rig.Run(0.18f);
        Assert.False(second.isDead);
        rig.Run(0.05f);

        Assert.Same(second, first.SecondStruck?.Entity.GetComponentInParent<ZombieManager>());
        Assert.True(second.isDead, "the bullet went on into the zombie behind");
        Assert.Equal(ZombieWeaponHits.Sniper, second.lastWeaponType);
        rig.Run(0.1f);
        AssertBurst(second);
    }

    // The zombie in front keeps what its bullet struck next only as long as that is about.
    [Fact]
    public void TheZombieTheBulletWentOnInto_IsCollected_OnceCarriedOff()
    {
        var first = rig.Make();
        var gone = ShotThroughAndCarriedOff(first);
        rig.Run(0.1f);

        Assert.True(Collected.IsGone(gone), "the zombie the bullet went on into is still held");
        Assert.Null(first.SecondStruck);
    }

    /// <summary>
    /// Kept out of line so that the strong reference to the second zombie ends with this method's
    /// frame. Inlined into the test, the local could stay alive there and keep the entity from
    /// being collected, whatever the first zombie holds.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private WeakReference<Entity> ShotThroughAndCarriedOff(ZombieManager first)
    {
        var second = ZombieBehind();
        ZombieShots.Hit(first, BodyIndex.UpperTorso, ZombieWeaponHits.Sniper);
        rig.Run(0.25f);
        Assert.True(second.isDead, "the bullet went on into the zombie behind");
        Assert.NotNull(first.SecondStruck);
        rig.In(() =>
        {
            rig.World.Destroy(second.Entity);
            return 0;
        });
        return new WeakReference<Entity>(second.Entity);
    }

    /// <summary>A second zombie two metres behind the first one made, in the line of a shot at its chest.</summary>
    private ZombieManager ZombieBehind()
    {
        var second = rig.Make(x: 0f);
        rig.In(() =>
        {
            second.Entity.Transform.Position = new Vector3(0f, 0f, -2f);
            return 0;
        });
        // A frame runs after the move, so the world has stepped once with the zombie in its new
        // place before a caller fires.
        rig.Run(1f / 60);
        return second;
    }

    /// <summary>
    /// Expects the rig to have run since the hit, as the loose limbs are still off right after it;
    /// the tests here allow 0.1 s.
    /// </summary>
    private static void AssertBurst(ZombieManager zombie)
    {
        Assert.True(zombie.isDead);
        Assert.True(zombie.LeftElbow_Phys!.ActiveSelf && zombie.RightElbow_Phys!.ActiveSelf, "both arms are off");
        Assert.True(zombie.LeftDownLeg_Phys!.ActiveSelf && zombie.RightDownLeg_Phys!.ActiveSelf, "both lower legs are torn off");
        Assert.Equal(0f, zombie.health_LeftUpLeg);
        Assert.Equal(0f, zombie.health_RightUpLeg);
        Assert.False(zombie.LeftUpLeg_Skin!.GetComponent<MeshRenderer>()!.Visible, "the thighs are gone");
        Assert.True(zombie.bodySkins[12].GetComponent<MeshRenderer>()!.Visible, "the belly is open");
    }
}
