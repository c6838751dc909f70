namespace Sectorfall.Game.Content.Levels;

/// <summary>The flat ground, centred on the origin, with an optional road strip along X.</summary>
public sealed record GroundLayout
{
    /// <summary>Width along X and depth along Z.</summary>
    public required float[] Size { get; init; }

    public string Color { get; init; } = "#4f5a3a";

    /// <summary>Width of a road along X through the middle; 0 for none.</summary>
    public float Road { get; init; }

    public string RoadColor { get; init; } = "#3b3b3e";
}
