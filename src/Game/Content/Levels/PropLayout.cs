namespace Sectorfall.Game.Content.Levels;

/// <summary>
/// One piece of scenery. <see cref="Kind"/> names a recipe (building, wall, crate, tree, lamp …); walls and fences run
/// from <see cref="At"/> to <see cref="To"/>; the others stand at <see cref="At"/> turned by <see cref="Yaw"/>.
/// </summary>
public sealed record PropLayout
{
    public required string Kind { get; init; }

    public required float[] At { get; init; }

    public float[]? To { get; init; }

    /// <summary>Width, height, depth; the recipe's own size when omitted.</summary>
    public float[]? Size { get; init; }

    public float Yaw { get; init; }

    /// <summary>Main colour; the recipe's own when omitted.</summary>
    public string? Color { get; init; }
}
