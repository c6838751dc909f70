namespace Sectorfall.Game.GameData;

/// <summary>
/// The locations of the game and their sectors. A location name is also the name of the scene that
/// holds it; a level is one sector of one location, named by its <see cref="LevelKey"/> ("map1_0", "map_tutor_1").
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
}
