namespace Sectorfall.Game.Content.Levels;

/// <summary>One sector's zone: its scenery and the places where players start and where later parts of the game go.</summary>
public sealed record SectorLayout
{
    public required string Name { get; init; }

    public PropLayout[] Props { get; init; } = [];

    /// <summary>Where player characters may start (at least one).</summary>
    public required PlacementLayout[] SpawnPoints { get; init; }

    /// <summary>Where zombie spawners stand.</summary>
    public SpawnerLayout[] Spawners { get; init; } = [];

    /// <summary>Where loot may lie.</summary>
    public PlacementLayout[] Loot { get; init; } = [];

    /// <summary>Zone-limiter volumes: a dead zone or a proximity alarm.</summary>
    public AreaLayout[] Limiters { get; init; } = [];
}
