using System.Numerics;
using Sectorfall.Game.Content.Clips;
using Sectorfall.Game.Content.Skeletons;
using Sectorfall.Game.Content.Sounds;
using Sectorfall.Game.GameData;
using Sectorfall.Game.Weapons;
using Sectorfall.Platform.Audio;
using Sectorfall.Platform.Core;
using Sectorfall.Platform.Rendering;

namespace Sectorfall.Game.Content.Weapons;

/// <summary>
/// The ten weapon entities of a player character, made under the weapon mount in the right hand in table order, all
/// inactive. Each is turned so that its barrel points straight ahead in its slot's aim pose (handguns in the pistol
/// pose, long guns in the rifle pose), carries an "LHandIK" child where the left hand's wrist goes when it holds the
/// weapon, and, unless it is the flamethrower, a gun: its variant with the weapon's values and code, a muzzle, sound
/// sources and an impact handler.
/// </summary>
public static class WeaponEntities
{
    /// <summary>From the wrist to the middle of the palm along the fingers, metres (half the hand piece).</summary>
    public const float PalmFromWrist = 0.08f;

    /// <summary>Name of the child of each gun where its shots leave the barrel.</summary>
    public const string MuzzleName = "Muzzle";

    private static readonly IReadOnlyList<IReadOnlyList<(Color Color, Mesh Mesh)>> Meshes =
        [.. WeaponModels.All.Select(m => m.Shape.Build(m.Name))];

    private static readonly Quaternion HandgunHold = HeldLevel(PlayerClips.PistolAim(0f));
    private static readonly Quaternion LongGunHold = HeldLevel(PlayerClips.RifleAim(0f));

    public static List<Entity> Build(Entity mount)
    {
        var table = new Constants.WeaponsClass().wConf;
        var weapons = new List<Entity>(table.Length);
        for (var i = 0; i < table.Length; i++)
        {
            var model = WeaponModels.All[i];
            var weapon = BuildModel(mount, i);
            weapon.Transform.LocalRotation = table[i].slot == WeaponManager.PistolSlot ? HandgunHold : LongGunHold;

            var grip = weapon.CreateChild(WeaponManager.LeftHandTargetName);
            grip.Transform.LocalRotation = GameMath.LookRotation(Vector3.UnitZ, -model.LeftFingers);
            grip.Transform.LocalPosition = model.LeftPalm - (model.LeftFingers * PalmFromWrist);
            if (GunTunings.All[i] is { } tuning && model.WeaponType is { } code)
            {
                AddGun(weapon, tuning, code, table[i].slot);
            }

            weapon.SetActive(false);
            weapons.Add(weapon);
        }

        return weapons;
    }

    /// <summary>
    /// The gun of a weapon entity: its variant with the weapon's values, the muzzle the shots leave from (with the
    /// automatic guns' smoke), two sound sources, and the impact handler with the surface effects and sounds.
    /// </summary>
    private static void AddGun(Entity weapon, GunTuning tuning, int code, int slot)
    {
        var muzzle = weapon.CreateChild(MuzzleName);
        muzzle.Transform.LocalPosition = tuning.Muzzle;
        for (var i = 0; i < 2; i++)
        {
            weapon.AddComponent(new AudioSource { SpatialBlend = 1f, MinDistance = 4f, MaxDistance = 90f });
        }

        weapon.AddComponent(new ImpactHandler
        {
            effects = [.. GunEffects.Impacts],
            fireBulletEffect = GunEffects.FireBullet,
            metalImpact = GunSounds.MetalImpacts,
            concreteImpact = GunSounds.ConcreteImpacts,
            mudImpact = GunSounds.MudImpacts,
            rockImpact = GunSounds.RockImpacts,
            woodImpact = GunSounds.WoodImpacts,
        });
        var gun = tuning.Variant();
        gun.weaponSlot = slot;
        gun.weaponType = code;
        gun.fireRate = tuning.FireRate;
        gun.reloadTime = tuning.ReloadTime;
        gun.ammoInCartidge = tuning.Magazine;
        gun.cartridges = tuning.Magazines;
        gun.defaultCartdidges = tuning.Magazines;
        gun.weaponPrecision = tuning.Spread;
        gun.aimingFOV = tuning.AimingFov;
        gun.aimingVignette = tuning.AimingVignette;
        gun.raycasterBullets = muzzle;
        gun.muzzleFlash = GunEffects.MuzzleFlash;
        gun.bulletTrail = GunEffects.BulletTrail;
        gun.shootSounds = tuning.ShotSounds;
        gun.reloadLong = GunSounds.ReloadSound;
        gun.reloadShot = tuning.AfterShot;
        if (gun is PP90Shooting automatic)
        {
            automatic.poofSfx = muzzle.AddComponent(GunEffects.Smoke());
        }

        weapon.AddComponent(gun);
    }

    /// <summary>The model of weapon class <paramref name="index"/> alone (no hold, no gun), under <paramref name="parent"/>: for showcases.</summary>
    public static Entity BuildModel(Entity parent, int index)
    {
        var model = parent.CreateChild(WeaponModels.All[index].Name);
        foreach (var (color, mesh) in Meshes[index])
        {
            model.CreateChild(mesh.Name).AddComponent(new MeshRenderer { Mesh = mesh, SharedMaterial = new Material(color) { Name = mesh.Name } });
        }

        return model;
    }

    /// <summary>The weapon's turn under the mount that points it straight ahead, level, when the arms hold this aim pose.</summary>
    private static Quaternion HeldLevel((string Bone, Vector3 Euler)[] aimPose)
    {
        var body = new Entity("aim pose");
        HumanoidSkeleton.Definition.Build(body);
        foreach (var (bone, euler) in aimPose)
        {
            body.FindDeep(bone)!.Transform.LocalRotation = GameMath.Euler(euler);
        }

        var weapon = body.FindDeep("RightHand")!.CreateChild("weapon");
        weapon.Transform.Rotation = Quaternion.Identity;
        return weapon.Transform.LocalRotation;
    }
}
