namespace Sectorfall.Game.Zombies;

/// <summary>
/// What a weapon-type code does to a zombie: the strength the torso loses per hit (null keeps the strength of the
/// zombie's previous hit) and whether the hit is fatal to the part it strikes.
/// </summary>
public readonly record struct WeaponHit(float? Gain, bool Fatal);
