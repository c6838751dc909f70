using System.Numerics;
using Sectorfall.Game.Weapons;
using Sectorfall.Platform.Audio;

namespace Sectorfall.Game.Content.Weapons;

/// <summary>
/// One gun's editor values: which variant fires it, seconds between shots and per reload, rounds per magazine,
/// magazines carried (the first is loaded at set-up), the spread (radius of the deviation added to the unit aim
/// direction), the field of view and vignette while aiming, where the muzzle is in the weapon's own space (metres,
/// barrel along +Z), its shot sounds, and the pump or bolt sound after each shot, if any.
/// </summary>
public sealed record GunTuning(Func<GunShootingBase> Variant, float FireRate, float ReloadTime, int Magazine, int Magazines,
    float Spread, float AimingFov, float AimingVignette, Vector3 Muzzle, AudioClip[] ShotSounds, AudioClip? AfterShot = null);
