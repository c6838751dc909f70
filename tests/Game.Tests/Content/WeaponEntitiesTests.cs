/*
 * Instantiates the character templates and inspects the weapons their WeaponManager holds: order,
 * place in the hierarchy, gun component, sounds and impact effects. The expected values come
 * partly from the tables in Constants and partly from lists written out here, so a change to the
 * weapon table has to be matched in both. The triangle test needs no character and reads
 * WeaponModels directly. Each test case works in its own GameWorld, disposed after it.
 */
using Sectorfall.Game.Content.Weapons;
using Sectorfall.Game.GameData;
using Sectorfall.Game.Tests.Support;
using Sectorfall.Game.Weapons;
using Sectorfall.Platform.Rendering;

namespace Sectorfall.Game.Tests.Content;

public sealed class WeaponEntitiesTests : IDisposable
{
    /// <summary>Triangles one weapon in hand may cost: a character's body is about 300.</summary>
    private const int TriangleBudget = 400;

    private readonly GameWorld game = new();

    public static TheoryData<string> Templates => ["Mult_MainPlayerLocal_S", "Mult_MainPlayerLocal_M", "Mult_MainPlayerLocal_F"];

    [Theory]
    [MemberData(nameof(Templates))]
    public void EveryCharacter_CarriesTheTenWeaponsInTableOrder_InItsRightHand_AllHidden(string template)
    {
        var character = game.World.Scenes.Active.Instantiate(template, System.Numerics.Vector3.Zero, System.Numerics.Quaternion.Identity)!;
        var weapons = character.GetComponent<WeaponManager>()!.weapons;

        // Compares as a sequence, so a weapon's index in the manager equals its index in the name
        // table.
        Assert.Equal(Constants.weaponClassNames, weapons.Select(w => w.Name));
        Assert.All(weapons, w => Assert.Equal("WeaponMount", w.Parent!.Name));
        Assert.All(weapons, w => Assert.Equal("RightHand", w.Parent!.Parent!.Name));
        Assert.All(weapons, w => Assert.False(w.ActiveSelf));
        Assert.All(weapons, w => Assert.Single(w.Children, c => c.Name == WeaponManager.LeftHandTargetName));
    }

    [Fact]
    public void EveryWeaponButTheFlamethrower_HasAGunWithItsCode()
    {
        var character = game.World.Scenes.Active.Instantiate("Mult_MainPlayerLocal_S", System.Numerics.Vector3.Zero, System.Numerics.Quaternion.Identity)!;
        var codes = character.GetComponent<WeaponManager>()!.weapons.Select(w => w.GetComponent<GunShootingBase>()?.weaponType).ToArray();

        // Codes stand in weapon order, and the null in third place is the weapon without a gun.
        // Codes repeat (44 occurs three times), so a code alone does not identify a gun.
        Assert.Equal([50, 440, null, 442, 380, 556, 44, 38, 44, 44], codes);
    }

    public static TheoryData<string, Type?> Variants => new()
    {
        { "sniper", typeof(SniperShooting) },
        { "minigun", typeof(PP90Shooting) },
        { "flamer", null },
        { "shotgun", typeof(ShotgunShooting) },
        { "rifle", typeof(PP90Shooting) },
        { "pp90", typeof(PP90Shooting) },
        { "revolver", typeof(PistoleShooting) },
        { "pistole", typeof(PistoleShooting) },
        { "desert", typeof(PistoleShooting) },
        { "trusty44", typeof(PistoleShooting) },
    };

    [Theory]
    [MemberData(nameof(Variants))]
    public void EachGun_IsItsVariant_InItsSlot_WithAMuzzleTwoSoundSourcesItsShotSoundsAndTheSurfaceEffects(string name, Type? variant)
    {
        var character = game.World.Scenes.Active.Instantiate("Mult_MainPlayerLocal_S", System.Numerics.Vector3.Zero, System.Numerics.Quaternion.Identity)!;
        var weapon = character.GetComponent<WeaponManager>()!.weapons.Single(w => w.Name == name);
        var guns = weapon.GetComponents<GunShootingBase>();
        // The flamer has neither a gun nor an ImpactHandler, so the checks below do not apply to
        // it.
        if (variant is null)
        {
            Assert.Empty(guns);
            Assert.Null(weapon.GetComponent<ImpactHandler>());
            return;
        }

        // Looked up by the base class, so a second gun of any variant on the same weapon fails.
        // IsType then wants the exact class and refuses a subclass.
        var gun = Assert.Single(guns);
        Assert.IsType(variant, gun);
        // The slot is found through the weapon's name in the configuration table, not through its
        // position in the character's list.
        Assert.Equal(new Constants.WeaponsClass().wConf[Constants.WeaponClassIndex(name)].slot, gun.weaponSlot);
        Assert.Same(weapon.Find(WeaponEntities.MuzzleName), gun.raycasterBullets);
        Assert.Equal(2, weapon.GetComponents<Platform.Audio.AudioSource>().Count);
        Assert.NotEmpty(gun.shootSounds);
        Assert.All(gun.shootSounds, clip => Assert.Contains(clip.Samples, sample => sample != 0f));
        Assert.InRange(gun.ammoInCartidge, 1, 100);
        var impacts = weapon.GetComponent<ImpactHandler>()!;
        // Enum.GetValues lists the materials in order of value, so there must be one effect per
        // material in that same order. A new material needs its effect at the matching place.
        Assert.Equal(Enum.GetValues<MaterialTypeEnum>(), impacts.effects.Select(e => e.MaterialType));
        // The fallback is an index into the effects, so reordering them would silently change
        // which material it means.
        Assert.Equal(MaterialTypeEnum.Dirt, impacts.effects[ImpactHandler.FallbackEffect].MaterialType);
    }

    [Fact]
    public void TheKindsOfGun_SoundDifferent_AndOnlyThePumpAndBoltGunsSoundAfterTheShot()
    {
        var character = game.World.Scenes.Active.Instantiate("Mult_MainPlayerLocal_S", System.Numerics.Vector3.Zero, System.Numerics.Quaternion.Identity)!;
        var guns = character.GetComponent<WeaponManager>()!.weapons.Select(w => w.GetComponent<GunShootingBase>()).OfType<GunShootingBase>().ToList();
        // The minigun, rifle and pp90 share one gun class yet must differ in their first shot
        // sound. Of the four PistoleShooting guns just the pistole is compared, so those may share
        // a sound.
        var kinds = new[] { "sniper", "minigun", "shotgun", "rifle", "pp90", "pistole" }.Select(n => guns.Single(g => g.Entity.Name == n).shootSounds[0]).ToList();

        Assert.Equal(kinds.Count, kinds.Distinct().Count());
        // The names come out in weapon order, which is why the sniper precedes the shotgun.
        Assert.Equal(["sniper", "shotgun"], guns.Where(g => g.reloadShot is not null).Select(g => g.Entity.Name));
        Assert.All(guns, g => Assert.NotNull(g.reloadLong));
    }

    [Theory]
    [MemberData(nameof(WeaponNames))]
    public void EveryWeaponModel_StaysWithinTheTriangleBudget(string name)
    {
        // The names come from the weapon table, so a weapon listed there without a model, or with
        // two, fails at Single.
        var model = WeaponModels.All.Single(m => m.Name == name);

        // Both limits are inclusive, and the lower one rejects an empty shape.
        Assert.InRange(model.Shape.TriangleCount, 12, TriangleBudget);
        Assert.InRange(model.Shape.Build(name).Count, 1, 5);
    }

    public static TheoryData<string> WeaponNames => new(Constants.weaponClassNames);

    public void Dispose() => game.Dispose();
}
