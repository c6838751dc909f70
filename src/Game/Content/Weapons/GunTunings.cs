using Sectorfall.Game.Content.Sounds;
using Sectorfall.Game.Weapons;

namespace Sectorfall.Game.Content.Weapons;

/// <summary>
/// Every weapon's gun, in the order of the weapon class table; none for the flamethrower. The sniper rifle is slow,
/// exact and zooms far; the minigun sprays a hundred rounds fast; the shotgun throws fourteen pellets wide; the rifle
/// and the machine pistol sit between; the handguns fire as fast as the player's fire-rate switch lets them, the
/// small pistol with the most rounds and the old revolver the most exactly.
/// </summary>
public static class GunTunings
{
    public static IReadOnlyList<GunTuning?> All { get; } =
    [
        new(() => new SniperShooting(), 1.3f, 2.6f, 5, 4, 0f, 20f, 0.5f, new(0f, 0.065f, 0.99f), GunSounds.Sniper, GunSounds.BoltSound),
        new(() => new PP90Shooting(), 0.05f, 3.5f, 100, 3, 0.07f, 45f, 0.2f, new(0f, 0.07f, 0.81f), GunSounds.Minigun),
        null,
        new(() => new ShotgunShooting(), 0.85f, 2.4f, 6, 6, 0.09f, 45f, 0.2f, new(0f, 0.085f, 0.73f), GunSounds.Shotgun, GunSounds.PumpSound),
        new(() => new PP90Shooting(), 0.11f, 2f, 30, 5, 0.025f, 35f, 0.3f, new(0f, 0.065f, 0.67f), GunSounds.Rifle),
        new(() => new PP90Shooting(), 0.075f, 1.6f, 40, 5, 0.045f, 40f, 0.25f, new(0f, 0.06f, 0.27f), GunSounds.MachinePistol),
        new(() => new PistoleShooting(), 0.3f, 2.2f, 6, 7, 0.012f, 40f, 0.2f, new(0f, 0.065f, 0.28f), GunSounds.HeavyPistol),
        new(() => new PistoleShooting(), 0.3f, 1.3f, 12, 7, 0.02f, 45f, 0.2f, new(0f, 0.055f, 0.125f), GunSounds.Pistol),
        new(() => new PistoleShooting(), 0.3f, 1.7f, 7, 6, 0.015f, 40f, 0.2f, new(0f, 0.06f, 0.175f), GunSounds.HeavyPistol),
        new(() => new PistoleShooting(), 0.3f, 2.4f, 6, 7, 0.008f, 38f, 0.25f, new(0f, 0.065f, 0.31f), GunSounds.HeavyPistol),
    ];
}
