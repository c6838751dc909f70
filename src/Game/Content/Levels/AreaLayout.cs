namespace Sectorfall.Game.Content.Levels;

/// <summary>A box-shaped trigger volume of a given kind ("deadzone" or "proximity").</summary>
public sealed record AreaLayout
{
    public required string Kind { get; init; }

    public required float[] At { get; init; }

    public required float[] Size { get; init; }
}
