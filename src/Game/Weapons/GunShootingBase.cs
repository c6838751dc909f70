using Sectorfall.Platform.Core;

namespace Sectorfall.Game.Weapons;

/// <summary>
/// What every gun on a weapon entity shares. The weapon slots read <see cref="weaponType"/> of the gun in hand; a
/// weapon entity without one (the flamethrower) counts as fire.
/// </summary>
public class GunShootingBase : Component
{
    /// <summary>The code a gun without a value of its own passes.</summary>
    public const int DefaultWeaponType = 10;

    private static readonly ClassValue<float> LutPossibility = new(0f);
    private static readonly ClassValue<float> LastLutTime = new(0f);

    /// <summary>Weapon-type code passed with every hit of this gun (38 and 44 pistols, 50 sniper, 442 shotgun …).</summary>
    public int weaponType = DefaultWeaponType;

    /// <summary>The chance of an ammunition drop from a dying zombie: a drop happens when it is 1 or more.</summary>
    public static float lutPossibility
    {
        get => LutPossibility.Value;
        set => LutPossibility.Value = value;
    }

    /// <summary>Real seconds since start of the last ammunition drop.</summary>
    public static float lastLutTime
    {
        get => LastLutTime.Value;
        set => LastLutTime.Value = value;
    }
}
