namespace Sectorfall.Game.Player;

/// <summary>
/// What a hit of each weapon-type code does to a player character: the damage before armour, and which blood spurts
/// may show at the hit (indices into the character's blood templates, the upper one excluded). A code the table does
/// not hold deals 1 and shows spurt 0.
/// </summary>
public static class BulletDamage
{
    /// <summary>The grenade code: its damage falls with the distance from the blast.</summary>
    public const int GrenadeCode = 99;

    /// <summary>The sniper code, which also sprays the exit spurt.</summary>
    public const int SniperCode = 50;

    private static readonly Dictionary<int, (float Damage, int FirstSpurt, int SpurtsEnd)> ByCode = new()
    {
        [38] = (5f, 0, 1),
        [44] = (15f, 1, 3),
        [SniperCode] = (70f, 2, 3),
        [GrenadeCode] = (50f, 1, 3),
        [380] = (7f, 0, 2),
        [556] = (2f, 0, 1),
        [440] = (10f, 1, 3),
        [442] = (4f, 1, 3),
        [1000] = (999f, 0, 1),
    };

    /// <summary>
    /// Damage of a hit, before armour. A grenade deals 50 + 2 × clamp(50 / d², 1, 50) with d the distance from the
    /// blast to the body in metres: 150 within 1 m, 52 from about 7.07 m on.
    /// </summary>
    public static float Of(int weaponType, float distance)
    {
        var damage = ByCode.TryGetValue(weaponType, out var entry) ? entry.Damage : 1f;
        if (weaponType == GrenadeCode)
        {
            var closeness = distance > 0f ? 50f / (distance * distance) : 50f;
            damage += 2f * Math.Clamp(closeness, 1f, 50f);
        }

        return damage;
    }

    /// <summary>The spurts a hit of this code chooses from: first index and the index past the last.</summary>
    public static (int First, int End) Spurts(int weaponType) =>
        ByCode.TryGetValue(weaponType, out var entry) ? (entry.FirstSpurt, entry.SpurtsEnd) : (0, 1);
}
