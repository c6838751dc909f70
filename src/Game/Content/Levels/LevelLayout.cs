namespace Sectorfall.Game.Content.Levels;

/// <summary>
/// One location as the level files describe it: lighting, the shared ground and scenery, and one zone per sector.
/// Distances in metres, angles in degrees, colours as "#rrggbb".
/// </summary>
public sealed record LevelLayout
{
    public required string Location { get; init; }

    /// <summary>Night levels light their lamps.</summary>
    public bool IsNight { get; init; }

    public required SunLayout Sun { get; init; }

    public string Ambient { get; init; } = "#3a4048";

    public FogLayout? Fog { get; init; }

    public required GroundLayout Ground { get; init; }

    /// <summary>Where the "LocationCenter" marker stands.</summary>
    public float[] Center { get; init; } = [0, 0, 0];

    /// <summary>The level's forward direction, handed to each new player character as its look direction.</summary>
    public float[] PlayerForward { get; init; } = [0, 0, 1];

    /// <summary>Scenery present whichever sector is played.</summary>
    public PropLayout[] Props { get; init; } = [];

    /// <summary>One zone per sector, in sector order.</summary>
    public required SectorLayout[] Sectors { get; init; }
}
