using System.Numerics;
using Sectorfall.Game.Content.Clips;
using Sectorfall.Game.Content.Skeletons;
using Sectorfall.Game.GameData;
using Sectorfall.Game.Weapons;
using Sectorfall.Platform.Core;
using Sectorfall.Platform.Rendering;

namespace Sectorfall.Game.Content.Weapons;

/// <summary>
/// The ten weapon entities of a player character, made under the weapon mount in the right hand in table order, all
/// inactive. Each is turned so that its barrel points straight ahead in its slot's aim pose (handguns in the pistol
/// pose, long guns in the rifle pose), carries an "LHandIK" child where the left hand's wrist goes when it holds the
/// weapon, and, unless it is the flamethrower, a gun component with the weapon's code.
/// </summary>
public static class WeaponEntities
{
    /// <summary>From the wrist to the middle of the palm along the fingers, metres (half the hand piece).</summary>
    public const float PalmFromWrist = 0.08f;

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
            if (model.WeaponType is { } code)
            {
                weapon.AddComponent(new GunShootingBase { weaponType = code });
            }

            weapon.SetActive(false);
            weapons.Add(weapon);
        }

        return weapons;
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
