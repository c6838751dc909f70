namespace Sectorfall.Platform.Navigation;

/// <summary>
/// How a walkable area is built, in metres and degrees. One agent size per area: every agent on it is treated as
/// a cylinder of <see cref="AgentRadius"/> and <see cref="AgentHeight"/>.
/// </summary>
public sealed record NavBuildSettings
{
    /// <summary>Side of one grid cell; smaller is finer and slower to build.</summary>
    public float CellSize { get; init; } = 0.25f;

    /// <summary>Walls and ledges are kept this far from every walkable point.</summary>
    public float AgentRadius { get; init; } = 0.4f;

    /// <summary>Free height needed above the ground (under a ceiling, a table, the floor above).</summary>
    public float AgentHeight { get; init; } = 1.8f;

    /// <summary>The largest rise between neighbouring cells an agent steps up or down.</summary>
    public float StepHeight { get; init; } = 0.4f;

    /// <summary>Ground steeper than this is not walkable.</summary>
    public float MaxSlopeDegrees { get; init; } = 45f;

    /// <summary>Longest side, in cells, of one region of the path graph; larger means fewer, coarser regions.</summary>
    public int MaxRegionCells { get; init; } = 32;

    /// <summary>The grid never gets more cells than this; a larger level gets coarser cells (and a warning).</summary>
    public int MaxGridCells { get; init; } = 16_000_000;
}
