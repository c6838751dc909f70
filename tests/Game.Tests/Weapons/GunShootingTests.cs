/*
 * Fires guns in a played level and checks rounds, hits, effects, sounds, pauses and reloads. Most
 * tests build a GunRange, put a wall in the aim, click or hold the left button, let frames run and
 * then read the gun and the scene. Guns other than the pistol are named to GunRange and drawn with
 * Q, followed by 1.5 s for the switch to finish. Static state of GunShootingBase, such as
 * ammoPicked and forbidShoot, is read and written inside World.Enter().
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using Sectorfall.Game.Content.Weapons;
using Sectorfall.Game.GameData;
using Sectorfall.Game.Player;
using Sectorfall.Game.Weapons;
using Sectorfall.Platform.Core;
using Sectorfall.Platform.Input;
using Sectorfall.Platform.Physics;

namespace Sectorfall.Game.Tests.Weapons;

/// <summary>Guns in hand in a real level behind the shoulder, fired with the left mouse button through the real loop and physics.</summary>
public sealed class GunShootingTests
{
    private const int Shotgun = 3;
    private const int Rifle = 4;

    /// <summary>
    /// Rounds left are the magazine plus 30 for each spare, and the chance is 20 / (0.5 × rounds
    /// left). Eleven rounds and one spare make 41, so about 0.976; ten and one spare make 40, so
    /// exactly 1. Nothing caps it: five rounds give 8 and none give infinity. Less than 20 s after
    /// a drop it is 0, even with no rounds at all.
    /// </summary>
    public static TheoryData<int, int, float, float> DropChances => new()
    {
        // Rounds in the magazine, spare magazines, seconds since the last drop: the chance.
        { 30, 3, 25f, 20f / (0.5f * 120f) },
        { 11, 1, 25f, 20f / (0.5f * 41f) },
        { 10, 1, 25f, 1f },
        { 5, 0, 25f, 8f },
        { 0, 0, 25f, float.PositiveInfinity },
        { 0, 0, 19.5f, 0f },
        { 10, 1, 5f, 0f },
    };

    [Theory]
    [MemberData(nameof(DropChances))]
    public void TheDropChance_ReachesOneAtFortyRoundsLeft_AndIsNothingWithinTwentySecondsOfADrop(int rounds, int spares, float sinceDrop, float chance)
    {
        using var range = new GunRange();
        var gun = range.Gun;
        using (range.World.Enter())
        {
            (gun.ammoInCartidge, gun.killRate, gun.currentAmmo, gun.cartridges) = (30, 0.5f, rounds, spares);
            // Moving the last drop back from the world's clock gives the wanted gap without
            // running any frames.
            GunShootingBase.lastLutTime = range.World.Time.RealTimeSinceStartup - sinceDrop;
            gun.GetLutPossibility();
            Assert.Equal(chance, GunShootingBase.lutPossibility, 4);
        }
    }

    [Fact]
    public void AGunComingIntoHand_CreditsItsSlotsPendingPickups_AndLeavesTheOtherSlotsTheirs()
    {
        using var range = new GunRange("shotgun");
        var shotgun = range.Weapons.Weapons.weapons[Shotgun].GetComponent<GunShootingBase>()!;
        var carried = shotgun.cartridges;
        using (range.World.Enter())
        {
            // Entered while the pistol is in hand, so the shotgun can take its share only when it
            // is drawn.
            GunShootingBase.ammoPicked[WeaponManager.PistolSlot] = 1;
            GunShootingBase.ammoPicked[WeaponManager.Rifle2Slot] = 3;
        }

        range.Weapons.PressQ();
        range.Seconds(1.5f);

        Assert.Same(shotgun, range.Gun);
        // The set-up loads one magazine; three pickups add a magazine each.
        Assert.Equal(carried - 1 + (3 * shotgun.pickCartridges), shotgun.cartridges);
        using (range.World.Enter())
        {
            // Only the drawn gun's entry is cleared, which keeps the same pickups from being
            // credited again at the next draw.
            Assert.Equal([1, 0, 0], GunShootingBase.ammoPicked);
        }
    }

    [Fact]
    public void AShotIntoTheSky_UsesARound_ButStrikesNothing_SoNoEffectSoundOrHit()
    {
        using var range = new GunRange();
        range.LookAtTheSky();
        var gun = range.Gun;
        var rounds = gun.currentAmmo;

        range.Click();
        // A few more frames, so that an effect or sound arriving late would still be caught.
        range.Player.Frames(3);

        Assert.Equal(rounds - 1, gun.currentAmmo);
        Assert.Equal(0, range.SurfaceImpacts);
        Assert.Equal(0, range.ImpactSounds);
    }

    [Theory]
    [InlineData(MaterialTypeEnum.Metall, "metal impact")]
    [InlineData(MaterialTypeEnum.Wood, "wood impact")]
    [InlineData(MaterialTypeEnum.Brick, "concrete impact")]
    [InlineData(MaterialTypeEnum.Folliage, "mud impact")]
    [InlineData(null, "mud impact")]
    public void AShotAtAWall_ShowsItsMaterialsEffect_AndPlaysItsSound_AnUnmarkedWallCountingAsDirt(MaterialTypeEnum? material, string sound)
    {
        using var range = new GunRange();
        var wall = range.WallAhead();
        if (material is { } made)
        {
            wall.AddComponent(new MaterialType { TypeOfMaterial = made });
        }

        range.Click();

        Assert.Equal(1, range.Spawned(GunEffects.ImpactName(material ?? MaterialTypeEnum.Dirt)));
        // SurfaceImpacts sums over every material, so a total of one shows that no second effect
        // appeared beside the expected one.
        Assert.Equal(1, range.SurfaceImpacts);
        Assert.Single(range.World.Scenes.Active.Roots, e => e.Name.StartsWith("One shot " + sound, StringComparison.Ordinal));
    }

    [Fact]
    public void AShotFromInsideTheShootersOwnBody_PassesThroughIt_ToTheWallBeyond()
    {
        using var range = new GunRange();
        var wall = range.WallAhead();
        // The box below is 0.6 m wide and centred on the muzzle, so the shot starts inside it. It
        // is a child of the shooter; a block on the same layer that is not one gets struck, as
        // AShotAtAPlayerCharacter_LeavesNoMarkOnIt shows.
        var muzzle = range.Gun.raycasterBullets!.Transform.Position;
        var own = range.Movement.Entity.CreateChild("own body in the way");
        own.Layer = GameLayers.Player;
        own.Transform.Position = muzzle;
        own.AddComponent(new BoxCollider { Size = new Vector3(0.6f, 0.6f, 0.6f) });
        range.Player.Frames(2);

        range.Click();

        Assert.Same(wall, range.Gun.LastStruck?.Entity);
        Assert.Equal(1, range.SurfaceImpacts);
    }

    [Fact]
    public void AShotAtAPlayerCharacter_LeavesNoMarkOnIt()
    {
        using var range = new GunRange();
        var other = range.WallAhead();
        // The block plays the other character by its layer alone. LastStruck shows below that the
        // shot did hit it, so the missing mark is not merely a miss.
        other.Layer = GameLayers.Player;
        var rounds = range.Gun.currentAmmo;

        range.Click();

        Assert.Equal(rounds - 1, range.Gun.currentAmmo);
        Assert.Same(other, range.Gun.LastStruck?.Entity);
        Assert.Equal(0, range.SurfaceImpacts);
        Assert.Equal(0, range.ImpactSounds);
    }

    [Fact]
    public void OneShotgunShot_SendsFourteenPellets_EachStrikingOnItsOwn()
    {
        using var range = new GunRange("shotgun");
        range.Weapons.PressQ();
        range.Seconds(1.5f);
        Assert.IsType<ShotgunShooting>(range.Gun);
        // All the pellets have to land on the wall for the counts below to hold. One shell is
        // spent for the whole spread.
        range.WallAhead(6f);
        var shells = range.Gun.currentAmmo;

        range.Click();

        Assert.Equal(shells - 1, range.Gun.currentAmmo);
        Assert.Equal(ShotgunShooting.Pellets, range.Spawned(GunEffects.ImpactName(MaterialTypeEnum.Dirt)));
        Assert.Equal(ShotgunShooting.Pellets, range.ImpactSounds);
    }

    [Fact]
    public void APressDuringTheShotsPause_IsIgnored_AndSoIsOneWhileShootingIsForbidden_EvenAfterwards()
    {
        using var range = new GunRange();
        range.WallAhead();
        var gun = range.Gun;
        var rounds = gun.currentAmmo;

        range.Click();
        // A click takes two frames, so with these four the second press comes six frames after the
        // first, within the pause.
        range.Player.Frames(4);
        range.Click();
        Assert.Equal(rounds - 1, gun.currentAmmo);

        // By now the pause is over, so the next press fires. The ignored one has not been kept to
        // add a shot of its own: two rounds are gone, not three.
        range.Seconds(0.4f);
        range.Click();
        Assert.Equal(rounds - 2, gun.currentAmmo);

        range.Seconds(0.4f);
        using (range.World.Enter())
        {
            GunShootingBase.forbidShoot = true;
        }

        range.Click();
        using (range.World.Enter())
        {
            GunShootingBase.forbidShoot = false;
        }

        // A press remembered from the forbidden time would fire during this wait. The gun must not
        // be left busy by it either.
        range.Seconds(0.5f);
        Assert.Equal(rounds - 2, gun.currentAmmo);
        Assert.False(((SingleShotGun)gun).isBusy);
    }

    [Fact]
    public void APressOnAnEmptyMagazine_Reloads_WithTheAnimation_AndWithoutSpares_OnlyWaits()
    {
        using var range = new GunRange();
        range.WallAhead();
        var gun = (SingleShotGun)range.Gun;
        var anim = range.Movement.anim!;
        (gun.currentAmmo, gun.cartridges) = (0, 2);

        range.Click();
        Assert.True(anim.GetBool(PlayerParameters.IsReload));
        // The magazine is full and the spare taken as soon as the click is over, while the
        // animation and isBusy last for reloadTime.
        Assert.Equal((gun.ammoInCartidge, 1), (gun.currentAmmo, gun.cartridges));
        Assert.Equal(0, range.SurfaceImpacts);
        range.Seconds(gun.reloadTime + 0.1f);
        Assert.False(anim.GetBool(PlayerParameters.IsReload));
        Assert.False(gun.isBusy);

        (gun.currentAmmo, gun.cartridges) = (0, 0);
        range.Click();
        // With no spares the gun is still held busy for reloadTime, but plays no animation and
        // gains no rounds.
        Assert.True(gun.isBusy);
        Assert.False(anim.GetBool(PlayerParameters.IsReload));
        range.Seconds(gun.reloadTime + 0.1f);
        Assert.False(gun.isBusy);
        Assert.Equal((0, 0), (gun.currentAmmo, gun.cartridges));
        Assert.Equal(0, range.SurfaceImpacts);
    }

    [Fact]
    public void TheAutomaticGun_FiresAtItsRateWhileHeld_AndAnEmptyMagazineStartsExactlyOneReload()
    {
        using var range = new GunRange("rifle");
        range.Weapons.PressQ();
        range.Seconds(1.5f);
        var rifle = Assert.IsType<PP90Shooting>(range.Gun);
        Assert.Same(range.Weapons.Weapons.weapons[Rifle], rifle.Entity);
        range.WallAhead();
        var rounds = rifle.currentAmmo;

        range.HoldFire(true);
        range.Seconds(1f);
        var fired = rounds - rifle.currentAmmo;
        // fireRate is the seconds between shots, so a second of fire gives about 1 / fireRate of
        // them. One either way allows for where the first and last shots fall among the frames.
        Assert.InRange(fired, (int)(1f / rifle.fireRate) - 1, (int)(1f / rifle.fireRate) + 1);

        var spares = rifle.cartridges;
        // Two rounds are used up well within the half second, so the reload has to start by itself
        // with the button still held.
        rifle.currentAmmo = 2;
        range.Seconds(0.5f);
        Assert.True(rifle.isReloading);
        Assert.True(range.Movement.anim!.GetBool(PlayerParameters.IsReload));
        // This ends 0.2 s short of reloadTime after the magazine was set to two. The spare is
        // therefore taken before the reload is over.
        range.Seconds(rifle.reloadTime - 0.7f);
        Assert.Equal(spares - 1, rifle.cartridges);

        // Firing resumes in this second. A magazine below full proves it, and the unchanged spare
        // count rules out a second reload.
        range.Seconds(1f);
        range.HoldFire(false);
        Assert.Equal(spares - 1, rifle.cartridges);
        Assert.InRange(rifle.currentAmmo, 1, rifle.ammoInCartidge - 1);
        Assert.False(range.Movement.anim!.GetBool(PlayerParameters.IsReload));
    }

    [Fact]
    public void WhatAShotStruck_IsCollectedOnceDestroyed_ThoughTheGunFiresNoMore()
    {
        using var range = new GunRange();
        var struck = ShootAWallAndDestroyIt(range);
        range.Seconds(1f);

        // The first collection may only queue objects for finalizing; the second frees what their
        // finalizers have let go.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();

        Assert.False(struck.TryGetTarget(out _), "the gun still keeps the wall it last struck");
        Assert.Null(range.Gun.LastStruck);
    }

    /// <summary>
    /// Kept out of line so that no local of the calling test holds the wall; a strong reference
    /// there could keep it alive through the collection.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static WeakReference<Entity> ShootAWallAndDestroyIt(GunRange range)
    {
        var wall = range.WallAhead();
        range.Click();
        Assert.Same(wall, range.Gun.LastStruck?.Entity);
        range.World.Destroy(wall);
        return new WeakReference<Entity>(wall);
    }
}
