using System.Globalization;

namespace Sectorfall.Game.GameData;

/// <summary>
/// The locations of the game and their sectors. A location name is also the name of the scene that
/// holds it; a level is one sector of one location, named by its level key ("map1_0", "map_tutor_1").
/// Built once, never changed.
/// </summary>
public static class LocationCatalogue
{
    /// <summary>One location: its scene name, how many sectors it has (numbered from 0) and a caption for menus.</summary>
    public sealed record Location(string Name, int SectorCount, string Caption);

    /// <summary>Every location, in the order menus list them.</summary>
    public static IReadOnlyList<Location> Locations { get; } =
    [
        new("map_tutor", 2, "Tutorial"),
        new("map1", 3, "Outskirts"),
        new("map2", 3, "Village"),
        new("map3", 3, "Laboratory Road"),
        new("map_survive", 1, "Survival"),
        new("map_template", 3, "Level Templates"),
    ];

    /// <summary>Finds a location by its exact name.</summary>
    public static bool TryGet(string name, out Location location)
    {
        location = Locations.FirstOrDefault(l => l.Name == name)!;
        return location is not null;
    }

    /// <summary>
    /// The level key of a sector: the location name, "_", the sector number in decimal without leading zeros.
    /// Forms the key for any input (readers of stored values may pass defaults such as "null" and -1).
    /// </summary>
    public static string LevelKey(string location, int sector) =>
        location + "_" + sector.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Splits a level key into a known location and one of its sectors. False for an unknown location,
    /// a sector out of range, or a number written in any other way than <see cref="LevelKey"/> writes it.
    /// </summary>
    public static bool TryParseLevelKey(string key, out string location, out int sector)
    {
        location = "";
        sector = -1;
        var split = key.LastIndexOf('_');
        if (split <= 0
            || !TryGet(key[..split], out var found)
            || !int.TryParse(key.AsSpan(split + 1), NumberStyles.None, CultureInfo.InvariantCulture, out var number)
            || number >= found.SectorCount
            || LevelKey(found.Name, number) != key)
        {
            return false;
        }

        location = found.Name;
        sector = number;
        return true;
    }
}
