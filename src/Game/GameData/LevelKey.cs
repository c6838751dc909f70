using System.Globalization;

namespace Sectorfall.Game.GameData;

/// <summary>
/// One level of the catalogue: a known location and one of its sectors, written as the location name, "_" and the
/// sector number in decimal without leading zeros ("map1_0", "map_tutor_1"). Made from the catalogue or parsed once
/// from text, so a key always names a real level.
/// </summary>
public readonly record struct LevelKey
{
    /// <exception cref="ArgumentOutOfRangeException">The location has no such sector.</exception>
    public LevelKey(LocationCatalogue.Location location, int sector)
    {
        ArgumentNullException.ThrowIfNull(location);
        ArgumentOutOfRangeException.ThrowIfNegative(sector);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(sector, location.SectorCount);
        Location = location.Name;
        Sector = sector;
    }

    /// <summary>The location's name, which is also its scene's name.</summary>
    public string Location { get; }

    /// <summary>The sector, from 0.</summary>
    public int Sector { get; }

    /// <summary>Every level, location by location in the order menus list them.</summary>
    public static IEnumerable<LevelKey> All =>
        LocationCatalogue.Locations.SelectMany(l => Enumerable.Range(0, l.SectorCount).Select(s => new LevelKey(l, s)));

    /// <summary>
    /// The written key of any location name and sector number, checked or not (readers of stored values pass defaults
    /// such as "null" and -1).
    /// </summary>
    public static string Format(string location, int sector) => location + "_" + sector.ToString(CultureInfo.InvariantCulture);

    /// <summary>The level of a location name and a sector number from outside (a room's published level); false when the catalogue has no such level.</summary>
    public static bool TryMake(string location, int sector, out LevelKey key)
    {
        key = default;
        if (!LocationCatalogue.TryGet(location, out var found) || sector < 0 || sector >= found.SectorCount)
        {
            return false;
        }

        key = new LevelKey(found, sector);
        return true;
    }

    /// <summary>
    /// Reads a written key. False for an unknown location, a sector out of range, or a number written in any other way
    /// than <see cref="Format"/> writes it.
    /// </summary>
    public static bool TryParse(string text, out LevelKey key)
    {
        key = default;
        var split = text.LastIndexOf('_');
        if (split <= 0
            || !LocationCatalogue.TryGet(text[..split], out var location)
            || !int.TryParse(text.AsSpan(split + 1), NumberStyles.None, CultureInfo.InvariantCulture, out var sector)
            || sector >= location.SectorCount
            || Format(location.Name, sector) != text)
        {
            return false;
        }

        key = new LevelKey(location, sector);
        return true;
    }

    public override string ToString() => Format(Location, Sector);
}
