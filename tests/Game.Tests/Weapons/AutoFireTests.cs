using System.Numerics;
using Sectorfall.Game.Content.Weapons;
using Sectorfall.Game.Content.Zombies;
using Sectorfall.Game.GameData;
using Sectorfall.Game.Weapons;
using Sectorfall.Game.Zombies;
using Sectorfall.Platform.Core;

namespace Sectorfall.Game.Tests.Weapons;

/// <summary>Auto-fire of the local human player: "Fire1" pressed by itself while an enemy is under the aim, by the slot's rhythm.</summary>
public sealed class AutoFireTests
{
    private static readonly string ZombieTemplate = ZombieLook.Man.Name + TemplateNames.ZombieKindSuffix + TemplateNames.MobSuffix;

    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    public void ThePistolAndTheSecondRifleSlot_AreTapped_PressedForThreeFrameEndsInEveryFive(int switches)
    {
        using var range = new GunRange("shotgun");
        Switch(range, switches);
        var target = Target(range);

        var held = Record(range, 16);

        var first = held.IndexOf(true);
        Assert.InRange(first, 0, 4);
        var rhythm = held.Skip(first).Take(10);
        Assert.Equal([true, true, true, false, false, true, true, true, false, false], rhythm);
        range.World.Destroy(target);
        Assert.DoesNotContain(true, Record(range, 8).Skip(3));
    }

    [Fact]
    public void TheFirstRifleSlot_IsHeldWhileTheEnemyIsAimedAt_AndLetGoWithinTwoFrameEndsAfter()
    {
        using var range = new GunRange("rifle");
        Switch(range, 1);
        var target = Target(range);

        var held = Record(range, 12);
        Assert.All(held.Skip(held.IndexOf(true)), Assert.True);
        Assert.InRange(held.IndexOf(true), 0, 2);

        range.World.Destroy(target);
        var after = Record(range, 6);
        Assert.InRange(after.IndexOf(false), 0, 2);
        Assert.All(after.Skip(after.IndexOf(false)), Assert.False);
    }

    [Fact]
    public void AutoFire_LeavesAFireButtonThePlayerHolds_AloneWhileNoEnemyIsAimedAt()
    {
        using var range = new GunRange();
        range.LookAtTheSky();
        var input = range.Movement.zInput!;
        input.PrimaryFire(true);

        Assert.All(Record(range, 6), Assert.True);
    }

    [Fact]
    public void AZombieUnderTheAim_IsShotWithoutAPress()
    {
        using var range = new GunRange();
        var manager = ZombieInTheAim(range, 8f, out var health);

        Assert.True(range.Movement.primaryFire);
        Assert.Equal(38, manager.lastWeaponType);
        Assert.True(manager.health < health, "the zombie took the hit");
        Assert.Equal(0, range.SurfaceImpacts);
    }

    [Fact]
    public void OneShotgunShotAtAZombieClose_HitsItWithManyPellets_EachOnItsOwn()
    {
        using var range = new GunRange("shotgun");
        Switch(range, 1);
        var manager = ZombieInTheAim(range, 4f, out var health);

        Assert.Equal(442, manager.lastWeaponType);
        // The zombie loses a point of health per hit: most of the fourteen pellets strike it.
        Assert.InRange(health - manager.health, 8f, ShotgunShooting.Pellets);
    }

    /// <summary>
    /// A zombie held standing <paramref name="distance"/> metres ahead, the look turned onto its chest until the first
    /// shot strikes it (auto-fire fires); all the rays of that shot are cast in the same frame.
    /// </summary>
    private static ZombieManager ZombieInTheAim(GunRange range, float distance, out float health)
    {
        Entity zombie;
        using (range.World.Enter())
        {
            var at = (range.Holder.Position + (distance * range.Holder.Forward)) with { Y = range.Player.Position.Y };
            zombie = range.World.Instantiate(ZombieTemplate, at, GameMath.LookRotation(range.Player.Position - at))!;
        }

        var body = zombie.Find(ZombieTemplates.BodyName)!;
        var standing = body.Transform.Position;
        var manager = zombie.GetComponent<ZombieManager>()!;
        health = manager.health;
        var movement = range.Movement;
        for (var frame = 0; frame < 90 && manager.lastWeaponType == 0; frame++)
        {
            // The look on the chest; the holder swings round the pivot as the look turns, so it takes a few frames.
            var towards = Vector3.Normalize(standing + (1.2f * Vector3.UnitY) - range.Holder.Position);
            movement.rotationX = MathF.Atan2(towards.X, towards.Z) * GameMath.Rad2Deg;
            movement.rotationY = -MathF.Asin(towards.Y) * GameMath.Rad2Deg;
            range.Player.Frames(1);
            body.Transform.Position = standing;
        }

        return manager;
    }

    /// <summary>Q <paramref name="times"/> times, then the weapon in hand.</summary>
    private static void Switch(GunRange range, int times)
    {
        for (var i = 0; i < times; i++)
        {
            range.Weapons.PressQ();
            range.Seconds(1.5f);
        }
    }

    /// <summary>A block tagged as an enemy in the aim.</summary>
    private static Entity Target(GunRange range)
    {
        var target = range.WallAhead();
        target.Tag = "Enemy";
        return target;
    }

    /// <summary>Whether "Fire1" is held after each of the next frames.</summary>
    private static List<bool> Record(GunRange range, int frames)
    {
        var input = range.Movement.zInput!;
        var held = new List<bool>(frames);
        for (var i = 0; i < frames; i++)
        {
            range.Player.Frames(1);
            held.Add(input.buttonsState.GetValueOrDefault("Fire1"));
        }

        return held;
    }
}
