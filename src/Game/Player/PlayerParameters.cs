namespace Sectorfall.Game.Player;

/// <summary>The player characters' animation parameters, as the set-up declares them and the character's components set them.</summary>
public static class PlayerParameters
{
    /// <summary>Float: sideways movement input, -1 to 1 (damped).</summary>
    public const string Horizontal = "Horizontal";

    /// <summary>Float: forward movement input, -1 to 1 (damped).</summary>
    public const string Vertical = "Vertical";

    /// <summary>Float: the heading of the movement input, degrees.</summary>
    public const string InputAngle = "InputAngle";

    /// <summary>Float: the length of the movement input, 0 to 1.</summary>
    public const string InputMagnitude = "InputMagnitude";

    /// <summary>Float: the movement heading when the walk started, degrees.</summary>
    public const string WalkStartAngle = "WalkStartAngle";

    /// <summary>Float: the movement heading when the walk stopped, degrees.</summary>
    public const string WalkStopAngle = "WalkStopAngle";

    /// <summary>Bool: the character stands (no movement input worth a step).</summary>
    public const string IsStopRU = "IsStopRU";

    /// <summary>Float: horizontal aim angle, degrees.</summary>
    public const string HorAimAngle = "HorAimAngle";

    /// <summary>Float: horizontal aim angle as the side view shows it, degrees.</summary>
    public const string HorAimAngleFake = "HorAimAngleFake";

    /// <summary>Float: vertical aim angle, degrees.</summary>
    public const string VerAimAngle = "VerAimAngle";

    /// <summary>Bool: the character is in the air.</summary>
    public const string IsFalling = "IsFalling";

    /// <summary>Trigger: the sprint ends.</summary>
    public const string SprintEnd = "SprintEnd";

    /// <summary>Bool: a grenade is being thrown.</summary>
    public const string IsGrenade = "IsGrenade";

    /// <summary>Bool: a hit reaction plays.</summary>
    public const string IsHit1 = "IsHit1";

    /// <summary>Trigger: a kick.</summary>
    public const string IsMelee = "IsMelee";

    /// <summary>Bool: the character is dead.</summary>
    public const string IsDead = "IsDead";

    /// <summary>Float: which hit reaction plays.</summary>
    public const string HitVariant = "HitVariant";

    /// <summary>Float: the weapon slot the upper body aims with.</summary>
    public const string WeaponNumber = "WeaponNumber";

    /// <summary>Float: which pistol grip is held.</summary>
    public const string PistolNumber = "PistolNumber";

    /// <summary>Trigger: the weapon switch.</summary>
    public const string SwitchWeapon = "SwitchWeapon";

    /// <summary>Bool: the recoil loop plays while set.</summary>
    public const string IsShoot = "IsShoot";

    /// <summary>Bool: the reload plays while set.</summary>
    public const string IsReload = "IsReload";
}
