namespace Sectorfall.Game.Zombies;

/// <summary>The zombie's table of weapon-type codes: the hit strength and fatality of each code it knows.</summary>
public static class ZombieWeaponHits
{
    /// <summary>The sniper rifle's code.</summary>
    public const int Sniper = 50;

    /// <summary>Explosions: the death test always passes and the death push weakens with distance from the blast.</summary>
    public const int Grenade = 99;

    /// <summary>A certain kill.</summary>
    public const int Kill = 1000;

    /// <summary>A code the table does not name: the strength stays, the hit is not fatal.</summary>
    public static readonly WeaponHit Unknown = new(null, false);

    private static readonly Dictionary<int, WeaponHit> ByCode = new()
    {
        [38] = new(3f, false),
        [44] = new(8f, false),
        [Sniper] = new(16f, true),
        [Grenade] = new(22f, true),
        [380] = new(3f, false),
        [440] = new(10f, false),
        [441] = Unknown,
        [442] = new(12f, false),
        [556] = new(1f, false),
        [666] = Unknown,
        [Kill] = new(999f, true),
    };

    public static WeaponHit For(int weaponType) => ByCode.GetValueOrDefault(weaponType, Unknown);
}
